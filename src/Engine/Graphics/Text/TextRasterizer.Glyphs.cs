using System.Numerics;
using SkiaSharp;

namespace Tovabell.Engine;

/// <summary>
/// One character's picture in a <see cref="GlyphAtlas"/>: a cluster of glyphs (a letter with its
/// marks, or a ligature) that moves as one.
/// </summary>
/// <param name="CharIndex">Index in the text of its first character.</param>
/// <param name="CharCount">Characters (UTF-16 units) it stands for.</param>
/// <param name="Line">Laid-out line it sits on, from 0.</param>
/// <param name="Box">Where its picture sits in the text box, in pixels (y down); it covers the
/// ink with outline and shadow.</param>
/// <param name="Cell">Where the same picture sits in the atlas, in pixels.</param>
/// <param name="Origin">The pen position before it on its baseline, in box pixels (y down).</param>
/// <param name="Advance">How far it moves the pen, in pixels.</param>
public readonly record struct GlyphBox(int CharIndex, int CharCount, int Line, RectInt Box, RectInt Cell, Vector2 Origin, float Advance);

/// <summary>
/// Text painted glyph by glyph: each visible character alone in a cell of one texture, with where
/// it goes in the text box. Drawn as one quad per character it looks like <see cref="TextRasterizer.Render"/>,
/// and the quads can be moved, bent or coloured one by one.
/// </summary>
public sealed record GlyphAtlas(byte[] Pixels, int Width, int Height, IReadOnlyList<GlyphBox> Glyphs, int LineCount, float UsedSize);

public static partial class TextRasterizer
{
    private const int CellSpacing = 2;
    private const int MaxAtlasSide = 4096;

    /// <summary>
    /// Lays the text out in a width×height box exactly as <see cref="Render"/> does and paints every
    /// visible character into its own atlas cell (spaces get none). Straight-alpha RGBA, rows top
    /// to bottom; a text with nothing visible gives a 1×1 transparent atlas and no glyphs.
    /// </summary>
    public static GlyphAtlas RenderGlyphs(string text, TextStyle style, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(style);
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        float usedSize = ValidSize(style.Size);
        var empty = new GlyphAtlas(new byte[4], 1, 1, Array.Empty<GlyphBox>(), 0, usedSize);
        if (width == 0 || height == 0 || string.IsNullOrEmpty(text) || usedSize <= 0) return empty;

        float pad = OutlinePad(style);
        float availW = width - 2 * pad, availH = height - 2 * pad;
        using var layout = FitLayout(text, style, availW, availH, out usedSize);
        var placed = Place(layout, style, pad, availW, availH);

        var clusters = new List<(GlyphBox box, Piece piece, int first, int count, float x, float baseline)>();
        for (int li = 0; li < placed.Count; li++)
        {
            var (line, x, baseline) = placed[li];
            Collect(line, li, x, baseline, style, pad, clusters);
        }
        if (clusters.Count == 0) return empty with { LineCount = layout.Lines.Count, UsedSize = usedSize };

        var (aw, ah) = Pack(clusters);
        var info = new SKImageInfo(aw, ah, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var one = new List<(SKTextBlob, float)>(1);
            foreach (var (g, piece, first, count, x, baseline) in clusters)
            {
                using var builder = new SKTextBlobBuilder();
                var glyphs = new ushort[count];
                var points = new SKPoint[count];
                for (int i = 0; i < count; i++)
                {
                    glyphs[i] = piece.Glyphs[first + i];
                    var p = piece.Points[first + i];
                    points[i] = new SKPoint(p.X + x, p.Y + baseline);
                }
                builder.AddPositionedRun(glyphs, piece.Font, points);
                using var blob = builder.Build();
                if (blob is null) continue;
                canvas.Save();
                canvas.ClipRect(SKRect.Create(g.Cell.X, g.Cell.Y, g.Cell.Width, g.Cell.Height));
                // box pixels onto the cell, so gradients and shadows land as in the whole text
                canvas.Translate(g.Cell.X - g.Box.X, g.Cell.Y - g.Box.Y);
                one.Clear();
                one.Add((blob, baseline));
                PaintBlobs(canvas, one, style, layout.CapHeight);
                canvas.Restore();
            }
            canvas.Flush();
        }
        var boxes = clusters.Select(c => c.box).ToArray();
        return new GlyphAtlas(SkiaInterop.ToStraightRgba(bitmap), aw, ah, boxes, layout.Lines.Count, usedSize);
    }

    // The line's glyphs grouped by cluster, each with the box its ink covers; ink-less ones are left out.
    private static void Collect(Line line, int lineIndex, float x, float baseline, TextStyle style, float pad,
        List<(GlyphBox, Piece, int, int, float, float)> into)
    {
        // Each cluster stands for the characters up to the next cluster start (or the line's end).
        var starts = new SortedSet<int>();
        foreach (var p in line.Pieces)
            foreach (var c in p.Clusters) starts.Add(c);
        var sorted = starts.ToArray();

        var shadow = style.ShadowColor.ToColor32();
        var shadowShift = shadow.a > 0 ? new Vector2(style.ShadowOffset.X, -style.ShadowOffset.Y) : Vector2.Zero;
        foreach (var piece in line.Pieces)
        {
            int n = piece.Glyphs.Length;
            var widths = new float[n];
            var bounds = new SKRect[n];
            piece.Font.GetGlyphWidths(piece.Glyphs, widths, bounds, null);
            for (int g = 0; g < n;)
            {
                int cluster = piece.Clusters[g], end = g;
                var ink = SKRect.Empty;
                float penMin = float.PositiveInfinity, advance = 0;
                while (end < n && piece.Clusters[end] == cluster)
                {
                    var b = bounds[end];
                    if (b.Width > 0 && b.Height > 0)
                    {
                        b.Offset(piece.Points[end].X + x, piece.Points[end].Y + baseline);
                        ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
                    }
                    penMin = MathF.Min(penMin, piece.Pens[end]);
                    advance += piece.Advances[end];
                    end++;
                }
                if (!ink.IsEmpty)
                {
                    // room for the outline and antialiasing, and for the shadow where it falls
                    ink.Inflate(pad + 1f, pad + 1f);
                    if (shadowShift != Vector2.Zero)
                    {
                        var shifted = ink;
                        shifted.Offset(shadowShift.X, shadowShift.Y);
                        ink = SKRect.Union(ink, shifted);
                    }
                    int left = (int)MathF.Floor(ink.Left), top = (int)MathF.Floor(ink.Top);
                    var box = new RectInt(left, top, (int)MathF.Ceiling(ink.Right) - left, (int)MathF.Ceiling(ink.Bottom) - top);
                    int idx = Array.BinarySearch(sorted, cluster);
                    int next = idx >= 0 && idx + 1 < sorted.Length ? sorted[idx + 1] : Math.Max(cluster + 1, line.TextEnd);
                    var glyph = new GlyphBox(cluster, next - cluster, lineIndex, box, default, new Vector2(x + penMin, baseline), advance);
                    into.Add((glyph, piece, g, end - g, x, baseline));
                }
                g = end;
            }
        }
    }

    // Shelf packing in text order: rows of cells, a blank gutter between them so filtering never
    // pulls in a neighbour.
    private static (int width, int height) Pack(List<(GlyphBox box, Piece, int, int, float, float)> cells)
    {
        long area = 0;
        int widest = 1;
        foreach (var c in cells)
        {
            area += (long)(c.box.Box.Width + CellSpacing) * (c.box.Box.Height + CellSpacing);
            widest = Math.Max(widest, c.box.Box.Width + 2 * CellSpacing);
        }
        int width = Math.Clamp(Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.2f)), 1, MaxAtlasSide);
        int x = CellSpacing, y = CellSpacing, row = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var (g, piece, first, count, lx, baseline) = cells[i];
            int w = Math.Min(g.Box.Width, width - 2 * CellSpacing), h = g.Box.Height;
            if (x + w + CellSpacing > width && x > CellSpacing)
            {
                x = CellSpacing;
                y += row + CellSpacing;
                row = 0;
            }
            var cell = new RectInt(x, y, w, h);
            cells[i] = (g with { Cell = cell }, piece, first, count, lx, baseline);
            x += w + CellSpacing;
            row = Math.Max(row, h);
        }
        int height = Math.Clamp(y + row + CellSpacing, 1, MaxAtlasSide);
        return (width, height);
    }
}
