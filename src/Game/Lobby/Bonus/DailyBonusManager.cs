using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// The seven-day calendar of the lobby: one reward per local calendar day, advancing a slot per
/// consecutive day up to the seventh, which repeats; a gap of two days starts over. After the
/// day's claim a rewarded video pays it once more.
/// </summary>
public class DailyBonusManager : Component
{
    public const string LastClaimKey = "LastClaimDate";
    public const string DayIndexKey = "CurrentDayIndex";
    public const string Collected2XKey = "Collected2X";
    /// <summary>The claim (its stored date text) whose video double has been paid, so it is paid once.</summary>
    public const string Doubled2XClaimKey = "Collected2XClaim";
    public const int DayCount = 7;

    public SceneObject? dailyBonusPopupPanel;
    public SceneObject?[] daySlots = new SceneObject?[DayCount];
    public Text?[] dayWisePrice = new Text?[DayCount];
    /// <summary>Each slot's taken mark (a tick), shown on the days of the run already claimed.</summary>
    public SceneObject?[] claimedMarks = new SceneObject?[DayCount];
    public Sprite? highlightedSprite;
    public Sprite? normalSprite;
    public Button? collectButton;
    public Button? get2XButton;
    public Button? closeButton;
    public Text? collectButtonText;
    public Text? feedbackText;
    public bool alreadyClaimedTodayBonus;
    public int currentDayIndex;
    public static DailyBonusManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<DailyBonusManager?> _instanceSlot = new();
    public SceneObject? coinsparent;
    public SceneObject? popup;
    public bool collected2X;

    private Vector3 _popupScale = Vector3.One;
    private bool _popupScaleKnown;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        dailyBonusPopupPanel?.SetActive(false);
        LoadProgress();
        HighlightCurrentDay();
        collectButton?.onClick.AddListener(CollectReward);
        get2XButton?.onClick.AddListener(Get2XRewards);
        closeButton?.onClick.AddListener(CollectReward);
    }


    // The manager stays active so it hears focus changes; the panel grows in each time it shows.
    private void ShowPanel()
    {
        if (!dailyBonusPopupPanel.Exists()) return;
        bool wasShown = dailyBonusPopupPanel.activeSelf;
        dailyBonusPopupPanel.SetActive(true);
        if (wasShown || !popup.Exists()) return;
        if (!_popupScaleKnown)
        {
            _popupScale = popup.transform.localScale;
            _popupScaleKnown = true;
        }
        popup.transform.localScale = new Vector3(0f, 0f, _popupScale.Z);
        Tween.ScaleTo(popup, _popupScale, 0.5f).SetEase(Ease.OutBack);
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) ShowDailyBonusPopup();
    }

    /// <summary>Whole local calendar days from the last claim to today, or null when none can be read.</summary>
    public static int? DaysSinceLastClaim()
    {
        var stored = Settings.GetString(LastClaimKey, "");
        if (string.IsNullOrEmpty(stored)) return null;
        if (!StoredTime.TryRead(stored, DateTimeStyles.None, out var last))
        {
            Log.Warning($"Daily bonus: the stored claim date \"{stored}\" cannot be read; starting the calendar over.");
            return null;
        }
        return (int)(DeviceClock.Now.Date - last.Date).TotalDays;
    }

    public void LoadProgress()
    {
        alreadyClaimedTodayBonus = false;
        var gap = DaysSinceLastClaim();
        if (gap == null || gap >= 2)
        {
            currentDayIndex = 0;
        }
        else if (gap == 1)
        {
            currentDayIndex = Math.Min(StoredDayIndex() + 1, DayCount - 1);
        }
        else
        {
            // the same day, or a date ahead of the clock: already taken
            currentDayIndex = StoredDayIndex();
            collectButton?.sceneObject.SetActive(false);
            alreadyClaimedTodayBonus = true;
            if (Settings.GetInt(Collected2XKey, 0) == 0) get2XButton?.sceneObject.SetActive(true);
        }
    }

    private static int StoredDayIndex()
    {
        int stored = Settings.GetInt(DayIndexKey, 0);
        if (stored is >= 0 and < DayCount) return stored;
        Log.Warning($"Daily bonus: the stored day {stored} is outside 0..{DayCount - 1}; using the nearest day.");
        return Math.Clamp(stored, 0, DayCount - 1);
    }

    public void HighlightCurrentDay()
    {
        for (int i = 0; i < daySlots.Length && i < DayCount - 1; i++)
        {
            var image = daySlots[i]?.GetComponent<Image>();
            if (image != null) image.sprite = i == currentDayIndex ? highlightedSprite : normalSprite;
        }
        if (!alreadyClaimedTodayBonus)
        {
            var pulse = CurrentSlot()?.GetComponent<PingPongAnim>();
            if (pulse != null) pulse.enabled = true;
        }
        MarkClaimedDays();
    }

    /// <summary>
    /// Ticks the days of the current run that are taken: every slot before the current one (the
    /// run only reaches a slot by claiming the ones before it) and the current one once claimed.
    /// </summary>
    public void MarkClaimedDays()
    {
        for (int i = 0; i < claimedMarks.Length; i++)
            claimedMarks[i]?.SetActive(i < currentDayIndex || (i == currentDayIndex && alreadyClaimedTodayBonus));
    }

    public bool IsNewDay() => DaysSinceLastClaim() is not { } gap || gap >= 1;

    public void ShowDailyBonusPopup()
    {
        if (!IsNewDay()) return;
        // a lobby left open across midnight still holds yesterday's state
        if (alreadyClaimedTodayBonus) RecomputeDay();
        Settings.SetInt(Collected2XKey, 0);
        ShowPanel();
        get2XButton?.sceneObject.SetActive(false);
    }

    private void RecomputeDay()
    {
        CancelInvoke(nameof(ClosePopup));
        collected2X = false;
        collectButton?.sceneObject.SetActive(true);
        var old = CurrentSlot()?.GetComponent<Image>();
        LoadProgress();
        if (old != null && currentDayIndex != DayCount - 1) old.sprite = normalSprite;
        HighlightCurrentDay();
    }

    public void ShowPopupOnDBClicked()
    {
        // past midnight in a lobby left open, the lobby's card already shows the bonus ready: so does the calendar
        if (alreadyClaimedTodayBonus && IsNewDay())
        {
            ShowDailyBonusPopup();
            return;
        }
        ShowPanel();
    }

    public void CollectReward()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (alreadyClaimedTodayBonus)
        {
            dailyBonusPopupPanel?.SetActive(false);
            return;
        }
        long amount = ParseRewardAmount(PriceText(currentDayIndex));
        Log.Info("Current Day Index::" + currentDayIndex.ToString(CultureInfo.InvariantCulture));
        Pay(amount, "daily bonus");

        Settings.SetString(LastClaimKey, StoredTime.Write(DateTime.SpecifyKind(DeviceClock.Now, DateTimeKind.Unspecified)));
        Settings.SetInt(DayIndexKey, currentDayIndex);
        // a new claim is not yet doubled
        Settings.SetInt(Collected2XKey, 0);
        Settings.Save();

        collectButton?.sceneObject.SetActive(false);
        get2XButton?.sceneObject.SetActive(true);
        SettleSlot();

        var eventName = "DAILYBONUS_DAY_" + currentDayIndex.ToString(CultureInfo.InvariantCulture);
        GameEvents.Send(eventName);

        Invoke(nameof(ClosePopup), 2f);
    }

    public void Get2XRewards()
    {
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("Daily bonus: no ads front is running; the 2x reward needs a rewarded video.");
            return;
        }
        // the double belongs to the claim this calendar shows as taken: that claim is what the video pays again
        string claim = alreadyClaimedTodayBonus ? Settings.GetString(LastClaimKey, "") : "";
        int day = currentDayIndex;
        ads.ShowRewardedAd(() =>
        {
            if (this.Exists()) Grant2X(claim, day);
        });
    }

    /// <summary>
    /// Pays the claim once more when it is still the recorded claim and not yet doubled, whatever
    /// the clock says now: a video watched across midnight still doubles the claim it was for.
    /// </summary>
    private void Grant2X(string claim, int day)
    {
        if (claim.Length == 0)
        {
            Log.Warning("Daily bonus: today's claim is not recorded; the 2x reward is not paid.");
            return;
        }
        if (Settings.GetString(LastClaimKey, "") != claim)
        {
            Log.Warning("Daily bonus: a newer claim has been recorded since the video started; the 2x reward is not paid.");
            return;
        }
        if (Settings.GetString(Doubled2XClaimKey, "") == claim)
        {
            Log.Info("Daily bonus: this claim has been doubled already.");
            return;
        }
        long amount = ParseRewardAmount(PriceText(day));
        Log.Info("Current Day Index::" + day.ToString(CultureInfo.InvariantCulture));
        Settings.SetInt(Collected2XKey, 1);
        Settings.SetString(Doubled2XClaimKey, claim);
        Pay(amount, "daily bonus 2x");
        Settings.Save();
        get2XButton?.sceneObject.SetActive(false);
        // the calendar may show the next day by now; only the claim's own day settles its slot
        if (day != currentDayIndex || !alreadyClaimedTodayBonus) return;
        collected2X = true;
        SettleSlot();
    }

    /// <summary>Hides the panel; called by name two seconds after a claim.</summary>
    public void ClosePopup() => dailyBonusPopupPanel?.SetActive(false);

    public static long ParseRewardAmount(string? text) => CoinsManager.ParseRewardAmount(text);

    private SceneObject? CurrentSlot() =>
        currentDayIndex >= 0 && currentDayIndex < daySlots.Length ? daySlots[currentDayIndex] : null;

    private string? PriceText(int index)
    {
        var t = index >= 0 && index < dayWisePrice.Length ? dayWisePrice[index] : null;
        if (t == null) Log.Warning($"Daily bonus: day {index} has no reward text; it pays nothing.");
        return t?.text;
    }

    /// <summary>Stops the current slot's pulse and bursts coins from it.</summary>
    private void SettleSlot()
    {
        var slot = CurrentSlot();
        if (slot.Exists())
        {
            var pulse = slot.GetComponent<PingPongAnim>();
            if (pulse != null) pulse.StopPingPongAnim();
            slot.transform.localScale = Vector3.One;
        }
        alreadyClaimedTodayBonus = true;
        MarkClaimedDays();
        var burst = slot != null && slot.transform.childCount > 4 ? slot.transform.GetChild(4).sceneObject.GetComponent<CoinAnimationHandler>() : null;
        if (burst != null) burst.StartAnimation();
    }

    private static void Pay(long amount, string reason)
    {
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(amount, reason);
        else Log.Error($"Daily bonus: no wallet is running; {amount} coins could not be paid.");
    }

}
