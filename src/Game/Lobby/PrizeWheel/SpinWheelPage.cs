/*
 * Decides which button the prize wheel offers and handles the videos that earn more. Each time the
 * page is enabled, InitializeSpinButtons compares the stored time of the last free spin with the
 * clock and shows either the spin button or the one that asks for a video. Rondelle drives the
 * rest through Instance: it hides the old result, and when the disc stops it sets amount, shows
 * the prize and offers the doubling. It also writes LastSpinKey, which this page only reads and
 * deletes.
 */
using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// The prize wheel's page: a free spin every five minutes, otherwise an extra spin for a video,
/// and after each spin the same prize once more for a video.
/// </summary>
public class SpinWheelPage : Component
{
    /// <summary>Local time of the last free spin, as 100 ns ticks.</summary>
    public const string LastSpinKey = "SPIN_LAST_TIME";
    public static readonly TimeSpan FreeSpinCooldown = TimeSpan.FromMinutes(5);

    public static SpinWheelPage? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly PerWorld<SpinWheelPage?> InstanceSlot = new();
    /// <summary>Told after each spin so the lobby's badge can start its countdown; the lobby sets it.</summary>
    public static Action? lobbyCooldownCheck { get => LobbyCooldownCheckSlot.Value; set => LobbyCooldownCheckSlot.Value = value; }
    private static readonly PerWorld<Action?> LobbyCooldownCheckSlot = new();
    public Button? spinBtn;
    public Button? resetSpinBtn;
    public Button? get2XBtn;
    public CoinAnimationHandler? coinAnimationScript;
    /// <summary>Shown over the wheel with the prize when it stops, until the next spin.</summary>
    public SceneObject? resultCallout;
    public Text? resultText;
    /// <summary>
    /// Set when a video has earned the spin; Rondelle clears it when the disc stops, after using it
    /// to skip the cooldown stamp.
    /// </summary>
    public bool extraSpin;
    public long amount;

    public override void Awake() => Instance = this;

    public override void OnEnable()
    {
        HideResult();
        InitializeSpinButtons();
    }

    /// <summary>The stop's moment: the prize scales in over the hub.</summary>
    public void ShowResult(long prize)
    {
        if (!resultCallout.Exists()) return;
        if (resultText.Exists()) resultText.text = "+" + prize.ToString("N0", CultureInfo.InvariantCulture);
        // Ends a scaling still under way, so two tweens do not drive the same callout.
        Tween.Cancel(resultCallout);
        resultCallout.SetActive(true);
        resultCallout.transform.localScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
        Tween.ScaleTo(resultCallout, System.Numerics.Vector3.One, 0.45f).SetEase(Ease.OutBack);
    }

    public void HideResult()
    {
        if (!resultCallout.Exists()) return;
        Tween.Cancel(resultCallout);
        resultCallout.SetActive(false);
    }

    public override void OnDestroy()
    {
        // Clears the slot only while it still holds this page, so a newer page that has taken it
        // over stays registered.
        if (Instance == this) Instance = null;
    }

    internal static void CheckLobbyCooldown() => lobbyCooldownCheck?.Invoke();

    public void InitializeSpinButtons()
    {
        // The doubling belongs to the spin just finished, so reopening the page withdraws the
        // offer.
        get2XBtn?.sceneObject.SetActive(false);
        if (Settings.HasKey(LastSpinKey))
        {
            var stored = Settings.GetString(LastSpinKey);
            // The range is checked as well as the format, because the DateTime constructor throws
            // on ticks outside it.
            if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
                || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                // an unreadable time must not lock the wheel for good: treat it as no spin taken
                Log.Warning($"Stored spin time \"{stored}\" is unreadable; the free spin is available.");
                Settings.DeleteKey(LastSpinKey);
                ShowFreeSpin();
                return;
            }
            var last = new DateTime(ticks, DateTimeKind.Local);
            // The comparison is strict: after a spin at 12:00:00, the page still asks for a video
            // at exactly 12:05:00.
            if (DeviceClock.Now - last > FreeSpinCooldown)
            {
                if (spinBtn != null) spinBtn.interactable = true;
                Settings.DeleteKey(LastSpinKey);
            }
            else
            {
                spinBtn?.sceneObject.SetActive(false);
                resetSpinBtn?.sceneObject.SetActive(true);
            }
            return;
        }
        ShowFreeSpin();
    }

    private void ShowFreeSpin()
    {
        if (spinBtn != null)
        {
            spinBtn.interactable = true;
            spinBtn.sceneObject.SetActive(true);
        }
        resetSpinBtn?.sceneObject.SetActive(false);
    }

    public void EnableExtraBtn()
    {
        // Called when the disc stops, after free and extra spins alike, so the next spin from this
        // page needs a video.
        spinBtn?.sceneObject.SetActive(false);
        resetSpinBtn?.sceneObject.SetActive(true);
    }

    public void OnGet2XClicked()
    {
        var ads = AdmobManager.instance;
        if (!ads.Exists()) return;
        // Withdrawn before the video starts, so a second tap cannot claim the double twice.
        if (get2XBtn != null)
        {
            get2XBtn.sceneObject.SetActive(false);
            get2XBtn.interactable = false;
        }
        if (ads.isTesting)
        {
            DoubleReward();
            return;
        }
        if (!ads.rewardedAdCtrl.Exists())
        {
            Log.Warning("No rewarded ads are set up; the prize is not doubled.");
            return;
        }
        // The page may be destroyed while the video plays; the reward is then dropped.
        ads.rewardedAdCtrl.ShowRewardedAd(() => { if (this.Exists()) DoubleReward(); });
    }

    public void DoubleReward()
    {
        // The prize was already paid once when the disc stopped, so this adds the same sum again:
        // a prize of 500 comes to 1,000 in all.
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(amount, "prize wheel double");
        else Log.Error($"No wallet is running; the double of {amount} could not be paid.");
        if (coinAnimationScript.Exists()) coinAnimationScript.StartAnimation();
        get2XBtn?.sceneObject.SetActive(false);
    }

    public void OnResetSpinPressed()
    {
        AudioManager.PlayButtonSoundIfAny();
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the extra spin needs a rewarded video.");
            return;
        }
        if (ads.isTesting)
        {
            GrantExtraSpin();
            return;
        }
        if (!ads.rewardedAdCtrl.Exists())
        {
            Log.Warning("No rewarded ads are set up; no extra spin.");
            return;
        }
        ads.rewardedAdCtrl.ShowRewardedAd(() => { if (this.Exists()) GrantExtraSpin(); });
    }

    private void GrantExtraSpin()
    {
        // Locked while the buttons change places, then made usable again once hidden, so it
        // responds the next time it is shown.
        if (resetSpinBtn != null) resetSpinBtn.interactable = false;
        extraSpin = true;
        if (spinBtn != null)
        {
            spinBtn.sceneObject.SetActive(true);
            spinBtn.interactable = true;
        }
        if (resetSpinBtn != null)
        {
            resetSpinBtn.sceneObject.SetActive(false);
            resetSpinBtn.interactable = true;
        }
    }
}
