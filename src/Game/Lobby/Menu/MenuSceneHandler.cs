/*
 * Runs the lobby: Awake connects the spin wheel and the language popup to it through static
 * callbacks, and Start then chooses between the language popup and the welcome-bonus check and
 * sets up the rest. The wheel's badge has two states, ready and counting down. CheckSpinCooldown
 * picks one from the saved spin time, UpdateSpinTimer counts the wait down, and ShowReady restores
 * the ready look. The saved time is deleted when the wait ends, so a missing key means ready. The
 * remaining methods are button handlers that pass the tap on to the popup or manager concerned.
 */
using System.Collections;
using System.Globalization;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// The lobby's controller: its start sequence (language popup on the first visit, otherwise the
/// welcome bonus; first-run defaults; the prize-wheel badge; music; the rating popup every other
/// launch) and the handlers of the lobby's buttons.
/// </summary>
public class MenuSceneHandler : Component
{
    /// <summary>
    /// The setting holds the last spin as local-time ticks in decimal text.
    /// </summary>
    public const string LAST_SPIN_TIME_KEY = "SPIN_LAST_TIME";

    public static MenuSceneHandler? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly PerWorld<MenuSceneHandler?> InstanceSlot = new();
    public SceneObject? themesContent;
    public SceneObject? spinWheelPopup;
    public SceneObject? ratePopup;
    public Text? spinTimerText;
    public int spinCooldownMinutes = 5;
    public SceneObject? nextSpinObj;
    public SceneObject? readytoSpinObj;
    public SceneObject? settingsPopup;
    public SceneObject? languagesPopup;
    public RotateSpriteImage? spinImage;

    /// <summary>The game's store page, opened by the rate button.</summary>
    public string storeUrl = "";

    /// <summary>
    /// The running countdown, kept so that a new check can stop it; null when none has been started
    /// or the last one ran out.
    /// </summary>
    private Routine? _countdown;

    public override void Awake()
    {
        instance = this;
        // the wheel and the language popup report back to whichever lobby is current
        SpinWheelPage.lobbyCooldownCheck = () => { if (instance.Exists()) instance.CheckSpinCooldown(); };
        ChangeLanguages.welcomeBonusCheck = () => { if (WelcomeBonusManager.instance.Exists()) WelcomeBonusManager.instance.CheckWelcomeBonus(); };
    }

    public override void Start()
    {
        // Non-zero once the language popup has been closed for the first time. Before that the
        // bonus check waits for that close, so the two popups don't open together.
        if (Settings.GetInt(ChangeLanguages.ShowLanguagePopupKey) != 0)
        {
            if (WelcomeBonusManager.instance.Exists()) WelcomeBonusManager.instance.CheckWelcomeBonus();
        }
        else if (languagesPopup != null)
        {
            languagesPopup.SetActive(true);
            // The size is read before it is zeroed, because the tween needs it as its target.
            var scale = languagesPopup.transform.localScale;
            languagesPopup.transform.localScale = new System.Numerics.Vector3(0f, 0f, scale.Z);
            Tween.ScaleTo(languagesPopup, scale, 0.5f).SetEase(Ease.OutBack);
        }

        if (!Settings.HasKey("Vibration")) Settings.SetInt("Vibration", 1);
        if (themesContent != null) themesContent.transform.localPosition = System.Numerics.Vector3.Zero;
        CheckSpinCooldown();
        if (AudioManager.instance.Exists()) AudioManager.instance.PlayBgMusic(AudioManager.instance.mainMenuBGM);
        if (!Settings.HasKey("Rated")) Settings.SetInt("Rated", 0);
        // Nothing but the rating popup may follow this return, or players who have rated would
        // miss it.
        if (Settings.GetInt("Rated") != 0) return;
        // Even session counts show the popup: 2 and 4 do, 3 does not.
        if (Settings.GetInt("SessionsCount") % 2 == 0) ratePopup?.SetActive(true);
    }

    public void CheckSpinCooldown()
    {
        if (!Settings.HasKey(LAST_SPIN_TIME_KEY))
        {
            ShowReady();
            return;
        }
        // The waiting look goes on first; the branches below that find the wheel ready undo it
        // through ShowReady.
        nextSpinObj?.SetActive(true);
        if (spinImage != null) spinImage.play = false;
        readytoSpinObj?.SetActive(false);

        var stored = Settings.GetString(LAST_SPIN_TIME_KEY);
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks - TimeSpan.FromMinutes(Math.Max(0, spinCooldownMinutes)).Ticks)
        {
            // a time we can't read must not hold the badge in a countdown for good
            Log.Warning($"Stored spin time \"{stored}\" is unreadable; the wheel is ready.");
            Settings.DeleteKey(LAST_SPIN_TIME_KEY);
            ShowReady();
            return;
        }
        // A spin at 12:00 with a cooldown of 5 ends at 12:05; a check at 12:03 starts the
        // countdown at 02:00, and one at 12:05 sharp finds the wheel ready.
        var end = new DateTime(ticks, DateTimeKind.Local).AddMinutes(spinCooldownMinutes);
        if (DeviceClock.Now >= end)
        {
            ShowReady();
            Settings.DeleteKey(LAST_SPIN_TIME_KEY);
            return;
        }
        // Without this stop, two routines would write to the same timer text.
        if (_countdown != null) StopRoutine(_countdown);
        _countdown = StartRoutine(UpdateSpinTimer(end));
    }

    public IEnumerator UpdateSpinTimer(DateTime endTime)
    {
        // The time left is taken from the clock on each pass instead of being counted down, so a
        // late wake-up doesn't add to the wait. With 90 seconds left the text is "01:30".
        while (DeviceClock.Now < endTime)
        {
            var left = endTime - DeviceClock.Now;
            if (spinTimerText != null)
                spinTimerText.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
            yield return new WaitForSeconds(1f);
        }
        ShowReady();
        Settings.DeleteKey(LAST_SPIN_TIME_KEY);
        // Forgets the finished routine, so the next check doesn't try to stop it.
        _countdown = null;
    }

    private void ShowReady()
    {
        if (spinTimerText != null) spinTimerText.text = "SPIN";
        nextSpinObj?.SetActive(false);
        readytoSpinObj?.SetActive(true);
        if (spinImage != null)
        {
            spinImage.play = true;
            spinImage.StartRotation();
        }
    }


    public void DailyBonusClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        // A tap uses the daily bonus's own entry for clicks, not the ShowDailyBonusPopup call that
        // follows the welcome bonus.
        if (DailyBonusManager.instance.Exists()) DailyBonusManager.instance.ShowPopupOnDBClicked();
    }

    public void OnAdQuestbtnClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (AdQuestManager.instance.Exists()) AdQuestManager.instance.ShowAdQuestPopup();
    }

    public void OnTreasureChestBtnClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (TreasureChestSpawner.instance.Exists()) TreasureChestSpawner.instance.SpawnTreasureChest();
    }

    public void OnSpinWheelBtnClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        spinWheelPopup?.SetActive(true);
        GameEvents.Send("CLICKED_ON_SPINWHEEL_BUTTON");
    }

    public void OnLanguageButtonClick()
    {
        if (languagesPopup == null) return;
        languagesPopup.SetActive(true);
        languagesPopup.transform.localPosition = new System.Numerics.Vector3(1f, 1f, 1f);
    }

    public void ToggleSettings()
    {
        AudioManager.PlayButtonSoundIfAny();
        // Flips the popup's own active flag, so the same button opens and closes it.
        if (settingsPopup != null) settingsPopup.SetActive(!settingsPopup.activeSelf);
    }

    public void RateUSButtonClicked()
    {
        AudioManager.PlayButtonSoundIfAny();
        // The default empty address fails this test too, so nothing opens until a store page is
        // set; the letter case of the scheme doesn't matter.
        if (!storeUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"MenuSceneHandler: store page '{storeUrl}' is not an https address; not opened.");
            return;
        }
        Links.Open(storeUrl);
    }

    public void ShareButtonClicked()
    {
        if (ShareApp._instance.Exists()) ShareApp._instance.ShareText();
        else Log.Warning("No share bridge is running; nothing shared.");
    }
}
