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
    public const float DefaultSeconds = 2f;
    private const float FadeIn = 0.15f, FadeOut = 0.3f;

    private static readonly List<string> ShownList = new();
    private static readonly Action<DrawList> DrawAction = Draw;

    private static string? _message;
    private static double _since, _until;

    // Painted once per message and screen size.
    private static Texture? _text, _panel;
    private static string? _paintedFor;
    private static int _paintedW, _paintedH;
    private static Vector2 _panelSize;

    static Toasts()
    {
        Runtime.ResetHooks += () =>
        {
            ShownList.Clear();
            _message = null;
            _paintedFor = null;
        };
    }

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
        if (!(seconds > 0f)) seconds = DefaultSeconds;
        ShownList.Add(message);
        Log.Info($"Toast: {message}");
        _message = message;
        // Unscaled, so a toast still goes away while the game is paused.
        _since = Time.unscaledTimeAsDouble;
        _until = _since + seconds;
        if (!UIRenderer.Overlays.Contains(DrawAction)) UIRenderer.Overlays.Add(DrawAction);
    }

    private static void Draw(DrawList list)
    {
        var message = current;
        if (message == null) return;
        double now = Time.unscaledTimeAsDouble;
        // Visible from the frame that showed it, then fully in after a moment.
        float alpha = (float)Math.Clamp(Math.Min(0.35 + (now - _since) / FadeIn, (_until - now) / FadeOut), 0, 1);
        if (alpha <= 0f) return;

        int sw = Screen.width, sh = Screen.height;
        if (_paintedFor != message || _paintedW != sw || _paintedH != sh || _text == null || _panel == null) Paint(message, sw, sh);
        if (_text == null || _panel == null) return;

        var tint = new Color(1, 1, 1, alpha).ToColor32();
        float x0 = (sw - _panelSize.X) / 2f, y0 = sh * 0.1f;
        var min = new Vector2(MathF.Round(x0), MathF.Round(y0));
        var max = min + _panelSize;
        list.AddQuad(_panel, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Vector2.Zero, Vector2.One, tint);
        list.AddQuad(_text, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y), Vector2.Zero, Vector2.One, tint);
    }

    private static void Paint(string message, int sw, int sh)
    {
        _paintedFor = message;
        _paintedW = sw;
        _paintedH = sh;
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
        float maxText = sw * 0.8f - 2 * padX;
        var measured = TextRasterizer.Measure(message, style, maxText);
        int w = (int)MathF.Ceiling(Math.Min(measured.X, maxText) + 2 * padX);
        int h = (int)MathF.Ceiling(measured.Y + 2 * padY);
        if (w < 2 || h < 2) { _text = _panel = null; return; }
        _panelSize = new Vector2(w, h);

        var textPixels = TextRasterizer.Render(message, style, w, h, out _);
        if (_text == null) _text = new Texture(w, h, textPixels) { Name = "toast-text" };
        else _text.SetPixels(w, h, textPixels);

        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            float r = Math.Min(h / 2f, size * 1.2f);
            using var fill = new SKPaint { Color = new SKColor(24, 18, 36, 232), IsAntialias = true };
            using var edge = new SKPaint { Color = new SKColor(255, 214, 120, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, size / 14f) };
            var rect = new SKRect(1, 1, w - 1, h - 1);
            canvas.DrawRoundRect(rect, r, r, fill);
            canvas.DrawRoundRect(rect, r, r, edge);
        }
        var panelPixels = SkiaInterop.ToStraightRgba(bmp);
        if (_panel == null) _panel = new Texture(w, h, panelPixels) { Name = "toast-panel" };
        else _panel.SetPixels(w, h, panelPixels);
    }
}
