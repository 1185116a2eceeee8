/*
 * Covers the list of all elements under a point and the phases given to mouse and touch input.
 * Mouse and finger tests use a local Frame helper that sets one input snapshot, steps the host and
 * notes what Input reports. Phases come from comparing a snapshot with the one before, so the
 * order of the Frame calls is part of each test.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class RaycastAllAndTouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Notes the phase and pointer id at the moment of each callback, so they can be compared after
    /// the run.
    /// </summary>
    private sealed class PhaseRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
    {
        public readonly List<(string call, TouchPhase phase, int id)> calls = new();
        public void OnPointerDown(PointerEventData e) => calls.Add(("down", e.phase, e.pointerId));
        public void OnPointerUp(PointerEventData e) => calls.Add(("up", e.phase, e.pointerId));
        public void OnDrag(PointerEventData e) => calls.Add(("drag", e.phase, e.pointerId));
        /// <summary>
        /// Lets a drag begin with the first movement, without first having to pass the threshold
        /// distance.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    }

    [Fact]
    public void Every_element_under_a_point_is_listed_front_first_and_clipped_or_hidden_ones_are_not()
    {
        var back = UiKit.Canvas("Back", sortingOrder: 0);
        var front = UiKit.Canvas("Front", sortingOrder: 3);
        var panel = UiKit.Box(back, "Panel", new Vector2(800, 600));
        var icon = UiKit.Box(panel.sceneObject, "Icon", new Vector2(100, 100));
        var popup = UiKit.Box(front, "Popup", new Vector2(300, 300));
        var faint = UiKit.Box(front, "NotATarget", new Vector2(300, 300));
        faint.raycastTarget = false;
        var clipped = UiKit.Box(back, "Clipped", new Vector2(100, 100));
        var mask = UiKit.Node(back, "Mask", new Vector2(10, 10), new Vector2(400, 0));
        mask.AddComponent<RectMask>();
        clipped.transform.SetParent(mask.transform, worldPositionStays: false);
        _host.Step();

        var at = UiKit.Center(icon.sceneObject);
        var names = PointerEvents.RaycastAll(at).Select(r => r.sceneObject.name).ToList();

        // Popup comes first because its canvas sorts higher, and Icon precedes Panel because a
        // child lies in front of its parent. NotATarget covers the point too but takes no
        // raycasts.
        Assert.Equal(new[] { "Popup", "Icon", "Panel" }, names);
        Assert.Same(PointerEvents.Raycast(at), popup.sceneObject); // the front of the list is what a tap hits
        // No element reaches this corner of the screen, and a canvas alone does not count as one.
        Assert.Empty(PointerEvents.RaycastAll(new Vector2(2, 2)));
    }

    [Fact]
    public void Pointer_callbacks_carry_the_touch_phase_and_the_pointer_phase_follows_the_mouse()
    {
        var canvas = UiKit.Canvas();
        var target = UiKit.Box(canvas, "Pad", new Vector2(600, 400)).sceneObject.AddComponent<PhaseRecorder>();
        _host.Step();
        var c = UiKit.Center(target.sceneObject);
        var seen = new List<TouchPhase?>();

        void Frame(Vector2 at, bool held)
        {
            _host.input.PointerPosition = at;
            _host.input.PointerHeld = held;
            _host.Step();
            // Read after the step, so it is the phase worked out from the snapshot just given.
            seen.Add(Input.pointerPhase);
        }
        Frame(c, true);                      // began
        Frame(c + new Vector2(20, 0), true); // moved
        Frame(c + new Vector2(20, 0), true); // stationary
        Frame(c + new Vector2(20, 0), false); // ended
        Frame(c + new Vector2(20, 0), false); // nothing

        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null }, seen);
        // Five frames give three calls: the stationary frame sends no drag, and the frame after
        // the release sends nothing.
        Assert.Equal(new[] { ("down", TouchPhase.Began, 0), ("drag", TouchPhase.Moved, 0), ("up", TouchPhase.Ended, 0) }, target.calls);
    }

    [Fact]
    public void Fingers_get_their_phases_from_frame_to_frame_and_a_lifted_finger_ends_once()
    {
        var frames = new List<string>();
        void Frame(params TouchPoint[] points)
        {
            // The list is replaced as a whole, because a finger is lifted by being absent from the
            // next snapshot.
            _host.input.Touches.Clear();
            _host.input.Touches.AddRange(points);
            _host.Step();
            // Written as finger:phase:horizontal movement. Finger 3 going from x 10 to 15 becomes
            // "3:Moved:5".
            frames.Add(string.Join(" ", Input.touches.Select(t => $"{t.fingerId}:{t.phase}:{t.deltaPosition.X}")));
        }
        Frame(new TouchPoint(3, new Vector2(10, 10)));
        Frame(new TouchPoint(3, new Vector2(15, 10)), new TouchPoint(7, new Vector2(50, 50)));
        Frame(new TouchPoint(3, new Vector2(15, 10)), new TouchPoint(7, new Vector2(50, 50), canceled: true));
        // Finger 3 is now missing and ends. Finger 7 was cancelled a frame earlier, so it must not
        // end as well.
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "3:Began:0",
            "3:Moved:5 7:Began:0",
            "3:Stationary:0 7:Canceled:0",
            "3:Ended:0",
            "",
        }, frames);
        Assert.Equal(0, Input.touchCount);
    }
}
