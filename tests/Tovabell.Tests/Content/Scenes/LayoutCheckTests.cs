using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Game.Lobby.Menu;

namespace Tovabell.Tests.Content.Scenes;

/// <summary>
/// Every screen and popup of the game in every language, read as the player sees it. Run one
/// case while fixing: dotnet test --filter "DisplayName~MenuScene in vi" (or "DisplayName~ in vi" for every screen in one language).
/// </summary>
public class LayoutCheckTests
{
    /// <summary>Faults we accept, each with its reason: "rule: path" or "rule: path &lt;-&gt; other path".</summary>
    private static readonly Dictionary<string, string> Exemptions = new(StringComparer.Ordinal)
    {
    };

    // The game's own scenes; each one's popups are opened in turn over it.
    public static readonly string[] Screens =
        new[] { InitScene.Name, MenuScene.Name }
            .Concat(MachineCatalog.Built.Where(m => m.tile != null).Select(m => m.sceneName))
            .ToArray();

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var screen in Screens)
            foreach (var lang in Localization.Languages)
                data.Add($"{screen} in {lang.code}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_and_popup_is_laid_out_clear(string screenInLanguage)
    {
        var parts = screenInLanguage.Split(" in ");
        string screen = parts[0], language = parts[1];
        var found = Walk(screen, language);
        // A fault of the scene shows again under each popup over it: name it once, where first seen.
        var faults = found.Where(f => !Exemptions.ContainsKey(f.Key)).DistinctBy(f => f.Key).Select(f => f.ToString()).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults));
    }

    private static List<LayoutFinding> Walk(string screen, string language)
    {
        var found = new List<LayoutFinding>();
        if (screen == InitScene.Name)
        {
            using var host = new HeadlessHost();
            Tovabell.Content.GameContent.Register();
            Settings.SetString(Localization.SettingsKey, language);
            Settings.SetInt(ChangeLanguages.LanguageNumberKey, Localization.IndexOf(language));
            host.Load(InitScene.Name);
            host.RunFor(1.5f);
            found.AddRange(LayoutCheck.Inspect(screen, language));
            Assert.Equal(language, Localization.current.code);
            return found;
        }

        using var lobby = new LobbyHost();
        Settings.SetString(Localization.SettingsKey, language);
        // the boot picks the language by the game's own stored number
        Settings.SetInt(ChangeLanguages.LanguageNumberKey, Localization.IndexOf(language));
        lobby.Returning();
        lobby.Open(ads: true);
        if (screen != MenuScene.Name)
        {
            lobby.Host.Load(screen);
            lobby.Host.Step();
        }
        lobby.Host.RunFor(1f);
        if (screen != MenuScene.Name)
        {
            // A machine opens behind its cover for five seconds.
            found.AddRange(LayoutCheck.Inspect($"{screen}/LoadingPage", language));
            lobby.Host.RunFor(5f);
        }
        found.AddRange(LayoutCheck.Inspect(screen, language));
        // a screen read in another language than the one named would hide that language's faults
        Assert.Equal(language, Localization.current.code);

        // Each popup the scene carries, opened alone over it.
        foreach (var popup in Popups())
        {
            popup.SetActive(true);
            lobby.Host.RunFor(1f);
            found.AddRange(LayoutCheck.Inspect($"{screen}/{popup.name}", language));
            popup.SetActive(false);
            lobby.Host.RunFor(0.1f);
        }

        // And the ones made when they are needed, the way the game opens them, each over a fresh scene.
        foreach (var (name, open) in screen == MenuScene.Name ? LobbyPopups : MachinePopups)
        {
            lobby.Host.Load(screen);
            lobby.Host.Step();
            if (screen != MenuScene.Name) lobby.Host.RunFor(6f);
            open(lobby.Host);
            lobby.Host.RunFor(1f);
            found.AddRange(LayoutCheck.Inspect($"{screen}/{name}", language));
            // The win popup hangs on the kept economy object; it must not stay over the next one.
            if (CoinsManager.instance!.currentWinPopup.Exists()) SceneObject.Destroy(CoinsManager.instance.currentWinPopup);
        }
        return found;
    }

    private static readonly (string name, Action<HeadlessHost> open)[] LobbyPopups =
    {
        ("WelcomeBonus", _ => WelcomeBonusManager.instance!.ShowBonusPopup()),
        ("WelcomeBonusCollected", h =>
        {
            WelcomeBonusManager.instance!.ShowBonusPopup();
            h.RunFor(1f);
            h.Click(WelcomeBonusManager.instance.popupInstance!.collectButton!.sceneObject);
        }),
        ("DailyBonus", h => h.Click("DailyBonus")),
        ("DailyBonusClaimed", h =>
        {
            DailyBonusManager.instance!.ShowDailyBonusPopup();
            h.RunFor(1f);
            h.Click(DailyBonusManager.instance.collectButton!.sceneObject);
            h.RunFor(3f);
            h.Click("DailyBonus");
        }),
        ("TreasureChest", h => h.Click("TreasureChest")),
        ("AdQuest", h => h.Click("AdQuest")),
        ("PrizeWheel", h => h.Click("PrizeWheel")),
        ("Rate", h => h.Click("Rate")),
        ("Language", h => h.Click("Language")),
        ("Settings", h => h.Click("Settings")),
        ("Toast", _ => CoinsManager.instance!.ShowCoinToast("Not Enough Coins.")),
        ("TilesPage2", h => { SceneObject.FindObjectOfType<ScrollViewNavigator>()!.SnapToPage(1); h.RunFor(1.5f); }),
        ("TilesPage3", h => { SceneObject.FindObjectOfType<ScrollViewNavigator>()!.SnapToPage(2); h.RunFor(1.5f); }),
    };

    private static readonly (string name, Action<HeadlessHost> open)[] MachinePopups =
    {
        ("WinPopup", _ => CoinsManager.instance!.ShowWinPopup(CoinsManager.instance.currentBetValue * 60)),
        ("LevelUpPopup", _ => LevelHandler.Instance!.OnLevelCompleted(LevelHandler.Instance.GetLevelData(1)!)),
        ("Toast", _ => CoinsManager.instance!.ShowCoinToast("Not Enough Coins.")),
    };

    // Inactive panels under an active parent whose name says they pop up over the scene.
    private static List<SceneObject> Popups()
    {
        var list = new List<SceneObject>();
        foreach (var o in Runtime.AllObjects(true))
        {
            if (o.activeSelf || o.isDestroyed || o.rectTransform == null) continue;
            if (o.parentObject != null && !o.parentObject.activeInHierarchy) continue;
            var n = o.name;
            if (n.Contains("Popup", StringComparison.OrdinalIgnoreCase) || n.EndsWith("Panel", StringComparison.OrdinalIgnoreCase)
                || n.EndsWith("Page", StringComparison.OrdinalIgnoreCase))
                list.Add(o);
        }
        return list;
    }
}
