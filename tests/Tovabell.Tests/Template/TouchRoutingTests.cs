/*
 * Sends scripted mouse and finger input through a polling router (`TouchPadS`) and an event-driven
 * one (`TouchPad`), and checks which colliders hear of it and in what order. Targets write
 * "name:Event" into one shared log, so a single list comparison covers order, duplicates and
 * unwanted messages together. Targets are placed first, the router is then added and given a frame
 * to start, and from there input is set before each host step. World points go through the camera
 * built in the constructor to become screen pixels. The scene button tests take the same route but
 * read sprites, flags and a click count instead of the log.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

/// <summary>Scripted pointers through the routers, compared with the messages each target logged.</summary>
public class TouchRoutingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the camera
    /// object is created. xUnit builds a new instance for each test, which gives each one its own
    /// host and an empty log.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private readonly Camera _cam;

    public TouchRoutingTests()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        _cam = camGo.AddComponent<Camera>();
        // `Screen` projects through this camera, so its size and position decide which pixel a
        // world point lands on.
        _cam.orthographicSize = 5f;
        camGo.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a collider centred on `at` that logs the messages it receives. With the default 2 by
    /// 2 size, a target at x -3 covers -4 to -2 and one at x 3 covers 2 to 4, so x 0 is empty space
    /// between them. The listeners drop the event argument, so only the name and the order can be
    /// asserted.
    /// </summary>
    private TouchPadMessageTarget Target(string name, Vector2 at, float z = 0f, Vector2? size = null)
    {
        var o = new SceneObject(name);
        // Depth matters only when targets overlap: the camera sits at z -10, so a smaller z is
        // nearer to it.
        o.transform.position = new Vector3(at, z);
        o.AddComponent<BoxCollider2D>().size = size ?? new Vector2(2, 2);
        var t = o.AddComponent<TouchPadMessageTarget>();
        t.PointerDownEvent.AddListener(_ => _log.Add(name + ":PointerDown"));
        t.DragBeginEvent.AddListener(_ => _log.Add(name + ":DragBegin"));
        t.DragEvent.AddListener(_ => _log.Add(name + ":Drag"));
        t.DragEnterEvent.AddListener(_ => _log.Add(name + ":DragEnter"));
        t.DragExitEvent.AddListener(_ => _log.Add(name + ":DragExit"));
        t.PointerUpEvent.AddListener(_ => _log.Add(name + ":PointerUp"));
        t.DragDropEvent.AddListener(_ => _log.Add(name + ":DragDrop"));
        return t;
    }

    private Vector2 Screen(Vector2 world) { var s = _cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }

    /// <summary>
    /// Call this after the targets are placed and before any input is set. The extra step lets the
    /// router start on a frame without a press, so the first `Frame` of a test is the first input
    /// it sees.
    /// </summary>
    private TouchPadS PollingRouter(bool onlyTop = true)
    {
        var r = new SceneObject("TouchPad").AddComponent<TouchPadS>();
        r.onlyTopCollider = onlyTop;
        _host.Step(); // let it start
        return r;
    }

    /// <summary>One frame with the mouse at a world point, held or not.</summary>
    private void Frame(Vector2 world, bool held)
    {
        // Input is written before the step because the routers read it during the step. It stays
        // in force on later steps until it is changed.
        _host.input.PointerPosition = Screen(world);
        _host.input.PointerHeld = held;
        _host.Step();
    }

    /// <summary>
    /// Press and release fall on consecutive frames at the same point, with no second held frame in
    /// between, so a tap gives no drag messages.
    /// </summary>
    private void Tap(Vector2 world)
    {
        Frame(world, true);
        Frame(world, false);
    }

    /// <summary>A UI image over the given world rectangle's centre, blocking what lies under it.</summary>
    private void UiPanelOver(Vector2 world, Vector2 sizePixels)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.CreateUI("Panel", canvas);
        var rt = panel.rectTransform!;
        // With both anchors in the bottom-left corner, `anchoredPosition` counts pixels from that
        // corner, and the result of `Screen` can be used as it is.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = sizePixels;
        rt.anchoredPosition = Screen(world);
        panel.AddComponent<Image>();
    }

    [Fact]
    public void A_tap_gives_down_then_one_up_then_a_drop()
    {
        Target("A", new Vector2(-3, 0));
        PollingRouter();
        Tap(new Vector2(-3, 0));
        // The whole list is compared, so a stray DragBegin or a second PointerUp would fail the
        // test as well as a wrong order.
        Assert.Equal(new[] { "A:PointerDown", "A:PointerUp", "A:DragDrop" }, _log);
    }

    [Fact]
    public void A_drag_from_one_target_onto_another_hands_the_touch_over()
    {
        Target("A", new Vector2(-3, 0));
        Target("B", new Vector2(3, 0));
        PollingRouter();
        Frame(new Vector2(-3, 0), true);
        Frame(new Vector2(-3, 0.2f), true);
        // On the frame that changes targets, A gets DragExit and B gets DragEnter, but neither
        // gets Drag. B's first Drag comes on the next held frame, and the release then goes to B
        // alone: A never gets a PointerUp.
        Frame(new Vector2(3, 0), true);
        Frame(new Vector2(3, 0.2f), true);
        Frame(new Vector2(3, 0.2f), false);
        Assert.Equal(new[]
        {
            "A:PointerDown", "A:DragBegin", "A:Drag", "A:DragExit", "B:DragEnter", "B:Drag", "B:PointerUp", "B:DragDrop",
        }, _log);
    }

    [Fact]
    public void A_mouse_held_still_drags_every_frame()
    {
        Target("A", Vector2.Zero);
        PollingRouter();
        Frame(Vector2.Zero, true);
        // The first held frame is the press, so only these four count as dragging. The first of
        // them gives both DragBegin and Drag, which makes four Drags and one DragBegin.
        for (int i = 0; i < 4; i++) Frame(Vector2.Zero, true);
        Assert.Equal(4, _log.Count(l => l == "A:Drag"));
        Assert.Single(_log, l => l == "A:DragBegin");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ui_in_front_blocks_the_colliders_behind_it_in_both_modes(bool onlyTop)
    {
        Target("Covered", new Vector2(-3, 0));
        Target("Open", new Vector2(3, 0));
        UiPanelOver(new Vector2(-3, 0), new Vector2(200, 200));
        var r = PollingRouter(onlyTop);
        int screenDowns = 0;
        // This counter listens on the router rather than on a target, so it shows that the touch
        // was seen even though the panel kept it from the collider.
        r.ScreenPointerDownEvent.AddListener(_ => screenDowns++);
        Tap(new Vector2(-3, 0));
        Assert.Empty(_log);
        Assert.Equal(1, screenDowns); // the screen-wide events still see every touch
        // Tapping outside the panel proves that the router and the targets work, so the empty log
        // above comes from the panel and not from a dead setup.
        Tap(new Vector2(3, 0));
        Assert.Equal(new[] { "Open:PointerDown", "Open:PointerUp", "Open:DragDrop" }, _log);
    }

    [Fact]
    public void Overlapping_colliders_give_the_front_one_only_unless_all_are_asked_for()
    {
        // Back is created first but lies farther from the camera, so creation order and depth
        // disagree and the expected result can only come from depth.
        Target("Back", Vector2.Zero, z: 1f);
        Target("Front", Vector2.Zero, z: 0f);
        var r = PollingRouter(onlyTop: true);
        Tap(Vector2.Zero);
        Assert.Equal(new[] { "Front:PointerDown", "Front:PointerUp", "Front:DragDrop" }, _log);

        _log.Clear();
        // The mode is switched on a running router and applies to the next touch. Messages then go
        // out event by event, front to back: both targets get PointerDown before either gets
        // PointerUp, and both get PointerUp before either gets DragDrop.
        r.onlyTopCollider = false;
        Tap(Vector2.Zero);
        Assert.Equal(new[]
        {
            "Front:PointerDown", "Back:PointerDown", "Front:PointerUp", "Back:PointerUp", "Front:DragDrop", "Back:DragDrop",
        }, _log);
    }

    [Fact]
    public void An_inactive_router_swallows_a_touch_and_a_release_it_missed_comes_a_frame_later()
    {
        Target("A", Vector2.Zero);
        var r = PollingRouter();
        r.SetTouchActivity(false);
        Tap(Vector2.Zero);
        Assert.Empty(_log);

        r.SetTouchActivity(true);
        Frame(Vector2.Zero, true);
        // Switching off between press and release makes the router miss the release frame, so
        // nothing is logged there. On the following frame, still inactive, it sends the overdue
        // PointerUp but no DragDrop, and `IsTouched` goes back to false.
        r.SetTouchActivity(false);
        Frame(Vector2.Zero, false);
        Assert.Equal(new[] { "A:PointerDown" }, _log);
        Frame(Vector2.Zero, false);
        Assert.Equal(new[] { "A:PointerDown", "A:PointerUp" }, _log);
        Assert.False(r.IsTouched);
    }

    [Fact]
    public void A_second_finger_never_starts_a_touch_while_the_first_is_held()
    {
        Target("A", new Vector2(-3, 0));
        Target("B", new Vector2(3, 0));
        PollingRouter();
        var a = Screen(new Vector2(-3, 0));
        var b = Screen(new Vector2(3, 0));
        _host.input.Touches.Add(new TouchPoint(1, a));
        _host.Step();
        _host.input.Touches.Add(new TouchPoint(2, b));
        _host.Step();
        _host.Step();
        // Leaving only finger 2 in the list models finger 1 lifting while the other stays down.
        // The router must follow the finger that began the touch, not whichever entry comes first,
        // or B would receive messages here.
        _host.input.Touches.Clear();
        _host.input.Touches.Add(new TouchPoint(2, b));
        _host.Step(); // the first finger lifts: the touch ends where it began
        Assert.DoesNotContain(_log, l => l.StartsWith("B:"));
        // No DragBegin or Drag is expected although finger 1 was held for three steps: a finger at
        // rest does not drag, while a mouse held still does.
        Assert.Equal(new[] { "A:PointerDown", "A:PointerUp", "A:DragDrop" }, _log.Where(l => l.StartsWith("A:")));
    }

    [Fact]
    public void A_moving_finger_drags_across_targets()
    {
        Target("A", new Vector2(-3, 0));
        Target("B", new Vector2(3, 0));
        PollingRouter();
        _host.input.Touches.Add(new TouchPoint(7, Screen(new Vector2(-3, 0))));
        _host.Step();
        // Replacing the entry under the same id 7 moves the finger; a new id would be a different
        // finger. DragBegin still goes to A, where the touch began, although the finger is already
        // over B on this frame.
        _host.input.Touches[0] = new TouchPoint(7, Screen(new Vector2(3, 0)));
        _host.Step();
        _host.input.Touches.Clear();
        _host.Step();
        Assert.Equal(new[] { "A:PointerDown", "A:DragBegin", "A:DragExit", "B:DragEnter", "B:PointerUp", "B:DragDrop" }, _log);
    }

    [Fact]
    public void The_event_driven_router_delivers_the_same_messages_from_its_ui_area()
    {
        Target("A", new Vector2(-3, 0));
        Target("B", new Vector2(3, 0));
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateUI("TouchArea", canvas);
        // The area covers the whole canvas, so every test point falls on it. Its image is fully
        // transparent but still takes presses, and the router gets its input through it.
        area.rectTransform!.Stretch();
        area.AddComponent<Image>().color = Color.clear;
        area.AddComponent<TouchPad>();
        _host.Step();

        Tap(new Vector2(-3, 0));
        Assert.Equal(new[] { "A:PointerDown", "A:PointerUp", "A:DragDrop" }, _log);

        _log.Clear();
        Frame(new Vector2(-3, 0), true);
        // This frame is over empty space, outside both targets. A is left before B is entered, and
        // the expected list holds no Drag for either.
        Frame(new Vector2(0, 0), true);
        Frame(new Vector2(3, 0), true);
        Frame(new Vector2(3, 0), false);
        Assert.Equal(new[] { "A:PointerDown", "A:DragBegin", "A:DragExit", "B:DragEnter", "B:PointerUp", "B:DragDrop" }, _log);
    }

    /// <summary>
    /// The panel is created after the area on the same canvas, so it lies in front. The press ends
    /// at the panel even though the panel has no handler of its own, and the router behind it hears
    /// nothing.
    /// </summary>
    [Fact]
    public void Ui_in_front_of_the_event_driven_routers_area_blocks_colliders_too()
    {
        Target("A", new Vector2(-3, 0));
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateUI("TouchArea", canvas);
        area.rectTransform!.Stretch();
        area.AddComponent<Image>().color = Color.clear;
        area.AddComponent<TouchPad>();
        // a panel drawn over the area, covering the point: it takes the press itself
        var panel = SceneObject.CreateUI("Panel", canvas);
        var rt = panel.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 200);
        rt.anchoredPosition = Screen(new Vector2(-3, 0));
        panel.AddComponent<Image>();
        _host.Step();
        Tap(new Vector2(-3, 0));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_scene_button_clicks_on_release_and_a_press_dragged_off_is_let_go()
    {
        // Sixteen bytes are 2 by 2 pixels at four bytes each. The content is irrelevant, since the
        // sprites are compared by reference.
        var normal = SpriteFactory.FromPixels(2, 2, new byte[16], name: "normal");
        var pressed = SpriteFactory.FromPixels(2, 2, new byte[16], name: "pressed");
        var o = new SceneObject("Hold");
        o.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = normal;
        var button = o.AddComponent<SceneButton>();
        button.normalSprite = normal;
        button.pressedSprite = pressed;
        int clicks = 0;
        button.clickEvent.AddListener(() => clicks++);
        PollingRouter();

        Frame(Vector2.Zero, true);
        Assert.Same(pressed, sr.sprite);
        Frame(Vector2.Zero, false);
        Assert.Equal(1, clicks);
        Assert.Same(normal, sr.sprite);
        Assert.False(button.Pressed);

        // pressed, dragged off and released elsewhere: no click, and it doesn't stay pressed
        Frame(Vector2.Zero, true);
        // The button covers -1 to 1, so x 4 is well off it. It lets go on this frame, while the
        // mouse is still held, and does not wait for the release.
        Frame(new Vector2(4, 0), true);
        Assert.Same(normal, sr.sprite);
        Assert.False(button.IsDown);
        Frame(new Vector2(4, 0), false);
        Assert.Equal(1, clicks);
        Assert.Same(normal, sr.sprite);
    }

    [Fact]
    public void A_scene_button_in_toggle_mode_flips_on_each_click()
    {
        var normal = SpriteFactory.FromPixels(2, 2, new byte[16], name: "normal");
        var pressed = SpriteFactory.FromPixels(2, 2, new byte[16], name: "pressed");
        var o = new SceneObject("Hold");
        o.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var sr = o.AddComponent<SpriteRenderer>();
        var button = o.AddComponent<SceneButton>();
        button.normalSprite = normal;
        button.pressedSprite = pressed;
        button.canFixed = true;
        PollingRouter();

        Frame(Vector2.Zero, true);
        Assert.False(button.Pressed); // a press alone flips nothing
        // The sprite follows the finger during a press while `Pressed` still holds the old state.
        // After the release both agree.
        Assert.Same(pressed, sr.sprite);
        Frame(Vector2.Zero, false);
        Assert.True(button.Pressed);
        Assert.Same(pressed, sr.sprite);

        Frame(Vector2.Zero, true);
        Frame(Vector2.Zero, false);
        Assert.False(button.Pressed);
        Assert.Same(normal, sr.sprite);

        // a press slid off the button leaves the toggle as it was
        Frame(Vector2.Zero, true);
        Frame(new Vector2(4, 0), true);
        Frame(new Vector2(4, 0), false);
        Assert.False(button.Pressed);
        Assert.Same(normal, sr.sprite);

        // Both calls change the state from code, without pointer input.
        button.SetPressed();
        Assert.True(button.Pressed);
        button.Release();
        Assert.False(button.Pressed);
        Assert.Same(normal, sr.sprite);
    }
}
