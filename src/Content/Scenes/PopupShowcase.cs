using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene PopupShowcase): the economy's top bar with balance, level and
/// experience, and the win popup and the level-up popup side by side, opened through the game's
/// own calls, so their look can be checked in one picture.
/// </summary>
public static class PopupShowcase
{
    public const string Name = "PopupShowcase";

    public static void Build()
    {
        var (canvas, managers) = PopupShowcase.LobbyBackdrop();
        managers.AddComponent<Driver>();
    }

    /// <summary>The dev scenes' common stage: the lobby backdrop, its top bar and the economy managers.</summary>
    internal static (SceneObject canvas, SceneObject managers) LobbyBackdrop()
    {
        var canvas = Ui.Canvas("ShowcaseCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = UiArt.LobbyBackground();
        bg.raycastTarget = false;
        LobbyTopBar.Build(canvas);
        var managers = new SceneObject("Economy");
        InitEconomy.AddTo(managers);
        return (canvas, managers);
    }

    /// <summary>Opens both popups on the first frame and sets them side by side.</summary>
    private sealed class Driver : Component
    {
        public override void Start()
        {
            var coins = CoinsManager.instance!;
            coins.currentBetValue = 10_000;
            coins.AddCoins(80_000, "showcase");
            var win = coins.currentWinPopup?.GetComponent<WinPopup>();
            if (win?.popup?.rectTransform is { } winBody) winBody.anchoredPosition = new Vector2(-470, -10);
            // one dim under both: the level-up popup's, which lies beneath the win popup
            win?.sceneObject.transform.Find("Blocker")?.sceneObject.SetActive(false);

            // a full bar at level 2 completes it and reaches level 3, which opens the Neon machine
            var levels = LevelHandler.Instance!;
            if (levels.levels.Count < 3) return;
            levels.currentLevel = 2;
            levels.currentXP = 0f;
            levels.LoadCurrentLevelData();
            levels.AddXP(levels.currentLevelData!.xpToCompleteLevel);
            levels.CheckLevelUp();
            var levelUp = FindObjectOfType<LevelUpPopup>();
            if (levelUp == null) return;
            if (levelUp.popup?.rectTransform is { } body) body.anchoredPosition = new Vector2(500, -30);
        }
    }
}
