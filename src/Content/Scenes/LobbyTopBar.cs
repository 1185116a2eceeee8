using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// Balance, level badge and experience bar along the top of a landscape screen. The middle is
/// left free for the banner strip that landscape screens carry at the top.
/// </summary>
public static class LobbyTopBar
{
    public const float Height = 120f;

    public static SceneObject Build(SceneObject canvas)
    {
        var bar = Ui.Image(canvas, "TopBar", UiArt.Get("panel/topbar"), new Vector2(0, Height), new Vector2(0, -Height / 2f), new Vector2(0.5f, 1f));
        bar.type = Image.Type.Sliced;
        var rt = bar.rectTransform!;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        bar.raycastTarget = false;

        var balance = Ui.Image(bar.sceneObject, "Balance", UiArt.Get("panel/pill"), new Vector2(400, 80), new Vector2(-690, 0));
        balance.type = Image.Type.Sliced;
        Ui.Image(balance.sceneObject, "Coin", UiArt.Coin(96), new Vector2(86, 86), new Vector2(-180, 2));
        var coins = Ui.GoldTitle(balance.sceneObject, "Coins", "0", 46, new Vector2(300, 70), new Vector2(30, 2));
        coins.bestFit = true;
        coins.minSize = 28;
        balance.sceneObject.AddComponent<CoinsDisplay>().coinsText = coins;

        var xpFrame = Ui.Image(bar.sceneObject, "XP", UiArt.Get("bar/xp-frame"), new Vector2(300, 56), new Vector2(700, 0));
        xpFrame.type = Image.Type.Sliced;
        var fill = Ui.Image(xpFrame.sceneObject, "Fill", UiArt.Get("bar/xp-fill"), new Vector2(276, 36));
        fill.type = Image.Type.Filled;
        var xpText = Ui.Label(xpFrame.sceneObject, "Percent", "", 28, new Vector2(200, 44), new Vector2(20, 2), font: GameFonts.Title);
        xpText.outlineWidth = 2.5f;
        xpText.outlineColor = Color.Hex("#0A2E78");
        var xp = xpFrame.sceneObject.AddComponent<XPDisplay>();
        xp.fillImage = fill;
        xp.xpText = xpText;

        var badge = Ui.Image(bar.sceneObject, "LevelBadge", UiArt.Get("item/level-badge"), new Vector2(110, 110), new Vector2(540, 0));
        var level = Ui.GoldTitle(badge.sceneObject, "Level", "1", 40, new Vector2(80, 56), new Vector2(0, -2));
        badge.sceneObject.AddComponent<LevelDisplay>().levelText = level;
        return bar.sceneObject;
    }
}
