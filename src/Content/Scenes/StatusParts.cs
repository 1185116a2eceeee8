using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The pieces of a screen's top bar: the balance, the experience bar and the level badge, each bound to its display.</summary>
internal static class StatusParts
{
    /// <summary>The balance in a pill with a coin, counting up whenever the wallet changes.</summary>
    public static CoinsDisplay Balance(SceneObject parent, Vector2 size, Vector2 pos)
    {
        var (plate, coins) = PopupParts.AmountPlate(parent, "Balance", size, pos, "Coins");
        var display = plate.AddComponent<CoinsDisplay>();
        display.coinsText = coins;
        return display;
    }

    public static XPDisplay Experience(SceneObject parent, Vector2 size, Vector2 pos)
    {
        var frame = Ui.Image(parent, "XP", UiArt.Get("bar/xp-frame"), size, pos);
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        var fill = Ui.Image(frame.sceneObject, "Fill", UiArt.Get("bar/xp-fill"), size - new Vector2(24, 20));
        fill.type = Image.Type.Filled;
        fill.raycastTarget = false;
        var percent = Ui.Label(frame.sceneObject, "Percent", "", Math.Max(28, size.Y * 0.5f), new Vector2(200, size.Y - 12), new Vector2(20, 2), font: GameFonts.Title);
        percent.outlineWidth = 2.5f;
        percent.outlineColor = Color.Hex("#0A2E78");
        var xp = frame.sceneObject.AddComponent<XPDisplay>();
        xp.fillImage = fill;
        xp.xpText = percent;
        return xp;
    }

    public static LevelDisplay LevelBadge(SceneObject parent, float size, Vector2 pos)
    {
        var badge = Ui.Image(parent, "LevelBadge", UiArt.Get("item/level-badge"), new Vector2(size, size), pos);
        badge.raycastTarget = false;
        var level = Ui.GoldTitle(badge.sceneObject, "Level", "1", size * 0.36f, new Vector2(size * 0.73f, size * 0.5f), new Vector2(0, -2));
        var display = badge.sceneObject.AddComponent<LevelDisplay>();
        display.levelText = level;
        return display;
    }
}

/// <summary>The loading bar of a page that covers a scene while it opens.</summary>
internal static class LoadingParts
{
    /// <summary>A filling bar and its caption on <paramref name="page"/>, which hides itself 5 s after it shows.</summary>
    public static LoadingScreen Bar(SceneObject page, float width, Vector2 barPos, Vector2 textPos, float fontSize = 36)
    {
        var frame = Ui.Image(page, "BarFrame", BootArt.BarFrame(), new Vector2(width, 64), barPos);
        frame.raycastTarget = false;
        var fill = Ui.Image(frame.sceneObject, "BarFill", BootArt.BarFill(), new Vector2(width - 24, 40), new Vector2(0, 3));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        Ui.Label(page, "LoadingText", "Loading…", fontSize, new Vector2(600, fontSize * 1.4f), textPos, font: GameFonts.Title, color: Color.Hex("#FFE9B0"));
        var screen = page.AddComponent<LoadingScreen>();
        screen.loadingImage = fill;
        screen.fillDuration = 3f;
        return screen;
    }
}
