using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>
/// Paints text into straight-alpha RGBA pixels: HarfBuzz shaping per font run, explicit and
/// word-wrapped lines, alignment in a box, outline, shadow, gradient and best fit.
/// Every call builds its own Skia objects, so worker threads may call it at once.
/// </summary>
/// <summary>
/// A text's fit in its box: the size drawn, whether it fits, the box its lines cover (which may
/// reach past the box when it does not fit), and whether a word had to be cut to fit the width.
/// </summary>
public readonly record struct TextFit(float UsedSize, bool Fits, Rect Covered, bool BrokeInsideWord = false);

public static partial class TextRasterizer
{
    private const float Epsilon = 0.01f;
    private const float FitStep = 0.5f;

    /// <summary>
    /// Renders text into a width×height box; returns width*height*4 bytes, rows top to bottom.
    /// <paramref name="usedSize"/> is the font size drawn (smaller than the style's under best fit).
    /// </summary>
    public static byte[] Render(string text, TextStyle style, int width, int height, out float usedSize)
    {
        ArgumentNullException.ThrowIfNull(style);
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        var pixels = new byte[width * height * 4];
        usedSize = ValidSize(style.Size);
        if (width == 0 || height == 0 || string.IsNullOrEmpty(text) || usedSize <= 0) return pixels;

        float pad = OutlinePad(style);
        float availW = width - 2 * pad, availH = height - 2 * pad;
        using var layout = FitLayout(text, style, availW, availH, out usedSize);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Paint(canvas, layout, style, pad, availW, availH);
            canvas.Flush();
        }
        return SkiaInterop.ToStraightRgba(bitmap);
    }

    /// <summary>
    /// Width and height of the laid-out text at the style's size, outline included (the shadow is
    /// not). With <see cref="TextStyle.Wrap"/>, lines wrap at <paramref name="maxWidth"/>.
    /// </summary>
    public static Vector2 Measure(string text, TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(style);
        float size = ValidSize(style.Size);
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        float pad = OutlinePad(style);
        float wrapAt = style.Wrap && !float.IsNaN(maxWidth) ? maxWidth - 2 * pad : float.PositiveInfinity;
        using var layout = Layout.Build(text, style, size, wrapAt);
        if (layout.Lines.Count == 0) return Vector2.Zero;
        return new Vector2(layout.Width + 2 * pad, layout.Height + 2 * pad);
    }

    /// <summary>
    /// How a text lays out in a width×height box as <see cref="Render"/> would draw it: the size
    /// drawn, whether it fits (nothing spills out or is cut inside a word), and the box its lines
    /// cover (x, y from the box's top-left, y down; outline included).
    /// </summary>
    public static TextFit Fit(string text, TextStyle style, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(style);
        float size = ValidSize(style.Size);
        if (string.IsNullOrEmpty(text) || size <= 0 || width <= 0 || height <= 0) return new TextFit(size, true, default);
        float pad = OutlinePad(style);
        float availW = width - 2 * pad, availH = height - 2 * pad;
        using var layout = FitLayout(text, style, availW, availH, out float used);
        bool fits = Fits(layout, availW, availH);
        float x0 = float.MaxValue, x1 = float.MinValue;
        var placed = Place(layout, style, pad, availW, availH);
        foreach (var (line, x, _) in placed)
        {
            if (line.Width <= 0) continue;
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x + line.Width);
        }
        if (x0 > x1) return new TextFit(used, fits, default, layout.BrokeInsideWord);
        float top = placed[0].baseline - layout.Ascent;
        return new TextFit(used, fits, new Rect(x0 - pad, top - pad, x1 - x0 + 2 * pad, layout.Height + 2 * pad), layout.BrokeInsideWord);
    }

    private static float ValidSize(float size) => float.IsFinite(size) && size > 0 ? size : 0f;

    private static float OutlinePad(TextStyle style) =>
        float.IsFinite(style.OutlineWidth) && style.OutlineWidth > 0 ? style.OutlineWidth : 0f;

    private static Layout FitLayout(string text, TextStyle style, float availW, float availH, out float usedSize)
    {
        float size = ValidSize(style.Size);
        float wrapAt = style.Wrap ? availW : float.PositiveInfinity;
        var layout = Layout.Build(text, style, size, wrapAt);
        usedSize = size;
        if (!style.BestFit || Fits(layout, availW, availH)) return layout;

        float min = float.IsFinite(style.MinSize) && style.MinSize > 0 ? Math.Min(style.MinSize, size) : Math.Min(1f, size);
        int steps = (int)MathF.Ceiling((size - min) / FitStep);
        if (steps <= 0) return layout;

        // Fit grows with size almost monotonically, so a binary search over the steps finds the
        // largest fitting size in a few layouts instead of one per step.
        int lo = 1, hi = steps, best = steps;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float s = Math.Max(min, size - mid * FitStep);
            using var probe = Layout.Build(text, style, s, wrapAt);
            if (Fits(probe, availW, availH))
            {
                best = mid;
                hi = mid - 1;
            }
            else lo = mid + 1;
        }
        layout.Dispose();
        usedSize = Math.Max(min, size - best * FitStep);
        return Layout.Build(text, style, usedSize, wrapAt);
    }

    // A word cut in the middle to fit the width does not count as fitting: shrinking keeps it whole.
    private static bool Fits(Layout layout, float availW, float availH) =>
        layout.Width <= availW + Epsilon && layout.Height <= availH + Epsilon && !layout.BrokeInsideWord;

    private static void Paint(SKCanvas canvas, Layout layout, TextStyle style, float pad, float availW, float availH)
    {
        var blobs = new List<(SKTextBlob blob, float baseline)>(layout.Lines.Count);
        try
        {
            foreach (var (line, x, baseline) in Place(layout, style, pad, availW, availH))
            {
                var blob = line.BuildBlob(x, baseline);
                if (blob is not null) blobs.Add((blob, baseline));
            }
            PaintBlobs(canvas, blobs, style, layout.CapHeight);
        }
        finally
        {
            foreach (var (blob, _) in blobs) blob.Dispose();
        }
    }

    /// <summary>Each line with the x where it starts and its baseline, in box pixels (y down).</summary>
    private static List<(Line line, float x, float baseline)> Place(Layout layout, TextStyle style, float pad, float availW, float availH)
    {
        var placed = new List<(Line, float, float)>(layout.Lines.Count);
        if (layout.Lines.Count == 0) return placed;
        var (h, v) = Split(style.Alignment);
        float top = v switch
        {
            0 => pad,
            1 => pad + (availH - layout.Height) / 2f,
            _ => pad + availH - layout.Height,
        };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = h switch
            {
                0 => pad,
                1 => pad + (availW - line.Width) / 2f,
                _ => pad + availW - line.Width,
            };
            // Whole-pixel baselines keep horizontal stems crisp.
            float baseline = MathF.Round(top + layout.Ascent + i * layout.LineAdvance);
            placed.Add((line, x, baseline));
        }
        return placed;
    }

    /// <summary>Shadow, outline and fill of the blobs, in that order.</summary>
    private static void PaintBlobs(SKCanvas canvas, List<(SKTextBlob blob, float baseline)> blobs, TextStyle style, float capHeight)
    {
        if (blobs.Count == 0) return;

        float outline = OutlinePad(style);
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = outline * 2f,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        var shadow = style.ShadowColor.ToColor32();
        if (shadow.a > 0)
        {
            // Drawn opaque into a layer, faded once: outline and fill overlapping in the shadow
            // must not add up to a darker core.
            using var layerPaint = new SKPaint { Color = new SKColor(255, 255, 255, shadow.a) };
            canvas.SaveLayer(layerPaint);
            canvas.Translate(style.ShadowOffset.X, -style.ShadowOffset.Y);
            var solid = new SKColor(shadow.r, shadow.g, shadow.b, 255);
            stroke.Color = solid;
            fill.Color = solid;
            foreach (var (blob, _) in blobs)
            {
                if (outline > 0) canvas.DrawText(blob, 0, 0, stroke);
                canvas.DrawText(blob, 0, 0, fill);
            }
            canvas.Restore();
        }

        if (outline > 0)
        {
            stroke.Color = ToSk(style.OutlineColor);
            foreach (var (blob, _) in blobs) canvas.DrawText(blob, 0, 0, stroke);
        }

        bool gradient = style.GradientTop.HasValue || style.GradientBottom.HasValue;
        fill.Color = ToSk(style.Color);
        foreach (var (blob, baseline) in blobs)
        {
            if (gradient)
            {
                var colors = new[] { ToSk(style.GradientTop ?? style.Color), ToSk(style.GradientBottom ?? style.Color) };
                // Spans the capitals and digits, so an amount runs the full top-to-bottom range.
                using var shader = SKShader.CreateLinearGradient(
                    new SKPoint(0, baseline - capHeight), new SKPoint(0, baseline),
                    colors, SKShaderTileMode.Clamp);
                fill.Color = SKColors.White;
                fill.Shader = shader;
                canvas.DrawText(blob, 0, 0, fill);
                fill.Shader = null;
            }
            else canvas.DrawText(blob, 0, 0, fill);
        }
    }

    private static (int h, int v) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    private static SKColor ToSk(Color c)
    {
        var b = c.ToColor32();
        return new SKColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>Shaped lines of one text at one size. Owns the Skia fonts it used.</summary>
    private sealed class Layout : IDisposable
    {
        private readonly Dictionary<FontFace, SKFont> _fonts = new();

        public readonly List<Line> Lines = new();
        public float Ascent, Descent, LineAdvance, CapHeight;
        public float Width;
        public bool BrokeInsideWord;

        public float Height => Lines.Count == 0 ? 0 : Ascent + Descent + (Lines.Count - 1) * LineAdvance;

        public static Layout Build(string text, TextStyle style, float size, float wrapAt)
        {
            var layout = new Layout();
            var primary = style.Font ?? Fonts.Default;
            var chain = Fonts.Chain(primary);
            bool system = Fonts.UseSystemFallback;

            var pm = layout.FontFor(primary, size).Metrics;
            float ascent = -pm.Ascent, descent = pm.Descent, leading = Math.Max(0, pm.Leading);

            foreach (var (para, paraStart) in Paragraphs(text))
            {
                layout._paraStart = paraStart;
                var runs = Fonts.SplitRuns(para, chain, system);
                var shaped = new List<ShapedRun>(runs.Count);
                foreach (var run in runs)
                {
                    var font = layout.FontFor(run.Face, size);
                    if (!ReferenceEquals(run.Face, primary))
                    {
                        // A fallback with taller glyphs (CJK, Thai marks) gets room on every line.
                        var m = font.Metrics;
                        ascent = Math.Max(ascent, -m.Ascent);
                        descent = Math.Max(descent, m.Descent);
                    }
                    shaped.Add(ShapedRun.Shape(para, run, font));
                }
                layout.BreakParagraph(para, shaped, wrapAt);
            }

            float spacing = float.IsFinite(style.LineSpacing) ? Math.Max(0.1f, style.LineSpacing) : 1f;
            layout.Ascent = ascent;
            layout.Descent = descent;
            layout.LineAdvance = (ascent + descent + leading) * spacing;
            layout.CapHeight = pm.CapHeight > 0 ? pm.CapHeight : ascent * 0.7f;
            foreach (var line in layout.Lines) layout.Width = Math.Max(layout.Width, line.Width);
            return layout;
        }

        // Where the paragraph being broken starts in the whole text, so glyphs can name their characters.
        private int _paraStart;

        /// <summary>The text split at line breaks (CR LF, CR or LF), each piece with its start index.</summary>
        private static List<(string para, int start)> Paragraphs(string text)
        {
            var list = new List<(string, int)>();
            int start = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] != '\r' && text[i] != '\n') continue;
                list.Add((text[start..i], start));
                if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                start = i + 1;
            }
            list.Add((text[start..], start));
            return list;
        }

        private SKFont FontFor(FontFace face, float size)
        {
            if (!_fonts.TryGetValue(face, out var font))
            {
                font = new SKFont(face.Typeface, size)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.Slight,
                    LinearMetrics = true,
                };
                _fonts[face] = font;
            }
            return font;
        }

        private void BreakParagraph(string para, List<ShapedRun> runs, float wrapAt)
        {
            // Widths per cluster (a base character with its marks); lines break only between them.
            var clusterWidth = new float[para.Length + 1];
            var isStart = new bool[para.Length + 1];
            foreach (var run in runs)
                for (int g = 0; g < run.Glyphs.Length; g++)
                {
                    int c = run.Clusters[g];
                    clusterWidth[c] += run.Advances[g];
                    isStart[c] = true;
                }

            var starts = new List<int>();
            for (int i = 0; i < para.Length; i++)
                if (isStart[i]) starts.Add(i);

            if (starts.Count == 0)
            {
                Lines.Add(new Line(new List<Piece>(), 0, _paraStart));
                return;
            }

            int m = starts.Count;
            var width = new float[m];
            var space = new bool[m];
            for (int k = 0; k < m; k++)
            {
                width[k] = clusterWidth[starts[k]];
                space[k] = IsBreakSpace(CodePointAt(para, starts[k]));
            }

            if (!float.IsFinite(wrapAt))
            {
                EmitLine(para, runs, starts, space, 0, m);
                return;
            }

            int ls = 0, lastBreak = -1;
            float w = 0;
            for (int k = 0; k < m; k++)
            {
                if (k > ls && CanBreakBefore(para, starts[k])) lastBreak = k;
                if (space[k])
                {
                    // Spaces hang past the edge; they never push a word to the next line.
                    w += width[k];
                    continue;
                }
                while (k > ls && w + width[k] > wrapAt + Epsilon)
                {
                    if (lastBreak > ls)
                    {
                        EmitLine(para, runs, starts, space, ls, lastBreak);
                        ls = lastBreak;
                        w = 0;
                        for (int j = ls; j < k; j++) w += width[j];
                    }
                    else
                    {
                        EmitLine(para, runs, starts, space, ls, k);
                        BrokeInsideWord = true;
                        ls = k;
                        w = 0;
                    }
                    lastBreak = -1;
                }
                w += width[k];
            }
            EmitLine(para, runs, starts, space, ls, m);
        }

        private void EmitLine(string para, List<ShapedRun> runs, List<int> starts, bool[] space, int k0, int k1)
        {
            int k = k1;
            while (k > k0 && space[k - 1]) k--;
            int from = starts[k0];
            int to = k < starts.Count ? starts[k] : para.Length;
            if (k == k0) to = from;

            var pieces = new List<Piece>();
            float pen = 0;
            foreach (var run in runs)
            {
                var piece = run.Slice(from, to, pen, _paraStart);
                if (piece is null) continue;
                pieces.Add(piece);
                pen += piece.Width;
            }
            Lines.Add(new Line(pieces, pen, _paraStart + to));
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) f.Dispose();
            _fonts.Clear();
        }
    }

    private sealed class ShapedRun
    {
        public required SKFont Font;
        public required ushort[] Glyphs;
        public required float[] Advances;
        /// <summary>Pen position before each glyph, in visual order from the run's start.</summary>
        public required float[] Pens;
        /// <summary>Glyph position minus pen position (mark attachment), y down.</summary>
        public required SKPoint[] Offsets;
        /// <summary>UTF-16 index in the paragraph of each glyph's cluster.</summary>
        public required int[] Clusters;

        public static ShapedRun Shape(string para, FontRun run, SKFont font)
        {
            return run.Face.WithShaper(shaper =>
            {
                using var buffer = new HarfBuzzSharp.Buffer();
                // The whole paragraph goes in as context so joining and marks at run edges shape right.
                buffer.AddUtf16(para.AsSpan(), run.Start, run.Length);
                buffer.GuessSegmentProperties();
                var result = shaper.Shape(buffer, 0, 0, font);
                var pos = buffer.GetGlyphPositionSpan();
                int n = Math.Min(result.Codepoints.Length, pos.Length);

                long total = 0;
                for (int i = 0; i < n; i++) total += pos[i].XAdvance;
                // The shaper scales font units to pixels internally; recover its factor from the width.
                float scale = total != 0 ? result.Width / total : font.Size / 512f;

                var glyphs = new ushort[n];
                var adv = new float[n];
                var pens = new float[n];
                var offsets = new SKPoint[n];
                var clusters = new int[n];
                float pen = 0;
                for (int i = 0; i < n; i++)
                {
                    glyphs[i] = (ushort)result.Codepoints[i];
                    adv[i] = pos[i].XAdvance * scale;
                    pens[i] = pen;
                    offsets[i] = new SKPoint(result.Points[i].X - pen, result.Points[i].Y);
                    clusters[i] = Math.Clamp((int)result.Clusters[i], 0, para.Length);
                    pen += adv[i];
                }
                return new ShapedRun { Font = font, Glyphs = glyphs, Advances = adv, Pens = pens, Offsets = offsets, Clusters = clusters };
            });
        }

        /// <summary>
        /// The glyphs whose clusters fall in [from, to), placed from <paramref name="x"/>;
        /// <paramref name="textStart"/> turns paragraph indices into indices of the whole text.
        /// </summary>
        public Piece? Slice(int from, int to, float x, int textStart)
        {
            int first = -1, last = -1;
            for (int i = 0; i < Glyphs.Length; i++)
            {
                int c = Clusters[i];
                if (c < from || c >= to) continue;
                if (first < 0) first = i;
                last = i;
            }
            if (first < 0) return null;

            int n = last - first + 1;
            var glyphs = new ushort[n];
            var points = new SKPoint[n];
            var pens = new float[n];
            var advances = new float[n];
            var clusters = new int[n];
            float origin = Pens[first];
            float width = 0;
            for (int i = 0; i < n; i++)
            {
                int g = first + i;
                glyphs[i] = Glyphs[g];
                pens[i] = x + Pens[g] - origin;
                points[i] = new SKPoint(pens[i] + Offsets[g].X, Offsets[g].Y);
                advances[i] = Advances[g];
                clusters[i] = Clusters[g] + textStart;
                width += Advances[g];
            }
            return new Piece(Font, glyphs, points, width) { Pens = pens, Advances = advances, Clusters = clusters };
        }
    }

    /// <summary>
    /// Glyphs of one font on a line. <see cref="Points"/> are where they are drawn (from the
    /// line's start, y from the baseline), <see cref="Pens"/> the pen positions before them, and
    /// <see cref="Clusters"/> the index in the whole text of the character each belongs to.
    /// </summary>
    private sealed record Piece(SKFont Font, ushort[] Glyphs, SKPoint[] Points, float Width)
    {
        public float[] Pens { get; init; } = Array.Empty<float>();
        public float[] Advances { get; init; } = Array.Empty<float>();
        public int[] Clusters { get; init; } = Array.Empty<int>();
    }

    /// <summary>A laid-out line; <see cref="TextEnd"/> is the index in the text just past its last shown character.</summary>
    private sealed record Line(List<Piece> Pieces, float Width, int TextEnd)
    {
        public SKTextBlob? BuildBlob(float x, float baseline)
        {
            if (Pieces.Count == 0) return null;
            using var builder = new SKTextBlobBuilder();
            foreach (var p in Pieces)
            {
                var pts = new SKPoint[p.Points.Length];
                for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(p.Points[i].X + x, p.Points[i].Y + baseline);
                builder.AddPositionedRun(p.Glyphs, p.Font, pts);
            }
            return builder.Build();
        }
    }

    private static int CodePointAt(string s, int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(s[i], s[i + 1]);
        return s[i];
    }

    private static int CodePointBefore(string s, int i)
    {
        if (i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]))
            return char.ConvertToUtf32(s[i - 2], s[i - 1]);
        return s[i - 1];
    }

    // No-break spaces glue words together on purpose.
    private static bool IsBreakSpace(int cp) =>
        cp is ' ' or '\t' or 0x3000 ||
        (cp is not (0xA0 or 0x2007 or 0x202F) && cp < 0x10000 && CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.SpaceSeparator);

    private static bool CanBreakBefore(string s, int i)
    {
        int prev = CodePointBefore(s, i), cur = CodePointAt(s, i);
        if (IsBreakSpace(cur)) return false;
        if (IsBreakSpace(prev) || prev == 0x200B) return true;
        if ((IsCjk(cur) || IsCjk(prev)) && !NoLineStart(cur) && !NoLineEnd(prev)) return true;
        // "slot-machine" may wrap after the hyphen.
        if (prev == '-' && i >= 2 && char.IsLetter(s[i - 2]) && char.IsLetter(s[i])) return true;
        return false;
    }

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Closing marks, small kana and prolonged sounds may not begin a line in CJK text.
    private const string NoStartChars = "、。，．・：；？！ー）」』】〕〉》〟’”…‥ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々ゝゞヽヾ,.!?:;)]}%";
    private const string NoEndChars = "（「『【〔〈《〝‘“([{";

    private static bool NoLineStart(int cp) => cp < 0x10000 && NoStartChars.Contains((char)cp);

    private static bool NoLineEnd(int cp) => cp < 0x10000 && NoEndChars.Contains((char)cp);
}
