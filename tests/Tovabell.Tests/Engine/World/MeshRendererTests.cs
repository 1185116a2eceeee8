/*
 * Checks meshes drawn in the world, above all drums of flat tiles built by CylinderMesh: their
 * geometry, culling, depth testing, shading, per-tile changes and handling of broken data. Most
 * tests set a mesh on a MeshRenderer, render headless, and ask the draw list which surface is on
 * top at a screen point. Tile textures carry the tile number in their first byte, so the answer
 * names the tile. The last tests work on a DrawList directly, and one sends it through a real
 * window and reads the screenshot back.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Engine.World;

/// <summary>
/// Meshes built from code on a 960 × 540 headless screen, orthographic size 2.7: 100 screen
/// pixels per world unit, the world origin at (480, 270), the camera at z = −10.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class MeshRendererTests : IDisposable
{
    private static readonly Vector2 Centre = new(480, 270);
    private readonly HeadlessHost _host = new();
    private readonly Camera _cam;
    private readonly ITestOutputHelper _out;

    public MeshRendererTests(ITestOutputHelper output)
    {
        _out = output;
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        o.transform.position = new Vector3(0, 0, -10);
        _cam = o.AddComponent<Camera>();
        _cam.orthographicSize = 2.7f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>One texture per tile, so what is drawn names its tile.</summary>
    private static Sprite[] TileSprites(int n) => Enumerable.Range(0, n)
        .Select(i => new Sprite(new Texture(1, 1, new byte[] { (byte)i, 0, 0, 255 }) { Name = $"tile{i}" }, name: $"tile{i}"))
        .ToArray();

    /// <summary>
    /// Reads the number TileSprites stored in the red byte of the tile's only pixel, and gives -1
    /// when nothing was drawn at the point.
    /// </summary>
    private static int TileOf(DrawnPoint? p) => p is { } d ? d.Texture.Pixels[0] : -1;

    /// <summary>
    /// The sprites array needs an entry for each tile index of the layout, since the mesh builder
    /// fetches them by index.
    /// </summary>
    private MeshRenderer Drum(DrumLayout layout, Sprite[] sprites, string name = "Drum")
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.mesh = CylinderMesh.Build(layout, i => sprites[i]);
        return r;
    }

    [Theory]
    // the reel's defaults: 30 tiles of 3.13 with 0.35 between them
    [InlineData(30, 3.13f, 0.35f, 16.555f, 12f)]
    [InlineData(12, 1.4f, 0.1f, 2.799f, 30f)]
    [InlineData(4, 1f, 0f, 0.5f, 90f)]
    public void A_closed_ring_puts_tile_centres_on_the_circle_at_even_steps(int count, float height, float gap, float radius, float step)
    {
        var layout = DrumLayout.Closed(count, new Vector2(1.5f, height), gap);
        // The radius reaches the middle of a flat tile, not its edges: (height + gap) / 2 /
        // tan(step / 2). For the first row that is 1.74 / tan 6° = 16.555.
        Assert.Equal(radius, layout.Radius, 0.001f);
        Assert.Equal(step, layout.AngleStepDegrees, 0.0001f);

        // Tiles without a sprite still get their vertices and a part, so the geometry can be
        // checked without textures.
        var mesh = CylinderMesh.Build(layout, _ => null);
        Assert.Null(mesh.Problem());
        Assert.Equal(count, mesh.parts.Count);
        for (int i = 0; i < count; i++)
        {
            // Each tile owns four vertices in a row: bottom-left, bottom-right, top-right,
            // top-left. So 0 to 3 spans the height, 0 to 1 the width, and vertices 3 and 4 are the
            // facing edges of tiles 0 and 1.
            var corners = mesh.vertices.Skip(i * 4).Take(4).ToArray();
            var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / 4;
            float a = i * step * MathUtil.Deg2Rad;
            // Tile 0 lies at -Z, towards the camera, and higher numbers climb upwards from there.
            // With a step of 90°, tile 1 is at the top and tile 2 at the back.
            Assert.Equal(0f, Vector3.Distance(new Vector3(0, radius * MathF.Sin(a), -radius * MathF.Cos(a)), centre), 0.001f);
            Assert.Equal(0f, Vector3.Distance(layout.CenterOf(i), centre), 0.0001f);
            // the tile keeps its size and stands square to the radius
            Assert.Equal(height, Vector3.Distance(corners[0], corners[3]), 0.0001f);
            Assert.Equal(1.5f, Vector3.Distance(corners[0], corners[1]), 0.0001f);
            // X is cleared to get the radius direction alone; a dot product of 0 means the tile's
            // upright edge is at a right angle to it.
            Assert.Equal(0f, Vector3.Dot(corners[3] - corners[0], centre with { X = 0 }), 0.001f);
        }
        // the tiles lie on a polygon of side height + gap; neighbours' edges are the gap apart along it,
        // which is gap × cos(step / 2) in a straight line
        Assert.Equal(gap * MathF.Cos(step / 2 * MathUtil.Deg2Rad), Vector3.Distance(mesh.vertices[3], mesh.vertices[4]), 0.001f);
    }

    [Fact]
    public void Front_tiles_cover_back_ones_and_back_faces_are_dropped()
    {
        // ten tiles 36° apart: none is seen exactly edge-on
        var layout = DrumLayout.Closed(10, new Vector2(1.5f, 1.4f), 0.1f);
        var drum = Drum(layout, TileSprites(10));
        // One world unit is 100 pixels, so the tile's height above the axis is scaled by 100 to
        // get the screen point to probe.
        var tile1 = Centre + new Vector2(0, layout.CenterOf(1).Y * 100);

        var list = _host.Render();

        // tile 0 faces the camera; the tile opposite it (5) is behind it on the same line of sight
        Assert.Equal(0, TileOf(list.TopAt(Centre)));
        Assert.Equal(1, TileOf(list.TopAt(tile1)));
        Assert.All(list.Commands, c => Assert.True(c.DepthTest));
        // only the tiles turned towards the camera are drawn, two triangles each
        var drawn = list.Commands.Select(c => (int)c.Texture.Pixels[0]).Distinct().OrderBy(t => t).ToArray();
        // Tiles 0, 1, 2, 8 and 9 stand at 0°, 36°, 72°, 288° and 324°, where the cosine is
        // positive and the face is turned to the camera. Tile 3, at 108°, already faces away.
        Assert.Equal(new[] { 0, 1, 2, 8, 9 }, drawn);
        Assert.Equal(5 * 6, list.Vertices.Count);

        // without culling the back tiles are drawn too, and depth testing alone keeps the front on top
        drum.cullBackFaces = false;
        list = _host.Render();
        Assert.Contains(list.Commands, c => c.Texture.Pixels[0] == 5);
        Assert.Equal(0, TileOf(list.TopAt(Centre)));
        Assert.Equal(1, TileOf(list.TopAt(tile1)));
    }

    [Fact]
    public void Depth_testing_keeps_the_nearer_surface_whatever_the_drawing_order()
    {
        // two facing squares: the far one listed last, so plain drawing would put it on top
        var mesh = new Mesh
        {
            vertices = new[]
            {
                new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0),
                new Vector3(-1, -1, 2), new Vector3(1, -1, 2), new Vector3(1, 1, 2), new Vector3(-1, 1, 2),
            },
            uv = new Vector2[8],
            triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 },
        };
        var near = new Texture(1, 1, new byte[] { 1, 0, 0, 255 });
        var far = new Texture(1, 1, new byte[] { 2, 0, 0, 255 });
        // A part is given by its first index and index count in the triangles array, not by
        // vertices: entries 0 to 5 are the near square, 6 to 11 the far one.
        mesh.parts.Add(new MeshPart(0, 6, near));
        mesh.parts.Add(new MeshPart(6, 6, far));
        var r = new SceneObject("Pair").AddComponent<MeshRenderer>();
        // Both squares list their corners counter-clockwise as the camera sees them, which is the
        // winding that default back-face culling keeps.
        r.mesh = mesh;

        var list = _host.Render();
        Assert.Same(near, list.TopAt(Centre)!.Value.Texture);
        // Depth is measured from the camera at z = -10, so the squares at z 0 and 2 have depths 10
        // and 12.
        Assert.Equal(10f, list.DepthMin, 0.001f);
        Assert.Equal(12f, list.DepthMax, 0.001f);

        r.depthTest = false;
        list = _host.Render();
        // Without the depth test only the order counts, so the part listed last covers the nearer
        // one.
        Assert.Same(far, list.TopAt(Centre)!.Value.Texture);
        Assert.All(list.Commands, c => Assert.False(c.DepthTest));
    }

    [Fact]
    public void Turning_the_drum_up_by_one_step_brings_the_tile_below_to_the_front()
    {
        var sprites = TileSprites(12);
        var drum = Drum(DrumLayout.Closed(12, new Vector2(1.5f, 1.4f), 0.1f), sprites);

        drum.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathUtil.Deg2Rad);
        // Tile 11 sits at 330°, one step below the front, and a positive turn about X lifts the
        // front of the drum.
        Assert.Equal(11, TileOf(_host.Render().TopAt(Centre)));

        // and a turn down by two steps shows tile 2; moving the object carries the drum with it
        drum.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * MathUtil.Deg2Rad);
        drum.transform.position = new Vector3(2, 0, 0);
        var list = _host.Render();
        Assert.Equal(2, TileOf(list.TopAt(Centre + new Vector2(200, 0))));
        // The drum is 1.5 units wide and now centred at x = 680, so it covers 605 to 755 and
        // leaves the old place empty.
        Assert.Null(list.TopAt(Centre));
    }

    [Fact]
    public void Tiles_are_reskinned_hidden_and_coloured_one_at_a_time()
    {
        var sprites = TileSprites(12);
        var drum = Drum(DrumLayout.Closed(12, new Vector2(1.5f, 1.4f), 0.1f), sprites);
        var atlas = new Texture(4, 2, new byte[4 * 2 * 4]);
        var region = new Sprite(atlas, new RectInt(2, 0, 2, 1));

        // The mesh is changed in place and never assigned again; the next render has to pick up
        // the change by itself.
        CylinderMesh.SetTile(drum.mesh!, 0, region);
        var top = _host.Render().TopAt(Centre)!.Value;
        Assert.Same(atlas, top.Texture);
        // the middle of the tile samples the middle of its region: x 2..4 of 4, y 0..1 of 2
        Assert.Equal(0.75f, top.Uv.X, 0.01f);
        Assert.Equal(0.25f, top.Uv.Y, 0.01f);

        CylinderMesh.SetTileColor(drum.mesh!, 0, new Color32(255, 0, 0, 255));
        Assert.Equal(new Color32(255, 0, 0, 255), _host.Render().TopAt(Centre)!.Value.Color);

        // A null sprite hides the tile but leaves its last texture in place, which is why unhiding
        // it below brings the atlas back.
        CylinderMesh.SetTile(drum.mesh!, 0, (Sprite?)null);
        Assert.Null(_host.Render().TopAt(Centre));
        CylinderMesh.SetHidden(drum.mesh!, 0, false);
        Assert.Same(atlas, _host.Render().TopAt(Centre)!.Value.Texture);

        using var log = Log.Capture();
        // Twelve tiles are numbered 0 to 11, so 12 is the first index out of range. It must give a
        // warning, not an exception.
        CylinderMesh.SetTile(drum.mesh!, 12, sprites[0]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("tile 12"));
    }

    [Fact]
    public void Shading_darkens_faces_as_they_turn_away()
    {
        // With a white texture and white vertices, the drawn vertex colour shows the shading
        // factor alone: 255 facing the camera, and 255 * 0.5 = 127.5 for tile 2, hence the range
        // around it.
        var white = new Sprite(Texture.White);
        var drum = Drum(DrumLayout.Closed(12, new Vector2(1.5f, 1.4f), 0.1f), Enumerable.Repeat(white, 12).ToArray());
        drum.shading = 1f;

        var list = _host.Render();
        Assert.Equal(255, list.TopAt(Centre)!.Value.Color.r);
        // tile 2, 60° up, faces the camera at cos 60° = 0.5
        var tile2 = Centre + new Vector2(0, DrumLayout.Closed(12, new Vector2(1.5f, 1.4f), 0.1f).CenterOf(2).Y * 100);
        Assert.InRange(list.TopAt(tile2)!.Value.Color.r, 127, 129);
    }

    [Fact]
    public void Broken_meshes_and_layouts_log_once_and_draw_what_they_safely_can()
    {
        using var log = Log.Capture();
        // A tile count of 0 gives an empty mesh and a log entry, so callers get an object they can
        // still hand to a renderer.
        var empty = CylinderMesh.Build(new DrumLayout(0, 1f, Vector2.One, 30f), _ => null);
        Assert.Empty(empty.vertices);
        Assert.Contains(log.Entries, e => e.Text.Contains("Drum not built") && e.Text.Contains("tile count 0"));

        var square = new Mesh
        {
            name = "square",
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0) },
            uv = new Vector2[2],
            triangles = new[] { 0, 1, 2 },
        };
        var r = new SceneObject("Broken").AddComponent<MeshRenderer>();
        r.mesh = square;
        // Too few uvs make the whole mesh undrawable, unlike a single bad index further down. The
        // second render checks that the message is not repeated each frame.
        Assert.Empty(_host.Render().Commands);
        Assert.Empty(_host.Render().Commands);
        Assert.Single(log.Entries, e => e.Text.Contains("'square'") && e.Text.Contains("2 uvs for 3 vertices"));

        // a bad index costs only its own triangle
        square.uv = new Vector2[3];
        // Triangle 0, 1, 2 is whole and gives the 3 drawn vertices; 0, 2, 7 is dropped because the
        // last valid index is 2.
        square.triangles = new[] { 0, 1, 2, 0, 2, 7 };
        Assert.Equal(3, _host.Render().Vertices.Count);
        Assert.Equal(3, _host.Render().Vertices.Count);
        Assert.Single(log.Entries, e => e.Text.Contains("outside its vertices"));
        Assert.Equal("triangle index 7 is outside the 3 vertices", square.Problem());
    }

    [Fact]
    public void The_draw_list_keeps_depth_tested_runs_apart_and_maps_their_depths_for_the_gpu()
    {
        var list = new DrawList();
        var v = new[] { new Vertex(new Vector3(0, 0, 5), default, default), new Vertex(new Vector3(1, 0, 9), default, default), new Vertex(new Vector3(0, 1, 7), default, default) };
        list.AddTriangles(Texture.White, v);
        list.AddDepthTriangles(Texture.White, v);
        list.AddDepthTriangles(Texture.White, v);
        list.AddTriangles(Texture.White, v);

        // The four calls share one texture, but a change of depth testing starts a new command.
        // Only the two neighbouring depth runs merge, which gives 3 + 3 = 6 vertices in the middle
        // one.
        Assert.Equal(new[] { false, true, false }, list.Commands.Select(c => c.DepthTest).ToArray());
        Assert.Equal(6, list.Commands[1].VertexCount);
        Assert.Equal((5f, 9f), (list.DepthMin, list.DepthMax));

        // raylib's target projection keeps z in −1 (far) .. 0 (near); nearer must map nearer
        var map = RaylibPlatform.DepthMapping.For(list);
        // The nearest and farthest depths land a little inside 0 and -1, so neither lies on the
        // limit of the range.
        Assert.InRange(map.Map(5f), -0.02f, -0.005f);
        Assert.InRange(map.Map(9f), -0.995f, -0.98f);
        Assert.True(map.Map(6f) > map.Map(7f));
        list.Clear();
        // An empty list has its minimum above its maximum, which tells "no depths yet" apart from
        // any real range.
        Assert.True(list.DepthMin > list.DepthMax);
    }

    [Fact]
    public void The_window_hides_far_triangles_behind_near_ones_drawn_earlier()
    {
        // Without a display the test returns early and counts as passed; the written line is the
        // only sign that nothing was checked.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _out.WriteLine("Skipped: no DISPLAY; run under xvfb-run to test the window.");
            return;
        }
        using var dir = new TempDir();
        // Declared after the directory, so it is disposed before it: the platform is shut down
        // while the screenshot's folder still exists.
        using var platform = new RaylibPlatform();
        platform.Open(320, 240, "Tovabell depth test");

        var list = new DrawList { ClearColor = Color.black };
        // Red and blue overlap from 120 to 200 in both directions, and blue comes second. Only the
        // depth test can keep red on top there. Green has depth 2, behind red's 1, yet must win
        // because it is drawn last without the test.
        Square(list, 40, 40, 200, 200, 1f, new Color32(255, 0, 0, 255), depth: true);     // near, first
        Square(list, 120, 120, 280, 220, 3f, new Color32(0, 0, 255, 255), depth: true);   // far, over it
        Square(list, 0, 0, 60, 60, 2f, new Color32(0, 255, 0, 255), depth: false);        // plain: on top of all
        platform.Render(list);
        var path = dir.File("depth.png");
        Assert.True(platform.SaveScreenshot(path));

        using var bmp = SKBitmap.Decode(path);
        // image rows run top to bottom
        Assert.Equal(new SKColor(255, 0, 0), Opaque(bmp.GetPixel(160, 240 - 160)));   // overlap: the near one
        Assert.Equal(new SKColor(0, 0, 255), Opaque(bmp.GetPixel(250, 240 - 210)));   // far one alone
        Assert.Equal(new SKColor(0, 255, 0), Opaque(bmp.GetPixel(50, 240 - 50)));     // plain over the near one

        // Rebuilds the colour from its three channels with full alpha, so the comparison doesn't
        // depend on the alpha stored in the screenshot.
        static SKColor Opaque(SKColor c) => new(c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// Makes two triangles that share the diagonal from (x0, y0) to (x1, y1). Coordinates are
    /// screen pixels with Y upwards, and z is the depth, which matters only when depth is true.
    /// </summary>
    private static void Square(DrawList list, float x0, float y0, float x1, float y1, float z, Color32 c, bool depth)
    {
        var v = new[]
        {
            new Vertex(new Vector3(x0, y0, z), Vector2.Zero, c), new Vertex(new Vector3(x1, y0, z), Vector2.Zero, c), new Vertex(new Vector3(x1, y1, z), Vector2.Zero, c),
            new Vertex(new Vector3(x0, y0, z), Vector2.Zero, c), new Vertex(new Vector3(x1, y1, z), Vector2.Zero, c), new Vertex(new Vector3(x0, y1, z), Vector2.Zero, c),
        };
        if (depth) list.AddDepthTriangles(Texture.White, v);
        else list.AddTriangles(Texture.White, v);
    }
}
