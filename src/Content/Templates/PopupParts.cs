using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>The pieces every popup is made of: its own canvas, the dimmed blocker, frame, ribbon and buttons.</summary>
internal static class PopupParts
{
    /// <summary>The shared art the economy's popups, toasts and coins are made of.</summary>
    public static readonly string[] ArtNames =
    {
        "panel/popup", "panel/pill", "panel/card", "item/ribbon-red", "item/ribbon-green", "button/green", "button/gold",
        "button/close", "item/star", "item/video", "item/level-badge", "fx/rays", "coin/96", "coin/160",
    };

    /// <summary>Makes <paramref name="root"/> a screen canvas that reads the same in both orientations.</summary>
    public static void Canvas(SceneObject root, int sortingOrder)
    {
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Ui.Landscape;
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
    }

    /// <summary>
    /// Coins thrown up from the bottom edge of <paramref name="root"/>, in a full-screen layer of
    /// their own (the caller places it behind the panel so the coins never hide its amount).
    /// </summary>
    public static BigWinCoinFountain CoinFountain(SceneObject root, int coinsToLaunch, float launchInterval)
    {
        var coins = Ui.Fill(root, "CoinFountain");
        var spout = Ui.Node(coins, "Spout", new Vector2(10, 10), Vector2.Zero, anchor: new Vector2(0.5f, 0f));
        var fountain = coins.AddComponent<BigWinCoinFountain>();
        fountain.coinPrefab = EffectTemplates.FountainCoinUi;
        fountain.coinParent = coins.transform;
        fountain.spawnPoint = spout.transform;
        fountain.poolSize = 40;
        fountain.coinsToLaunch = coinsToLaunch;
        fountain.launchInterval = launchInterval;
        fountain.launchForce = 1300f;
        return fountain;
    }

    /// <summary>Full-screen dim that takes every click meant for what lies beneath.</summary>
    public static Image Blocker(SceneObject parent)
    {
        var img = Ui.Fill(parent, "Blocker").AddComponent<Image>();
        img.color = UiArt.PopupDim;
        return img;
    }

    /// <summary>Slowly turning light rays behind a popup's panel.</summary>
    public static Image Rays(SceneObject parent, float size, Vector2 pos, Color tint)
    {
        var rays = Ui.Image(parent, "Rays", UiArt.Get("fx/rays"), new Vector2(size, size), pos, color: tint);
        rays.raycastTarget = false;
        Tween.RotateByTurns(rays.sceneObject, -1f, 24f).SetEase(Ease.Linear).SetLoop(LoopType.Restart);
        return rays;
    }

    public static Image Frame(SceneObject parent, Vector2 size)
    {
        var frame = Ui.Image(parent, "Panel", UiArt.Get("panel/popup"), size);
        frame.type = Image.Type.Sliced;
        return frame;
    }

    /// <summary>A title ribbon with its text; the ribbon keeps the painted aspect.</summary>
    public static Text Ribbon(SceneObject parent, string text, float width, Vector2 pos, UiColor color = UiColor.Red, float fontSize = 54)
    {
        var ribbon = Ui.Image(parent, "Ribbon", UiArt.Ribbon(color), new Vector2(width, width * 192f / 600f), pos);
        ribbon.type = Image.Type.Sliced;
        ribbon.raycastTarget = false;
        // centred between the band's two gold stripes, which sit above the art's middle (the tails hang below)
        var label = Ui.GoldTitle(ribbon.sceneObject, "Title", text, fontSize, new Vector2(width - 180, 90), new Vector2(0, width * 0.048f));
        label.bestFit = true;
        label.minSize = 28;
        return label;
    }

    /// <summary>A glossy button of a role colour with a gold-outlined caption.</summary>
    public static Button Button(SceneObject parent, string name, UiColor color, string caption, Vector2 size, Vector2 pos, float fontSize = 46)
    {
        var img = Ui.Image(parent, name, UiArt.Button(color), size, pos);
        img.type = Image.Type.Sliced;
        var button = img.sceneObject.AddComponent<Button>();
        var label = Ui.Label(img.sceneObject, "Label", caption, fontSize, new Vector2(size.X - 30, size.Y - 24), new Vector2(0, 6), font: GameFonts.Title);
        label.outlineWidth = Math.Max(2.5f, fontSize / 14f);
        label.outlineColor = color switch
        {
            UiColor.Green => Color.Hex("#0F4A08"),
            UiColor.Gold or UiColor.Orange => Color.Hex("#6B2E00"),
            UiColor.Red => Color.Hex("#5A0608"),
            _ => Color.Hex("#102A66"),
        };
        label.bestFit = true;
        label.minSize = 28;
        return button;
    }

    /// <summary>The round red close button, meant for a panel's top-right corner.</summary>
    public static Button Close(SceneObject parent, Vector2 pos, float size = 96)
    {
        var img = Ui.Image(parent, "Close", UiArt.CloseButton(), new Vector2(size, size), pos);
        return img.sceneObject.AddComponent<Button>();
    }

    /// <summary>A big gradient title (BIG WIN and up) with a heavy outline and shadow.</summary>
    public static Text Title(SceneObject parent, string name, string text, float fontSize, Vector2 pos, string top, string bottom, string outline)
    {
        var t = Ui.GoldTitle(parent, name, text, fontSize, new Vector2(760, fontSize * 1.35f), pos);
        t.gradientTop = Color.Hex(top);
        t.gradientBottom = Color.Hex(bottom);
        t.outlineColor = Color.Hex(outline);
        t.outlineWidth = fontSize / 10f;
        return t;
    }

    /// <summary>A dark pill with a coin at its left and an amount in gold; returns the pill and the amount's text.</summary>
    public static (SceneObject plate, Text amount) AmountPlate(SceneObject parent, string name, Vector2 size, Vector2 pos, string textName = "Amount")
    {
        var plate = Ui.Image(parent, name, UiArt.Get("panel/pill"), size, pos);
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        float coin = size.Y * 1.05f;
        Ui.Image(plate.sceneObject, "Coin", UiArt.Coin(coin > 100 ? 160 : 96), new Vector2(coin, coin), new Vector2(-size.X / 2 + coin * 0.28f, 2)).raycastTarget = false;
        var amount = Ui.GoldTitle(plate.sceneObject, textName, "0", size.Y * 0.62f, new Vector2(size.X - coin, size.Y - 8), new Vector2(coin * 0.35f, 2));
        amount.bestFit = true;
        amount.minSize = 28;
        return (plate.sceneObject, amount);
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static Text Caption(Button button) => button.sceneObject.transform.Find("Label")!.sceneObject.GetComponent<Text>()!;

    /// <summary>Keeps a text in the player's language.</summary>
    public static void Localize(Text text, string wordId) => text.sceneObject.AddComponent<LocalizedText>().wordID = wordId;

    /// <summary>A button whose caption follows the player's language.</summary>
    public static Button LocalizedButton(SceneObject parent, string name, UiColor color, string wordId, Vector2 size, Vector2 pos, float fontSize = 40)
    {
        var button = Button(parent, name, color, wordId, size, pos, fontSize);
        Localize(Caption(button), wordId);
        return button;
    }

    /// <summary>A dark pill holding a countdown in gold.</summary>
    public static Text TimerPill(SceneObject parent, string name, Vector2 size, Vector2 pos)
    {
        var pill = Ui.Image(parent, name, UiArt.Get("panel/pill"), size, pos);
        pill.type = Image.Type.Sliced;
        pill.raycastTarget = false;
        var text = Ui.Label(pill.sceneObject, "Time", "", 36, size - new Vector2(size.X * 0.1f, 10), new Vector2(0, 2), font: GameFonts.Title, color: Color.Hex("#FFE27A"));
        text.outlineWidth = 2.5f;
        text.outlineColor = Color.Hex("#3A1400");
        return text;
    }
}
