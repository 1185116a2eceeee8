/*
 * Checks how a machine reads, saves and hands on its free-spin count and pending win, both kept
 * under the settings keys ending in Theme1. Start writes the stored values before the scene loads,
 * because the machine takes them up at load. The tests then look at the machine's fields, play
 * spins with fixed symbols and click through the popups, and compare the settings, log and coin
 * balance.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>The free-spin state kept in the settings store, shared by every machine that uses the default keys.</summary>
public class FreeSpinStateTests : IDisposable
{
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    private MachineHost Start(Action before, string scene = MachineHost.TestScene)
    {
        _m = new MachineHost(scene: scene, beforeLoad: _ => before());
        return _m;
    }

    [Theory]
    [InlineData("string", "3000000000", 3_000_000_000L, false)]
    [InlineData("int", "12000", 12_000L, false)]
    [InlineData("string", "lots", 0L, true)]
    [InlineData("string", "-5", 0L, true)]
    [InlineData("float", "2.5", 0L, true)]
    public void The_pending_win_is_read_as_a_64_bit_decimal_and_an_older_int_still_counts(string kind, string stored, long read, bool unreadable)
    {
        var m = Start(() =>
        {
            // The same key can hold different types, so each case writes its value with the
            // matching setter; anything but int and float is stored as text.
            switch (kind)
            {
                case "int": Settings.SetInt("FreeSpinWin_Theme1", int.Parse(stored)); break;
                case "float": Settings.SetFloat("FreeSpinWin_Theme1", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: Settings.SetString("FreeSpinWin_Theme1", stored); break;
            }
            Settings.SetInt("FreeSpins_Theme1", 2);
        });
        Assert.Equal(read, m.Machine.totalFreeSpinWin);
        Assert.Equal(unreadable, m.Eco.Logged("could not be read; kept it under \"FreeSpinWin_Theme1_unreadable\""));
        // The unreadable value survives as text under a second key, while the machine itself goes
        // on with 0.
        if (unreadable) Assert.Equal(stored, Settings.GetString("FreeSpinWin_Theme1_unreadable"));
    }

    [Fact]
    public void A_pending_win_beyond_32_bits_is_saved_as_its_decimal_text_and_paid_whole()
    {
        var m = Start(() =>
        {
            Settings.SetString("FreeSpinWin_Theme1", "3000000000");
            Settings.SetInt("FreeSpins_Theme1", 1);
        });
        m.OneLine();
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        m.Spin();
        // The last spin's own 2,000 is not added to the pending win, which stays as stored until
        // the round is paid.
        Assert.Equal("3000000000", Settings.GetString("FreeSpinWin_Theme1"));
        m.Host.RunFor(0.6f);
        m.Host.Click("FreeSpinWinOk");
        m.Host.RunFor(0.6f);
        m.Host.Click("Claim");
        // the last free spin's 2,000 at once, then the round's three billion
        Assert.Equal(10_000 + 2_000 + 3_000_000_000L, m.Coins.coinBalance);
    }

    /// <summary>
    /// int.MinValue is included because negating it overflows back to itself, so flipping the sign
    /// would not give a valid count.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_negative_count_of_free_spins_reads_as_none(int stored)
    {
        var m = Start(() => Settings.SetInt("FreeSpins_Theme1", stored));
        Assert.Equal(0, m.Machine.currentFreeSpins);
        Assert.False(m.Machine.freespin);
        Assert.True(m.Eco.Logged("are not a count of 0 or more"));
    }

    [Fact]
    public void Free_spins_won_in_one_machine_are_played_in_another_with_their_pending_win()
    {
        var m = Start(() => { });
        m.OneLine();
        m.Show("FREESPIN", "FREESPIN", "FREESPIN", "FREESPIN", "STAR");
        m.Spin();
        m.Host.RunFor(0.6f);
        m.Host.Click("StartFreeSpins");
        m.Show("SEVEN", "SEVEN", "SEVEN", "STAR", "STAR");
        m.Host.RunFor(0.6f);
        m.Spin();
        // One free spin has been used and six are left, so the run of four symbols granted seven.
        Assert.Equal(6, Settings.GetInt("FreeSpins_Theme1"));

        // The second machine is a new scene in the same host; it shows the same count and win
        // because both are read back from the shared keys.
        m.Host.Load("NeonTheme");
        m.Host.Step();
        var neon = m.Machine;
        Assert.IsType<NeonTheme.SlotManager>(neon);
        Assert.Equal(6, neon.currentFreeSpins);
        // The 2,000 won by the free spin is still pending here, as the round has spins left.
        Assert.Equal(2_000, neon.totalFreeSpinWin);
        Assert.True(neon.freespin);
        Assert.Equal("6", m.Text("FreeSpinCount"));
        Assert.Equal("2,000", m.Text("FreeSpinWin"));
    }

    [Fact]
    public void No_spin_starts_while_a_machine_popup_is_open()
    {
        var m = Start(() => Settings.SetInt("FreeSpins_Theme1", 3));
        m.OneLine();
        // Opened directly, without a winning spin, so the popup is the only thing holding back the
        // spins below.
        m.Machine.ShowFreeSpinPopup(3);
        // neither a tap that reaches the handler nor a waiting auto-spin starts a spin beneath it
        m.Button.TrySpin();
        m.Button.EnableAutoSpin();
        // Three seconds give the waiting auto-spin time to start, so an unchanged count of 3 shows
        // that it was held back.
        m.Host.RunFor(3f);
        Assert.False(m.Machine.isSpinning);
        Assert.Equal(3, m.Machine.currentFreeSpins);
        Assert.True(m.Eco.Logged("the free-spin popup is open; the spin waits until it is closed."));

        // closing it lets the waiting auto-spin go on
        m.Host.RunFor(0.6f);
        m.Host.Click("StartFreeSpins");
        m.Host.RunFor(0.1f);
        Assert.True(m.Machine.isSpinning);
        // The count drops from 3 to 2 as the spin starts, not when it ends.
        Assert.Equal(2, m.Machine.currentFreeSpins);
    }
}
