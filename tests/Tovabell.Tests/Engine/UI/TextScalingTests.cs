/*
 * Checks when a label's texture is repainted and that its pixels match a direct paint by
 * TextRasterizer. Drawn renders a frame and picks out the text texture, whose Version tells
 * repaints apart, and FreshPaint gives the pixels to compare with. The canvas is at half scale, so
 * a label's size on screen is its rect × 0.5 × the popup's scale. Most tests move that scale or
 * change the label; the last two cover text painted ahead through TextsAhead, whose counter given
 * is static and is therefore compared with a value read earlier.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>
/// A label whose scale moves (a popup growing in) keeps its texture, stretched, instead of being
/// painted at every size it passes through; it is painted for the size it settles on.
/// </summary>
public sealed class TextScalingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (SceneObject popup, Text label) Popup()
    {
        // No frame is stepped here: tests that call Drawn straight away rely on Render alone to
        // lay the label out and paint it.
        var canvas = UiKit.Canvas();
        var popup = UiKit.Node(canvas, "Popup", new Vector2(800, 400));
        var label = UiKit.Node(popup, "Label", new Vector2(600, 90)).AddComponent<Text>();
        label.text = "Choose Language";
        label.fontSize = 60;
        label.outlineWidth = 3;
        label.bestFit = true;
        return (popup, label);
    }

    /// <summary>
    /// Not a plain read: the call renders a frame, and for the label that is one more frame in
    /// which its scale moved or held. Null when the frame draws no text, as at scale 0.
    /// </summary>
    private Texture? Drawn() => _host.Render().Commands.Select(c => c.Texture).FirstOrDefault(t => t.Name == "text");

    // what a fresh paint of the label at its size on screen gives
    private static byte[] FreshPaint(Text t, Texture shown, float scale)
        => TextRasterizer.Render(t.text, t.StyleAt(scale), shown.Width, shown.Height, out _);

    /// <summary>
    /// OutBack runs past its target before it returns, so those cases also show that the label is
    /// painted for the end scale and not for the peak.
    /// </summary>
    public static TheoryData<float, float, Ease> GrowIns => new()
    {
        { 0.01f, 1f, Ease.OutBack },  // a lobby popup opening
        { 0.3f, 0.8f, Ease.OutBack }, // a panel popping in to less than full size
        { 0f, 1f, Ease.OutBack },     // from nothing: the first frames show nothing
        { 0.2f, 1.2f, Ease.OutExpo },
    };

    [Theory]
    [MemberData(nameof(GrowIns))]
    public void A_label_in_a_popup_growing_in_is_painted_once_for_the_size_it_settles_on(float from, float to, Ease ease)
    {
        var (popup, label) = Popup();
        popup.transform.localScale = new Vector3(from, from, 1);
        Tween.ScaleTo(popup, new Vector3(to, to, 1), 0.45f).SetEase(ease);

        // A repaint shows up as another texture or as a new version of the same one, and either
        // adds an entry. A single entry after the loop means one paint for the whole growth.
        var versions = new HashSet<(Texture, int)>();
        // The frames must outlast the 0.45 second tween, since the checks after the loop take the
        // label as settled.
        for (int frame = 0; frame < 45; frame++)
        {
            _host.Step();
            if (Drawn() is { } t) versions.Add((t, t.Version));
        }
        Assert.Single(versions);

        // settled: the texture is what a paint at the label's size on screen gives (the canvas is at half scale)
        var shown = Drawn()!;
        // For a final scale of 0.8 this is 600 × 0.5 × 0.8 = 240. FreshPaint takes its dimensions
        // from the shown texture, so the width has to be checked on its own.
        Assert.Equal((int)MathF.Ceiling(600 * 0.5f * to), shown.Width);
        Assert.Equal(FreshPaint(label, shown, 0.5f * to), shown.Pixels);
        _host.Step();
        Assert.Equal(versions.Single().Item2, Drawn()!.Version);
    }

    [Fact]
    public void A_scale_moved_frame_after_frame_stretches_the_texture_and_paints_it_once_the_scale_holds()
    {
        var (popup, label) = Popup();
        var first = Drawn()!;
        int painted = first.Version;

        // moved by code, a little each frame, with no tween to say where it ends
        foreach (var s in new[] { 1.05f, 1.1f, 1.2f, 1.25f })
        {
            // One draw per scale: a second draw at the same scale would count as holding still and
            // repaint.
            popup.transform.localScale = new Vector3(s, s, 1);
            Assert.Equal(painted, Drawn()!.Version);
        }
        // held: painted at its new size, once
        var held = Drawn()!;
        // The loop left the scale at 1.25, so the draw above was the first to find it unchanged.
        // The new width is 600 × 0.5 × 1.25 = 375.
        Assert.NotEqual(painted, held.Version);
        Assert.Equal((int)MathF.Ceiling(600 * 0.5f * 1.25f), held.Width);
        Assert.Equal(FreshPaint(label, held, 0.5f * 1.25f), held.Pixels);
        int settled = held.Version;
        Assert.Equal(settled, Drawn()!.Version);

        // a jump too large to stretch sharply is painted at once
        popup.transform.localScale = new Vector3(2.5f, 2.5f, 1);
        // The scale doubles from the 1.25 last painted for. The first draw gives the dimensions
        // and the second the pixels, so a paint put off to the second draw would not match in
        // size.
        Assert.Equal(FreshPaint(label, Drawn()!, 0.5f * 2.5f), Drawn()!.Pixels);
        Assert.NotEqual(settled, Drawn()!.Version);
    }

    [Fact]
    public void A_label_changed_while_its_scale_moves_shows_the_change_at_once()
    {
        var (popup, label) = Popup();
        // Paints the label at scale 1, so there is a texture that a moving scale alone would keep.
        Drawn();
        popup.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        label.text = "Elegir idioma";
        var shown = Drawn()!;
        // The new text forces a paint at 0.5 × 1.1 = 0.55, although the scale has only just moved.
        Assert.Equal(FreshPaint(label, shown, 0.5f * 1.1f), shown.Pixels);

        // a style change too (the outline), and a box resized by layout
        popup.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        label.outlineWidth = 1;
        shown = Drawn()!;
        Assert.Equal(FreshPaint(label, shown, 0.5f * 1.2f), shown.Pixels);
        popup.transform.localScale = new Vector3(1.25f, 1.25f, 1);
        label.rectTransform!.sizeDelta = new Vector2(500, 90);
        shown = Drawn()!;
        // 500 × 0.5 × 1.25 is 312.5, rounded up to a texture 313 pixels wide.
        Assert.Equal((int)MathF.Ceiling(500 * 0.5f * 1.25f), shown.Width);
        Assert.Equal(FreshPaint(label, shown, 0.5f * 1.25f), shown.Pixels);
    }

    // every field of the style: the texture kept while nothing changes must notice each
    public static TheoryData<string> StyleFields => new()
    {
        "font", "fontSize", "alignment", "wrap", "lineSpacing", "outlineWidth", "outlineColor",
        "shadowOffset", "shadowColor", "bestFit", "minSize", "gradientTop", "gradientBottom",
    };

    [Theory]
    [MemberData(nameof(StyleFields))]
    public void A_style_change_on_a_still_label_paints_it_again(string field)
    {
        var (_, label) = Popup();
        label.text = "Choose your language please";
        label.wrap = false;
        // Best fit may now shrink the text from 60 down to 20; the minSize case raises the floor
        // to 60, the font size, and leaves no room to shrink.
        label.minSize = 20;
        Drawn();
        // Each name in StyleFields has its case here, so a field added to the style goes in both
        // places.
        switch (field)
        {
            case "font": label.font = Graphics.RepoFiles.LoadFont("Quicksand-Bold.ttf"); break;
            case "fontSize": label.fontSize = 48; break;
            case "alignment": label.alignment = TextAnchor.UpperLeft; break;
            case "wrap": label.wrap = true; break;
            case "lineSpacing": label.lineSpacing = 1.5f; break;
            case "outlineWidth": label.outlineWidth = 6; break;
            case "outlineColor": label.outlineColor = Color.red; break;
            case "shadowOffset": label.shadowOffset = new Vector2(4, -4); label.shadowColor = Color.black; break;
            case "shadowColor": label.shadowColor = Color.blue; break;
            case "bestFit": label.bestFit = false; break;
            case "minSize": label.minSize = 60; break;
            case "gradientTop": label.gradientTop = Color.yellow; break;
            case "gradientBottom": label.gradientBottom = Color.green; break;
        }
        var shown = Drawn()!;
        // FreshPaint reads the label's present style, so a texture kept from the old one shows up
        // as a difference.
        Assert.Equal(FreshPaint(label, shown, 0.5f), shown.Pixels);
    }

    [Fact]
    public void Labels_of_a_popup_opened_faded_out_and_scaled_to_nothing_are_painted_ahead_for_the_size_it_opens_to()
    {
        var canvas = UiKit.Canvas();
        var popup = UiKit.Node(canvas, "Popup", new Vector2(800, 600));
        popup.AddComponent<CanvasGroup>().alpha = 0f;
        // ToList builds the labels once; left lazy, the query would create new nodes each time it
        // was enumerated.
        var labels = Enumerable.Range(0, 6).Select(i =>
        {
            var t = UiKit.Node(popup, "Label" + i, new Vector2(300, 60), new Vector2(0, 200 - 80 * i)).AddComponent<Text>();
            t.text = "Language " + i;
            t.fontSize = 40;
            return t;
        }).ToList();
        // Nothing is visible yet, by alpha or by scale, but the tween names the scale the popup
        // ends at, and the labels are painted ahead for that.
        popup.transform.localScale = new Vector3(0f, 0f, 1);
        Tween.ScaleTo(popup, Vector3.One, 0.45f).SetEase(Ease.OutBack);
        _host.Step();

        TextsAhead.Paint(UIRenderer.RootCanvases());
        Assert.All(labels, t => Assert.True(t.hasPixelsAhead, t.name));

        // fading in as it grows: the draws take those pixels and paint nothing more
        int given = TextsAhead.given;
        var versions = new HashSet<(Texture, int)>();
        for (int frame = 0; frame < 40; frame++)
        {
            popup.GetComponent<CanvasGroup>()!.alpha = Math.Min(1f, frame / 10f);
            _host.Step();
            foreach (var t in _host.Render().Commands.Select(c => c.Texture).Where(t => t.Name == "text")) versions.Add((t, t.Version));
        }
        // Six entries for six labels: neither the fade nor the growth led to a repaint.
        Assert.Equal(labels.Count, versions.Count);
        Assert.Equal(given, TextsAhead.given);
        Assert.All(labels, t => Assert.False(t.hasPixelsAhead, t.name));
    }

    [Fact]
    public void A_scene_that_opens_a_popup_as_it_starts_is_held_until_the_popup_labels_are_painted_too()
    {
        _host.World.holdsFrameAfterSceneLoad = true;
        var popupLabels = new List<Text>();
        SceneManager.Register("WithPopup", () =>
        {
            var canvas = UiKit.Canvas();
            UiKit.Node(canvas, "Opener", new Vector2(10, 10)).AddComponent<OpensPopupAtStart>().into = popupLabels;
        });
        SceneManager.LoadScene("WithPopup");
        int before = TextsAhead.given;
        var list = new DrawList();
        // The first pass has to run whatever frameHeld says, as the hold begins with the tick that
        // builds the scene. The limit ends the loop if the hold does not, and the assert after it
        // then fails.
        for (int i = 0; i < 3 * EngineWorld.MostFramesHeld && (i == 0 || _host.World.frameHeld); i++)
        {
            // Emptied before each tick, so the list ends up with the draws of the last tick alone.
            list.Clear();
            _host.World.Tick(1f / 60, new InputState(), list);
        }
        Assert.False(_host.World.frameHeld);
        Assert.Equal(5, popupLabels.Count);

        // the first drawn frame paints none of them itself: they came from workers
        Assert.Equal(before + popupLabels.Count, TextsAhead.given);
        Assert.All(popupLabels, t => Assert.False(t.hasPixelsAhead, t.name));
        Assert.Equal(popupLabels.Count, list.Commands.Select(c => c.Texture).Where(t => t.Name == "text").Distinct().Count());
    }

    /// <summary>
    /// Builds its popup in Start, which runs after the scene's builder has assigned into; the
    /// labels are therefore missing from the scene as first built and reach the test through that
    /// list.
    /// </summary>
    private sealed class OpensPopupAtStart : Component
    {
        public List<Text> into = new();

        public override void Start()
        {
            var popup = UiKit.Node(sceneObject, "Popup", new Vector2(800, 600));
            for (int i = 0; i < 5; i++)
            {
                var t = UiKit.Node(popup, "Label" + i, new Vector2(300, 60), new Vector2(0, 200 - 80 * i)).AddComponent<Text>();
                t.text = "Option " + i;
                t.fontSize = 40;
                into.Add(t);
            }
            // At a hundredth of full size, text painted for the scale of the moment would be far
            // too small for the open popup.
            popup.transform.localScale = new Vector3(0.01f, 0.01f, 1);
            Tween.ScaleTo(popup, Vector3.One, 0.45f).SetEase(Ease.OutBack);
        }
    }
}
