/*
 * Checks which object a press, release or click reaches when elements overlap, are nested,
 * disabled or clipped, and what a button does while held. Tests build their own canvases with
 * UiKit, step the host once, then move the simulated pointer. Buttons made with the shared _clicks
 * list add their name to it, so its content tells both who was clicked and how often. The list is
 * fresh for each test case, as xUnit creates a new instance every time.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class PointerRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ways to place a full-screen image relative to the button. Sorting order decides between
    /// canvases and sibling order within one; creation order between canvases must not matter.
    /// </summary>
    public enum Blocker { LaterSibling, HigherCanvasMadeFirst, LowerCanvasMadeLater, SiblingWithoutRaycasts, EarlierSibling }

    [Theory]
    [InlineData(Blocker.LaterSibling, false)]
    [InlineData(Blocker.HigherCanvasMadeFirst, false)]
    [InlineData(Blocker.LowerCanvasMadeLater, true)]
    [InlineData(Blocker.SiblingWithoutRaycasts, true)]
    [InlineData(Blocker.EarlierSibling, true)]
    public void A_full_screen_blocker_stops_input_beneath_it(Blocker kind, bool buttonGetsClick)
    {
        // This canvas has to be made before the main one, so that only its higher sorting order
        // can put it in front.
        SceneObject? blockerCanvas = kind == Blocker.HigherCanvasMadeFirst ? UiKit.Canvas("Popup", sortingOrder: 5) : null;
        var canvas = UiKit.Canvas("Main", sortingOrder: 1);
        if (kind == Blocker.EarlierSibling) blockerCanvas = canvas;
        var button = UiKit.Button(canvas, "Play", new Vector2(300, 120), Vector2.Zero, _clicks);
        // Made after the button's canvas but sorted below it (0 against 1), so the button still
        // gets the click.
        if (kind == Blocker.LowerCanvasMadeLater) blockerCanvas = UiKit.Canvas("Below", sortingOrder: 0);
        blockerCanvas ??= canvas;

        // An invisible full-screen image still catches the pointer.
        var blocker = SceneObject.CreateUI("Blocker", blockerCanvas);
        blocker.rectTransform!.Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        // The blocker was added after the button and would cover it; as first sibling it lies
        // behind.
        if (kind == Blocker.EarlierSibling) blocker.transform.SetAsFirstSibling();
        if (kind == Blocker.SiblingWithoutRaycasts) blocker.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _host.Step();

        var hit = PointerEvents.Raycast(UiKit.Center(button.sceneObject));
        _host.Click(button.sceneObject);

        // The raycast and the click are checked separately: the first names the front object, the
        // second shows that the blocker lets nothing through to the button.
        Assert.Equal(buttonGetsClick ? "Play" : "Blocker", hit?.name);
        Assert.Equal(buttonGetsClick ? new[] { "Play" } : Array.Empty<string>(), _clicks);
    }

    [Fact]
    public void A_click_is_a_release_over_the_button_that_was_pressed()
    {
        var canvas = UiKit.Canvas();
        var a = UiKit.Button(canvas, "A", new Vector2(200, 100), new Vector2(-300, 0), _clicks);
        var b = UiKit.Button(canvas, "B", new Vector2(200, 100), new Vector2(300, 0), _clicks);
        _host.Step();

        UiKit.Press(_host, UiKit.Center(a.sceneObject));
        Assert.True(a.isPressed);
        // Jumps from A to B in a single move with the pointer still held, so the press belongs to
        // A and the release falls on B. Neither may count it as a click.
        UiKit.MoveTo(_host, UiKit.Center(b.sceneObject), steps: 1);
        UiKit.Release(_host);
        Assert.Empty(_clicks);
        Assert.False(a.isPressed);
        Assert.False(b.isPressed);

        // Held still on A and released there: exactly one click, however long the hold.
        _host.Hold("A", 0.5f);
        _host.Click(a.sceneObject);
        _host.Step();
        // One click from the hold and one from the plain click. The extra step before this gives a
        // late duplicate the chance to show up.
        Assert.Equal(new[] { "A", "A" }, _clicks);
    }

    [Fact]
    public void A_non_interactable_button_still_lets_other_handlers_on_it_see_presses()
    {
        var canvas = UiKit.Canvas();
        var spin = UiKit.Button(canvas, "Spin", new Vector2(200, 200), Vector2.Zero, _clicks);
        var log = spin.sceneObject.AddComponent<PressLog>();
        spin.interactable = false;
        // A scale other than one reveals both a press effect and a wrong reset to the default
        // size.
        spin.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        _host.Step();

        _host.Hold("Spin", 0.3f);

        Assert.Equal(new[] { "down", "up" }, log.events);
        Assert.Empty(_clicks);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), spin.transform.localScale);
    }

    [Fact]
    public void Disabled_handlers_are_skipped_and_the_event_goes_to_the_next_one_up()
    {
        var canvas = UiKit.Canvas();
        var outer = UiKit.Button(canvas, "Outer", new Vector2(400, 400), Vector2.Zero, _clicks);
        var inner = UiKit.Button(outer.sceneObject, "Inner", new Vector2(100, 100), Vector2.Zero, _clicks);
        // Only the button component is turned off. Its object stays active and is still what the
        // pointer lands on, so the click has to climb to the parent.
        inner.enabled = false;
        _host.Step();

        _host.Click(inner.sceneObject);

        Assert.Equal(new[] { "Outer" }, _clicks);
    }

    [Fact]
    public void Pressing_scales_and_tints_and_release_restores_exactly()
    {
        var canvas = UiKit.PixelCanvas();
        var img = UiKit.Box(canvas, "Btn", new Vector2(100, 100), color: new Color(0.5f, 1f, 0.8f, 1f));
        var button = img.sceneObject.AddComponent<Button>();
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.pressedScale = 0.9f;
        // Not one, so that restoring a fixed scale instead of the one found at the press would
        // fail.
        var rest = new Vector3(1.3f, 1.3f, 1f);
        button.transform.localScale = rest;
        _host.Step();

        // Repeated with exact comparison, so a rounding error left by each press and release would
        // add up and be noticed.
        for (int i = 0; i < 5; i++)
        {
            UiKit.Press(_host, new Vector2(480, 270));
            Assert.Equal(rest * 0.9f, button.transform.localScale);
            // The tint multiplies the image colour.
            Assert.Equal(new Color32(64, 128, 102, 255), _host.Render().Vertices[0].color);
            UiKit.Release(_host);
            Assert.Equal(rest, button.transform.localScale);
            Assert.Equal(new Color32(128, 255, 204, 255), _host.Render().Vertices[0].color);
        }

        // Something else that takes the scale over while held keeps it after release.
        UiKit.Press(_host, new Vector2(480, 270));
        button.transform.localScale = new Vector3(2f, 2f, 1f);
        UiKit.Release(_host);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.transform.localScale);

        // Going non-interactable while held lets go at once.
        button.transform.localScale = rest;
        UiKit.Press(_host, new Vector2(480, 270));
        button.interactable = false;
        // No frame runs in between: setting interactable to false restores the scale by itself.
        Assert.Equal(rest, button.transform.localScale);
        UiKit.Release(_host);
    }

    [Fact]
    public void Content_clipped_away_by_a_mask_is_not_hit()
    {
        var canvas = UiKit.Canvas();
        var under = UiKit.Button(canvas, "Under", new Vector2(200, 200), new Vector2(500, 0), _clicks);
        var viewport = UiKit.Node(canvas, "Viewport", new Vector2(400, 400));
        viewport.AddComponent<RectMask>();
        // Partly inside the viewport, partly out over the other button.
        var item = UiKit.Button(viewport, "Item", new Vector2(900, 200), new Vector2(350, 0), _clicks);
        _host.Step();

        // In canvas units the viewport spans x -200..200, Item -100..800 and Under 400..600. Item
        // lies in front of Under, but that part is outside the viewport, so the first click goes
        // to Under. The second, at x 0, is inside and hits Item.
        _host.Click(under.sceneObject);
        _host.ClickAt(UiKit.Center(viewport));

        Assert.Equal(new[] { "Under", "Item" }, _clicks);
    }

    [Fact]
    public void The_pressed_control_is_the_selected_one_while_its_click_runs()
    {
        var canvas = UiKit.Canvas();
        // Made first and therefore behind the buttons, it receives clicks that miss them.
        var background = UiKit.Box(canvas, "Background", new Vector2(1920, 1080));
        var german = UiKit.Button(canvas, "German", new Vector2(200, 100), new Vector2(-300, 0));
        var locked = UiKit.Button(canvas, "Locked", new Vector2(200, 100), new Vector2(300, 0));
        locked.interactable = false;
        var label = UiKit.Box(german.sceneObject, "Label", new Vector2(100, 50));
        SceneObject? seen = null;
        // Reads the selection inside the handler, since it must already be set when the click runs
        // and not just afterwards.
        german.onClick.AddListener(() => seen = PointerEvents.currentSelected);
        _host.Step();

        _host.Click(label.sceneObject); // through a child of the button
        Assert.Same(german.sceneObject, seen);
        Assert.Same(german.sceneObject, PointerEvents.currentSelected);

        _host.Click(locked.sceneObject);
        // Clicking a non-interactable button clears the earlier selection instead of keeping it.
        Assert.Null(PointerEvents.currentSelected);
        _host.Click(german.sceneObject);
        _host.Click(background.sceneObject);
        Assert.Null(PointerEvents.currentSelected);
    }
}
