using System.Numerics;
using SkiaSharp;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainers' scene (--scene MeshShowcase): five drums of tiles turning about x at their own
/// speeds, built as meshes and drawn with depth testing, three from one painted texture of
/// numbered tiles and two with the Neon machine's symbols over a plain backing drum; above them
/// a title bent along an arc, a caption whose letters bob, and a skewed banner coloured by corner.
/// </summary>
public static class MeshShowcase
{
    public const string Name = "MeshShowcase";

    private const int Tiles = 12, AtlasColumns = 4, AtlasRows = 3, CellWidth = 256, CellHeight = 224;
    private static readonly Vector2 TileSize = new(1.7f, 1.49f);

    public static void Build()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = Color.Hex("#140A2A");
        camGo.transform.position = new Vector3(0, 0, -10);

        var layout = DrumLayout.Closed(Tiles, TileSize, 0.12f);
        var atlas = TileAtlas();
        var symbols = SlotArt.SymbolNames("Neon").Select(n => SlotArt.Symbol("Neon", n)).ToArray();
        var backing = Painter.Get("mesh-showcase/backing", 64, 64, (c, w, h) => PaintCard(c, new SKRect(0, 0, w, h), new SKColor(0x2A, 0x1D, 0x52), new SKColor(0x12, 0x0B, 0x2A)));
        float[] speeds = { 90f, -140f, 200f, -60f, 120f };
        for (int d = 0; d < 5; d++)
        {
            var drum = new SceneObject($"Drum{d}");
            drum.transform.position = new Vector3((d - 2) * 2.3f, -0.9f, 0);
            var spin = drum.AddComponent<DrumSpin>();
            spin.degreesPerSecond = speeds[d];
            spin.angle = d * 17f;
            var r = drum.AddComponent<MeshRenderer>();
            r.shading = 0.75f;
            if (d % 2 == 0)
            {
                int first = d * 5;
                r.mesh = CylinderMesh.Build(layout, atlas.texture, i => Cell(atlas, (first + i) % Tiles));
                r.mesh.name = $"painted drum {d}";
                continue;
            }
            // symbols with see-through edges over a drum of plain tiles just inside them
            r.mesh = CylinderMesh.Build(layout, i => symbols[(i + d) % symbols.Length]);
            r.mesh.name = $"symbol drum {d}";
            r.sortingOrder = 1;
            var back = new SceneObject($"Backing{d}", drum).AddComponent<MeshRenderer>();
            back.mesh = CylinderMesh.Build(layout with { Radius = layout.Radius - 0.02f }, _ => backing);
            back.shading = 0.75f;
        }

        var canvas = Ui.Canvas("MeshCanvas", Ui.Landscape);
        var title = Ui.GoldTitle(canvas, "Title", "TURNING DRUMS", 96, new Vector2(1200, 180), new Vector2(0, -120), new Vector2(0.5f, 1f));
        title.sceneObject.AddComponent<ArcText>().radius = 900f;
        var caption = Ui.Label(canvas, "Caption", "meshes with depth, text by the letter", 44, new Vector2(1200, 80), new Vector2(0, -250), new Vector2(0.5f, 1f), GameFonts.BodyBold);
        caption.outlineWidth = 3;
        caption.outlineColor = Color.Hex("#1B0E33");
        caption.sceneObject.AddComponent<WaveText>();
        caption.sceneObject.AddComponent<VertexGradient>().SetVertical(Color.Hex("#8FF7FF"), Color.Hex("#FF7AD9"));

        // a plain quad, so its four corner colours show as they are
        var banner = Ui.Image(canvas, "Banner", null, new Vector2(760, 96), new Vector2(0, 90), new Vector2(0.5f, 0f));
        banner.sceneObject.AddComponent<Skew>().shear = 0.45f;
        var corners = banner.sceneObject.AddComponent<VertexGradient>();
        corners.bottomLeft = Color.Hex("#FF4FA0");
        corners.topLeft = Color.Hex("#FFD54A");
        corners.topRight = Color.Hex("#4AE3FF");
        corners.bottomRight = Color.Hex("#7A5CFF");
        var label = Ui.Label(banner.sceneObject, "Label", "ONE QUAD PER LETTER", 44, new Vector2(700, 80), font: GameFonts.Title, color: Color.Hex("#1B0E33"));
        label.sceneObject.AddComponent<Skew>().shear = 0.45f;
    }

    private static (Vector2, Vector2) Cell(Sprite atlas, int i)
    {
        var t = atlas.texture;
        int cx = i % AtlasColumns * CellWidth, cy = i / AtlasColumns * CellHeight;
        // half a pixel in, so filtering never reaches the neighbouring tile
        return (new Vector2((cx + 0.5f) / t.Width, (cy + 0.5f) / t.Height),
            new Vector2((cx + CellWidth - 0.5f) / t.Width, (cy + CellHeight - 0.5f) / t.Height));
    }

    /// <summary>Twelve numbered tiles in one texture, four across and three down.</summary>
    private static Sprite TileAtlas() => Painter.Get("mesh-showcase/tiles", AtlasColumns * CellWidth, AtlasRows * CellHeight, (c, _, _) =>
    {
        string[] hues = { "#FF4F6D", "#FF9F1C", "#FFD54A", "#7BE36A", "#2ED3B7", "#4AB3FF", "#7A5CFF", "#D35CFF", "#FF5CB8", "#FF7A4A", "#B8E34A", "#4AE3FF" };
        using var font = new SKFont(GameFonts.Title?.Typeface ?? SKTypeface.Default, 120);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(0x24, 0x10, 0x3A), Style = SKPaintStyle.Stroke, StrokeWidth = 10 };
        for (int i = 0; i < Tiles; i++)
        {
            var cell = SKRect.Create(i % AtlasColumns * CellWidth, i / AtlasColumns * CellHeight, CellWidth, CellHeight);
            var hue = SKColor.Parse(hues[i]);
            PaintCard(c, cell, hue, Darker(hue, 0.45f));
            var label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            float width = font.MeasureText(label);
            float x = cell.MidX - width / 2, y = cell.MidY + 42;
            c.DrawText(label, x, y, SKTextAlign.Left, font, rim);
            c.DrawText(label, x, y, SKTextAlign.Left, font, ink);
        }
    });

    private static void PaintCard(SKCanvas c, SKRect cell, SKColor top, SKColor bottom)
    {
        var r = cell;
        r.Inflate(-6, -6);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(255, 255, 255, 150) };
        // the card fills its cell to the edge so no backdrop shows between turning tiles
        using var under = new SKPaint { Color = bottom };
        c.DrawRect(cell, under);
        c.DrawRoundRect(r, 22, 22, fill);
        c.DrawRoundRect(r, 22, 22, edge);
    }

    private static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k));
}

/// <summary>Turns its object about x at a steady speed, downwards like a reel for a negative turn.</summary>
public sealed class DrumSpin : Component
{
    public float degreesPerSecond = -120f;
    public float angle;

    public override void Update()
    {
        angle = MathUtil.Wrap360(angle + degreesPerSecond * Time.deltaTime);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
    }
}

/// <summary>Bends a text's lines along a circle arc of <see cref="radius"/> canvas units, letters turned to follow it.</summary>
public sealed class ArcText : VertexModifier
{
    private float _radius = 800f;

    /// <summary>Positive bends the ends down (a rainbow), negative up.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SetVerticesDirty();
        }
    }

    public override void ModifyVertices(UIVertexStream stream)
    {
        if (MathF.Abs(_radius) < 1f) return;
        float cx = stream.rect.center.X;
        foreach (var g in stream.glyphs)
        {
            var pivot = g.Baseline + new Vector2(g.Advance / 2, 0);
            float theta = (pivot.X - cx) / _radius;
            var target = new Vector3(cx + _radius * MathF.Sin(theta), pivot.Y + _radius * (MathF.Cos(theta) - 1f), 0f);
            stream.TransformQuad(g.Quad, Matrix4x4.CreateTranslation(-pivot.X, -pivot.Y, 0) * Matrix4x4.CreateRotationZ(-theta) * Matrix4x4.CreateTranslation(target));
        }
    }
}

/// <summary>Bobs a text's letters up and down in a running wave; asks for new vertices each frame.</summary>
public sealed class WaveText : VertexModifier
{
    public float height = 9f, speed = 4f, spread = 0.45f;

    public override void Update() => SetVerticesDirty();

    public override void ModifyVertices(UIVertexStream stream)
    {
        float t = Time.time * speed;
        foreach (var g in stream.glyphs)
            stream.MoveQuad(g.Quad, new Vector3(0, height * MathF.Sin(t - g.CharIndex * spread), 0));
    }
}

/// <summary>Leans a graphic: every vertex moves right by <see cref="shear"/> times its height above the rect's middle.</summary>
public sealed class Skew : VertexModifier
{
    private float _shear;

    public float shear
    {
        get => _shear;
        set
        {
            _shear = value;
            SetVerticesDirty();
        }
    }

    public override void ModifyVertices(UIVertexStream stream)
    {
        float mid = stream.rect.center.Y;
        for (int i = 0; i < stream.vertices.Count; i++)
        {
            var v = stream.vertices[i];
            v.position.X += (v.position.Y - mid) * _shear;
            stream.vertices[i] = v;
        }
    }
}
