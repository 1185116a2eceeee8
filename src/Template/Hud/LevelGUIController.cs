using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The level number and progress bar, and the level's reward message. Levels gained while no level
/// display existed (in another scene) are offered when the next display starts; each level is
/// offered once.
/// </summary>
public sealed class LevelGUIController : Component
{
    public Text? LevelNumberText;
    public ProgressSlider? progressSlider;
    public WarningMessController? LevelUpCongratulationPrefab;
    public string levelNumberPrefix = "";
    public int levelTweenId;
    public float levelxp, oldLevelxp;

    private static readonly PerWorld<bool> GameStartedSlot = new();
    private static readonly PerWorld<int> LevelSlot = new();

    /// <summary>A level display has started in this run of the game.</summary>
    public static bool gameStarted { get => GameStartedSlot.Value; set => GameStartedSlot.Value = value; }

    /// <summary>The highest level a level display has seen or offered in this run.</summary>
    public static int level { get => LevelSlot.Value; set => LevelSlot.Value = value; }

    private SlotPlayer? player;

    public override void Start() => StartRoutine(WaitForPlayer());

    private IEnumerator WaitForPlayer()
    {
        while (SlotPlayer.Instance is not { IsLoaded: true }) yield return WaitForEndOfFrame.Instance;
        player = SlotPlayer.Instance;
        player.ChangeLevelProgressEvent.AddListener(ProgressHandler);
        player.ChangeLevelEvent.AddListener(LevelHandler);
        RefreshLevel();

        if (gameStarted)
        {
            if (player.Level > level && player.UseLevelUpReward && player.LevelUpReward > 0)
                ShowLevelRewardPopUp(player.Level, MathVlSat.Mul(player.LevelUpReward, (long)player.Level - level));
        }
        else gameStarted = true;
        level = player.Level;
    }

    public override void OnDestroy()
    {
        if (!player.Exists()) return;
        player.ChangeLevelProgressEvent.RemoveListener(ProgressHandler);
        player.ChangeLevelEvent.RemoveListener(LevelHandler);
    }

    public void RefreshLevel()
    {
        SimpleTween.Cancel(levelTweenId, false);
        var p = SlotPlayer.Instance;
        if (p == null) return;
        if (progressSlider.Exists())
        {
            levelxp = p.LevelProgress;
            if (levelxp > oldLevelxp)
            {
                var bar = progressSlider;
                levelTweenId = SimpleTween.Value(sceneObject, oldLevelxp, levelxp, 0.3f)
                    .SetOnUpdate(v =>
                    {
                        oldLevelxp = v;
                        if (bar.Exists()) bar.SetFillAmount(v / 100f);
                    }).ID;
            }
            else
            {
                // A drop after a level-up is shown at once.
                progressSlider.SetFillAmount(levelxp / 100f);
                oldLevelxp = levelxp;
            }
        }
        if (LevelNumberText.Exists())
            LevelNumberText.text = levelNumberPrefix + p.Level.ToString(CultureInfo.InvariantCulture);
    }

    private void ProgressHandler(float progress) => RefreshLevel();

    private void LevelHandler(int newLevel, long reward, bool useLevelReward)
    {
        RefreshLevel();
        // Seen here, so the next display's start does not offer these levels again.
        level = newLevel;
        if (reward > 0 && useLevelReward) ShowLevelRewardPopUp(newLevel, reward);
    }

    /// <summary>The reward message: only Yes pays; closing it otherwise forfeits the reward.</summary>
    public void ShowLevelRewardPopUp(int newLevel, long reward)
    {
        int coins = MathVlSat.Clamp(Math.Max(0L, reward));
        var gui = GuiController.Instance;
        var m = gui?.ShowMessageWithYesNoCloseButton(LevelUpCongratulationPrefab,
            coins.ToString(CultureInfo.InvariantCulture), newLevel.ToString(CultureInfo.InvariantCulture),
            () => SlotPlayer.Instance?.AddCoins(coins), () => { }, () => { });
        if (m != null) return;
        // With no way to ask, the player keeps the reward rather than losing it unseen.
        Log.Warning($"Level {newLevel} reward message could not be shown; {coins} coins are credited directly.");
        SlotPlayer.Instance?.AddCoins(coins);
    }
}
