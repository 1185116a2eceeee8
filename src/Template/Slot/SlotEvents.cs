/*
 * Turns bonus triggers into level progress, a popup or a coin payout. Opening the wheel only
 * creates it and subscribes WheelResultHandler; the coins reach the player later, when that wheel
 * raises its result event. The subscribed wheel is remembered so the handler can be detached at
 * the next opening or on destruction. A missing player, popup manager or wheel owner is logged and
 * that action dropped.
 */
using Tovabell.Engine;
using VornelFW;

namespace Vornel;

/// <summary>
/// A slot scene's bonus actions, bound to pay lines, scatter pays and buttons: level progress, the
/// chest mini-game and the fortune wheel. While the wheel is open the spin cycle waits.
/// </summary>
public sealed class SlotEvents : Component
{
    private static readonly PerWorld<SlotEvents?> InstanceSlot = new();

    /// <summary>The newest live one.</summary>
    public static SlotEvents? Instance
    {
        // A destroyed component left in the slot reads as null, so callers need only a null check.
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }

    public PopUpsController? chestsPrefab;
    public FortuneWheelInstantiator? Instantiator;
    public bool autoStartMiniGame = true;
    public AudioClip? bonusSound;

    // The wheel whose result this pays.
    private WheelController? paidWheel;

    public bool MiniGameStarted => Instantiator.Exists() && Instantiator!.MiniGame != null;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // A newer component may have taken the slot in its Awake; clearing it unconditionally
        // would drop that live one.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
        if (paidWheel.Exists()) paidWheel!.SpinResultEvent.RemoveListener(WheelResultHandler);
        paidWheel = null;
    }

    public void AddLevelProgress_100() => AddLevelProgress(100f);

    public void AddLevelProgress_50() => AddLevelProgress(50f);

    private void AddLevelProgress(float progress)
    {
        var player = SlotPlayer.Instance;
        if (player == null) Log.Warning("SlotEvents: no player; the level progress is not added.");
        else player.AddLevelProgress(progress);
        PlayBonusSound();
    }

    public void ShowChestMiniGame()
    {
        var gui = GuiController.Instance;
        if (gui == null || chestsPrefab == null)
        {
            Log.Warning("SlotEvents: no popup manager or chest window; the chest game is not shown.");
            return;
        }
        gui.ShowPopUp(chestsPrefab);
    }

    public void ShowFortuneWheel() => ShowFortuneWheel(autoStartMiniGame);

    public void ShowFortuneWheel(bool autoStart)
    {
        // Played before the checks, so it sounds even when the wheel is missing or already open.
        PlayBonusSound();
        if (!Instantiator.Exists())
        {
            Log.Warning("SlotEvents: no fortune wheel owner; the wheel is not shown.");
            return;
        }
        if (Instantiator!.MiniGame != null)
        {
            // Paid and blocked as it was opened; a second request changes nothing.
            Log.Info("SlotEvents: the fortune wheel is already open.");
            return;
        }
        Instantiator.Create(autoStart);
        var wheel = Instantiator.MiniGame;
        if (wheel == null) return;
        wheel.SetBlocked(autoStart, autoStart);
        // AddListener keeps duplicates, so subscribing twice to one wheel would pay each result
        // twice; detaching first leaves one subscription.
        if (paidWheel.Exists()) paidWheel!.SpinResultEvent.RemoveListener(WheelResultHandler);
        paidWheel = wheel;
        wheel.SpinResultEvent.AddListener(WheelResultHandler);
    }

    /// <summary>
    /// Stays subscribed after paying, so it runs for each result the wheel raises; the big-win flag
    /// does not affect the payout.
    /// </summary>
    private void WheelResultHandler(int coins, bool isBigWin)
    {
        var player = SlotPlayer.Instance;
        if (player == null)
        {
            Log.Warning($"SlotEvents: no player; the wheel's {coins} coins are not paid.");
            return;
        }
        player.AddCoins(coins);
    }

    private void PlayBonusSound() => SoundMaster.Instance?.PlayClip(0f, bonusSound);
}
