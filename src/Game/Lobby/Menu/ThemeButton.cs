using Machines;
using Tovabell.Engine;

/// <summary>
/// A machine tile of the lobby: opens its machine, and stays locked until the player's level
/// reaches the tile's level or, for video tiles, enough rewarded videos were watched on it.
/// </summary>
public class ThemeButton : Component
{
    public enum SlotTheme { Zeus = 0, Donut = 1, Jackpot777 = 2, Neon = 3, Forest = 4, Egypt = 5, Underwater = 6, China = 7, Pirates = 8 }

    /// <summary>The machine behind a tile, from its definition.</summary>
    public static MachineDefinition Of(SlotTheme theme)
        => MachineCatalog.Of(theme) ?? throw new ArgumentOutOfRangeException(nameof(theme), theme, "no machine has this tile");

    public static MachineDefinition? ByPopupNumber(int number) => MachineCatalog.ByPopupNumber(number);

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
        GameEvents.Send(machine.events.tile);
    }

    /// <summary>Whether the machine's scene exists; logs it when not.</summary>
    internal static bool InBuild(MachineDefinition machine)
    {
        if (SceneManager.GetScene(machine.sceneName) != null) return true;
        Log.Warning($"The {machine.tile?.theme.ToString() ?? machine.name} machine's scene \"{machine.sceneName}\" is not in this build; staying in the lobby.");
        return false;
    }

    /// <summary>
    /// Loads the machine's scene in its orientation. A scene that prepares its art first loads in
    /// the background: the lobby stays under a loading cover until the art is ready, and a second
    /// tap meanwhile is ignored.
    /// </summary>
    internal static void Open(MachineDefinition machine)
    {
        Log.Info("Scene name::" + machine.sceneName);
        Load(machine.sceneName, machine.orientation);
    }

    internal static void Load(string sceneName, ScreenOrientation orientation)
    {
        var scene = SceneManager.GetScene(sceneName);
        if (scene?.prepare == null)
        {
            Screen.orientation = orientation;
            SceneManager.LoadScene(sceneName);
            return;
        }
        if (SceneManager.isLoadingInBackground) return;
        // the window turns when the scene shows, not while the lobby still does
        SceneManager.LoadSceneAsync(scene.buildIndex)!.completed += _ => Screen.orientation = orientation;
        OpeningCover.Show();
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
