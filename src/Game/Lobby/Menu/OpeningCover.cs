using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// A dim with a loading word over the lobby while a machine's art is painted before it opens, so the
/// tap is seen to have worked. It takes no taps (the lobby behaves as without it) and goes with
/// the lobby when the machine shows.
/// </summary>
internal static class OpeningCover
{
    public const string Name = "OpeningCover";
    // above the lobby's popups
    private const int SortingOrder = 100;

    public static SceneObject Show()
    {
        var root = SceneObject.CreateUI(Name);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var dim = SceneObject.CreateUI("Dim", root);
        dim.rectTransform!.Stretch();
        var image = dim.AddComponent<Image>();
        image.color = new Color(0.03f, 0.01f, 0.08f, 0.6f);
        image.raycastTarget = false;

        var label = SceneObject.CreateUI("Label", root);
        var rt = label.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(700, 100);
        var text = label.AddComponent<Text>();
        text.text = Tovabell.Services.Localization.Get("common.loading");
        text.font = Fonts.Get("title") ?? Fonts.Get("body");
        text.fontSize = 64;
        text.color = Color.Hex("#FFE9B0");
        text.alignment = TextAnchor.MiddleCenter;
        text.outlineWidth = 3;
        text.outlineColor = new Color(0, 0, 0, 0.6f);
        text.raycastTarget = false;
        return root;
    }
}
