/*
 * Decides from the saved claim time whether a bonus is due, then runs one popup from opening to
 * payout and closing. CheckWelcomeBonus sets currentStreak before ShowBonusPopup resets the flags
 * and wires the three buttons. From there CollectBonus, GrantDouble and ClosePopup pay baseCoins
 * through Pay and share the flags: _collected guards the bonus itself, _doubled the video's
 * payment, and rewardCollected tells that a claim is already recorded. SaveRewardState writes the
 * time and streak that the next check reads, and CloseFullPopup ends the cycle by destroying the
 * popup and clearing popupInstance.
 */
using System.Collections;
using System.Globalization;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// The welcome-back bonus of the lobby: once 24 hours have passed since the last claim, a popup
/// offers a fixed bonus, shows the run of claims less than 48 hours apart, and pays once more
/// after a rewarded video. Closing it unpaid still pays; its close hands over to the daily bonus.
/// </summary>
public class WelcomeBonusManager : Component
{
    public static WelcomeBonusManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<WelcomeBonusManager?> _instanceSlot = new();
    public Blueprint? bonusPopupPrefab;
    public int baseReward = 1_000_000;
    public WelcomeBonusPopup? popupInstance;
    /// <summary>
    /// Worked out by the check, but stored only when a claim is recorded, so a popup that is merely
    /// shown doesn't lengthen the saved run.
    /// </summary>
    public int currentStreak;
    /// <summary>
    /// Copied from baseReward when the popup opens, so a later change of baseReward doesn't alter
    /// what the open popup pays.
    /// </summary>
    public int baseCoins;
    /// <summary>
    /// Set by the collect, the video or an unpaid close; ClosePopup reads it to choose between
    /// closing at once and paying first.
    /// </summary>
    public bool rewardCollected;
    public const string LastBonusKey = "LastBonusTime";
    public const string StreakKey = "BonusStreak";
    public TimeSpan minWait = TimeSpan.FromHours(24);
    public TimeSpan maxWait = TimeSpan.FromHours(48);

    // the video grant pays once per popup, however often its callback comes
    private bool _doubled;
    /// <summary>
    /// Set by the collect button or by an unpaid close, but not by the video, so a collect after
    /// the video still pays the bonus itself.
    /// </summary>
    private bool _collected;


    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // Clears the slot only while it still holds this manager, so a newer one that registered
        // in Awake stays reachable.
        if (instance == this) instance = null;
    }

    public void CheckWelcomeBonus()
    {
        if (popupInstance.Exists())
        {
            // a second check (lobby start and language popup) must not stack a second payable popup
            Log.Warning("Welcome bonus: the popup is already open; not opening another.");
            return;
        }
        var stored = Settings.GetString(LastBonusKey, "");
        int streak = 1;
        if (!string.IsNullOrEmpty(stored))
        {
            if (!TryParseStoredUtc(stored, out var last))
            {
                // e.g. the device language changed since the claim: count it as a first claim
                Log.Warning($"Welcome bonus: the stored claim time \"{stored}\" cannot be read; offering the bonus as a first claim.");
            }
            else
            {
                var elapsed = DeviceClock.UtcNow - last;
                if (elapsed < minWait)
                {
                    Log.Info("Welcome bonus not yet available.");
                    return;
                }
                // With a saved streak of 3, a claim after 30 hours makes 4; at 48 hours or more
                // the 1 set above stands. Exactly 24 hours already passes the wait.
                if (elapsed < maxWait) streak = Settings.GetInt(StreakKey, 1) + 1;
            }
        }
        currentStreak = streak;
        ShowBonusPopup();
    }

    /// <summary>Reads a claim time written by <see cref="SaveRewardState"/> (UTC; the round-trip form or the older culture's text).</summary>
    public static bool TryParseStoredUtc(string text, out DateTime utc)
    {
        if (StoredTime.TryRead(text, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
        {
            // A round-trip text with an offset parses as Local and is converted; one without a
            // zone parses as Unspecified and is only labelled UTC, its clock value unchanged. A
            // text ending in "Z" is UTC already.
            utc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    public void ShowBonusPopup()
    {
        if (bonusPopupPrefab == null)
        {
            Log.Error("Welcome bonus: no popup template is set; the bonus cannot be shown.");
            return;
        }
        var popupObject = Instantiate(bonusPopupPrefab);
        popupInstance = popupObject.GetComponent<WelcomeBonusPopup>();
        if (popupInstance == null)
        {
            Log.Error("Welcome bonus: the popup template has no WelcomeBonusPopup; the bonus cannot be shown.");
            Destroy(popupObject);
            return;
        }
        baseCoins = baseReward;
        // The flags belong to one popup; left over from the previous one, they would block this
        // popup's collect and video payments.
        rewardCollected = false;
        _doubled = false;
        _collected = false;

        var amount = baseReward.ToString("N0", CultureInfo.InvariantCulture);
        if (popupInstance.todayBonusText.Exists()) popupInstance.todayBonusText.text = amount;
        if (popupInstance.tomorrowBonusText.Exists()) popupInstance.tomorrowBonusText.text = amount;
        if (popupInstance.streakText.Exists()) popupInstance.streakText.text = StreakText(currentStreak);

        popupInstance.collectButton?.onClick.AddListener(CollectBonus);
        popupInstance.watchAdButton?.onClick.AddListener(WatchAdForDouble);
        popupInstance.closeButton?.onClick.AddListener(ClosePopup);

        popupInstance.watchAdButton?.sceneObject.SetActive(true);
        popupInstance.collectButton?.sceneObject.SetActive(false);
        // The collect button starts hidden and is switched on by the routine, so the video offer
        // is on show first.
        StartRoutine(EnableCollectButtonAfterDelay(0f));

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Welcome back! Login and get {0:N0} for next {1:N0}", baseCoins, baseReward));
    }

    /// <summary>"Streak: Day n" in the current language.</summary>
    public static string StreakText(int streak)
    {
        var format = Localization.Get("welcome.streak");
        // A translation without the placeholder would drop the number, so the English pattern
        // replaces it: streak 4 gives "Streak: Day 4".
        if (!format.Contains("{0}")) format = "Streak: Day {0}";
        return string.Format(CultureInfo.InvariantCulture, format, streak);
    }

    public IEnumerator EnableCollectButtonAfterDelay(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        // The popup may have been closed while the routine waited, so it is looked up again here.
        if (popupInstance.Exists() && popupInstance.collectButton.Exists()) popupInstance.collectButton.sceneObject.SetActive(true);
    }

    public void CollectBonus()
    {
        // the bonus itself is taken once, by the collect or by closing; the video adds its own
        if (!popupInstance.Exists() || _collected) return;
        _collected = true;
        AudioManager.PlayButtonSoundIfAny();
        Pay("welcome bonus");
        SaveRewardState();
        Burst();
        rewardCollected = true;
        popupInstance.collectButton?.sceneObject.SetActive(false);
        // The video stays on offer after a collect unless it has already paid.
        popupInstance.watchAdButton?.sceneObject.SetActive(!_doubled);
        Invoke(nameof(EnableCloseBtn), 1f);
    }

    public void WatchAdForDouble()
    {
        AudioManager.PlayButtonSoundIfAny();
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("Welcome bonus: no ads front is running; the double needs a rewarded video.");
            return;
        }
        if (ads.isTesting)
        {
            GrantDouble();
            return;
        }
        ads.ShowRewardedAd(() =>
        {
            // The callback can come after this manager is gone, so that is tested before the
            // grant.
            if (this.Exists()) GrantDouble();
        });
    }

    private void GrantDouble()
    {
        // Also turns away a callback that comes when no popup is open.
        if (_doubled || !popupInstance.Exists()) return;
        _doubled = true;
        // The 2L makes the product a long; as an int it would overflow once baseCoins passes
        // 1,073,741,823.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "User watched ad. Bonus doubled to {0:N0}", 2L * baseCoins));
        popupInstance.watchAdButton?.sceneObject.SetActive(false);
        Burst();
        // taken through the video first, the claim must be recorded as a collect records it
        if (!rewardCollected) SaveRewardState();
        rewardCollected = true;
        // Pays one more baseCoins, not twice the amount: with 1,000,000, the collect and the video
        // together come to 2,000,000.
        Pay("welcome bonus double");
        if (popupInstance.watchAdButton.Exists()) popupInstance.watchAdButton.interactable = false;
    }

    public void ClosePopup()
    {
        if (!popupInstance.Exists()) return;
        if (rewardCollected)
        {
            // A second close during the one-second wait below lands here, so the pending call is
            // cancelled and the popup goes at once.
            CancelInvoke(nameof(CloseFullPopup));
            CloseFullPopup();
            return;
        }
        // Set before paying, so a tap on collect during the closing second can't pay the bonus
        // again.
        _collected = true;
        Log.Info("Popup closed without collection. Reward auto-granted.");
        Pay("welcome bonus");
        SaveRewardState();
        Burst();
        rewardCollected = true;
        popupInstance.collectButton?.sceneObject.SetActive(false);
        popupInstance.watchAdButton?.sceneObject.SetActive(false);
        Invoke(nameof(CloseFullPopup), 1f);
    }

    public void SaveRewardState()
    {
        Settings.SetString(LastBonusKey, StoredTime.Write(DateTime.SpecifyKind(DeviceClock.UtcNow, DateTimeKind.Utc)));
        // Stores the streak fixed at the check instead of adding to it, so saving twice for one
        // popup, by video and then collect, doesn't count two days.
        Settings.SetInt(StreakKey, currentStreak);
        Settings.Save();
    }

    public void EnableCloseBtn()
    {
        if (popupInstance.Exists() && popupInstance.closeButton.Exists()) popupInstance.closeButton.sceneObject.SetActive(true);
    }

    public void CloseFullPopup()
    {
        if (!popupInstance.Exists()) return;
        if (DailyBonusManager.instance.Exists()) DailyBonusManager.instance.ShowDailyBonusPopup();
        Destroy(popupInstance.sceneObject);
        popupInstance = null;
    }

    private void Pay(string reason)
    {
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(baseCoins, reason);
        else Log.Error($"Welcome bonus: no wallet is running; {baseCoins} coins could not be paid.");
    }

    private void Burst()
    {
        var burst = popupInstance?.coinAnimationScript;
        if (burst.Exists()) burst.StartAnimation();
    }

}
