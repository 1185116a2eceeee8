/*
 * Checks how vertex modifiers on UI texts and images are fed, when they run again and how their
 * changes reach the drawn vertices. Most tests build a graphic on the pixel-sized canvas, hang a
 * Probe on it, render through the headless host, and compare the stream the Probe kept with the
 * returned draw list. Stream positions are relative to the graphic, so expected screen positions
 * add its centre. The rasterizer test needs no graphic and compares pixel buffers instead. xUnit
 * makes a new instance for each test case, so each gets its own host and canvas.
 */
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Tests.Engine.Graphics;

namespace Tovabell.Tests.Engine.UI;

/// <summary>Counts its runs and applies an optional change; what the tests hang on a graphic.</summary>
public sealed class Probe : VertexModifier
{
    public int runs;
    public Action<UIVertexStream>? change;
    /// <summary>
    /// Holds a reference to the stream of the latest run that finished, and null before that. It is
    /// not a copy, so a test that needs the old values after another run must copy them first.
    /// </summary>
    public UIVertexStream? last;

    public override void ModifyVertices(UIVertexStream stream)
    {
        // Counted before the change is applied, so a run that throws still adds one, while last
        // keeps the stream of an earlier finished run.
        runs++;
        change?.Invoke(stream);
        last = stream;
    }
}

/// <summary>Vertex modifiers on texts and images, on a canvas whose units are screen pixels (centre 480, 270).</summary>
public sealed class VertexModifierTests : IDisposable
{
    private static readonly FontFace Lato = RepoFiles.LoadFont("Lato-Bold.ttf");
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    /// <summary>
    /// Field initializers run before the constructor body, so the headless host already exists when
    /// the canvas is created.
    /// </summary>
    public VertexModifierTests() => _canvas = UiKit.PixelCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Font and size are fixed so that distances between glyphs can be judged against 40 units, as
    /// with the drop of at least 30 expected between two lines.
    /// </summary>
    private Text Label(string s, Vector2 size, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UiKit.Node(_canvas, "Label", size).AddComponent<Text>();
        t.font = Lato;
        t.fontSize = 40;
        t.alignment = align;
        t.text = s;
        return t;
    }

    [Fact]
    public void Text_with_a_modifier_gets_one_quad_per_visible_character_with_what_it_stands_for()
    {
        // Character indices in this string are A 0, b 1, space 2, c 3, CR 4, LF 5 and D 6, which
        // gives the expected 0, 1, 3, 6. Quads are numbered without the gaps, 0 to 3.
        var t = Label("Ab c\r\nD", new Vector2(400, 120));
        var probe = t.sceneObject.AddComponent<Probe>();

        var list = _host.Render();

        var s = probe.last!;
        // the spaces and the line break have no quad; indices count the CR LF as two characters
        Assert.Equal(new[] { 0, 1, 3, 6 }, s.glyphs.Select(g => g.CharIndex).ToArray());
        Assert.Equal(new[] { 0, 0, 0, 1 }, s.glyphs.Select(g => g.Line).ToArray());
        Assert.Equal(new[] { 0, 1, 2, 3 }, s.glyphs.Select(g => g.Quad).ToArray());
        Assert.All(s.glyphs, g => Assert.Equal(1, g.CharCount));
        Assert.Equal(2, s.lineCount);
        Assert.Equal(4 * UIVertexStream.QuadVertices, s.vertices.Count);
        Assert.Equal(t.rectTransform!.rect, s.rect);
        // left-aligned: pens advance along the first line; the second line's baseline is lower
        Assert.True(s.glyphs[1].Baseline.X > s.glyphs[0].Baseline.X + s.glyphs[0].Advance * 0.9f);
        // Y grows upwards, so a lower line has the smaller value. With a font size of 40, a drop
        // of more than 30 can only come from a real line step.
        Assert.True(s.glyphs[3].Baseline.Y < s.glyphs[0].Baseline.Y - 30);
        Assert.Equal(s.glyphs[0].Baseline.Y, s.glyphs[1].Baseline.Y);
        for (int q = 0; q < s.quadCount; q++)
        {
            var bl = s.Corner(q, UIVertexStream.BottomLeft);
            var tr = s.Corner(q, UIVertexStream.TopRight);
            // each quad starts a side bearing after its pen position, its baseline runs through it,
            // and it sits inside the rect (give or take the pixel of soft edge around the ink)
            var pen = s.glyphs[q].Baseline;
            Assert.InRange(bl.X - pen.X, -2f, 6f);
            Assert.InRange(pen.Y, bl.Y, tr.Y);
            // Grows the rect by 2 on each side: the origin moves back by 2, so the size must grow
            // by 4 to reach 2 past the far edge.
            var inner = new Rect(s.rect.x - 2, s.rect.y - 2, s.rect.width + 4, s.rect.height + 4);
            Assert.True(inner.Contains(new Vector2(bl.X, bl.Y)) && inner.Contains(new Vector2(tr.X, tr.Y)));
        }
        // drawn as they are, in screen pixels, with the text's own atlas
        var cmd = Assert.Single(list.Commands);
        Assert.Equal("text glyphs", cmd.Texture.Name);
        var centre = t.rectTransform!.WorldCenter();
        // The stream's X counts from the centre of the rect, so adding the world centre must give
        // the drawn X. This works without a scale factor because one canvas unit is one screen
        // pixel.
        Assert.Equal(s.vertices[0].position.X + centre.X, list.Vertices[0].pos.X, 0.01f);
    }

    [Theory]
    [InlineData("Tovabell 1,234", 0f, 0f)]
    [InlineData("Wave AV", 3f, 0f)]
    [InlineData("Shadow", 0f, 4f)]
    public void Characters_drawn_one_by_one_look_like_the_whole_text_picture(string text, float outline, float shadow)
    {
        // One style serves both renderings, so any difference comes from the drawing path. A
        // shadow of 0 also gets a clear colour, which leaves the outline case without a shadow.
        // The gradient makes a letter rendered at the wrong height show up as a colour difference.
        var style = new TextStyle
        {
            Font = Lato, Size = 48, Alignment = TextAnchor.MiddleCenter, OutlineWidth = outline,
            ShadowOffset = new Vector2(shadow, -shadow), ShadowColor = shadow > 0 ? Color.black : Color.clear,
            GradientTop = Color.yellow, GradientBottom = Color.red,
        };
        const int w = 420, h = 90;
        var whole = new Pixels(TextRasterizer.Render(text, style, w, h, out _), w, h);
        // Each glyph carries two places: Cell is where its pixels lie in the atlas, Box is where
        // they belong in the w by h picture.
        var atlas = TextRasterizer.RenderGlyphs(text, style, w, h);
        var cells = new Pixels(atlas.Pixels, atlas.Width, atlas.Height);

        // lay every cell back at its box, over whatever is there (the most opaque wins)
        var rebuilt = new byte[w * h * 4];
        foreach (var g in atlas.Glyphs)
            for (int y = 0; y < g.Box.Height; y++)
                for (int x = 0; x < g.Box.Width; x++)
                {
                    int bx = g.Box.X + x, by = g.Box.Y + y;
                    // A box may reach past the picture's edge, so pixels outside are skipped.
                    // Without this check a negative bx would land at the end of the row above, or
                    // index before the array.
                    if (bx < 0 || by < 0 || bx >= w || by >= h) continue;
                    var c = cells.At(g.Cell.X + x, g.Cell.Y + y);
                    int i = (by * w + bx) * 4;
                    // Keeps the more opaque pixel where neighbouring boxes overlap. On equal alpha
                    // the earlier glyph stays, and a fully transparent pixel is never written, so
                    // empty cell margins can't erase a neighbour's ink.
                    if (c.a <= rebuilt[i + 3]) continue;
                    (rebuilt[i], rebuilt[i + 1], rebuilt[i + 2], rebuilt[i + 3]) = (c.r, c.g, c.b, c.a);
                }

        // Only spaces are left out of the count, which is enough for these strings: "Tovabell
        // 1,234" has 14 characters and must give 13 glyphs.
        Assert.Equal(text.Count(ch => ch != ' '), atlas.Glyphs.Count);
        // The difference is summed over all four channels of each pixel, and is allowed to reach
        // just under one percent of the coverage.
        long diff = 0, ink = whole.Coverage();
        for (int i = 0; i < rebuilt.Length; i++) diff += Math.Abs(rebuilt[i] - whole.Rgba[i]);
        // overlapping neighbours blend a little differently where their soft edges meet; no more
        Assert.True(diff < ink * 0.01, $"rebuilt text differs by {diff} over {ink} of ink");
        Assert.Equal(whole.InkBounds(), new Pixels(rebuilt, w, h).InkBounds());
    }

    [Fact]
    public void The_modifier_runs_again_only_when_the_graphic_changes_or_it_asks()
    {
        var t = Label("Spin", new Vector2(300, 80));
        var probe = t.sceneObject.AddComponent<Probe>();

        _host.Render();
        // The second render changes nothing in between, so a count of 1 shows that the modified
        // vertices were kept from the first.
        _host.Render();
        Assert.Equal(1, probe.runs);

        // moving the object moves the drawn vertices without a rebuild
        t.rectTransform!.anchoredPosition = new Vector2(100, 0);
        var moved = _host.Render();
        Assert.Equal(1, probe.runs);
        // 580 is the canvas centre 480 plus the 100 the text was moved by. The stream still holds
        // the positions of the only run.
        Assert.Equal(probe.last!.vertices[0].position.X + 580, moved.Vertices[0].pos.X, 0.01f);

        // Starts at the one run made so far and is raised before each comparison, so the five
        // changes must bring the count to 2, 3, 4, 5 and 6. Rendering twice per change catches a
        // graphic that stays dirty after its rebuild.
        int expected = 1;
        foreach (var change in new Action[]
        {
            () => t.text = "Win",
            () => t.rectTransform!.sizeDelta = new Vector2(320, 80),
            () => t.color = Color.red,
            () => t.fontSize = 30,
            () => probe.SetVerticesDirty(),
        })
        {
            change();
            _host.Render();
            _host.Render();
            Assert.Equal(++expected, probe.runs);
        }

        // fading through a canvas group needs no rebuild either
        t.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var faded = _host.Render();
        Assert.Equal(expected, probe.runs);
        // Half of 255 is 127.5, which arrives as 128. The fade is applied to the drawn colours,
        // after the modifier's result.
        Assert.Equal(128, faded.Vertices[0].color.a);
    }

    [Fact]
    public void Without_a_modifier_the_text_is_one_picture_again()
    {
        var t = Label("Jackpot", new Vector2(300, 80));
        var plain = _host.Render();
        // Six vertices are the two triangles of a single quad for the whole word. With a modifier
        // each of the seven letters gets its own quad, hence 7 * 6 below.
        Assert.Equal(6, plain.Vertices.Count);
        Assert.Equal("text", plain.Commands[0].Texture.Name);

        var probe = t.sceneObject.AddComponent<Probe>();
        Assert.Equal(7 * 6, _host.Render().Vertices.Count);

        probe.enabled = false;
        Assert.Equal(6, _host.Render().Vertices.Count);
        probe.enabled = true;
        Assert.Equal(7 * 6, _host.Render().Vertices.Count);

        SceneObject.Destroy(probe);
        // The host steps once between the destroy and the render, so the test asks for the plain
        // picture after a step, not straight after the call.
        _host.Step();
        var after = _host.Render();
        Assert.Equal(6, after.Vertices.Count);
        Assert.Equal("text", after.Commands[0].Texture.Name);
    }

    [Fact]
    public void Characters_can_be_moved_turned_and_coloured_one_by_one()
    {
        var t = Label("WAVE", new Vector2(400, 100));
        var probe = t.sceneObject.AddComponent<Probe>();
        _host.Render();
        var original = new UIVertexStream();
        // The Probe keeps only a reference, so the untouched layout is copied here to have
        // something to compare with after the later runs.
        original.CopyFrom(probe.last!);

        // each run starts again from the laid-out text, so changes never pile up
        probe.change = s =>
        {
            foreach (var g in s.glyphs)
            {
                s.MoveQuad(g.Quad, new Vector3(0, g.CharIndex * 10, 0));
                if (g.CharIndex == 3) s.RotateQuad(g.Quad, MathF.PI / 2, g.Baseline);
            }
            s.SetCornerColor(0, UIVertexStream.TopLeft, new Color32(255, 0, 0, 255));
        };
        probe.SetVerticesDirty();
        _host.Render();
        // A second run is forced on purpose. If it started from the already moved vertices, quad 2
        // would end up 40 units higher instead of 20.
        probe.SetVerticesDirty();
        var list = _host.Render();

        var e = probe.last!;
        for (int q = 0; q < 3; q++)
            Assert.Equal(original.Corner(q, UIVertexStream.BottomLeft).Y + q * 10, e.Corner(q, UIVertexStream.BottomLeft).Y, 0.01f);
        // a quarter turn: the last letter's bottom edge now stands upright
        var bl = e.Corner(3, UIVertexStream.BottomLeft);
        var br = e.Corner(3, UIVertexStream.BottomRight);
        Assert.Equal(bl.X, br.X, 0.01f);
        Assert.True(br.Y > bl.Y);
        // one corner red; the shared corners of the two triangles stay together
        Assert.Equal(new Color32(255, 0, 0, 255), list.Vertices[1].color);
        Assert.Equal(new Color32(255, 255, 255, 255), list.Vertices[0].color);
        Assert.Equal(list.Vertices[0].pos, list.Vertices[3].pos);
        Assert.Equal(list.Vertices[2].pos, list.Vertices[4].pos);
    }

    public static TheoryData<string> ImageKinds => new() { "simple", "sliced", "horizontal", "radial", "aspect" };

    [Theory]
    [MemberData(nameof(ImageKinds))]
    public void An_image_modifier_that_changes_nothing_draws_exactly_what_the_image_draws(string kind)
    {
        var tex = new Texture(30, 20, new byte[30 * 20 * 4]);
        var img = UiKit.Box(_canvas, "Image", new Vector2(300, 120), new Vector2(40, -30), new Color(1f, 0.5f, 0.25f));
        img.sprite = new Sprite(tex, new RectInt(0, 0, 30, 20)) { border = new Vector4(8, 6, 8, 6) };
        img.transform.localEulerAngles = new Vector3(0, 0, 20);
        // "simple" has no case and keeps the defaults. "horizontal" sets only the type and amount,
        // so it relies on the default fill method.
        switch (kind)
        {
            case "sliced": img.type = Image.Type.Sliced; break;
            case "horizontal": img.type = Image.Type.Filled; img.fillAmount = 0.4f; break;
            case "radial": img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.6f; break;
            case "aspect": img.preserveAspect = true; break;
        }
        // Copied to an array so the first result can't change when the host renders again.
        var plain = _host.Render().Vertices.ToArray();

        var probe = img.sceneObject.AddComponent<Probe>();
        var modified = _host.Render().Vertices.ToArray();

        Assert.Equal(plain.Length, modified.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            Assert.Equal(plain[i].pos.X, modified[i].pos.X, 0.01f);
            Assert.Equal(plain[i].pos.Y, modified[i].pos.Y, 0.01f);
            Assert.Equal(plain[i].uv, modified[i].uv);
            Assert.Equal(plain[i].color, modified[i].color);
        }
        Assert.Empty(probe.last!.glyphs);
        Assert.Equal(img.rectTransform!.rect, probe.last.rect);
    }

    [Fact]
    public void An_image_can_be_skewed_and_coloured_per_corner()
    {
        var img = UiKit.Box(_canvas, "Tile", new Vector2(200, 100));
        var probe = img.sceneObject.AddComponent<Probe>();
        // lean the top to the right by half the height
        probe.change = s =>
        {
            for (int i = 0; i < s.vertices.Count; i++)
            {
                var v = s.vertices[i];
                // The rect runs from -50 to 50 in Y, so the bottom corners move by 0 and the top
                // ones by 100 * 0.5 = 50. That takes the top-left corner from 380 to 430 on
                // screen.
                v.position.X += (v.position.Y - s.rect.y) * 0.5f;
                s.vertices[i] = v;
            }
        };
        var gradient = img.sceneObject.AddComponent<VertexGradient>();
        gradient.SetVertical(Color.red, Color.blue);

        var v = _host.Render().Vertices;
        // corners bottom-left, top-left, top-right, bottom-left, top-right, bottom-right
        Assert.Equal(new Vector2(380, 220), v[0].pos);
        Assert.Equal(new Vector2(430, 320), v[1].pos);
        Assert.Equal(new Vector2(630, 320), v[2].pos);
        Assert.Equal(new Vector2(580, 220), v[5].pos);
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].color);
        Assert.Equal(new Color32(255, 0, 0, 255), v[1].color);

        // the gradient's own setters ask for a rebuild; it runs after the skew, so it reads the
        // top-left corner a quarter of the way across (green blended a quarter into red)
        int runs = probe.runs;
        gradient.topLeft = Color.green;
        v = _host.Render().Vertices;
        Assert.Equal(runs + 1, probe.runs);
        Assert.Equal(new Color32(64, 191, 0, 255), v[1].color);
        // The skew put this corner at 150, past the rect's right edge at 100. It still gets the
        // pure top-right red, so the gradient clamps at the edge instead of running on.
        Assert.Equal(new Color32(255, 0, 0, 255), v[2].color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].color);
    }

    [Fact]
    public void A_failing_or_careless_modifier_is_logged_and_the_graphic_still_draws()
    {
        var img = UiKit.Box(_canvas, "Tile", new Vector2(200, 100));
        var probe = img.sceneObject.AddComponent<Probe>();
        probe.change = _ => throw new InvalidOperationException("broken curve");
        // Capture starts before the first render, because the failure is logged only once although
        // the modifier is broken in both renders.
        using var log = Log.Capture();

        Assert.Equal(6, _host.Render().Vertices.Count);
        Assert.Equal(6, _host.Render().Vertices.Count);
        // The object is called "Tile", so "Probe" in the message has to come from the modifier
        // itself.
        Assert.Single(log.Entries, e => e.Text.Contains("broken curve") && e.Text.Contains("Probe"));

        // Leaves five vertices. The first three still form a triangle and are drawn, the last two
        // are dropped with a warning.
        probe.change = s => s.vertices.RemoveAt(5);
        probe.SetVerticesDirty();
        Assert.Equal(3, _host.Render().Vertices.Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("not whole triangles"));
    }
}
