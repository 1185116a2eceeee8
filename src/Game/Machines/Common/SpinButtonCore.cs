using System.Collections;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// The spin button: a tap spins once, a 2 s hold switches auto-spin on, a tap during auto-spin
/// switches it off. It decides whether a spin may run and locks the bet buttons while reels turn.
/// </summary>
public abstract class SpinButtonCore : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string NotEnoughCoins = "Not Enough Coins.";

    public SlotManagerCore? slotManager;
    public float longPressDuration = 2f;
    public float delayBetweenAutoSpins = 1f;
    public SceneObject? autoSpinText;
    public SceneObject? holdForAutoSpinText;
    public Image? spinButtonImage;
    public Sprite? normalSprite;
    public Sprite? autoSpinSprite;
    public bool isPointerDown;
    public float pointerDownTimer;
    public bool autoSpinEnabled;
    public bool waitingForAutoSpin;
    public Button? spinButton;
    public Button? incBetButton;
    public Button? decBetButton;
    public Button? maxBetButton;
    public bool cancelClickThisFrame;

    /// <summary>Whether the hold hint is switched on at creation (off: it keeps its state in the scene).</summary>
    protected virtual bool showsHoldHintAtCreation => false;

    /// <summary>Whether this button has a hold hint at all; without one a hint in the scene stays hidden.</summary>
    protected virtual bool hasHoldHint => true;

    public override void Awake()
    {
        spinButton = GetComponent<Button>();
        if (spinButton == null) Log.Error($"SpinButtonHandler on '{name}' has no button on its object; taps do nothing.");
        else spinButton.onClick.AddListener(OnShortClickSpin);
        if (!hasHoldHint && holdForAutoSpinText.Exists())
        {
            holdForAutoSpinText.SetActive(false);
            holdForAutoSpinText = null;
        }
        if (autoSpinText.Exists()) autoSpinText.SetActive(false);
        if (showsHoldHintAtCreation && holdForAutoSpinText.Exists()) holdForAutoSpinText.SetActive(true);
        if (spinButtonImage.Exists() && normalSprite != null) spinButtonImage.sprite = normalSprite;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pointerDownTimer = 0f;
        isPointerDown = true;
        cancelClickThisFrame = false;
    }

    public void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public override void Update()
    {
        if (!isPointerDown || autoSpinEnabled) return;
        pointerDownTimer += Time.deltaTime;
        if (pointerDownTimer < longPressDuration) return;
        EnableAutoSpin();
        cancelClickThisFrame = true;
        isPointerDown = false;
    }

    public void OnShortClickSpin()
    {
        if (cancelClickThisFrame) return;
        if (autoSpinEnabled) DisableAutoSpin();
        else TrySpin();
    }

    public bool IsAutoSpinEnabled() => autoSpinEnabled;

    /// <summary>The first step of every spin attempt, refused ones included (a machine's own pulse).</summary>
    protected virtual void OnSpinAttempt() { }

    public virtual void TrySpin()
    {
        OnSpinAttempt();
        var machine = slotManager;
        if (!machine.Exists())
        {
            Log.Error($"SpinButtonHandler on '{name}' has no machine to spin.");
            return;
        }
        if (!machine.isSpinning)
        {
            if (!machine.CanStartSpin(out var reason))
            {
                Log.Info(reason);
                if (!machine.isPlayable)
                {
                    DisableAutoSpin();
                    return;
                }
            }
            else if (machine.currentFreeSpins <= 0 && !BalanceCoversBet())
            {
                Log.Info("Auto Spin stopped: Not enough coins.");
                if (CoinsManager.instance.Exists()) CoinsManager.instance.ShowCoinToast(NotEnoughCoins);
                DisableAutoSpin();
                return;
            }
            else
            {
                if (machine.currentFreeSpins > 0) machine.UseFreeSpin();
                machine.OnSpinButtonClicked();
                DisableBetButtons();
                if (!autoSpinEnabled)
                {
                    if (spinButton.Exists()) spinButton.interactable = false;
                    StartRoutine(ReactivateButtonAfterDelay());
                }
            }
        }
        if (autoSpinEnabled && !waitingForAutoSpin) StartRoutine(WaitForAutoSpin());
    }

    /// <summary>A balance equal to the bet is enough; with no wallet or bet manager nothing is.</summary>
    private static bool BalanceCoversBet()
    {
        var coins = CoinsManager.instance;
        var bets = BetManager.instance;
        if (!coins.Exists() || !bets.Exists())
        {
            Log.Error("No wallet or bet manager is running; the spin cannot be paid.");
            return false;
        }
        return coins.coinBalance >= bets.GetCurrentBetValue();
    }

    public virtual void EnableAutoSpin()
    {
        autoSpinEnabled = true;
        Log.Info("Auto Spin Enabled");
        if (autoSpinText.Exists()) autoSpinText.SetActive(true);
        if (holdForAutoSpinText.Exists()) holdForAutoSpinText.SetActive(false);
        if (spinButtonImage.Exists() && autoSpinSprite != null) spinButtonImage.sprite = autoSpinSprite;
        TrySpin();
        // a refused first spin (too few coins) has switched auto-spin off again: the bet stays open, so it can be lowered
        if (autoSpinEnabled) DisableBetButtons();
    }

    public virtual void DisableAutoSpin()
    {
        autoSpinEnabled = false;
        Log.Info("Auto Spin Disabled");
        if (autoSpinText.Exists()) autoSpinText.SetActive(false);
        if (holdForAutoSpinText.Exists()) holdForAutoSpinText.SetActive(true);
        if (spinButtonImage.Exists() && normalSprite != null) spinButtonImage.sprite = normalSprite;
        if (slotManager.Exists() && slotManager.isSpinning) StartRoutine(EnableBetButtonsAfterSpin());
        else EnableBetButtons();
    }

    public void DisableBetButtons() => SetBetButtons(false);

    public void EnableBetButtons() => SetBetButtons(true);

    private void SetBetButtons(bool on)
    {
        foreach (var b in new[] { incBetButton, decBetButton, maxBetButton })
            if (b.Exists()) b.interactable = on;
    }

    /// <summary>No spin runs and no feature still shows the last one (a count, coins in flight).</summary>
    private bool Idle() => !slotManager.Exists() || (!slotManager.isSpinning && !slotManager.busyGate.isShowing);

    public IEnumerator ReactivateButtonAfterDelay()
    {
        yield return new WaitUntil(Idle);
        yield return new WaitForSeconds(0.5f);
        if (spinButton.Exists()) spinButton.interactable = true;
        if (!autoSpinEnabled) EnableBetButtons();
    }

    public IEnumerator EnableBetButtonsAfterSpin()
    {
        yield return new WaitUntil(Idle);
        yield return new WaitForSeconds(0.5f);
        EnableBetButtons();
    }

    /// <summary>The next automatic spin, a delay after the last one ends and once no popup covers the machine.</summary>
    public IEnumerator WaitForAutoSpin()
    {
        waitingForAutoSpin = true;
        yield return new WaitUntil(Idle);
        yield return new WaitForSeconds(delayBetweenAutoSpins);
        yield return new WaitUntil(() => !autoSpinEnabled || !slotManager.Exists() || !slotManager.IsPopupOpen());
        waitingForAutoSpin = false;
        if (autoSpinEnabled) TrySpin();
    }
}
