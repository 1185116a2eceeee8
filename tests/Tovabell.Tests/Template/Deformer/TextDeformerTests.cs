/*
 * Runs a text deformer and its helper types headlessly and checks where the characters end up. The
 * label tests build a text on a canvas, render a frame, and read the finished quads from a probe
 * added after the deformer. Tests that bend the line also replace the handle list, call the spline
 * update and render again before reading. The curve, line and character types are tested directly
 * on small hand-made quads whose answers are round numbers. A second class loads the complete demo
 * scene and measures the bent and spaced labels there.
 */
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Tests.Engine.Graphics;
using Tovabell.Tests.Engine.UI;
using Vornel;

namespace Tovabell.Tests.Template.Deformer;

public sealed class TextDeformerTests : IDisposable
{
    private static readonly FontFace Lato = RepoFiles.LoadFont("Lato-Bold.ttf");
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor builds the canvas.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public TextDeformerTests() => _canvas = UiKit.PixelCanvas();
    public void Dispose() => _host.Dispose();

    /// <summary>A text with the deformer and a probe after it that sees the final quads.</summary>
    private (Text text, EasyTextDeformer def, Probe probe) Label(string s, TextAnchor align, Action<EasyTextDeformer>? setup = null)
    {
        // Component order matters: the text comes first, then the deformer, then the probe, so
        // what the probe records has already passed through the deformer. The setup callback runs
        // before the probe is added and before anything is rendered, so its settings apply from
        // the first frame.
        var o = UiKit.Node(_canvas, "Label", new Vector2(600, 120));
        var t = o.AddComponent<Text>();
        t.font = Lato;
        t.fontSize = 40;
        t.alignment = align;
        t.text = s;
        var d = o.AddComponent<EasyTextDeformer>();
        setup?.Invoke(d);
        var p = o.AddComponent<Probe>();
        return (t, d, p);
    }

    /// <summary>The quads the text builds without the deformer.</summary>
    private List<Vector3[]> Plain(string s, TextAnchor align)
    {
        // The quads are copied out before the label is switched off. A test can then build a
        // second label with the same string and compare it with this list, without the first label
        // taking part in later renders.
        var (_, d, p) = Label(s, align, d => d.enabled = false);
        _host.Render();
        var res = Quads(p.last!);
        d.sceneObject.SetActive(false);
        return res;
    }

    /// <summary>
    /// Six vertices make one quad, so corner i of quad q is vertex q * 6 + i. The positions are
    /// copied into new arrays, and a later render cannot change a list already taken.
    /// </summary>
    private static List<Vector3[]> Quads(UIVertexStream s)
        => Enumerable.Range(0, s.quadCount).Select(q => Enumerable.Range(0, 6).Select(i => s.vertices[q * 6 + i].position).ToArray()).ToList();

    /// <summary>
    /// Builds two triangles in the order bottom left, top left, top right, then bottom left, top
    /// right, bottom right. That is the six-vertex layout the character type is given here, and x,
    /// y is the bottom left corner.
    /// </summary>
    private static UIVertex[] Quad(float x, float y, float w = 2, float h = 3)
    {
        var bl = new Vector3(x, y, 0); var tl = new Vector3(x, y + h, 0); var tr = new Vector3(x + w, y + h, 0); var br = new Vector3(x + w, y, 0);
        return new[] { bl, tl, tr, bl, tr, br }.Select(p => new UIVertex(p, Vector2.Zero, default)).ToArray();
    }

    [Fact]
    public void An_unedited_curve_leaves_every_character_where_the_text_put_it()
    {
        var before = Plain("Tovabell wins", TextAnchor.MiddleLeft);
        var (_, def, probe) = Label("Tovabell wins", TextAnchor.MiddleLeft);
        _host.Render();
        var after = Quads(probe.last!);
        Assert.Equal(12, after.Count);           // the space has no quad
        Assert.Equal(4, def.HandlesCount);
        for (int q = 0; q < after.Count; q++)
            for (int i = 0; i < 6; i++) Assert.True(Vector3.Distance(before[q][i], after[q][i]) < 0.2f, $"quad {q} corner {i}");
        // Glyph records must number the quads 0 to 11 without a gap, although the string has 13
        // characters.
        Assert.Equal(Enumerable.Range(0, 12), probe.last!.glyphs.Select(g => g.Quad));
    }

    [Fact]
    public void Spacing_on_a_centred_line_spreads_characters_about_the_middle()
    {
        var line = new TextLine(5);
        for (int i = 0; i < 5; i++) line.Add(new VChar(Quad(i * 10, 0), (char)('a' + i)));
        line.ModifySpacing(TextAnchor.MiddleCenter, 2);
        // The middle character stays and the others move by 2 for each place away from it. Index 0
        // goes from 0 to 0 - 2 * 2 = -4, and index 4 from 40 to 40 + 2 * 2 = 44.
        Assert.Equal(new[] { -4f, 8f, 20f, 32f, 44f }, line.vChars.Select(c => c.BL.X));
        Assert.Equal("abcde", line.CharsToString());

        var right = new TextLine(3);
        for (int i = 0; i < 3; i++) right.Add(new VChar(Quad(i * 10, 0), 'x'));
        right.ModifySpacing(TextAnchor.LowerRight, 1);
        // Right alignment fixes the last character instead, so the first of three moves left by
        // two steps, from 0 to -2, and the last stays at 20.
        Assert.Equal(new[] { -2f, 9f, 20f }, right.vChars.Select(c => c.BL.X));
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f)]
    public void A_bent_line_starts_ends_or_centres_on_the_curve_by_its_alignment(TextAnchor align, float share)
    {
        // The string has no space, so glyph record i and line character i are the same letter,
        // which the loop below relies on.
        var (_, def, probe) = Label("HIMH", align);
        _host.Render();
        var h = def.handlesPositions!;
        var a = h[0]; var b = h[3];
        // lift the inner handles: an arch over the line
        def.handlesPositions = new List<Vector3> { a, h[1] + new Vector3(0, 40, 0), h[2] + new Vector3(0, 40, 0), b };
        // The new handles are set first, then the spline is told to rebuild, then a frame is
        // rendered. The curve, the line's characters and the probe are read only after that.
        def.OnChangeSpline();
        _host.Render();
        var s = probe.last!;
        var curve = def.curves![0];
        // the glyph records keep where the text put the pens; the line's characters know where they went
        var glyphs = s.glyphs;
        // The width runs from the first pen to the last pen plus the last advance, so it includes
        // the space after the last letter's shape.
        float width = glyphs[^1].Baseline.X + glyphs[^1].Advance - glyphs[0].Baseline.X;
        var pens = def.lines![0].vChars.Select(c => c.BL).ToList();
        // each pen lands on the curve at its distance from the line's anchor point
        float anchorX = glyphs[0].Baseline.X + width * share;
        for (int i = 0; i < pens.Count; i++)
        {
            // The distance is measured from the anchor: the line's start, middle or end is matched
            // with the same share of the curve's length. With share 0.5, a glyph 10 left of the
            // line's middle belongs 10 before the middle of the curve.
            var onCurve = curve.GetPositionEL(glyphs[i].Baseline.X - anchorX + curve.LengthCPE * share);
            Assert.True(Vector3.Distance(onCurve, pens[i]) < 0.01f, $"pen {i} at {pens[i]}, curve {onCurve}");
        }
        // Checks the first pen again by a shorter route. When centred, it starts half the line's
        // width before the curve's midpoint.
        Assert.True(Vector3.Distance(pens[0], curve.GetPositionEL(curve.LengthCPE * share - width * share)) < 0.01f);
        // the arch lifts the quads off the straight line
        Assert.True(Enumerable.Range(0, s.quadCount).Max(q => s.Corner(q, UIVertexStream.BottomLeft).Y) > glyphs[0].Baseline.Y + 10);
    }

    [Fact]
    public void Turned_characters_follow_the_curve_and_run_on_straight_past_its_end()
    {
        var (_, def, probe) = Label("MMMMMMMM", TextAnchor.MiddleLeft, d => d.rotateSymbols = true);
        _host.Render();
        var h = def.handlesPositions!;
        var a = h[0];
        // a short curve rising at 45°: most of the line lies past its end
        var up = new Vector3(30, 30, 0);
        // Four evenly spaced handles on one diagonal give a straight curve about 42 units long (30
        // times the square root of 2), much shorter than eight wide letters.
        def.handlesPositions = new List<Vector3> { a, a + up / 3, a + 2 * up / 3, a + up };
        def.OnChangeSpline();
        _host.Render();
        var s = probe.last!;
        for (int q = 0; q < s.quadCount; q++)
        {
            var bl = s.Corner(q, UIVertexStream.BottomLeft);
            var br = s.Corner(q, UIVertexStream.BottomRight);
            var along = Vector3.Normalize(br - bl);
            // On a 45° slope the unit direction has equal x and y, so their difference shows
            // whether a quad was turned. The 0.02 allows for rounding.
            Assert.True(MathF.Abs(along.X - along.Y) < 0.02f, $"quad {q} turned to {along}");
        }
        // the last character's pen is on the straight line through the curve
        var last = def.lines![0].vChars[^1].BL - a;
        var pen = new Vector2(last.X, last.Y);
        // The curve ends 30 units to the right of its start, so an x above 100 proves that the pen
        // went past the end. Equal x and y prove that it kept the slope.
        Assert.True(pen.X > 100 && MathF.Abs(pen.X - pen.Y) < 0.5f, $"pen at {pen}");
    }

    [Fact]
    public void A_sampled_curve_needs_two_handles_and_has_twenty_samples_per_piece()
    {
        var handles = new List<Vector3> { Vector3.Zero, new(10, 0, 0), new(20, 0, 0) };
        var c = new CatmullRommCurve(handles, 0.05f);
        // A step of 0.05 gives 1 / 0.05 = 20 samples per piece, and three handles make two pieces.
        // The list holds three entries more than those 40.
        Assert.Equal(20 * 2 + 3, c.controlPositionsExt.Count);
        Assert.Equal(20, c.LengthCPE, 3);
        // Distances outside the curve carry on in a straight line: 25 on a curve of length 20 lies
        // 5 past the end, and -5 lies 5 before the start. The direction still points forward in
        // both cases.
        Assert.Equal(new Vector3(25, 0, 0), c.GetPositionEL(25, out var dir));
        Assert.True(dir.X > 0 && dir.Y == 0);
        var before = c.GetPositionEL(-5, out var back);
        Assert.Equal(-5, before.X, 4);
        Assert.True(back.X > 0);
        Assert.Equal(5, c.GetPositionsEL(5).Count);

        // One handle makes no piece, so the length is 0, there are no samples, and a position
        // query returns the zero vector instead of throwing.
        var one = new CatmullRommCurve(new List<Vector3> { Vector3.One }, 0.05f);
        Assert.Equal(0, one.LengthCPE);
        Assert.Empty(one.controlPositionsExt);
        Assert.Equal(Vector3.Zero, one.GetPositionEL(3));
        // Two handles without a step argument also leave the samples empty.
        Assert.Empty(new CatmullRommCurve(new List<Vector3> { Vector3.Zero, Vector3.One }).controlPositionsExt);
    }

    [Fact]
    public void An_offset_curve_lies_along_the_left_normals()
    {
        var c = new CatmullRommCurve(new List<Vector3> { Vector3.Zero, new(10, 0, 0), new(20, 0, 0) }, 0.05f);
        // With the flag true each sample moves 3 to the left of the travel direction, which is +y
        // for a curve along +x. A straight curve keeps its length. With the flag false the
        // distance is ignored and the samples are plain copies.
        var off = new CatmullRommCurve(c, true, 3);
        Assert.All(off.controlPositionsExt, p => Assert.Equal(3, p.posL.Y, 4));
        Assert.Equal(c.LengthCPE, off.LengthCPE, 3);
        var copy = new CatmullRommCurve(c, false, 3);
        Assert.Equal(c.controlPositionsExt.Select(p => p.posL), copy.controlPositionsExt.Select(p => p.posL));
        Assert.Null(c.OffsetCurve(1, null));
    }

    [Fact]
    public void Characters_turn_about_their_bottom_left_and_empty_quads_are_zero()
    {
        var v = new VChar(Quad(1, 1), 'x');
        v.Rotate(new Vector3(0, 1, 0));
        // The bottom edge runs from (1, 1) to (3, 1). Turning it to point up puts its right end 2
        // above the fixed corner, at (1, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 0), v.BR) < 1e-5f);
        Assert.Equal(new Vector3(1, 1, 0), v.BL);
        // A quad without width or height counts as zero wherever it stands, here at (1, 1).
        Assert.True(new VChar(Quad(1, 1, 0, 0), ' ').IsZero());
        Assert.False(v.IsZero());
    }

    [Fact]
    public void Handles_are_added_and_removed_and_the_editor_draws_only_while_selected()
    {
        var (_, def, _) = Label("Bend", TextAnchor.MiddleLeft);
        _host.Render();
        var first = def.handlesPositions![0];
        def.AddPoint(0);
        Assert.Equal(5, def.HandlesCount);
        // The new handle goes in behind handle 0, so index 2 is now the former handle 1 and index
        // 1 must be halfway between the two.
        Assert.Equal((first + def.handlesPositions[2]) / 2, def.handlesPositions[1]);
        def.RemovePoint(1);
        // An index beyond the list is ignored, so only the removal before it lowers the count from
        // 5 to 4.
        def.RemovePoint(9);
        Assert.Equal(4, def.HandlesCount);
        _host.Render();
        Assert.Empty(def.EditorLines());
        def.Selected = true;
        Assert.NotEmpty(def.EditorLines());
        Assert.Contains(def.EditorLines(), l => l.color == Color.red);
    }
}

/// <summary>The bent-text scene as a player opens it.</summary>
public sealed class FrameworkTextSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scene_bends_its_arch_and_wave_and_spaces_its_last_line()
    {
        Tovabell.Content.GameContent.Register();
        // Capturing starts before the load so that warnings raised while the scene is being built
        // are caught too.
        using var log = Log.Capture();
        _host.Load(Tovabell.Content.Scenes.Framework.FrameworkText.Name);
        _host.RunFor(0.5f);
        _host.Render();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        foreach (var name in new[] { "Arch", "Wave" })
        {
            var d = SceneObject.FindObjectsOfType<EasyTextDeformer>().Single(x => x.sceneObject.name == name);
            var pens = d.lines!.SelectMany(l => l.vChars).Select(c => c.BL.Y).ToList();
            // On a straight line the pens would share one height, so a spread above 40 units shows
            // that the bend was applied.
            Assert.True(pens.Max() - pens.Min() > 40, $"{name} is not bent: {string.Join(" ", pens)}");
        }
        var spaced = SceneObject.FindObjectsOfType<EasyTextDeformer>().Single(x => x.sceneObject.name == "Spaced");
        var xs = spaced.lines![0].vChars.Select(c => c.BL.X).ToList();
        Assert.Equal(7, xs.Count);
        // Spacing may move characters sideways only, so each one must keep the height of the
        // first.
        Assert.All(spaced.lines[0].vChars, c => Assert.Equal(spaced.lines[0].vChars[0].BL.Y, c.BL.Y, 3));
    }
}
