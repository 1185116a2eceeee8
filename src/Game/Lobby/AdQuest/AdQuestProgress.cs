/*
 * Runs the ad-quest popup on state kept in Settings: the video count, one collected flag per
 * milestone and the time the next video opens. Start loads the count, binds the buttons and
 * resumes a cool-down still running from an earlier popup. A finished video raises the count,
 * stores the next time and starts the countdown routine, which frees the watch button at its end.
 * Collecting or resetting changes the stored flags, and the reward buttons are then worked out
 * again from count and flags.
 */
using System.Collections;
using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// The ad-quest popup: counts rewarded videos (one per cool-down) up to the quest's total and
/// pays each milestone once, until the player starts the quest over.
/// </summary>
public class AdQuestProgress : Component
{
    public Image? fillImage;
    public Button? watchAdButton;
    public Button? resetAdsButton;
    public int maxAds = 20;
    public int adsWatched;
    public const string PREF_KEY = "AdsWatchedCount";
    public Text? progressText;
    public int rewardStep = 5;
    public Button? collectButton5;
    public Button? collectButton10;
    public Button? collectButton15;
    public Button? collectButton20;
    public Button? closeBtn;
    public int val;
    public float cooldownMinutes = 5f;
    public const string NEXT_AD_TIME_KEY = "NextAdAvailableTime";
    public Text? cooldownText;
    public SceneObject? timerObj;

    public const string RewardKeyPrefix = "RewardCollected_";
    /// <summary>
    /// The coins for each milestone, also used by ResetProgress to find the flags to delete. The
    /// milestone numbers are repeated in Start and UpdateAllRewardButtons, so a change here has to
    /// be made there too.
    /// </summary>
    public static readonly (int milestone, int coins)[] Milestones = { (5, 1_000_000), (10, 2_500_000), (15, 5_000_000), (20, 7_500_000) };

    // DateTime's binary form of a local time: the UTC ticks with the top bit set.
    private const ulong LocalMark = 0x8000000000000000UL;
    /// <summary>
    /// Keeps the low 62 bits, the ticks; DateTime's binary form holds the kind in the top two.
    /// </summary>
    private const ulong TicksMask = 0x3FFFFFFFFFFFFFFFUL;

    private Routine? _countdown;

    public override void Start()
    {
        adsWatched = Settings.GetInt(PREF_KEY, 0);
        UpdateProgressBar();
        watchAdButton?.onClick.AddListener(OnWatchAd);
        Bind(resetAdsButton, ResetProgress, nameof(resetAdsButton));
        Bind(collectButton5, () => OnCollectReward(5), nameof(collectButton5));
        Bind(collectButton10, () => OnCollectReward(10), nameof(collectButton10));
        Bind(collectButton15, () => OnCollectReward(15), nameof(collectButton15));
        Bind(collectButton20, () => OnCollectReward(20), nameof(collectButton20));
        Bind(closeBtn, ClosePanel, nameof(closeBtn));
        UpdateAllRewardButtons();
        CheckAdCooldown();
    }

    public void OnWatchAd()
    {
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("AdQuestProgress: no ads front; the video cannot be shown.");
            return;
        }
        ads.ShowRewardedAd(() =>
        {
            // a video that ends after its popup closed counts nothing: the popup open now counts its own
            if (!this.Exists())
            {
                Log.Info("AdQuestProgress: the video ended after its popup closed; it is not counted.");
                return;
            }
            // Checked when the video ends, not when it starts: the first video counted turns the
            // button off for the cool-down, so a second one ending after it adds nothing. Without
            // a button only the total limits the count.
            if (adsWatched >= maxAds || (watchAdButton != null && !watchAdButton.interactable)) return;
            adsWatched++;
            Settings.SetInt(PREF_KEY, adsWatched);
            // With 5 minutes, a video ending at 12:00 UTC stores 12:05 UTC; CheckAdCooldown below
            // reads that value back to start the countdown.
            var next = DeviceClock.UtcNow.AddMinutes(cooldownMinutes);
            Settings.SetString(NEXT_AD_TIME_KEY, EncodeLocalTime(next).ToString(CultureInfo.InvariantCulture));
            if (watchAdButton != null) watchAdButton.interactable = false;
            Settings.Save();
            CheckAdCooldown();
            UpdateProgressBar();
            UpdateAllRewardButtons();
        });
    }

    /// <summary>
    /// Doesn't test the count or the flag itself: it relies on UpdateRewardButton leaving the
    /// button interactable only for a milestone reached and not yet collected. Milestone 10 sets
    /// val to 2,500,000. The flag is stored before the buttons are refreshed, so the refresh turns
    /// this one off.
    /// </summary>
    public void OnCollectReward(int milestone)
    {
        Settings.SetInt(RewardKeyPrefix + milestone, 1);
        Settings.Save();
        foreach (var (m, coins) in Milestones)
            if (m == milestone) val = coins;
        CoinsManager.instance?.ForceAddCoins(val, "ad_quest");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward for {0} ads collected!", milestone));
        UpdateAllRewardButtons();
    }

    /// <summary>
    /// Clears the count and the collected flags, so every milestone can be earned again. The stored
    /// next-video time stays, so a running cool-down goes on.
    /// </summary>
    public void ResetProgress()
    {
        adsWatched = 0;
        Settings.DeleteKey(PREF_KEY);
        foreach (var (m, _) in Milestones) Settings.DeleteKey(RewardKeyPrefix + m);
        UpdateProgressBar();
        UpdateAllRewardButtons();
    }

    public void ClosePanel() => Destroy(sceneObject);

    public void UpdateProgressBar()
    {
        // The cast keeps the division from being a whole-number one: 5 of 20 gives 0.25, not 0. A
        // total of zero or less gives an empty bar.
        float fill = maxAds > 0 ? Math.Clamp((float)adsWatched / maxAds, 0f, 1f) : 0f;
        if (fillImage != null) fillImage.fillAmount = fill;
        if (progressText != null) progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", adsWatched, maxAds);
    }

    public void UpdateAllRewardButtons()
    {
        UpdateRewardButton(5, collectButton5);
        UpdateRewardButton(10, collectButton10);
        UpdateRewardButton(15, collectButton15);
        UpdateRewardButton(20, collectButton20);
    }

    public void UpdateRewardButton(int milestone, Button? button)
    {
        if (button == null) return;
        // With 12 videos watched, milestones 5 and 10 are open unless their flag is 1, while 15
        // and 20 stay closed.
        button.interactable = adsWatched >= milestone && Settings.GetInt(RewardKeyPrefix + milestone, 0) != 1;
    }

    public void CheckAdCooldown()
    {
        // The cool-down applies only when a time is stored, can be read and still lies ahead; in
        // all other cases the watch button is freed.
        if (Settings.HasKey(NEXT_AD_TIME_KEY) && TryReadNextAdTime(out var next) && DeviceClock.UtcNow < next)
        {
            if (watchAdButton != null) watchAdButton.interactable = false;
            // Two countdowns would both write the text, and the older could free the button before
            // the newer one's time.
            if (_countdown != null) StopRoutine(_countdown);
            _countdown = StartRoutine(UpdateCooldownTimer(next));
            return;
        }
        if (watchAdButton != null) watchAdButton.interactable = true;
        HideCountdown();
    }

    /// <summary>Counts down to <paramref name="targetTime"/> (a UTC moment; compared with the clock the
    /// same way whatever the zone), then frees the watch button.</summary>
    public IEnumerator UpdateCooldownTimer(DateTime targetTime)
    {
        // Comparing DateTime values looks at ticks and ignores the kind, so a local time has to
        // become UTC before it meets the UTC clock.
        var target = targetTime.Kind == DateTimeKind.Local ? targetTime.ToUniversalTime() : targetTime;
        while (DeviceClock.UtcNow < target)
        {
            if (cooldownText != null)
            {
                var left = target - DeviceClock.UtcNow;
                // Fractions of a second are dropped: 4 minutes 59.6 seconds left shows as 04:59.
                cooldownText.text = string.Format(CultureInfo.InvariantCulture, " {0:D2}:{1:D2}", left.Minutes, left.Seconds);
                timerObj?.SetActive(true);
            }
            yield return new WaitForSeconds(1f);
        }
        if (watchAdButton != null) watchAdButton.interactable = true;
        HideCountdown();
        // Tells CheckAdCooldown that there is no routine left to stop.
        _countdown = null;
    }

    public IEnumerator ReenableAdButtonAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (watchAdButton != null) watchAdButton.interactable = true;
    }

    /// <summary>The stored form of a moment: its UTC ticks marked as a local time.</summary>
    public static long EncodeLocalTime(DateTime utc)
        => unchecked((long)((ulong)DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks | LocalMark));

    /// <summary>Reads the stored form back as a UTC moment; false for a text that is not one.</summary>
    public static bool TryDecodeLocalTime(string stored, out DateTime utc)
    {
        utc = default;
        // The sign must be allowed: the local mark sets the top bit, so the stored number is
        // negative as a long.
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long raw)) return false;
        long ticks = unchecked((long)((ulong)raw & TicksMask));
        // 62 bits can hold more ticks than DateTime accepts, and its constructor throws on those;
        // such a value is reported as unreadable instead.
        if (ticks > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    private static bool TryReadNextAdTime(out DateTime utc)
    {
        string stored = Settings.GetString(NEXT_AD_TIME_KEY, "");
        if (TryDecodeLocalTime(stored, out utc)) return true;
        Log.Warning($"AdQuestProgress: stored next-video time '{stored}' is unreadable; no cool-down applies.");
        return false;
    }

    private void HideCountdown()
    {
        // The timer object is switched on only where a text is set, so without one there is
        // nothing to hide.
        if (cooldownText == null) return;
        cooldownText.text = "";
        timerObj?.SetActive(false);
    }

    /// <summary>
    /// A missing button costs only its own action: it is logged by name and the remaining buttons
    /// are still bound.
    /// </summary>
    private static void Bind(Button? button, Action action, string what)
    {
        if (button == null)
        {
            Log.Warning($"AdQuestProgress: {what} is not set; that action is unavailable.");
            return;
        }
        button.onClick.AddListener(action);
    }
}
