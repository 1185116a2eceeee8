/*
 * Checks the twelve-sector spin wheel: its turn, its reward log and the cooldown that locks the
 * normal spin button. Place wires a handler by hand from bare UI objects, and tests then call its
 * public methods and advance the host's time. The next allowed spin is a time on the run's own
 * clock, kept both in the handler and in Settings.
 */
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;
using Xunit;

namespace Tovabell.Tests.Game.Lobby.SpinWheel;

public class SpinWheelHandlerTests
{
    /// <summary>A seed whose first two draws give this sector and these turns.</summary>
    private static int SeedFor(int sector, int turns)
    {
        // Tries seeds until one fits. This relies on the handler drawing the sector first and the
        // turns second, with these same ranges. Only sectors 0 to 11 and turns 3 to 5 can match;
        // other values would search without end.
        for (int seed = 0; ; seed++)
        {
            var r = new Random(seed);
            if (r.Next(0, 12) == sector && r.Next(3, 6) == turns) return seed;
        }
    }

    private static SpinWheelHandler Place(EconomyHost e)
    {
        var o = SceneObject.CreateUI("SpinWheel");
        var wheel = SceneObject.CreateUI("Wheel", o);
        var handler = o.AddComponent<SpinWheelHandler>();
        handler.wheel = wheel.transform;
        handler.spinButton = SceneObject.CreateUI("Spin", o).AddComponent<Button>();
        handler.extraSpinButton = SceneObject.CreateUI("Extra", o).AddComponent<Button>();
        handler.cooldownText = SceneObject.CreateUI("Cooldown", o).AddComponent<Text>();
        // The references must be set before this step, in which the handler starts and first
        // updates its text and buttons.
        e.Host.Step();
        return handler;
    }

    [Fact]
    public void A_spin_turns_linearly_to_its_sector_logs_the_reward_and_cools_down()
    {
        using var e = new EconomyHost();
        var w = Place(e);
        Assert.Equal("Ready to Spin!", w.cooldownText!.text);
        Assert.True(w.spinButton!.interactable);
        Assert.False(w.extraSpinButton!.interactable);

        // Four turns and sector 7 give 4 * 360 + 7 * 30 = 1650 degrees. Halfway is 825, and -825
        // wraps to 255; the end, -1650, wraps to 150.
        Rng.Seed(SeedFor(7, 4));
        w.OnSpinButtonPressed();
        Assert.True(w.isSpinning);
        e.Host.RunFor(2f);
        // half the time, half the way: linear
        Assert.InRange(MathUtil.Wrap360(w.wheel!.localZAngle), MathUtil.Wrap360(-825f) - 15f, MathUtil.Wrap360(-825f) + 15f);
        e.Host.RunFor(2.1f);
        Assert.False(w.isSpinning);
        Assert.Equal(MathUtil.Wrap360(-1650f), MathUtil.Wrap360(w.wheel.localZAngle), 2);
        Assert.True(e.Logged("🎉 Player rewarded with: 2400000 coins"));
        // The cooldown is 600 seconds from the stop, less the fraction of a second run since then.
        Assert.InRange(Time.time + 600f - Settings.GetFloat(SpinWheelHandler.NextSpinKey), 0f, 0.2f);
        Assert.Matches("Next spin in (10:00|09:59)", w.cooldownText.text);
        Assert.False(w.spinButton.interactable);
        Assert.True(w.extraSpinButton.interactable);

        w.OnSpinButtonPressed(); // cooling down
        Assert.False(w.isSpinning);

        e.Host.RunFor(300f);
        Assert.Matches("Next spin in 0[45]:", w.cooldownText.text);
        e.Host.RunFor(301f);
        Assert.Equal("Ready to Spin!", w.cooldownText.text);
        Assert.True(w.spinButton.interactable);
    }

    [Fact]
    public void The_extra_spin_spins_during_the_cooldown_and_renews_it()
    {
        using var e = new EconomyHost();
        var w = Place(e);
        w.OnSpinButtonPressed();
        e.Host.RunFor(4.2f);
        e.Host.RunFor(100f);
        float first = w.nextSpinTime;
        w.OnExtraSpinRewarded();
        Assert.True(w.isSpinning);
        Assert.False(w.extraSpinButton!.interactable);
        e.Host.RunFor(4.2f);
        Assert.False(w.isSpinning);
        // The new cooldown counts from the second stop, roughly 104 seconds after the first: 100
        // of waiting plus a spin of about four.
        Assert.InRange(w.nextSpinTime - first, 103f, 106f);
        Assert.Equal(w.nextSpinTime, Settings.GetFloat(SpinWheelHandler.NextSpinKey));
    }

    [Fact]
    public void A_time_stored_by_an_earlier_run_is_read_against_this_runs_clock()
    {
        using var e = new EconomyHost();
        // Stored before the handler starts. 900 seconds on a clock that has just begun reads as
        // 15:00, longer than the 600 a spin sets.
        Settings.SetFloat(SpinWheelHandler.NextSpinKey, 900f);
        var w = Place(e);
        Assert.Matches("Next spin in (15:00|14:59)", w.cooldownText!.text);
        Assert.False(w.spinButton!.interactable);
        w.OnSpinButtonPressed();
        Assert.False(w.isSpinning);
    }

    [Fact]
    public void A_sector_without_a_reward_logs_a_warning_instead_of_failing()
    {
        using var e = new EconomyHost();
        var w = Place(e);
        // The sectors are 0 to 11, so 12 is the first index past the rewards.
        w.RewardPlayer(12);
        Assert.True(e.Logged("has no reward set"));
    }
}
