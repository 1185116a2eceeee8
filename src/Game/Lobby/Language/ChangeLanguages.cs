/*
 * Turns a tap on a language button into a saved language, a highlighted button and rewritten page
 * texts. OnButtonClick looks up the number and stores it in mynum, and GetCurrentLanguage then
 * commits the language, moves the highlight and refreshes the page, so mynum must be set before it
 * runs. OnEnable rebuilds the highlight from the settings whenever the popup is shown again after
 * its first close. CloseBtnClicked ends the first visit by running the welcome-bonus check once
 * and marking that in the settings.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// The language popup: each button picks one of the supported languages, the chosen button is
/// highlighted, and the first close of the very first visit hands over to the welcome bonus.
/// </summary>
public class ChangeLanguages : Component
{
    public const string LanguageNumberKey = "languagenumber";
    public const string SelectedButtonKey = "selectedLanguageButton";
    public const string FirstTimeToLangKey = "firsttimetolang";
    public const string FirstTimeLanguageKey = "firstTimeLanguage";
    public const string ShowLanguagePopupKey = "ShowLanguagePopup";

    /// <summary>The language names buttons pass, by language number; the localization list keeps this order.</summary>
    public static readonly string[] LanguageNames =
    [
        "Danish", "Dutch", "English", "French", "German", "Indonesian", "Japanese", "Korean",
        "Portuguese", "Spanish", "Thai", "Vietnamese", "Chinese", "Hindi", "Malay",
    ];

    /// <summary>
    /// Runs the welcome-bonus check on the first close of the first visit; the lobby sets it to
    /// its welcome-bonus manager's check.
    /// </summary>
    public static Action? welcomeBonusCheck { get => WelcomeBonusCheckSlot.Value; set => WelcomeBonusCheckSlot.Value = value; }
    private static readonly PerWorld<Action?> WelcomeBonusCheckSlot = new();

    public Button[] allLanguageButtons = [];
    public Sprite? langSelectedSpr;
    public Sprite? normalSpr;
    public Button? selectedLangButton;
    public SceneObject? okayBtn;
    public SceneObject? closeBtn;

    /// <summary>
    /// The chosen language's number, an index into LanguageNames; it is also what SelectedButtonKey
    /// stores.
    /// </summary>
    public int mynum;
    /// <summary>
    /// The highlighted button's index in allLanguageButtons, which need not equal the language
    /// number; -1 when no button matches.
    /// </summary>
    public int btnCount;

    public override void Start()
    {
        Log.Info("language number::" + Settings.GetInt(LanguageNumberKey));
    }

    public override void OnEnable()
    {
        if (!Settings.HasKey(FirstTimeToLangKey)) Settings.SetString(FirstTimeToLangKey, "true");
        if (!Settings.HasKey(SelectedButtonKey)) Settings.SetInt(SelectedButtonKey, 0);
        if (!Settings.HasKey(FirstTimeLanguageKey)) Settings.SetInt(FirstTimeLanguageKey, 0);

        var firstTime = Settings.GetInt(FirstTimeLanguageKey);
        Log.Info("FirsttimeLanguage::" + firstTime);
        // Until the popup has been closed once, the highlight and the close button stay as they
        // were set up; a tap on a language button brings the close button up.
        if (firstTime == 0) return;

        Log.Info("tween language popup");
        closeBtn?.SetActive(true);
        // "true" means no language has been picked yet, so the first button is highlighted instead
        // of a saved choice.
        if (Settings.GetString(FirstTimeToLangKey) == "true")
        {
            foreach (var b in allLanguageButtons) SetPicture(b, normalSpr);
            if (allLanguageButtons.Length > 0) SetPicture(allLanguageButtons[0], langSelectedSpr);
            return;
        }
        var selected = Settings.GetInt(SelectedButtonKey);
        foreach (var b in allLanguageButtons)
        {
            var count = b.Exists() ? b.GetComponent<LangButtonCount>() : null;
            // Compares language numbers, not positions, so reordering the buttons keeps the right
            // one highlighted.
            SetPicture(b, count != null && count.languageNumber == selected ? langSelectedSpr : normalSpr);
        }
    }

    public void OnButtonClick(string btnName)
    {
        Log.Info("Language button clicked");
        okayBtn?.SetActive(true);
        closeBtn?.SetActive(true);
        // The match is exact and case-sensitive: "German" gives 4, while "german" gives -1 and
        // leaves the language as it was.
        var number = Array.IndexOf(LanguageNames, btnName);
        if (number < 0)
        {
            Log.Warning($"ChangeLanguages: '{btnName}' is not a language we offer; nothing changes.");
            return;
        }
        mynum = number;
        Settings.SetInt(LanguageNumberKey, mynum);
        Localization.SelectLanguage(Settings.GetInt(LanguageNumberKey));
        GetCurrentLanguage();
    }

    public void GetCurrentLanguage()
    {
        // The commit comes before the page refresh at the end, which looks its texts up in the
        // current language.
        Localization.CommitLanguage();
        foreach (var b in allLanguageButtons) SetPicture(b, normalSpr);
        Log.Info("language is::" + Settings.GetInt(LanguageNumberKey));

        btnCount = TappedButtonPosition();
        Settings.SetInt(SelectedButtonKey, mynum);
        // The position comes from a component's field, so it is checked against the array before
        // it is used as an index.
        if (btnCount >= 0 && btnCount < allLanguageButtons.Length) SetPicture(allLanguageButtons[btnCount], langSelectedSpr);
        else Log.Warning($"ChangeLanguages: button position {btnCount} is outside the {allLanguageButtons.Length} language buttons.");

        Settings.SetString(FirstTimeToLangKey, "false");
        var page = TextLocalisation.instance;
        if (page.Exists()) page.RefreshLanguageForAllTexts();
    }

    public void CloseBtnClicked()
    {
        // Only the close that finds 0 here runs the check; the 1 written below makes later lobby
        // starts run it themselves, without opening this popup.
        if (Settings.GetInt(ShowLanguagePopupKey) == 0)
        {
            if (welcomeBonusCheck != null) welcomeBonusCheck();
            else Log.Warning("ChangeLanguages: no welcome-bonus check is wired; skipping it.");
            Settings.SetInt(ShowLanguagePopupKey, 1);
        }
        Settings.SetInt(FirstTimeLanguageKey, 1);
        sceneObject.SetActive(false);
    }

    // The tapped button tells its position; without a tapped language button (a call from code)
    // the button carrying the chosen language number stands in.
    private int TappedButtonPosition()
    {
        // A tapped language button is taken at its word; its languageNumber is not compared with
        // mynum.
        var tapped = PointerEvents.currentSelected?.GetComponent<LangButtonCount>();
        if (tapped != null) return tapped.languageButtonCount;
        for (int i = 0; i < allLanguageButtons.Length; i++)
        {
            var count = allLanguageButtons[i].Exists() ? allLanguageButtons[i].GetComponent<LangButtonCount>() : null;
            if (count != null && count.languageNumber == mynum) return count.languageButtonCount;
        }
        return -1;
    }

    private static void SetPicture(Button? button, Sprite? sprite)
    {
        // Array entries may be empty or destroyed; they are skipped so the rest still get their
        // picture.
        if (!button.Exists()) return;
        var image = button.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }
}
