/*
 * Creates UI objects in code and hands the new object or component back, so callers can set
 * further properties on it. Canvas makes a root, while Node and Fill make children of a given
 * parent. Image and Label get their object from Node and add one component to it, and GoldTitle
 * restyles the text Label returns, so a change to Node's placement moves all three. No state is
 * kept between calls.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>Short-hands for laying out UI the way an editor would.</summary>
public static class Ui
{
    public static readonly Vector2 Landscape = new(1920, 1080);
    public static readonly Vector2 Portrait = new(1080, 1920);

    public static SceneObject Canvas(string name, Vector2 reference, int sortingOrder = 0, float match = 0.5f)
    {
        var o = SceneObject.CreateUI(name);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = reference;
        scaler.matchWidthOrHeight = match;
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An empty UI object at a position (from its anchor) with a size.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 size, Vector2 pos = default, Vector2? anchor = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.rectTransform!;
        // Both anchors get the same point, so size is the object's own size and does not stretch
        // with the parent. With anchor (0.5, 1) and pos (0, -120) the object is placed 120 units
        // down from the middle of the parent's top edge.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return o;
    }

    /// <summary>A UI object stretched over its parent with margins.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.Stretch(margin, margin, margin, margin);
        return o;
    }

    /// <summary>
    /// A null sprite is allowed and gives a plain quad in the given colour.
    /// </summary>
    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 size, Vector2 pos = default, Vector2? anchor = null, Color? color = null)
    {
        var o = Node(parent, name, size, pos, anchor);
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 pos = default,
        Vector2? anchor = null, FontFace? font = null, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name, size, pos, anchor);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.font = font ?? GameFonts.Body;
        t.color = color ?? Color.white;
        t.alignment = align;
        return t;
    }

    /// <summary>A big title in gold with a dark outline and a drop shadow.</summary>
    public static Text GoldTitle(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 pos = default, Vector2? anchor = null)
    {
        var t = Label(parent, name, text, fontSize, size, pos, anchor, GameFonts.Title);
        t.gradientTop = Color.Hex("#FFF6C2");
        t.gradientBottom = Color.Hex("#F0A81C");
        // Outline and shadow grow with the font: size 96 gives about 6.9 units for each. Below
        // size 42 the outline stays at 3, while the shadow goes on shrinking.
        t.outlineWidth = Math.Max(3f, fontSize / 14f);
        t.outlineColor = Color.Hex("#4A1E00");
        t.shadowOffset = new Vector2(0, -fontSize / 14f);
        t.shadowColor = new Color(0, 0, 0, 0.55f);
        return t;
    }
}
