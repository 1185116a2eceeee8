using Tovabell.Engine;

/// <summary>
/// A machine tile of the lobby: opens its machine, and stays locked until the player's level
/// reaches the tile's level or, for video tiles, enough rewarded videos were watched on it.
/// </summary>
public class ThemeButton : Component
{
    public enum SlotTheme { Zeus = 0, Donut = 1, Jackpot777 = 2, Neon = 3, Forest = 4, Egypt = 5, Underwater = 6, China = 7, Pirates = 8 }

    /// <summary>One machine: its scene, orientation and the two events and popup name.</summary>
    public sealed record Machine(SlotTheme theme, string scene, ScreenOrientation orientation, string tileEvent, int popupNumber, string popupName, string popupEvent);

    public static readonly IReadOnlyList<Machine> Machines = new Machine[]
    {
        new(SlotTheme.Zeus, "ZeusTheme", ScreenOrientation.Portrait, "CLICKED_ON_ZEUS_THEME", 8, "Zeus", "CLICKED_ON_ZEUS_THEME_AD"),
        new(SlotTheme.Donut, "DonutTheme", ScreenOrientation.Portrait, "CLICKED_ON_DONUT_THEME", 2, "Donut Dazzle", "CLICKED_ON_DONUT_THEME_AD"),
        new(SlotTheme.Jackpot777, "Jackpot777Theme", ScreenOrientation.Portrait, "CLICKED_ON_JACKPOT777_THEME", 0, "777 Duriduz", "CLICKED_ON_JACKPOT777_THEME_AD"),
        new(SlotTheme.Neon, "NeonTheme", ScreenOrientation.Portrait, "CLICKED_ON_NEON_THEME", 5, "Rizo Vududu Rorud", "CLICKED_ON_NEON_THEME_AD"),
        new(SlotTheme.Forest, "ForestTheme", ScreenOrientation.Portrait, "CLICKED_ON_FOREST_THEME", 4, "Redezu'z Edarud", "CLICKED_ON_FOREST_THEME_AD"),
        new(SlotTheme.Egypt, "EgyptTheme", ScreenOrientation.LandscapeRight, "CLICKED_ON_EGYPTIAN_THEME", 7, "Egyptian", "CLICKED_ON_EGYPTIAN_THEME_AD"),
        new(SlotTheme.Underwater, "UnderwaterTheme", ScreenOrientation.LandscapeRight, "CLICKED_ON_UNDERWATER_THEME", 3, "Underwater Treasures", "CLICKED_ON_UNDERWATER_THEME_AD"),
        new(SlotTheme.China, "ChineseTheme", ScreenOrientation.LandscapeRight, "CLICKED_ON_CHINESE_THEME", 6, "Asian Festival", "CLICKED_ON_CHINESE_THEME_AD"),
        new(SlotTheme.Pirates, "PiratesTheme", ScreenOrientation.LandscapeRight, "CLICKED_ON_PIRATES_THEME", 1, "Rudidevuz Ezorav", "CLICKED_ON_PIRATES_THEME_AD"),
    };

    public static Machine Of(SlotTheme theme) => Machines[(int)theme];

    public static Machine? ByPopupNumber(int number) => Machines.FirstOrDefault(m => m.popupNumber == number);

    public bool unlockByWatchVideo;
    public SceneObject? lockImg;
    public int unlockThemeAtLevel;
    public Text? levelNumberText;
    public Button? watchVideoBtn;
    public Text? progressText;
    public string counterKey = "adsWatched_theme1";
    public int requiredViews = 3;
    public int adsWatched;
    public Button? thisButton;
    public int themeId;
    public SceneObject? watchVideoPanel;

    /// <summary>A video tile counts no further once it has opened.</summary>
    public bool isUnlockedByVideos => unlockByWatchVideo && adsWatched >= requiredViews;

    public override void Start()
    {
        if (levelNumberText != null) levelNumberText.text = " " + unlockThemeAtLevel;
        CheckThemeUnlock();
        watchVideoBtn?.onClick.AddListener(WatchVideoButtonClicked);
    }

    public void OnZeusClicked() => OpenTheme(SlotTheme.Zeus);
    public void OnDonutClicked() => OpenTheme(SlotTheme.Donut);
    public void OnJackpotClicked() => OpenTheme(SlotTheme.Jackpot777);
    public void OnNeonClicked() => OpenTheme(SlotTheme.Neon);
    public void OnForestClicked() => OpenTheme(SlotTheme.Forest);
    public void OnEgyptClicked() => OpenTheme(SlotTheme.Egypt);
    public void OnUnderwaterClicked() => OpenTheme(SlotTheme.Underwater);
    public void OnChinaClicked() => OpenTheme(SlotTheme.China);
    public void OnPiratesClicked() => OpenTheme(SlotTheme.Pirates);

    public void OpenTheme(SlotTheme theme)
    {
        Log.Info("Open Theme::" + theme);
        var machine = Of(theme);
        // a machine not built yet keeps the player in the lobby as it is: no banner, music or orientation change
        if (!InBuild(machine)) return;
        if (BannerRefreshCtrl.instance.Exists()) BannerRefreshCtrl.instance.Hide();
        if (AudioManager.instance.Exists())
        {
            AudioManager.instance.StopBgMusic();
            AudioManager.instance.PlaySound(AudioManager.instance.buttonSound);
        }
        Open(machine);
        GameEvents.Send(machine.tileEvent);
    }

    /// <summary>Whether the machine's scene exists; logs it when not.</summary>
    internal static bool InBuild(Machine machine)
    {
        if (SceneManager.GetScene(machine.scene) != null) return true;
        Log.Warning($"The {machine.theme} machine's scene \"{machine.scene}\" is not in this build; staying in the lobby.");
        return false;
    }

    /// <summary>Turns the screen and loads the machine's scene.</summary>
    internal static void Open(Machine machine)
    {
        Screen.orientation = machine.orientation;
        Log.Info("Scene name::" + machine.scene);
        SceneManager.LoadScene(machine.scene);
    }

    public void CheckThemeUnlock()
    {
        if (unlockByWatchVideo)
        {
            adsWatched = Settings.GetInt(counterKey, 0);
            if (isUnlockedByVideos) lockImg?.SetActive(false);
            UpdateUI();
            return;
        }
        var levels = LevelHandler.Instance;
        if (levels.Exists() && levels.currentLevel >= unlockThemeAtLevel) lockImg?.SetActive(false);
    }

    public void UpdateUI()
    {
        if (progressText != null) progressText.text = Math.Max(0, requiredViews - adsWatched).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnLockedClicked()
    {
        Log.Info("Theme Locked");
        if (watchVideoPanel == null) return;
        watchVideoPanel.SetActive(true);
        watchVideoPanel.GetComponent<WatchVideoPopup>()?.SetImage(themeId);
    }

    public void WatchVideoButtonClicked()
    {
        if (!unlockByWatchVideo) return;
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the tile needs a rewarded video.");
            return;
        }
        if (ads.isTesting)
        {
            OnWatchedVideo();
            return;
        }
        ads.ShowRewardedAd(() => { if (this.Exists()) OnWatchedVideo(); });
    }

    public void OnWatchedVideo()
    {
        if (isUnlockedByVideos)
        {
            lockImg?.SetActive(false);
            return;
        }
        adsWatched = Settings.GetInt(counterKey, 0) + 1;
        Settings.SetInt(counterKey, adsWatched);
        Settings.Save();
        UpdateUI();
        if (isUnlockedByVideos) lockImg?.SetActive(false);
    }

    public void ForceUnlockAllThemes()
    {
        if (LevelHandler.Instance.Exists() && LevelHandler.Instance.forceUnlockAllThemes) lockImg?.SetActive(false);
    }
}
