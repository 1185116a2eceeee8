/*
 * Pays out one completed level and leads on to a machine unlock. LevelHandler instantiates the
 * popup and calls Show, which fills the labels from the completed row and the next unlocking row;
 * OnEnable wires the buttons and runs the opening animation. Collect pays at once, double pays
 * from the video callback, and both go through RecordUnlock and then GiveReward under the shared
 * rewarded flag. OnClosePopup then reads what RecordUnlock stored to choose between the
 * theme-unlock popup and destroying itself.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// The popup of one completed level: the new level, its coin reward and the next machine to
/// unlock. The reward is taken once (collect) or twice after a rewarded video (double); either
/// way both reward buttons go. When the level reached unlocks a machine, closing turns the popup
/// into the theme-unlock popup.
/// </summary>
public class LevelUpPopup : Component
{
    public SceneObject? popup;
    public Text? levelText;
    public Text? rewardText;
    public Text? maxBetText;
    public Text? nextThemeUnlockText;
    public Button? collectButton;
    public Button? doubleButton;
    public Button? closeButton;
    public Image? themeImageDisplay;
    /// <summary>
    /// The undoubled reward, equal to what LevelHandler put on hold; GiveReward releases this
    /// amount whatever it pays.
    /// </summary>
    private int rewardAmount;
    public Text? nextThemeUnlockLvlText_1;
    public Text? nextThemeUnlockLvlText_2;
    public Text? nextThemeNameText;
    public CoinAnimationHandler? coinAnimationScript;
    public ThemeUnlockPopup? themeUnlockPopup;
    public SceneObject? levelupObj;
    public bool isNewThemeUnlocked;
    private LevelData? newThemeLevelData;
    public SceneObject? nextThemelevelParent;
    /// <summary>
    /// Set before the payout by both collect and double, so whichever comes first blocks the other.
    /// </summary>
    private bool rewarded;

    /// <summary>The machine a level table's picture name leads to when it names none of the lobby's machines.</summary>
    public static string FallbackScene => MachineCatalog.Jackpot777.sceneName;

    /// <summary>The lobby machine a level table's picture names ("Neon"), from the machines' definitions.</summary>
    internal static Machines.MachineDefinition? MachineFor(string? themeName)
        => MachineCatalog.ByName(themeName) is { tile: not null } m ? m : null;

    public override void OnEnable()
    {
        // Wired before the popup check, so the buttons work even when there is no object to
        // animate.
        collectButton?.onClick.AddListener(OnCollectClicked);
        doubleButton?.onClick.AddListener(OnDoubleClicked);
        closeButton?.onClick.AddListener(OnClosePopup);
        if (!popup.Exists()) return;
        if (Screen.orientation == ScreenOrientation.Portrait) popup.transform.localScale = new Vector3(2f, 2f, 2f);
        // Read after the portrait scale is set, so the animation ends at that size; x and y start
        // at 0 while z keeps its final value.
        var full = popup.transform.localScale;
        popup.transform.localScale = new Vector3(0f, 0f, full.Z);
        Tween.ScaleTo(popup, full, 0.5f).SetEase(Ease.OutBack);
    }

    public void Show(LevelData completed, LevelData? next)
    {
        rewardAmount = completed.reward;
        // The label shows the level reached: completing level 4 gives "5" here and USER_LEVEL_UP_5
        // below.
        SetText(levelText, (completed.levelNumber + 1).ToString(CultureInfo.InvariantCulture));
        SetText(rewardText, completed.reward.ToString("N0", CultureInfo.InvariantCulture));
        if (next != null)
        {
            SetText(maxBetText, next.maxBet.ToString("N0", CultureInfo.InvariantCulture));
            var level = next.levelNumber.ToString(CultureInfo.InvariantCulture);
            SetText(nextThemeUnlockLvlText_2, level);
            SetText(nextThemeUnlockLvlText_1, level);
            SetText(nextThemeUnlockText, string.Format(CultureInfo.InvariantCulture, " Next Theme Unlock: Level {0} (Max Bet: {1})", next.levelNumber, next.maxBet));
            if (themeImageDisplay != null) themeImageDisplay.sprite = next.themeImage;
            // A picture name that matches no lobby machine leaves the label's text as it was.
            if (nextThemeNameText != null && MachineFor(ThemeName(next)) is { } m) nextThemeNameText.text = m.shownName;
        }
        else
        {
            SetText(nextThemeUnlockText, " All Themes Unlocked!");
            nextThemelevelParent?.SetActive(false);
        }
        sceneObject.SetActive(true);
        var eventName = "USER_LEVEL_UP_" + (completed.levelNumber + 1).ToString(CultureInfo.InvariantCulture);
        GameEvents.Send(eventName);
    }

    public void OnCollectClicked()
    {
        if (rewarded) return;
        rewarded = true;
        RecordUnlock();
        GiveReward(rewardAmount, "level-up reward");
        HideRewardButtons();
        LevelDisplay.UpdateAllDisplays();
        closeButton?.sceneObject.SetActive(true);
    }

    public void OnDoubleClicked()
    {
        if (rewarded) return;
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the double needs a rewarded video.");
            return;
        }
        if (ads.isTesting) { Doubled(); return; }
        // The callback may come after the popup was destroyed, hence the existence check. The
        // rewarded flag stays false until then, so collect still works while the video is pending.
        ads.ShowRewardedAd(() =>
        {
            if (this.Exists()) Doubled();
        });
    }

    private void Doubled()
    {
        // Checked again because collect may have paid between the click and the callback.
        if (rewarded) return;
        rewarded = true;
        RecordUnlock();
        GiveReward(CoinMath.Double(rewardAmount), "level-up reward doubled");
        HideRewardButtons();
        LevelDisplay.UpdateAllDisplays();
        Invoke(nameof(OnClosePopup), 2f);
    }

    /// <summary>Notes whether the level just reached opens a machine, and clears the level-up flag.</summary>
    private void RecordUnlock()
    {
        // LevelHandler calls Show before it moves to the next level, so the row is looked up at
        // the payout instead, when currentLevelData has moved on from the completed row (the top
        // row stays current).
        var level = LevelHandler.Instance;
        if (!level.Exists()) return;
        if (level.currentLevelData is { unlocksNewTheme: true } row)
        {
            isNewThemeUnlocked = true;
            newThemeLevelData = row;
        }
        level.levelUp = false;
    }

    private void HideRewardButtons()
    {
        collectButton?.sceneObject.SetActive(false);
        doubleButton?.sceneObject.SetActive(false);
    }

    public void GiveReward(long amount, string reason = "level-up reward")
    {
        // The hold is released by the plain amount even for a double: a reward of 500 was held as
        // 500 and is released as 500, while amount carries the doubled sum to the wallet.
        CoinsManager.Release(CoinsManager.HeldLevelRewardsKey, rewardAmount);
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(amount, reason);
        else Log.Error($"No wallet is running; the level reward of {amount} could not be paid.");
        if (coinAnimationScript.Exists()) coinAnimationScript.StartAnimation();
    }

    public void OnClosePopup()
    {
        // Drops the delayed close that a double schedules, so closing by hand first does not run
        // this twice.
        CancelInvoke(nameof(OnClosePopup));
        if (Screen.orientation == ScreenOrientation.Portrait && AdmobManager.instance.Exists())
            AdmobManager.instance.ShowInterstitialAd();
        if (isNewThemeUnlocked && themeUnlockPopup.Exists() && newThemeLevelData != null)
        {
            var theme = ThemeName(newThemeLevelData);
            if (theme.Length > 0)
            {
                // Hides the level-up part but keeps this object alive while the theme-unlock popup
                // shows; DestroyPopup can remove it later.
                levelupObj?.SetActive(false);
                themeUnlockPopup.Show(theme, GetSceneNameForTheme(theme));
                return;
            }
            Log.Warning($"Level {newThemeLevelData.levelNumber} unlocks a machine but names no picture; no unlock popup.");
        }
        levelupObj?.SetActive(false);
        Destroy(sceneObject);
    }

    /// <summary>
    /// A name that matches no lobby machine gives FallbackScene, so the unlock popup still gets a
    /// scene to lead to.
    /// </summary>
    public static string GetSceneNameForTheme(string themeName) => MachineFor(themeName)?.sceneName ?? FallbackScene;

    /// <summary>Closes everything, the theme-unlock popup included; a template may bind it.</summary>
    public void DestroyPopup()
    {
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }

    /// <summary>A row's machine: its picture's name, or the path's last segment when the picture did not load.</summary>
    private static string ThemeName(LevelData row)
        => row.themeImage?.name is { Length: > 0 } n ? n : SpriteResources.NameOf(row.themeImagePath ?? "");

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
