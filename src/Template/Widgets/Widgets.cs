using System.Diagnostics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// A sprite toggle: each click flips it and raises its click event. It flips on the click (press
/// and release over it), so a press that slides off changes nothing.
/// </summary>
public class ToggleButton : Component, IPointerClickHandler
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Text? onOffText;
    public string onText = "";
    public string offText = "";
    public readonly UIEvent clickEvent = new();
    public bool isOn;
    public Image? image;
    public bool interactable = true;

    public bool IsOn
    {
        get => isOn;
        set { isOn = value; Refresh(); }
    }

    public void SetOnWithoutNotify(bool on)
    {
        isOn = on;
        Refresh();
    }

    public override void Start() => Refresh();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable) return;
        isOn = !isOn;
        Refresh();
        clickEvent.Invoke();
    }

    protected void Refresh()
    {
        image ??= GetComponent<Image>();
        if (image.Exists())
        {
            var s = isOn ? onSprite : offSprite;
            if (s != null) image!.sprite = s;
        }
        if (onOffText.Exists()) onOffText!.text = (isOn ? onText : offText) ?? "";
    }
}

public enum GType { Horizontal = 0, Vertical = 1 }

public enum GBlend { Override = 0, Add = 1, Multiply = 2 }

/// <summary>A gradient of two or more colour keys laid over a graphic's vertices.</summary>
public sealed class ColorGradient
{
    public readonly List<(float time, Color color)> keys = new();

    public ColorGradient() { }

    public ColorGradient(params (float time, Color color)[] keys) => this.keys.AddRange(keys);

    /// <summary>The colour at t (clamped to the first and last key).</summary>
    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.white;
        var sorted = keys.OrderBy(k => k.time).ToList();
        if (!float.IsFinite(t) || t <= sorted[0].time) return sorted[0].color;
        for (int i = 1; i < sorted.Count; i++)
        {
            if (t > sorted[i].time) continue;
            var (t0, c0) = sorted[i - 1];
            var (t1, c1) = sorted[i];
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return sorted[^1].color;
    }
}

/// <summary>Colours a UI graphic's vertices along x or y by a gradient, blended with their own colour.</summary>
public sealed class UIGradient : VertexModifier
{
    private GType _gradientType = GType.Horizontal;
    private GBlend _blendMode = GBlend.Multiply;
    private float _offset;
    private ColorGradient _effectGradient = new((0f, Color.black), (1f, Color.white));

    public GType GradientType { get => _gradientType; set { _gradientType = value; SetVerticesDirty(); } }
    public GBlend BlendMode { get => _blendMode; set { _blendMode = value; SetVerticesDirty(); } }
    public float Offset { get => _offset; set { _offset = value; SetVerticesDirty(); } }
    public ColorGradient EffectGradient { get => _effectGradient; set { _effectGradient = value ?? new ColorGradient(); SetVerticesDirty(); } }

    public override void ModifyVertices(UIVertexStream stream)
    {
        if (!isActiveAndEnabled || stream.vertices.Count == 0) return;
        if (_gradientType != GType.Horizontal && _gradientType != GType.Vertical) return;
        bool x = _gradientType == GType.Horizontal;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in stream.vertices)
        {
            float c = x ? v.position.X : v.position.Y;
            min = Math.Min(min, c);
            max = Math.Max(max, c);
        }
        // A flat mesh along the axis has no spread to lay the gradient over: it takes the start colour.
        float span = max - min;
        for (int i = 0; i < stream.vertices.Count; i++)
        {
            var v = stream.vertices[i];
            float c = x ? v.position.X : v.position.Y;
            float t = (span > 0f ? (c - min) / span : 0f) - _offset;
            var g = _effectGradient.Evaluate(t);
            var own = Color.FromBytes(v.color.r, v.color.g, v.color.b, v.color.a);
            var blended = _blendMode switch
            {
                GBlend.Override => g,
                GBlend.Add => new Color(own.r + g.r, own.g + g.g, own.b + g.b, own.a + g.a),
                _ => own * g,
            };
            v.color = blended.ToColor32();
            stream.vertices[i] = v;
        }
    }
}

/// <summary>
/// Gives a canvas the main camera. The engine's canvases are screen overlays and need none, so this
/// only records the camera once and says so.
/// </summary>
public sealed class CanvasSetCam : Component
{
    public Camera? cam;
    public Canvas? c;
    private bool set;

    public override void Update()
    {
        if (set) return;
        cam ??= Camera.main;
        c ??= GetComponent<Canvas>();
        if (cam == null || c == null)
        {
            Log.Warning("Camera not set to canvas, canvas component not found");
            return;
        }
        set = true;
        Log.Info("Camera set complete");
    }
}

/// <summary>Opens web and mail links with the desktop's opener (http, https and mailto only, no shell).</summary>
public static class LinkOpener
{
    private static readonly PerWorld<Action<string>?> Override = new();

    /// <summary>Replaces the opener in this world (tests record the links instead).</summary>
    public static Action<string>? Opener { get => Override.Value; set => Override.Value = value; }

    public static bool Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Link '{url}' not opened: only http, https and mailto links are.");
            return false;
        }
        if (Opener is { } o)
        {
            o(uri.AbsoluteUri);
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Link '{url}' could not be opened ({ex.Message}).");
            return false;
        }
    }
}

public sealed class OpenURLButton : Component
{
    public string URL = "";
    public void Click() => LinkOpener.Open(URL);
}

public sealed class RateUsButton : Component
{
    public string ANDROID_RATE_URL = "";
    public void Click() => LinkOpener.Open(ANDROID_RATE_URL);
}

public sealed class SupportButton : Component
{
    public string SUPPORT_URL = "";
    public void Click() => LinkOpener.Open(SUPPORT_URL);
}

/// <summary>Shows a popup template through the scene's popup manager.</summary>
public sealed class ShowGuiPopUp : Component
{
    private static readonly PerWorld<GuiController?> Cached = new();

    internal static GuiController? mGui
    {
        get
        {
            if (!Cached.Value.Exists()) Cached.Value = GuiController.Instance ?? FindObjectOfType<GuiController>();
            return Cached.Value;
        }
    }

    public void ShowPopUp(PopUpsController? popUpsController) => mGui?.ShowPopUp(popUpsController);
}

/// <summary>Shows one popup picked at random from its list.</summary>
public sealed class ShowRandomGuiPopUp : Component
{
    public List<PopUpsController> popUps = new();

    public void ShowRandomPopUp()
    {
        var gui = ShowGuiPopUp.mGui;
        if (gui == null || popUps.Count == 0) return;
        var p = popUps.GetRandomPos();
        if (p.Exists()) gui.ShowPopUp(p);
    }
}

/// <summary>Writes a number into a UI text.</summary>
public sealed class OutText : Component
{
    public Text? text;

    public void IntToText(int val)
    {
        text ??= GetComponent<Text>();
        if (text.Exists()) text!.text = val.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Writes a number into a world text.</summary>
public sealed class OutTextMesh : Component
{
    public TextMesh? text;

    public void IntToText(int val)
    {
        text ??= GetComponent<TextMesh>();
        if (text.Exists()) text!.text = val.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
