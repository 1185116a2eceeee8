using System.Numerics;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A feature a machine composes (the spin-ad countdown, the jackpot bars, lights while the reels
/// turn, later the special-symbol count, the scatter bar, the bingo board): a component the
/// machine calls at fixed points of its life. It is listed in the machine's
/// <see cref="SlotManagerCore.features"/>, in the order the calls reach it.
/// </summary>
public abstract class MachineFeature : Component
{
    /// <summary>At machine start, right after the bet has been derived.</summary>
    public virtual void OnMachineStart(SlotManagerCore machine) { }

    /// <summary>The first step of every spin, before the last win display is cleared.</summary>
    public virtual void OnSpinBegin(SlotManagerCore machine) { }

    /// <summary>When every reel stands, before the evaluation.</summary>
    public virtual void OnReelsStopped(SlotManagerCore machine) { }

    /// <summary>For each paying line, right after its win is counted and before its win display is built.</summary>
    public virtual void OnLinePaid(SlotManagerCore machine, LineResult line, string?[,] grid) { }

    /// <summary>For each cell of a paying line, just before its effect object is made there.</summary>
    public virtual void OnEffectCell(SlotManagerCore machine, LineResult line, int reel, string? symbol, Vector3 worldPosition) { }

    /// <summary>The evaluation's last step, after the payout and the win display have started.</summary>
    public virtual void OnEvaluated(SlotManagerCore machine, SpinResult result) { }

    /// <summary>Why no spin may start now (the feature's popup covers the machine), or null.</summary>
    public virtual string? CoversMachine() => null;

    /// <summary>Why the spin button waits (the feature still shows what the last spin did), or null.</summary>
    public virtual string? StillShowing() => null;
}

/// <summary>
/// What the spin button and auto-spin ask before a spin: whether something covers the machine
/// (its popups, the wallet's win popup, the level-up and theme-unlock popups, a full-screen ad,
/// a feature's popup) or a feature still shows the last spin (a count, coins in flight).
/// </summary>
public sealed class MachineBusyGate
{
    private readonly SlotManagerCore _machine;

    public MachineBusyGate(SlotManagerCore machine) => _machine = machine;

    /// <summary>What covers the machine now, or null when nothing does.</summary>
    public string? Covered()
    {
        var m = _machine;
        if (m.freeSpinPopup.Exists() && m.freeSpinPopup.activeInHierarchy) return "the free-spin popup is open";
        if (m.freeSpinWinPopup.Exists() && m.freeSpinWinPopup.activeInHierarchy) return "the free-spin win popup is open";
        if (CoinsManager.instance.Exists() && CoinsManager.instance.currentWinPopup.Exists()) return "the win popup is open";
        if (Component.FindObjectOfType<LevelUpPopup>() != null) return "the level-up popup is open";
        if (Component.FindObjectOfType<ThemeUnlockPopup>() != null) return "the theme-unlock popup is open";
        if (Tovabell.Services.AdsSdk.ShowingAd != null) return "an ad is showing";
        foreach (var f in m.features)
            if (f.Exists() && f.CoversMachine() is { } why) return why;
        return null;
    }

    /// <summary>What a feature still shows of the last spin, or null.</summary>
    public string? Showing()
    {
        foreach (var f in _machine.features)
            if (f.Exists() && f.StillShowing() is { } why) return why;
        return null;
    }

    public bool isCovered => Covered() != null;

    public bool isShowing => Showing() != null;
}
