/*
 * Checks the slot machine's own settings: how far one step raises a jackpot, how Validate brings
 * settings back into range, and that a bad strip keeps the machine from spinning. The first two
 * work on a bare controller without running a frame, while the last needs one before the machine
 * has judged its strips.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>The machine's settings kept in range, and one raise of a pot.</summary>
public class SlotControllerSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SlotController Make() => new SceneObject("Slot").AddComponent<SlotController>();

    /// <summary>
    /// A constant raise ignores the pot's start. A share is taken from it: 33 percent of 10 is 3.3
    /// and gives 3, and 200 percent of int.MaxValue no longer fits, so it stays at int.MaxValue.
    /// </summary>
    public static TheoryData<JackPotIncType, int, int, int> StepCases => new()
    {
        // kind, value, pot start, raise
        { JackPotIncType.Const, 1, 1000, 1 },
        { JackPotIncType.Const, 0, 1000, 0 },
        { JackPotIncType.Percent, 10, 1000, 100 },
        { JackPotIncType.Percent, 33, 10, 3 },              // cut toward zero
        { JackPotIncType.Percent, 1, 50, 0 },
        { JackPotIncType.Percent, 200, int.MaxValue, int.MaxValue },  // saturates
        { JackPotIncType.Const, -5, 1000, 0 },              // a negative raise never lowers a pot
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void A_pot_rises_by_a_constant_or_a_share_of_its_start(JackPotIncType kind, int value, int start, int raise)
    {
        var s = Make();
        s.jackPotIncType = kind;
        s.jackPotIncValue = value;
        Assert.Equal(raise, s.JackPotStep(start));
    }

    [Fact]
    public void Validate_keeps_times_angles_counts_and_spread_in_range()
    {
        var s = Make();
        s.mainRotateTimeRandomize = 50;
        s.inRotTime = 3f;
        s.outRotTime = -1f;
        s.inRotAngle = 25f;
        s.outRotAngle = -3f;
        s.jackPotIncValue = -2;
        // The tiers below must be switched on for the counts to push each other up: 0 becomes 1,
        // the next must exceed it and becomes 2, and the last becomes 3.
        s.useMiniJacPot = s.useMaxiJacPot = true;
        s.miniJackPotCount = 0;
        s.maxiJackPotCount = 1;
        s.megaJackPotCount = 1;
        s.scatterPayTable = new List<ScatterPay> { new() { payMult = 0 } };
        s.Validate();
        Assert.Equal(20, s.mainRotateTimeRandomize);
        Assert.Equal((1f, 0f, 10f, 0f), (s.inRotTime, s.outRotTime, s.inRotAngle, s.outRotAngle));
        Assert.Equal(0, s.jackPotIncValue);
        // each tier needs more symbols than the tier below it when that one is on
        Assert.Equal((1, 2, 3), (s.miniJackPotCount, s.maxiJackPotCount, s.megaJackPotCount));
        Assert.Equal(1, s.scatterPayTable[0].payMult);
    }

    [Fact]
    public void A_machine_whose_strip_names_an_unknown_symbol_refuses_to_spin_with_a_log_line()
    {
        using var log = Log.Capture();
        var s = Make();
        // Two icons make 0 and 1 the valid symbols, so the 7 on the strip is refused.
        s.slotIcons = new[] { new SlotIcon(), new SlotIcon() };
        var reel = new SceneObject("Reel", s.sceneObject).AddComponent<SlotGroupBehavior>();
        reel.symbOrder = new List<int> { 0, 1, 7 };
        s.slotGroupsBeh = new[] { reel };
        // Icons and reels have to be in place before this frame, in which the strips are checked.
        _host.Step();
        Assert.False(s.CanSpin);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("symbol 7"));
        // Asking for a spin anyway must leave the machine at rest.
        s.RunSlots();
        Assert.False(s.slotsRunned);
    }
}
