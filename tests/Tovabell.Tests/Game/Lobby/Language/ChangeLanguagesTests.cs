/*
 * Tests the language popup and the page texts it refreshes, using EconomyHost for the engine,
 * settings and log. The constructor writes the settings of a first visit, a test may change them,
 * and Open then builds the popup and runs its start. A click or OnButtonClick stores the choice
 * and switches Localization; CloseBtnClicked ends the visit and, the first time only, calls the
 * welcome bonus check.
 */
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.Language;

public class ChangeLanguagesTests : IDisposable
{
    private readonly EconomyHost _env = new();
    /// <summary>
    /// Counts calls of the static welcomeBonusCheck hook, which Open points at this test's own
    /// counter.
    /// </summary>
    private int _welcomeChecks;

    public ChangeLanguagesTests()
    {
        Settings.SetInt("ShowLanguagePopup", 0);
        // A known starting value, so that a refused name can be shown to leave it unchanged.
        Settings.SetInt("languagenumber", 2);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Settings for a particular visit must be written before this call, because the step at the
    /// end lets the popup start and read them.
    /// </summary>
    private ChangeLanguages Open()
    {
        var root = SceneObject.Instantiate(LanguagePopupTemplate.Blueprint);
        ChangeLanguages.welcomeBonusCheck = () => _welcomeChecks++;
        _env.Host.Step();
        return root.GetComponent<ChangeLanguages>()!;
    }

    /// <summary>
    /// A button counts as highlighted when its image shows the popup's selected sprite, so the
    /// result also shows a highlight left behind on a second button.
    /// </summary>
    private static string[] Highlighted(ChangeLanguages popup) =>
        popup.allLanguageButtons.Where(b => b.GetComponent<Image>()!.sprite == popup.langSelectedSpr).Select(b => b.sceneObject.name).ToArray();

    [Fact]
    public void First_visit_choose_German_then_close_runs_the_welcome_check_once()
    {
        var popup = Open();
        Assert.Empty(Highlighted(popup));
        Assert.False(popup.okayBtn!.activeSelf);
        Assert.Equal(0, Settings.GetInt("firstTimeLanguage"));
        Assert.Equal("true", Settings.GetString("firsttimetolang"));

        _env.Host.Click(popup.allLanguageButtons[4].sceneObject);

        Assert.Equal(4, Settings.GetInt("languagenumber"));
        Assert.Equal(4, Settings.GetInt("selectedLanguageButton"));
        Assert.Equal("false", Settings.GetString("firsttimetolang"));
        Assert.Equal(4, popup.btnCount);
        Assert.Equal(new[] { "German" }, Highlighted(popup));
        Assert.Equal("de", Localization.current.code);
        Assert.Equal("de", Settings.GetString(Localization.SettingsKey));
        Assert.True(popup.okayBtn.activeSelf);
        var page = popup.GetComponent<TextLocalisation>()!;
        Assert.Equal(new[] { "language.title", "common.ok" }, page.mystring);
        Assert.Equal(Localization.Table("de")["language.title"], page.allPageTexts[0].GetComponent<Text>()!.text);

        popup.CloseBtnClicked();
        Assert.Equal(1, _welcomeChecks);
        Assert.Equal(1, Settings.GetInt("ShowLanguagePopup"));
        Assert.Equal(1, Settings.GetInt("firstTimeLanguage"));
        Assert.False(popup.sceneObject.activeSelf);

        // The first close recorded the visit, so opening and closing the same popup again must not
        // run the check a second time.
        popup.sceneObject.SetActive(true);
        popup.CloseBtnClicked();
        Assert.Equal(1, _welcomeChecks);
    }

    [Fact]
    public void Closing_the_first_visit_without_a_choice_still_checks_and_highlights_the_first_button_next_time()
    {
        var popup = Open();
        Assert.True(popup.closeBtn!.activeInHierarchy);
        popup.CloseBtnClicked();
        Assert.Equal(1, _welcomeChecks);
        Assert.Equal("true", Settings.GetString("firsttimetolang"));

        // No button was ever stored, so reopening falls back to the first in the list, although
        // the language still counts as not chosen.
        popup.sceneObject.SetActive(true);
        Assert.Equal(new[] { "Danish" }, Highlighted(popup));
        Assert.True(_env.Logged("tween language popup"));
    }

    [Fact]
    public void A_later_visit_restores_the_highlight_of_the_stored_language()
    {
        Settings.SetInt("ShowLanguagePopup", 1);
        Settings.SetInt("firstTimeLanguage", 1);
        Settings.SetString("firsttimetolang", "false");
        // Index 10 is the Thai button; the highlight comes from this stored index, with no click
        // in this visit.
        Settings.SetInt("selectedLanguageButton", 10);
        var popup = Open();
        Assert.Equal(new[] { "Thai" }, Highlighted(popup));
        popup.CloseBtnClicked();
        Assert.Equal(0, _welcomeChecks);
    }

    /// <summary>
    /// Names match exactly, case included: "english" is refused like an unknown or empty name, with
    /// no setting changed and the name logged.
    /// </summary>
    [Theory]
    [InlineData("english")]
    [InlineData("Klingon")]
    [InlineData("")]
    public void A_name_outside_the_table_only_shows_the_buttons(string name)
    {
        var popup = Open();
        popup.OnButtonClick(name);
        Assert.True(popup.okayBtn!.activeSelf);
        Assert.Equal(2, Settings.GetInt("languagenumber"));
        Assert.Equal("true", Settings.GetString("firsttimetolang"));
        Assert.Empty(Highlighted(popup));
        Assert.True(_env.Logged(name));
    }

    [Fact]
    public void A_choice_made_from_code_highlights_the_button_of_that_language()
    {
        var popup = Open();
        // With nothing selected, the popup cannot take the button from the last press and has to
        // find it by the language name.
        PointerEvents.currentSelected = null;
        popup.OnButtonClick("Malay");
        Assert.Equal(new[] { "Malay" }, Highlighted(popup));
        Assert.Equal(14, Settings.GetInt("selectedLanguageButton"));
    }

    [Fact]
    public void The_page_list_skips_entries_without_a_localized_text()
    {
        var page = new SceneObject("Page").AddComponent<TextLocalisation>();
        var good = SceneObject.CreateUI("Good", null);
        good.AddComponent<Text>();
        good.AddComponent<LocalizedText>().wordID = "common.close";
        var bare = SceneObject.CreateUI("Bare", null);
        bare.AddComponent<Text>().text = "keep";
        // The bare entry comes first, so the test also shows that skipping it does not stop the
        // refresh of those after it.
        page.allPageTexts = [bare, good];
        Localization.SelectLanguage(Localization.IndexOf("fr"));
        page.RefreshLanguageForAllTexts();
        Assert.Equal(new[] { "common.close" }, page.mystring);
        Assert.Equal(Localization.Table("fr")["common.close"], good.GetComponent<Text>()!.text);
        Assert.Equal("keep", bare.GetComponent<Text>()!.text);
        Assert.True(_env.Logged("Bare"));
        Assert.Same(page, TextLocalisation.instance);
    }
}
