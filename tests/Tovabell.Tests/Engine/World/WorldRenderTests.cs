/*
 * Checks how sprites, text meshes and lines in the world become the draw list of a frame: their
 * order, their geometry in screen pixels, and their colour and batching. The constructor places an
 * orthographic camera, SpriteAt builds renderers around the shared Square sprite, and Bounds
 * measures a run of vertices from the list that the host renders. Two tests ask WorldRenderPass
 * for the draw order directly instead of rendering. The sorting layers are static state, so they
 * are saved at construction and put back in Dispose.
 */
using System.Numerics;
using Tovabell.Content;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.World;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because this
/// class changes the static SortingLayers.Order.
/// </summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public class WorldRenderTests : IDisposable
{
    // 960 × 540 screen, orthographic size 2.7: 100 screen pixels per world unit, origin at (480, 270)
    private readonly HeadlessHost _host = new();
    private readonly Camera _cam;
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the order as
    /// it was before a test replaces it.
    /// </summary>
    private readonly IReadOnlyList<string> _layers = SortingLayers.Order;
    /// <summary>
    /// Sprites made from this one share a texture, which lets neighbours in the draw order join one
    /// command. It covers one world unit, so 100 pixels on screen.
    /// </summary>
    private static readonly Sprite Square = SpriteFactory.FromPixels(100, 100, Solid(100, 100, 255, 255, 255), name: "square");

    public WorldRenderTests()
    {
        BundledFonts.Use();
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        o.transform.position = new Vector3(0, 0, -10);
        _cam = o.AddComponent<Camera>();
        _cam.orthographicSize = 2.7f;
        _cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f);
    }

    public void Dispose()
    {
        SortingLayers.Order = _layers;
        _host.Dispose();
    }

    /// <summary>
    /// Fills an opaque image of four bytes per pixel, in the order red, green, blue, alpha.
    /// </summary>
    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    /// <summary>
    /// The position is assigned after the object has its parent, so it is the world position
    /// whatever the parent is. Sprites with the same layer, order and depth fall back on hierarchy
    /// order, so the order of calls to this helper can decide the result.
    /// </summary>
    private static SpriteRenderer SpriteAt(string name, Vector3 pos, string layer = "Default", int order = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.transform.position = pos;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Square;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Starts from inverted extremes so that the first vertex replaces both. A count of zero would
    /// return those extremes unchanged, so callers pass a range that holds vertices.
    /// </summary>
    private static (Vector2 min, Vector2 max) Bounds(DrawList list, int firstVertex, int count)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = firstVertex; i < firstVertex + count; i++)
        {
            min = Vector2.Min(min, list.Vertices[i].pos);
            max = Vector2.Max(max, list.Vertices[i].pos);
        }
        return (min, max);
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_depth_then_hierarchy()
    {
        // "Nope" is left out on purpose: its sprites sort as if they were in Default, by depth
        // among the others there. The camera looks along +z from -10, so larger z is farther and
        // drawn earlier: 5, then 0 twice, then -1, then -2. Order 1 beats depth within Default,
        // and layer beats order, so -10 in Front still comes last.
        SortingLayers.Order = new[] { "Back", "Default", "Front" };
        using var log = Log.Capture();
        SpriteAt("front-layer", new Vector3(0, 0, 50), "Front", -10);
        SpriteAt("higher-order", new Vector3(0, 0, 30), order: 1);
        var parent = new SceneObject("group");
        SpriteAt("near", Vector3.Zero, parent: parent);
        SpriteAt("near-later-sibling", Vector3.Zero, parent: parent);
        SpriteAt("unknown-layer-nearest", new Vector3(0, 0, -1), "Nope");
        SpriteAt("far", new Vector3(0, 0, 5));
        SpriteAt("back-layer", Vector3.Zero, "Back", 5);
        SpriteAt("unknown-again", new Vector3(0, 0, -2), "Nope");

        var order = WorldRenderPass.DrawOrder(_cam).Select(d => ((Component)d).name).ToArray();

        Assert.Equal(new[]
        {
            "back-layer", "far", "near", "near-later-sibling", "unknown-layer-nearest", "unknown-again",
            "higher-order", "front-layer",
        }, order);
        // Two renderers name the unknown layer, yet one warning is logged.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Nope'"));
    }

    [Fact]
    public void Depth_is_taken_in_camera_space_at_the_quad_centre()
    {
        // A sprite whose pivot sits at its bottom edge, tilted back 90° about x: its centre lies
        // half a unit behind its origin, so it is farther than an upright sprite at z = 0.3.
        var tiltedSprite = new Sprite(Square.texture, pivot: new Vector2(0.5f, 0f));
        var tilted = new SceneObject("tilted").AddComponent<SpriteRenderer>();
        tilted.sprite = tiltedSprite;
        // The turn carries local +y to +z, so the centre moves from (0, 0.5, 0) to (0, 0, 0.5),
        // which is 10.5 units from the camera against 10.3 for the upright sprite. Sorting by the
        // origins, 0 and 0.3, would give the opposite order.
        tilted.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        SpriteAt("upright", new Vector3(0, 0, 0.3f));

        var order = WorldRenderPass.DrawOrder(_cam).Select(d => ((Component)d).name).ToArray();
        Assert.Equal(new[] { "tilted", "upright" }, order);
    }

    /// <summary>
    /// The projection is orthographic, so a turn about x changes the height by the cosine alone:
    /// 100 × cos 80° is 17.365. The width stays at 100 and the centre at y = 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(60f, 50f)]    // height × cos 60°
    [InlineData(80f, 17.365f)]
    public void A_sprite_turned_about_x_is_foreshortened(float degrees, float expectedHeight)
    {
        var sr = SpriteAt("tile", Vector3.Zero);
        sr.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

        var list = _host.Render();

        var cmd = Assert.Single(list.Commands);
        Assert.Same(Square.texture, cmd.Texture);
        var (min, max) = Bounds(list, cmd.VertexStart, cmd.VertexCount);
        Assert.Equal(100f, max.X - min.X, 0.01f);
        Assert.Equal(expectedHeight, max.Y - min.Y, 0.01f);
        Assert.Equal(270f, (min.Y + max.Y) / 2, 0.01f);
    }

    [Fact]
    public void Sprite_size_pivot_flip_and_tint_follow_the_sprite_and_renderer()
    {
        var tex = new Texture(64, 32, new byte[64 * 32 * 4]);
        // The cell is the right half of the texture, with u running from 0.5 to 1. At 32 pixels
        // per unit its 32 pixels make one world unit, and the pivot is its lower left corner.
        var sprite = new Sprite(tex, new RectInt(32, 0, 32, 32), new Vector2(0f, 0f), pixelsPerUnit: 32);
        var o = new SceneObject("s");
        o.transform.position = new Vector3(1, 1, 0);
        o.transform.localScale = new Vector3(2, 2, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = new Color(1, 0, 0, 0.5f);
        sr.flipX = true;

        var list = _host.Render();

        var cmd = Assert.Single(list.Commands);
        var (min, max) = Bounds(list, cmd.VertexStart, cmd.VertexCount);
        // 1 unit × scale 2 = 200 px, mirrored to the left of the pivot at (580, 370)
        Assert.Equal(new Vector2(380, 370), min);
        Assert.Equal(new Vector2(580, 570), max);
        // The flip mirrors the quad about its pivot, so the edge that would lie at x = 780 lands
        // at 380.
        var leftmost = list.Vertices.Skip(cmd.VertexStart).Take(cmd.VertexCount).First(v => v.pos.X == 380);
        Assert.Equal(1f, leftmost.uv.X, 0.0001f); // the right edge of the cell is now on the left
        // The tint travels in the vertices; alpha 0.5 × 255 is 127.5 and is rounded up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), leftmost.color);
        Assert.Equal(_cam.backgroundColor, list.ClearColor);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera_nor_for_hidden_renderers()
    {
        var shown = SpriteAt("shown", Vector3.Zero);
        var disabled = SpriteAt("disabled", Vector3.Zero);
        disabled.enabled = false;
        var inactive = SpriteAt("inactive", Vector3.Zero);
        inactive.sceneObject.SetActive(false);
        SpriteAt("no sprite", Vector3.Zero).sprite = null;

        // One visible sprite is a quad of two triangles, so six vertices; a further sprite
        // slipping through would make it twelve.
        Assert.Equal(6, _host.Render().Vertices.Count);

        // Without an enabled camera there is no camera background to take, so the clear colour
        // falls back to the one of FrameRenderer.
        _cam.enabled = false;
        var list = _host.Render();
        Assert.Empty(list.Commands);
        Assert.Equal(FrameRenderer.clearColor, list.ClearColor);
    }

    [Fact]
    public void Text_mesh_scales_with_character_size_and_sits_on_its_anchor()
    {
        var o = new SceneObject("label");
        o.transform.position = new Vector3(1, 0, 0);
        var tm = o.AddComponent<TextMesh>();
        tm.font = GameFonts.Title;
        tm.text = "WIN";
        tm.fontSize = 10; // em of 1 unit = 100 px
        tm.anchor = TextAnchor.MiddleCenter;
        tm.color = Color.yellow;

        var list = _host.Render();
        var cmd = Assert.Single(list.Commands);
        var (min, max) = Bounds(list, cmd.VertexStart, cmd.VertexCount);
        Assert.Equal(new Vector2(580, 270), (min + max) / 2);
        float h1 = max.Y - min.Y;
        // The box is measured from the text quad, which covers at least the em of 100 pixels.
        Assert.InRange(h1, 100f, 160f);
        // Each fourth byte is alpha, so a value above 200 shows that glyphs were really painted
        // into the texture.
        Assert.Contains(cmd.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a > 200);

        int version = cmd.Texture.Version;
        tm.color = Color.red;
        _host.Render();
        Assert.Equal(version, cmd.Texture.Version); // a colour change needs no repaint

        // Doubling the character size must double the quad, within three pixels. The new anchor
        // puts the lower left corner of the quad, no longer its centre, at the object's position.
        tm.characterSize = 2f;
        tm.anchor = TextAnchor.LowerLeft;
        list = _host.Render();
        cmd = Assert.Single(list.Commands);
        (min, max) = Bounds(list, cmd.VertexStart, cmd.VertexCount);
        Assert.Equal(2 * h1, max.Y - min.Y, 3f);
        Assert.Equal(new Vector2(580, 270), min);
    }

    [Fact]
    public void Line_strip_has_its_width_mitred_corners_and_blended_colour()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // On screen the path runs from (480, 270) to (580, 270) and up to (580, 370). A width of
        // 0.2 units puts 10 pixels on either side of it.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.startWidth = line.endWidth = 0.2f;
        line.startColor = Color.red;
        line.endColor = Color.blue;

        var list = _host.Render();
        Assert.Equal(12, list.Vertices.Count); // two segments of two triangles
        var (min, max) = Bounds(list, 0, 12);
        // the outer corner is mitred out to (1.1, -0.1); the ends are square
        Assert.Equal(new Vector2(480, 260), min);
        Assert.Equal(new Vector2(590, 370), max);
        // The colour runs along the line: the vertices at the first point are pure red and those
        // at the last are pure blue.
        Assert.Equal(new Color32(255, 0, 0, 255), list.Vertices.First(v => v.pos.X == 480 && v.pos.Y < 270).color);
        Assert.Equal(new Color32(0, 0, 255, 255), list.Vertices.First(v => v.pos.Y == 370).color);

        // Closing the loop adds a third segment from the last point back to the first, so six more
        // vertices. Mitres now form at the former ends too, which is why the bounds are measured
        // again.
        line.loop = true;
        list = _host.Render();
        Assert.Equal(18, list.Vertices.Count);
        var (loopMin, loopMax) = Bounds(list, 0, 18);

        // The points now count from the object's transform, so moving it by -2 units must shift
        // the whole outline 200 pixels to the left without changing its shape.
        line.useWorldSpace = false;
        line.transform.position = new Vector3(-2, 0, 0);
        (min, max) = Bounds(_host.Render(), 0, 18);
        Assert.InRange(Vector2.Distance(loopMin - new Vector2(200, 0), min), 0f, 0.01f);
        Assert.InRange(Vector2.Distance(loopMax - new Vector2(200, 0), max), 0f, 0.01f);
    }

    [Fact]
    public void A_scene_of_sprites_a_line_and_a_text_draws_the_world_under_the_canvas()
    {
        // a column of tiles turned about x, as a reel shows them
        float[] angles = { -60, -30, 0, 30, 60 };
        for (int i = 0; i < angles.Length; i++)
        {
            var sr = SpriteAt($"tile{i}", new Vector3(0, 1.5f - i * 0.75f, 0));
            sr.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angles[i] * MathUtil.Deg2Rad);
        }
        var line = new SceneObject("payline").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3, -1, 0), new Vector3(0, 1, 0), new Vector3(3, -1, 0) });
        // Tiles, line and text lie at the same depth, so their sorting orders 0, 1 and 2 decide
        // what is drawn over what.
        line.sortingOrder = 1;
        var text = new SceneObject("title").AddComponent<TextMesh>();
        text.font = GameFonts.Body;
        text.text = "Reel";
        text.sortingOrder = 2;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var img = SceneObject.CreateUI("Panel", canvas).AddComponent<Image>();

        var list = _host.Render();

        var textures = list.Commands.Select(c => c.Texture).ToArray();
        // The five tiles merge because they follow one another and share a texture. The line and
        // the panel both use the white texture but stay apart, since the text is drawn between
        // them.
        Assert.Equal(4, textures.Length); // tiles (one batch), line, text, then the UI panel
        Assert.Same(Square.texture, textures[0]);
        Assert.Equal(5 * 6, list.Commands[0].VertexCount);
        Assert.Same(Texture.White, textures[1]);
        Assert.Equal("text mesh", textures[2].Name);
        Assert.Same(Texture.White, textures[3]);
        var panel = Bounds(list, list.Commands[3].VertexStart, 6);
        Assert.Equal(img.rectTransform!.WorldCenter(), (panel.min + panel.max) / 2);
        // the tiles keep their column: heights shrink with the turn, centres stay on x = 480
        for (int i = 0; i < angles.Length; i++)
        {
            // Tile i owns the six vertices from i * 6, because equal layer, order and depth leave
            // the tiles in the order of creation. Expected heights are 50, 86.6, 100, 86.6 and 50.
            var (min, max) = Bounds(list, i * 6, 6);
            Assert.Equal(100f * MathF.Cos(angles[i] * MathUtil.Deg2Rad), max.Y - min.Y, 0.01f);
            Assert.Equal(480f, (min.X + max.X) / 2, 0.01f);
        }
    }
}
