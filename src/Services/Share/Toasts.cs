/*
 * Keeps one message with its start and end time and draws it as a fading panel with text on top.
 * Show stores the message and registers Draw in UIRenderer.Overlays; Draw then derives the opacity
 * from the unscaled clock, calls Paint when the message or screen size has changed, and adds two
 * quads. The textures are kept in the world's State between draws, while the registered callback
 * is one static delegate that finds the current world's state each time it runs.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Short messages at the bottom of the screen, over every canvas, for about two seconds. Drawn as
/// a UI overlay, so they outlive scene loads and never take a click. A new toast replaces the one
/// showing.
/// </summary>
public static class Toasts
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly List<string> ShownList = new();
        public string? _message;
        public double _since;
        public double _until;
        public Texture? _text;
        public Texture? _panel;
        public string? _paintedFor;
        public int _paintedW;
        public int _paintedH;
        public Vector2 _panelSize;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const float DefaultSeconds = 2f;
    private const float FadeIn = 0.15f, FadeOut = 0.3f;

    private static List<string> ShownList => S.ShownList;
    private static readonly Action<DrawList> DrawAction = Draw;

    private static string? _message { get => S._message; set => S._message = value; }
    private static double _since { get => S._since; set => S._since = value; }
    private static double _until { get => S._until; set => S._until = value; }

    // Painted once per message and screen size.
    private static Texture? _text { get => S._text; set => S._text = value; }
    private static Texture? _panel { get => S._panel; set => S._panel = value; }
    private static string? _paintedFor { get => S._paintedFor; set => S._paintedFor = value; }
    private static int _paintedW { get => S._paintedW; set => S._paintedW = value; }
    private static int _paintedH { get => S._paintedH; set => S._paintedH = value; }
    private static Vector2 _panelSize { get => S._panelSize; set => S._panelSize = value; }

    /// <summary>Every message shown this run, in order.</summary>
    public static IReadOnlyList<string> Shown => ShownList;

    /// <summary>The message on screen now, or null.</summary>
    public static string? current => _message != null && Time.unscaledTimeAsDouble < _until ? _message : null;

    public static void Show(string message, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(message))
        {
            Log.Warning("Toast: an empty message was not shown.");
            return;
        }
        // Written as a negation so that NaN is caught along with zero and negative durations; all
        // of them become the default.
        if (!(seconds > 0f)) seconds = DefaultSeconds;
        ShownList.Add(message);
        Log.Info($"Toast: {message}");
        _message = message;
        // Unscaled, so a toast still goes away while the game is paused.
        _since = Time.unscaledTimeAsDouble;
        _until = _since + seconds;
        // Registered once and left in the list; between toasts Draw returns early because current
        // is null.
        if (!UIRenderer.Overlays.Contains(DrawAction)) UIRenderer.Overlays.Add(DrawAction);
    }

    private static void Draw(DrawList list)
    {
        var message = current;
        if (message == null) return;
        // The smaller of the two ramps wins. Opacity starts at 0.35 and is full after about 0.1
        // seconds (0.65 × 0.15); it falls during the last 0.3 seconds, so 0.15 seconds before the
        // end it is 0.5.
        double now = Time.unscaledTimeAsDouble;
        // Visible from the frame that showed it, then fully in after a moment.
        float alpha = (float)Math.Clamp(Math.Min(0.35 + (now - _since) / FadeIn, (_until - now) / FadeOut), 0, 1);
        if (alpha <= 0f) return;

        int sw = Screen.width, sh = Screen.height;
        if (_paintedFor != message || _paintedW != sw || _paintedH != sh || _text == null || _panel == null) Paint(message, sw, sh);
        // Paint leaves both textures null when the panel would be too small, so there is nothing
        // to draw; the null test above then tries again on the next draw.
        if (_text == null || _panel == null) return;

        var tint = new Color(1, 1, 1, alpha).ToColor32();
        float x0 = (sw - _panelSize.X) / 2f, y0 = sh * 0.1f;
        // Whole-pixel corners, together with the whole-pixel panel size, keep the text from being
        // blurred by sampling between pixels.
        var min = new Vector2(MathF.Round(x0), MathF.Round(y0));
        var max = min + _panelSize;
        // The panel goes first so that the text lies over it. Both textures have the same size and
        // share the same corners.
        list.AddQuad(_panel, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Vector2.Zero, Vector2.One, tint);
        list.AddQuad(_text, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Vector2.Zero, Vector2.One, tint);
    }

    private static void Paint(string message, int sw, int sh)
    {
        _paintedFor = message;
        _paintedW = sw;
        _paintedH = sh;
        // Scales with the shorter screen side within limits: 1920 × 1080 gives 43.2, cut to 40,
        // and a side of 320 gives 12.8, raised to 13.
        float size = Math.Clamp(Math.Min(sw, sh) * 0.04f, 13f, 40f);
        float padX = size * 1.1f, padY = size * 0.6f;
        var style = new TextStyle
        {
            Font = Fonts.Default,
            Size = size,
            Color = Color.white,
            Alignment = TextAnchor.MiddleCenter,
            Wrap = true,
        };
        // Limits the panel with its padding to 80% of the screen width: at 1920 pixels and size 40
        // that is 1536 - 88 = 1448 for the text, and longer messages wrap.
        float maxText = sw * 0.8f - 2 * padX;
        var measured = TextRasterizer.Measure(message, style, maxText);
        int w = (int)MathF.Ceiling(Math.Min(measured.X, maxText) + 2 * padX);
        int h = (int)MathF.Ceiling(measured.Y + 2 * padY);
        if (w < 2 || h < 2) { _text = _panel = null; return; }
        _panelSize = new Vector2(w, h);

        // Rendered at the full panel size, with the centred style placing the text, so no separate
        // offset is needed when drawing.
        var textPixels = TextRasterizer.Render(message, style, w, h, out _);
        // An existing texture gets new pixels and dimensions instead of being replaced by a new
        // object for each message.
        if (_text == null) _text = new Texture(w, h, textPixels) { Name = "toast-text" };
        else _text.SetPixels(w, h, textPixels);

        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The inner block disposes the canvas before the bitmap's pixels are read below.
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            // Half the height is the largest radius that fits, so a low panel gets fully round
            // ends.
            float r = Math.Min(h / 2f, size * 1.2f);
            using var fill = new SKPaint { Color = new SKColor(24, 18, 36, 232), IsAntialias = true };
            using var edge = new SKPaint { Color = new SKColor(255, 214, 120, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, size / 14f) };
            var rect = new SKRect(1, 1, w - 1, h - 1);
            canvas.DrawRoundRect(rect, r, r, fill);
            canvas.DrawRoundRect(rect, r, r, edge);
        }
        // The bitmap holds premultiplied colour; it is converted to straight alpha before it goes
        // into the texture.
        var panelPixels = SkiaInterop.ToStraightRgba(bmp);
        if (_panel == null) _panel = new Texture(w, h, panelPixels) { Name = "toast-panel" };
        else _panel.SetPixels(w, h, panelPixels);
    }
}
