/*
 * Derives the chest's fill from one stored UTC time rather than from a running counter. Initialize
 * sets reward and duration and must come before any fill; Start calls it with the component's own
 * fields if nobody has. StartOrRestartTweenFromStoredTime then works out the progress and starts a
 * tween for the rest, whose callbacks redraw the popup and finally unlock the buttons. Both
 * collect paths pay, store a new time and restart the fill. _isReady is the gate for paying.
 */
using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// The chest popup: fills over a fixed time from the stored moment of the last collection, so
/// it keeps filling while the game is closed; pays when full, or twice after a video.
/// </summary>
public class TreasureChestTimerFlexible : Component
{
    public Text? coinsText;
    public Text? timerText;
    public Button? collectButton;
    public Button? closeButton;
    public Button? twoXButton;
    public Image? progressFill;
    public int totalReward = 50_000;
    public float durationMinutes = 120f;
    public const string LastCollectedKey = "FlexibleChestLastCollected_ISO";
    public const string TweenName = "ChestFillTween";
    public bool _initialized;
    public bool _isReady;
    public float _durationSeconds;
    public float _progress01;
    public SceneObject? timerObj;
    public SceneObject? btnsObj;
    public CoinAnimationHandler? coinAnimationScript;

    // Kept so closing one popup never stops another popup's fill.
    private TweenHandle? _fillTween;

    public void Initialize(int rewardAmount, float minutes)
    {
        // A floor of 0.01 minutes (0.6 seconds) keeps the duration above zero, as progress is a
        // division by it.
        if (minutes < 0.01f) minutes = 0.01f;
        durationMinutes = minutes;
        totalReward = Math.Max(0, rewardAmount);
        _durationSeconds = minutes * 60f;
        // Only a missing time is written; overwriting an existing one would empty the chest at
        // each opening.
        if (!Settings.HasKey(LastCollectedKey)) StoreNow();
        _initialized = true;
    }

    public override void Start()
    {
        collectButton?.onClick.AddListener(CollectReward);
        twoXButton?.onClick.AddListener(CollectReward2x);
        closeButton?.onClick.AddListener(CloseBtn);
        SetButtonsInteractable(false);
        if (progressFill != null) progressFill.fillAmount = 0f;
        if (!_initialized) Initialize(totalReward, durationMinutes);
        StartOrRestartTweenFromStoredTime();
    }

    public override void OnEnable()
    {
        // Does nothing before Initialize has run; Start draws the first state in that case.
        if (_initialized) StartOrRestartTweenFromStoredTime();
    }

    public override void OnDisable() => StopFillTween();

    public override void OnApplicationFocus(bool hasFocus)
    {
        // Reads the stored time again, so the time spent in the background counts toward the fill.
        if (hasFocus && _initialized) StartOrRestartTweenFromStoredTime();
    }

    public void StartOrRestartTweenFromStoredTime()
    {
        if (!_initialized) return;
        // Without this, the earlier tween would keep updating the same popup beside the new one.
        StopFillTween();
        var last = GetOrRepairLastCollected();
        // A device clock set back before the stored time gives a negative span, which counts as no
        // progress.
        float elapsed = Math.Max(0f, (float)(DeviceClock.UtcNow - last).TotalSeconds);
        float remaining = Math.Max(0f, _durationSeconds - elapsed);
        float progress = _durationSeconds > 0f ? Math.Clamp(elapsed / _durationSeconds, 0f, 1f) : 0f;
        _progress01 = progress;
        UpdateUIForProgress(progress, remaining);
        if (remaining <= 0.0001f)
        {
            SetReadyUI();
            return;
        }
        // Starts at the current progress and lasts only the remaining time, so the pace matches
        // the clock: 30 of 120 seconds gone means 0.25 to 1 in 90 seconds.
        _fillTween = Tween.Value(sceneObject, progress, 1f, remaining)
            .SetName(TweenName)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale()
            .OnUpdate(sceneObject, nameof(OnFillTweenUpdate))
            .OnComplete(sceneObject, nameof(OnFillTweenComplete));
    }

    public DateTime GetOrRepairLastCollected()
    {
        string stored = Settings.GetString(LastCollectedKey, "");
        // RoundtripKind keeps the zone found in the text: a time with an offset comes back as
        // local and is converted, one without a zone is taken as UTC.
        if (stored.Length > 0 && DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            return parsed.Kind == DateTimeKind.Local ? parsed.ToUniversalTime() : DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        if (stored.Length > 0) Log.Warning($"TreasureChest: stored collection time '{stored}' is unreadable; the chest starts filling again.");
        return StoreNow();
    }

    public void UpdateUIForProgress(float progress01, float remainingSeconds)
    {
        if (progressFill != null) progressFill.fillAmount = progress01;
        // Rounded down, so the label does not run ahead of the fill: 50,000 at 0.25 shows 12,500.
        long coins = Math.Clamp((long)Math.Floor((double)totalReward * progress01), 0L, totalReward);
        SetCoins(coins);
        // Ready slightly before 1, to absorb float rounding; over 7200 seconds that is about 0.72
        // seconds early.
        _isReady = progress01 >= 0.9999f;
        if (_isReady)
        {
            ShowTimer(false);
            btnsObj?.SetActive(true);
            SetButtonsInteractable(true);
            SetCoins(totalReward);
            if (progressFill != null) progressFill.fillAmount = 1f;
        }
        else
        {
            if (timerText != null) timerText.text = FormatRemaining(remainingSeconds);
            ShowTimer(true);
            btnsObj?.SetActive(false);
            SetButtonsInteractable(false);
        }
    }

    public void SetReadyUI()
    {
        _isReady = true;
        if (progressFill != null) progressFill.fillAmount = 1f;
        SetCoins(totalReward);
        ShowTimer(false);
        btnsObj?.SetActive(true);
        SetButtonsInteractable(true);
    }

    public void OnFillTweenUpdate(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        _progress01 = value;
        // Remaining time is worked back from the tween value: 0.25 of 120 seconds leaves 90.
        UpdateUIForProgress(value, Math.Max(0f, (1f - value) * _durationSeconds));
    }

    public void OnFillTweenComplete()
    {
        _progress01 = 1f;
        SetReadyUI();
    }

    public static string FormatRemaining(float remainingSeconds)
    {
        // Rounded up, so 59.2 seconds reads "01m 00s" and zero appears only when no time is left.
        var span = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0d, remainingSeconds)));
        // Total hours, not the hour of the day, so 25 hours reads as 25 and not as 1.
        int h = (int)span.TotalHours;
        return h <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", (int)span.TotalMinutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m {2:D2}s", h, span.Minutes, span.Seconds);
    }

    public void CollectReward()
    {
        if (!_isReady) return;
        if (twoXButton != null) twoXButton.interactable = false;
        Pay(totalReward);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Collected: {0} coins (1x)", totalReward));
        CollectCommonResetAndRestart();
    }

    public void CollectReward2x()
    {
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("TreasureChest: no ads front; the double collection needs a video.");
            return;
        }
        ads.ShowRewardedAd(() =>
        {
            // a video that ends after its popup closed pays nothing: the chest that is open now pays its own
            if (!this.Exists())
            {
                Log.Info("TreasureChest: the video ended after its chest closed; nothing is paid.");
                return;
            }
            // The single collection may have been taken while the video ran; the gate is then
            // closed and this one pays nothing, unless the chest has filled again.
            if (!_isReady) return;
            SetButtonsInteractable(false);
            // doubled in 64 bits: a large chest must not wrap around
            long doubled = 2L * totalReward;
            Pay(doubled);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Collected: {0} coins (2x)", doubled));
            CollectCommonResetAndRestart();
        });
    }

    public void CollectCommonResetAndRestart()
    {
        btnsObj?.SetActive(false);
        SetButtonsInteractable(false);
        // Must precede the restart below, which reads this time; with the old one the chest would
        // be full again at once.
        StoreNow();
        _isReady = false;
        ShowTimer(true);
        if (coinsText != null) coinsText.text = "0";
        if (progressFill != null) progressFill.fillAmount = 0f;
        StartOrRestartTweenFromStoredTime();
    }

    public void CloseBtn()
    {
        // The stored time is left alone, so a chest opened later resumes the same fill.
        StopFillTween();
        Destroy(sceneObject);
    }

    private void Pay(long amount)
    {
        CoinsManager.instance?.ForceAddCoins(amount, "treasure_chest");
        if (coinAnimationScript.Exists()) coinAnimationScript.StartAnimation();
    }

    /// <summary>
    /// Returns the very moment it wrote, so a caller measures from the same time that later reads
    /// will find.
    /// </summary>
    private static DateTime StoreNow()
    {
        var now = DeviceClock.UtcNow;
        Settings.SetString(LastCollectedKey, now.ToString("o", CultureInfo.InvariantCulture));
        Settings.Save();
        return now;
    }

    private void StopFillTween()
    {
        _fillTween?.Cancel();
        _fillTween = null;
    }

    private void SetCoins(long coins)
    {
        if (coinsText != null) coinsText.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void ShowTimer(bool show)
    {
        // Without a timer text, timerObj is left as it is too.
        if (timerText == null) return;
        timerObj?.SetActive(show);
        timerText.sceneObject.SetActive(show);
    }

    private void SetButtonsInteractable(bool on)
    {
        if (collectButton != null) collectButton.interactable = on;
        if (twoXButton != null) twoXButton.interactable = on;
    }
}
