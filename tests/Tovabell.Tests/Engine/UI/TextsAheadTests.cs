using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>Labels that come into view together are painted on workers before the draw, to the same pixels.</summary>
public sealed class TextsAheadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // a canvas in screen pixels, so a label's texture is its rect and its style is its own
    private static List<Text> Labels(int count)
    {
        var canvas = UiKit.PixelCanvas();
        var labels = new List<Text>();
        for (int i = 0; i < count; i++)
        {
            var t = UiKit.Node(canvas, "Label" + i, new Vector2(220 + 10 * i, 48), new Vector2(0, 200 - 60 * i)).AddComponent<Text>();
            t.text = i % 2 == 0 ? $"Label {i}: 1,250,000" : "Collect ✓ now";
            t.fontSize = 24 + 2 * i;
            t.outlineWidth = i % 3;
            t.bestFit = i == 3;
            labels.Add(t);
        }
        return labels;
    }

    // the labels' textures in draw order
    private List<Texture> Drawn() => _host.Render().Commands.Select(c => c.Texture).Where(t => t.Name == "text").Distinct().ToList();

    private static byte[] PaintedNow(Text t, Texture shown) => TextRasterizer.Render(t.text, t.StyleAt(1f), shown.Width, shown.Height, out _);

    [Fact]
    public void Labels_shown_together_are_painted_ahead_to_what_the_draw_would_paint()
    {
        var labels = Labels(6);
        _host.Step();
        TextsAhead.Paint(UIRenderer.RootCanvases());
        Assert.All(labels, t => Assert.True(t.hasPixelsAhead, t.name));

        var drawn = Drawn();
        Assert.Equal(labels.Count, drawn.Count);
        for (int i = 0; i < labels.Count; i++)
            Assert.Equal(PaintedNow(labels[i], drawn[i]), drawn[i].Pixels);
        Assert.All(labels, t => Assert.False(t.hasPixelsAhead, t.name));

        // nothing new in view: the next frames paint nothing ahead
        TextsAhead.Paint(UIRenderer.RootCanvases());
        Assert.All(labels, t => Assert.False(t.hasPixelsAhead, t.name));
    }

    [Fact]
    public void Labels_painted_ahead_a_frame_early_keep_their_pixels_when_more_come_into_view_before_the_draw()
    {
        // a scene built in a frame that draws nothing: its labels are painted then, more show next frame
        var labels = Labels(6);
        labels[5].sceneObject.SetActive(false);
        _host.Step();
        TextsAhead.Paint(UIRenderer.RootCanvases());
        labels[5].sceneObject.SetActive(true);
        labels[0].text = "Changed meanwhile";
        _host.Step();
        TextsAhead.Paint(UIRenderer.RootCanvases());
        // the four untouched keep theirs; the two others are fewer than a batch and painted by the draw
        Assert.All(labels.Skip(1).Take(4), t => Assert.True(t.hasPixelsAhead, t.name));

        var drawn = Drawn();
        Assert.Equal(labels.Count, drawn.Count);
        for (int i = 0; i < labels.Count; i++)
            Assert.Equal(PaintedNow(labels[i], drawn[i]), drawn[i].Pixels);
    }

    [Fact]
    public void A_label_changed_after_its_paint_ahead_shows_its_new_text_and_a_hidden_one_is_not_painted()
    {
        var labels = Labels(5);
        labels[4].sceneObject.SetActive(false);
        _host.Step();
        TextsAhead.Paint(UIRenderer.RootCanvases());
        Assert.False(labels[4].hasPixelsAhead);
        labels[1].text = "Changed meanwhile";
        labels[2].fontSize = 40;

        var drawn = Drawn();
        Assert.Equal(4, drawn.Count);
        for (int i = 0; i < 4; i++)
            Assert.Equal(PaintedNow(labels[i], drawn[i]), drawn[i].Pixels);
    }

    [Fact]
    public void A_scene_built_for_a_window_shows_once_its_labels_are_painted_on_workers_and_to_the_same_pixels()
    {
        _host.World.holdsFrameAfterSceneLoad = true;
        List<Text> labels = new();
        SceneManager.Register("Labels", () => labels = Labels(8));
        SceneManager.LoadScene("Labels");
        int before = TextsAhead.given;
        var list = new DrawList();
        int held = 0;
        // the frame that builds it keeps the window's picture, and so may a few after while workers paint
        for (int i = 0; i < 3 * EngineWorld.MostFramesHeld && (i == 0 || _host.World.frameHeld); i++)
        {
            list.Clear();
            _host.World.Tick(1f / 60, new InputState(), list);
            if (_host.World.frameHeld) held++;
        }
        Assert.InRange(held, 1, EngineWorld.MostFramesHeld);
        Assert.False(_host.World.frameHeld);
        Assert.Equal(before + labels.Count, TextsAhead.given);

        var drawn = list.Commands.Select(c => c.Texture).Where(t => t.Name == "text").Distinct().ToList();
        Assert.Equal(labels.Count, drawn.Count);
        for (int i = 0; i < labels.Count; i++)
            Assert.Equal(PaintedNow(labels[i], drawn[i]), drawn[i].Pixels);
        Assert.All(labels, t => Assert.False(t.hasPixelsAhead, t.name));
    }

    [Fact]
    public void Labels_repainted_frame_after_frame_are_painted_on_workers_to_what_the_draw_would_paint()
    {
        var labels = Labels(6);
        _host.Step();
        Drawn();
        int given = TextsAhead.given;
        for (int frame = 0; frame < 3; frame++)
        {
            // a size that animates: every label repaints each frame
            foreach (var t in labels) t.fontSize += 1;
            var drawn = Drawn();
            Assert.Equal(given + labels.Count, TextsAhead.given);
            given = TextsAhead.given;
            for (int i = 0; i < labels.Count; i++)
                Assert.Equal(PaintedNow(labels[i], drawn[i]), drawn[i].Pixels);
        }

        // settled: nothing is painted ahead any more
        Drawn();
        Drawn();
        Assert.Equal(given, TextsAhead.given);
    }
}
