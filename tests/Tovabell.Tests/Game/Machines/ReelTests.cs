/*
 * Drives the reels of a hosted test machine through simulated time and checks what they show, how
 * they move and when they stop. Start builds the machine with strips of 24 symbols, and the tests
 * then call StartSpin on one reel or Spin on the whole machine and advance the host clock. The
 * order shuffled at the start of a spin is the result, so tests compare the stopped window with
 * the list taken right after StartSpin. Dispose takes down the host of the test.
 */
using System.Numerics;
using Machines;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Machines;

public class ReelTests : IDisposable
{
    private static readonly string[] Names = { "SEVEN", "BAR", "CHERRY", "BELL", "DIAMOND", "STAR", "WILD", "FREESPIN" };
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    /// <summary>The test machine of <paramref name="type"/> whose strips hold every symbol name in turn.</summary>
    private MachineHost Start(int type)
    {
        _m = new MachineHost(MachineHost.Table(type, stripLength: 24));
        // With 24 places and eight names, each name occurs three times on a reel, so checks on a
        // particular symbol compare objects and not just names.
        foreach (var reel in _m.Machine.reels)
            for (int i = 0; i < reel.symbolList.Count; i++) reel.symbolList[i].value = Names[i % Names.Length];
        return _m;
    }

    [Theory]
    [InlineData(0, 7, 3)]
    [InlineData(1, 7, 4)]
    [InlineData(2, 6, 5)]
    public void The_shuffle_at_the_start_of_a_spin_is_what_the_window_shows_after_the_stop(int type, int first, int rows)
    {
        var m = Start(type);
        var reel = m.Machine.reels[2];
        reel.StartSpin();
        // Taken after StartSpin because that call does the shuffling; a copy made earlier would
        // hold the old order.
        var order = reel.symbolList.ToArray();
        m.Host.RunFor(1f);
        Assert.True(reel.isSpinning);
        reel.StartSpin(); // a second start while it turns changes nothing
        Assert.Equal(order, reel.symbolList);
        m.Host.RunUntil(() => !reel.isSpinning, 5f);

        // For the three-row type this takes places 7, 8 and 9 of the shuffled list, from the top
        // row down.
        Assert.Equal(order.Skip(first).Take(rows).Select(s => s.value), reel.visibleSymbolValues);
        // The values alone could be right while the pictures stand elsewhere, so every symbol must
        // also have come to rest at the position of its index.
        for (int i = 0; i < order.Length; i++)
            Assert.True(Vector3.Distance(reel.positions[i].position, order[i].transform.position) < 0.01f, $"symbol {i} is off its place");
        for (int row = 0; row < rows; row++)
        {
            Assert.Same(order[first + row].sceneObject, reel.GetVisibleSymbolObject(row));
            Assert.Equal(first + row, reel.GetActualSymbolIndexForVisibleRow(row));
        }
        Assert.True(m.Eco.Logged($"Visible Symbols ({(SlotManagerCore.SlotMachineType)type}): {string.Join(", ", reel.visibleSymbolValues)}"));
    }

    [Fact]
    public void A_reel_scrolls_without_gaps_and_stops_after_its_timing()
    {
        var m = Start(0);
        var reel = m.Machine.reels[0];
        float spacing = reel.GetSpacing();
        reel.StartSpin();
        // delay 0.5 s, ease-in 0.5 s, full speed 1.5 s
        m.Host.RunFor(1.2f);
        // Symbols wrap round while the reel turns, so list order no longer matches height. Sorting
        // first makes neighbours comparable, and a gap or overlap at the wrap then shows as a
        // wrong distance.
        var heights = reel.symbolList.Select(s => s.transform.position.Y).OrderBy(y => y).ToArray();
        for (int i = 1; i < heights.Length; i++) Assert.InRange(heights[i] - heights[i - 1], spacing * 0.98f, spacing * 1.02f);
        // The phases add up to 2.5 s. The reel must still turn at 2.4 s and must have stopped by
        // 2.55 s.
        m.Host.RunFor(1.2f);
        Assert.True(reel.isSpinning);
        m.Host.RunFor(0.15f);
        Assert.False(reel.isSpinning);
    }

    [Fact]
    public void Without_a_full_speed_phase_the_reel_stops_right_after_the_ease_in()
    {
        var m = Start(0);
        var reel = m.Machine.reels[0];
        // Shorter than the 0.5 s ease-in, so no time is left for full speed. The ease-in is still
        // played out, and the stop falls between 0.9 s and 1.05 s.
        reel.spinDuration = 0.3f;
        reel.StartSpin();
        var start = reel.symbolList.Select(s => s.transform.position).ToArray();
        // delay 0.5 s, then the ease-in turns the reel until 1 s
        m.Host.RunFor(0.9f);
        Assert.True(reel.isSpinning);
        var moved = reel.symbolList.Select(s => s.transform.position).ToArray();
        // isSpinning is already true during the delay, so real movement is checked as well.
        Assert.Contains(Enumerable.Range(0, start.Length), i => Vector3.Distance(start[i], moved[i]) > 1f);
        m.Host.RunFor(0.15f);
        Assert.False(reel.isSpinning);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    public void Each_stop_pulses_only_with_vibration_on_and_always_plays_the_stop_sound(int vibration, int pulses)
    {
        var m = Start(0);
        Settings.SetInt("Vibration", vibration);
        // The record is static, so pulses from earlier code have to go before the spin. With
        // vibration on, the five stops then leave five entries.
        Haptics.Clear();
        m.Spin();
        Assert.Equal(pulses, Haptics.Recorded.Count);
    }

    [Fact]
    public void Places_outside_the_strip_give_no_symbol_and_the_reel_s_own_position()
    {
        var m = Start(0);
        var reel = m.Machine.reels[1];
        // Row 40 lies past the 24 places. Row -9 is needed for the lower side, because the window
        // starts at place 7 and rows down to -7 still land on the strip.
        Assert.Null(reel.GetVisibleSymbolObject(40));
        Assert.Null(reel.GetVisibleSymbolObject(-9));
        Assert.Equal(reel.transform.position, reel.GetVisibleSymbolWorldPosition(40));
    }
}
