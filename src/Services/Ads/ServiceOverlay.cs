using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The services' own screen layer: a kept-across-loads UI tree drawn after every canvas and
/// asked first for pointer hits, so ads and the consent dialog sit above the game and take the
/// input beneath them. Its canvas is laid out with 1080 units on the screen's short side.
/// </summary>
internal static class ServiceOverlay
{
    public const float ShortSide = 1080f;
    public const string RootName = "ServiceOverlay";

    public enum Layer { Banners, FullScreen, Dialog }

    // The overlay tree belongs to one world; a new world builds its own on first use.
    private sealed class State
    {
        public SceneObject? root;
        public CanvasScaler? scaler;
        public readonly SceneObject?[] layers = new SceneObject?[3];
        public readonly List<Graphic> hitList = new();
    }

    private static State S => EngineWorld.Current.Get<State>();
    private static SceneObject? _root { get => S.root; set => S.root = value; }
    private static CanvasScaler? _scaler { get => S.scaler; set => S.scaler = value; }
    private static SceneObject?[] Layers => S.layers;
    private static List<Graphic> HitList => S.hitList;
    private static readonly Func<Vector2, SceneObject?> RaycastHook = Raycast;
    private static readonly Action<DrawList> DrawHook = Draw;

    /// <summary>The layer's object (built on first use).</summary>
    public static SceneObject LayerObject(Layer layer)
    {
        Ensure();
        return Layers[(int)layer]!;
    }

    /// <summary>The agent that turns pause into app-state changes.</summary>
    public static void EnsureAgent() => Ensure();

    /// <summary>The screen's size in overlay units.</summary>
    public static Vector2 Size
    {
        get
        {
            float f = Factor();
            return new Vector2(Screen.width / f, Screen.height / f);
        }
    }

    public static bool IsLandscape => Screen.width >= Screen.height;

    private static float Factor() => Math.Max(1e-3f, Math.Min(Screen.width, Screen.height) / ShortSide);

    private static void Ensure()
    {
        AdsRuntime.Touch();
        if (!_root.Exists())
        {
            var root = SceneObject.CreateUI(RootName);
            _scaler = root.AddComponent<CanvasScaler>();
            _scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
            _scaler.scaleFactor = Factor();
            var canvas = root.AddComponent<Canvas>();
            // The canvas only lays the tree out; drawing and hits go through the hooks below.
            canvas.enabled = false;
            root.AddComponent<ServiceAgent>();
            SceneObject.KeepAcrossLoads(root);
            for (int i = 0; i < Layers.Length; i++)
            {
                var layer = SceneObject.CreateUI(((Layer)i).ToString(), root);
                layer.rectTransform!.Stretch();
                Layers[i] = layer;
            }
            _root = root;
        }
        if (!UIRenderer.Overlays.Contains(DrawHook)) UIRenderer.Overlays.Add(DrawHook);
        if (!PointerEvents.OverlayRaycasters.Contains(RaycastHook)) PointerEvents.OverlayRaycasters.Insert(0, RaycastHook);
        UpdateScale();
    }

    /// <summary>Follows the screen size; a changed factor is pushed into the layout.</summary>
    public static void UpdateScale()
    {
        if (_scaler == null || !_root.Exists()) return;
        float f = Factor();
        if (Math.Abs(_scaler.scaleFactor - f) < 1e-5f) return;
        _scaler.scaleFactor = f;
        var rt = _root.rectTransform!;
        rt.pivot = rt.pivot; // layout is cached per transform change; this counts as one
    }

    private static void Draw(DrawList list)
    {
        if (!_root.Exists()) return;
        UpdateScale();
        Walk(_root, list, 1f);
    }

    private static void Walk(SceneObject o, DrawList list, float alpha)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        foreach (var g in o.GetComponents<Graphic>())
            if (g.enabled) g.Populate(list, alpha);
        foreach (var ch in o.Children) Walk(ch, list, alpha);
    }

    private static SceneObject? Raycast(Vector2 screen)
    {
        if (!_root.Exists()) return null;
        UpdateScale();
        HitList.Clear();
        Collect(_root, true);
        for (int i = HitList.Count - 1; i >= 0; i--)
            if (HitList[i].HitTest(screen)) return HitList[i].sceneObject;
        return null;
    }

    private static void Collect(SceneObject o, bool blocks)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) blocks = false;
        if (blocks)
            foreach (var g in o.GetComponents<Graphic>())
                if (g.enabled && g.raycastTarget) HitList.Add(g);
        foreach (var ch in o.Children) Collect(ch, blocks);
    }

    /// <summary>Forgets the tree (the engine was reset and its objects are gone).</summary>
    public static void Forget()
    {
        _root = null;
        _scaler = null;
        Array.Clear(Layers);
        HitList.Clear();
    }
}

/// <summary>Lives on the overlay root: pause becomes background/foreground, and the layout follows the screen.</summary>
internal sealed class ServiceAgent : Component
{
    public override void OnApplicationPause(bool paused)
        => AppStateEventNotifier.Raise(paused ? AppState.Background : AppState.Foreground);

    public override void LateUpdate() => ServiceOverlay.UpdateScale();
}

/// <summary>Small builders for the overlay's widgets.</summary>
internal static class OverlayUi
{
    public static FontFace? TitleFont => Fonts.Get("title") ?? Fonts.Get("body");
    public static FontFace? BodyFont => Fonts.Get("body");
    public static FontFace? BoldFont => Fonts.Get("body-bold") ?? Fonts.Get("body");

    public static SceneObject Node(SceneObject parent, string name, Vector2 size, Vector2 pos, Vector2 anchor, Vector2? pivot = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.rectTransform!;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return o;
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.Stretch();
        return o;
    }

    public static Image Image(SceneObject o, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 pos, Vector2 anchor,
        FontFace? font = null, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Node(parent, name, box, pos, anchor);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.font = font ?? BodyFont;
        t.color = color ?? Color.white;
        t.alignment = align;
        t.bestFit = true;
        t.minSize = size * 0.6f;
        return t;
    }

    /// <summary>A painted button with a centred label (child "Label").</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector2 pos, Vector2 anchor,
        AdArt.ButtonStyle style, float fontSize, Action onClick)
    {
        var o = Node(parent, name, size, pos, anchor);
        Image(o, AdArt.ButtonSprite(style, size), Color.white, raycast: true);
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        var color = style == AdArt.ButtonStyle.Quiet ? Color.Hex("#2B2140") : Color.Hex("#FFFFFF");
        var t = Label(o, "Label", label, fontSize, size - new Vector2(40, 16), Vector2.Zero, new Vector2(0.5f, 0.5f), BoldFont, color);
        t.wrap = false; // one line, shrunk to fit
        t.minSize = fontSize * 0.5f;
        return b;
    }

    public static void SetLabel(Button b, string text)
    {
        var label = b.sceneObject.transform.Find("Label")?.sceneObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
