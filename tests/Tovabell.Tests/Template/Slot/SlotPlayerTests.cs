/*
 * Checks the player's wallet: balance, pending win, level and level progress, with their limits,
 * events and saved values. Make creates a player, hooks recorders that write each change event as
 * text into _events, and runs one step, in which the player loads its data. Tests then call the
 * player and compare its state, the recorded text, or the keys in Settings. Those that care only
 * about later events clear the list first.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class SlotPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The save flag and the configure callback are applied before the step, because loading reads
    /// them. The recorders are hooked before it too, so a change event raised by loading would be
    /// caught.
    /// </summary>
    private SlotPlayer Make(bool save = false, Action<SlotPlayer>? configure = null)
    {
        var o = new SceneObject("Player");
        var p = o.AddComponent<SlotPlayer>();
        p.saveData = save;
        configure?.Invoke(p);
        p.ChangeCoinsEvent.AddListener(c => _events.Add($"coins {c}"));
        p.ChangeWinCoinsEvent.AddListener(c => _events.Add($"win {c}"));
        p.ChangeLevelEvent.AddListener((l, r, u) => _events.Add($"level {l} reward {r}"));
        p.ChangeLevelProgressEvent.AddListener(v => _events.Add($"progress {v}"));
        _host.Step();
        return p;
    }

    [Fact]
    public void The_first_player_is_the_instance_and_a_later_copy_removes_itself()
    {
        var first = Make();
        Assert.Same(first, SlotPlayer.Instance);
        // The copy goes through the same Make and is gone after its step, while the first player
        // keeps the default 500 coins.
        var second = Make();
        Assert.Same(first, SlotPlayer.Instance);
        Assert.False(second.Exists());
        Assert.Equal(500, first.Coins);
        Assert.Equal(0, first.Level);
    }

    /// <summary>
    /// The rows sit at both ends of int. A balance of int.MaxValue - 5 plus 100 would wrap to a
    /// negative number in plain int arithmetic, and int.MinValue has no positive counterpart to
    /// negate.
    /// </summary>
    public static TheoryData<string, int, int, int> CoinCases => new()
    {
        // why, balance before, amount added, balance after
        { "a charge beyond the balance stops at 0", 300, -1000, 0 },
        { "a plain win", 300, 200, 500 },
        { "a win past the top saturates instead of wrapping", int.MaxValue - 5, 100, int.MaxValue },
        { "the most negative charge still stops at 0", 10, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void Coins_clamp_at_zero_and_saturate_at_the_top(string why, int before, int add, int after)
    {
        var p = Make();
        p.SetCoinsCount(before);
        p.AddCoins(add);
        Assert.True(after == p.Coins, $"{why}: {p.Coins}");
        Assert.Equal(p.Coins >= 1, p.HasMoneyForBet(1));
    }

    [Fact]
    public void Taking_the_win_moves_it_into_the_balance_once_and_saves_only_when_asked()
    {
        var p = Make(save: true);
        // The fallback of -1 tells a stored 500 from a missing key: a saving player writes its
        // starting balance.
        Assert.Equal(500, Settings.GetInt("vl_slot_coins", -1));
        p.AddWinCoins(120);
        // 120 - 500 would be -380; the pending win stops at 0.
        p.AddWinCoins(-500);
        Assert.Equal(0, p.WinCoins);
        p.AddWinCoins(int.MaxValue);
        p.AddWinCoins(10);
        Assert.Equal(int.MaxValue, p.WinCoins);
        p.SetWinCoinsCount(80);
        _events.Clear();
        p.TakeWin();
        // The first call moves 80 into 500 and reports coins before win. The second finds nothing
        // to take and must raise no event.
        p.TakeWin();
        Assert.Equal(new[] { "coins 580", "win 0" }, _events);
        Assert.Equal(580, Settings.GetInt("vl_slot_coins", -1));
    }

    [Fact]
    public void A_saved_wallet_is_loaded_and_a_negative_saved_balance_is_repaired()
    {
        // The keys are written before the player exists so that its loading finds them. The -40 is
        // both reported as 0 and written back as 0.
        Settings.SetInt("vl_slot_coins", -40);
        Settings.SetInt("vl_slot_level", 4);
        Settings.SetFloat("vl_slot_level_progress", 37.5f);
        int loadedCoins = -1, loadedLevel = -1;
        float loadedProgress = -1;
        var p = Make(save: true, configure: q =>
        {
            q.LoadCoinsEvent.AddListener(c => loadedCoins = c);
            q.LoadLevelEvent.AddListener(l => loadedLevel = l);
            q.LoadLevelProgressEvent.AddListener(v => loadedProgress = v);
        });
        Assert.Equal((0, 4, 37.5f), (loadedCoins, loadedLevel, loadedProgress));
        Assert.Equal(0, Settings.GetInt("vl_slot_coins", -1));
        Assert.Empty(_events);   // loading raises the load events only
    }

    [Fact]
    public void Nothing_is_saved_while_saving_is_off_except_the_social_bonus_flag()
    {
        var p = Make(configure: q => q.defCoinsCount = -7);
        Assert.Equal(0, p.Coins);   // a negative default is kept at 0
        p.AddCoins(50);
        p.AddLevel(2);
        p.AddFbCoins();
        p.AddFbCoins();
        // 0 + 50 + 100: the second bonus call adds nothing because the flag is already set.
        Assert.Equal(150, p.Coins);
        Assert.False(Settings.HasKey("vl_slot_coins"));
        Assert.False(Settings.HasKey("vl_slot_level"));
        Assert.Equal(1, Settings.GetInt("vl_slot_fbcoins", 0));
        p.SetDefaultData();
        // With a fallback of 1, reading 0 proves the reset stored a 0. The bonus can then be
        // granted again, onto a balance of 0.
        Assert.Equal(0, Settings.GetInt("vl_slot_fbcoins", 1));
        p.AddFbCoins();
        Assert.Equal(100, p.Coins);
    }

    /// <summary>
    /// Progress left over after a level-up is dropped, not carried: 99.5 + 2 = 101.5 gives one
    /// level and progress 0, and 350 gives three levels, losing the 50.
    /// </summary>
    public static TheoryData<string, float, float, int, float> ProgressCases => new()
    {
        // why, progress set first, progress added, levels gained, progress after
        { "crossing 100 gives a level and drops the rest", 99.5f, 2f, 1, 0f },
        { "whole hundreds become levels", 0f, 350f, 3, 0f },
        { "below 100 just adds", 10f, 0.5f, 0, 10.5f },
        { "a negative amount never goes below 0", 5f, -20f, 0, 0f },
        { "not a number counts as 0", 5f, float.NaN, 0, 0f },
        { "an endless amount saturates the level", 0f, float.PositiveInfinity, int.MaxValue, 0f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_turns_into_levels_by_whole_hundreds(string why, float start, float add, int levels, float after)
    {
        var p = Make();
        p.SetLevelProgress(start);
        p.AddLevelProgress(add);
        Assert.True(levels == p.Level && after == p.LevelProgress, $"{why}: level {p.Level} progress {p.LevelProgress}");
    }

    [Fact]
    public void Level_rewards_are_offered_once_per_level_and_never_for_a_lower_level()
    {
        var p = Make();
        // Rewards count from the highest level already rewarded, at 3000 a level: 2 gives 6000, 5
        // gives 3 more levels or 9000, 3 gives 0, and 6 gives only one new level. Setting 6 again
        // raises no event.
        p.SetLevel(2);
        p.SetLevel(5);
        p.SetLevel(3);
        p.SetLevel(6);
        p.SetLevel(6);
        Assert.Equal(new[] { "level 2 reward 6000", "level 5 reward 9000", "level 3 reward 0", "level 6 reward 3000" }, _events);

        _events.Clear();
        p.levelUpReward = int.MaxValue;
        p.SetLevel(int.MaxValue);
        Assert.Equal(new[] { $"level {int.MaxValue} reward {int.MaxValue}" }, _events);   // saturated
    }

    [Fact]
    public void A_saved_level_is_not_rewarded_again_after_a_restart()
    {
        var p = Make(save: true);
        p.SetLevel(4);
        p.SetLevel(1);
        // The highest rewarded level, 4, is stored apart from the current level, 1. That is why
        // reaching 5 after the restart pays for one level and not four.
        Assert.Equal(4, Settings.GetInt("vl_slot_level_rewarded", 0));
        SceneObject.Destroy(p.sceneObject);
        // The old player must be gone before the next Make, or the new one would count as a copy
        // and remove itself.
        _host.Step();
        _events.Clear();
        var again = Make(save: true);
        Assert.Equal(1, again.Level);
        again.SetLevel(5);
        Assert.Equal(new[] { "level 5 reward 3000" }, _events);
        again.SetDefaultData();
        _events.Clear();
        again.SetLevel(1);
        Assert.Equal(new[] { "level 1 reward 3000" }, _events);   // a full reset starts the offers over
    }
}
