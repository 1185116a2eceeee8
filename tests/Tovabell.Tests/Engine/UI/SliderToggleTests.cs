/*
 * Drives sliders and toggles with simulated pointer input on a headless host and checks their
 * values, graphics and change events. The constructor makes a pixel canvas, on which MakeSlider
 * and MakeGroup assemble a control and step one frame before handing it to the test. Pointer
 * positions are therefore plain screen coordinates, with the centre at (480, 270) and y growing
 * upward. xUnit makes a new instance for each test, so host and canvas are not shared between
 * tests.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>Sliders and toggles on a canvas whose units are screen pixels.</summary>
public class SliderToggleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    /// <summary>
    /// The initialiser of _host runs before this body, so the host exists by the time the canvas is
    /// created.
    /// </summary>
    public SliderToggleTests() => _canvas = UiKit.PixelCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>A 400-long track from 0 to 10 with a fill and a 40-pixel handle, centred on screen.</summary>
    private Slider MakeSlider(Slider.Direction direction)
    {
        bool across = direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft;
        var root = UiKit.Box(_canvas, "Volume", across ? new Vector2(400, 40) : new Vector2(40, 400)).sceneObject;
        var fillArea = SceneObject.CreateUI("Fill Area", root);
        // Both areas fill the root, so the handle's centre can travel all 400 pixels and one unit
        // of value is 40 pixels.
        fillArea.rectTransform!.Stretch();
        var fill = SceneObject.CreateUI("Fill", fillArea).rectTransform!;
        // No size beyond its anchors, so the fill's edges can be compared exactly with the track's
        // end and the handle's centre.
        fill.sizeDelta = Vector2.Zero;
        var handleArea = SceneObject.CreateUI("Handle Area", root);
        handleArea.rectTransform!.Stretch();
        var handle = UiKit.Box(handleArea, "Handle", across ? new Vector2(40, 0) : new Vector2(0, 40)).rectTransform!;
        var slider = root.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.direction = direction;
        slider.maxValue = 10;
        _host.Step();
        return slider;
    }

    // The track runs 280..680 across or 70..470 up; the press lands a quarter of the way along.
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 2.5f)]
    [InlineData(Slider.Direction.RightToLeft, 7.5f)]
    [InlineData(Slider.Direction.BottomToTop, 2.5f)]
    [InlineData(Slider.Direction.TopToBottom, 7.5f)]
    public void A_press_on_the_track_sets_the_value_and_moves_handle_and_fill(Slider.Direction direction, float expected)
    {
        var slider = MakeSlider(direction);
        bool across = direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft;
        // 100 pixels from the low end of either track: 100 / 400 × 10 is 2.5 when the value grows
        // from that end, and 10 − 2.5 = 7.5 when it grows from the other.
        var at = across ? new Vector2(380, 270) : new Vector2(480, 170);

        _host.ClickAt(at);

        Assert.Equal(expected, slider.value, 3);
        var handle = slider.handleRect!.WorldCenter();
        Assert.Equal(across ? at.X : at.Y, across ? handle.X : handle.Y, 2);
        // the fill covers the part from the start side to the handle
        var c = slider.fillRect!.GetWorldCorners();
        float lo = across ? c[0].X : c[0].Y, hi = across ? c[2].X : c[2].Y;
        bool fromLow = direction is Slider.Direction.LeftToRight or Slider.Direction.BottomToTop;
        // The press at 380 gives a fill of 280..380 left to right and 380..680 right to left;
        // upright, the press at 170 gives 70..170 or 170..470.
        Assert.Equal(fromLow ? (across ? 280f : 70f) : (across ? at.X : at.Y), lo, 2);
        Assert.Equal(fromLow ? (across ? at.X : at.Y) : (across ? 680f : 470f), hi, 2);
    }

    [Fact]
    public void Dragging_the_handle_follows_the_pointer_without_a_jump()
    {
        var slider = MakeSlider(Slider.Direction.LeftToRight);
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // Grabbed 10 pixels right of its centre: nothing moves yet.
        UiKit.Press(_host, new Vector2(290, 270));
        // The press fell on the handle, which covers 260..300 around its centre at 280, so it
        // starts a drag and does not count as a press on the bare track.
        Assert.Equal(0f, slider.value);
        UiKit.MoveTo(_host, new Vector2(590, 270), steps: 6);
        UiKit.Release(_host);

        // The 10-pixel offset of the grab is kept: with the pointer at 590 the handle's centre is
        // at 580, and (580 − 280) / 400 × 10 is 7.5.
        Assert.Equal(8f, slider.value); // 7.5 rounds to a whole number
        Assert.Equal(8f, values[^1]);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Values_are_clamped_and_bad_ones_ignored_and_a_locked_slider_ignores_the_pointer()
    {
        var slider = MakeSlider(Slider.Direction.LeftToRight);
        slider.value = 20;
        Assert.Equal(10f, slider.value);
        // NaN compares false with both bounds, so a plain clamp would let it through; the value
        // set before has to stay.
        slider.value = float.NaN;
        Assert.Equal(10f, slider.value);
        slider.value = -3;
        Assert.Equal(0f, slider.value);

        slider.interactable = false;
        // Unlocked, this click would give (580 − 280) / 400 × 10 = 7.5, so a value still at 0
        // shows it was ignored.
        _host.ClickAt(new Vector2(580, 270));
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// The three toggles write to one log, so it records the order of changes across the group.
    /// Listeners are attached before the frame is stepped, which is why a toggle turned on at start
    /// is logged as well.
    /// </summary>
    private (ToggleGroup group, Toggle[] toggles, List<string> log) MakeGroup(bool allowSwitchOff)
    {
        var row = UiKit.Node(_canvas, "Languages", new Vector2(900, 100));
        var group = row.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var box = UiKit.Box(row, "T" + i, new Vector2(200, 80), new Vector2(-300 + 300 * i, 0));
            var check = UiKit.Box(box.sceneObject, "Check", new Vector2(40, 40));
            // The check mark lies over the middle of the box; taken out of raycasts, it leaves the
            // box with the Toggle to be hit.
            check.raycastTarget = false;
            var t = box.sceneObject.AddComponent<Toggle>();
            t.graphic = check;
            t.group = group;
            // A copy per pass for the listener to capture: i is one variable for the whole loop
            // and would read 3 by the time a listener runs.
            string n = "T" + i;
            t.onValueChanged.AddListener(on => log.Add($"{n}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        _host.Step();
        return (group, toggles, log);
    }

    private static bool[] States(Toggle[] ts) => ts.Select(t => t.isOn).ToArray();

    [Fact]
    public void A_group_keeps_exactly_one_toggle_on()
    {
        var (group, ts, log) = MakeGroup(allowSwitchOff: false);
        Assert.Equal(new[] { true, false, false }, States(ts)); // the first is turned on at start

        _host.Click(ts[1].sceneObject);
        Assert.Equal(new[] { false, true, false }, States(ts));
        Assert.Equal(new[] { false, true, false }, ts.Select(t => t.graphic!.enabled).ToArray());

        _host.Click(ts[1].sceneObject); // the one that is on stays on
        ts[1].isOn = false;             // from code as well
        // The refused switch-offs raise no event either: the log compared below has nothing
        // between T1:on and T1:off.
        Assert.Equal(new[] { false, true, false }, States(ts));

        ts[2].isOn = true;
        Assert.Equal(new[] { false, false, true }, States(ts));
        // the others go off before the new one reports
        Assert.Equal(new[] { "T0:on", "T0:off", "T1:on", "T1:off", "T2:on" }, log);
        Assert.Single(group.ActiveToggles());
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_end_with_none_on()
    {
        // With switching off allowed no toggle is turned on at start, so the clicks begin from an
        // empty group.
        var (group, ts, _) = MakeGroup(allowSwitchOff: true);
        Assert.False(group.AnyTogglesOn());
        _host.Click(ts[0].sceneObject);
        _host.Click(ts[2].sceneObject);
        Assert.Equal(new[] { false, false, true }, States(ts));
        _host.Click(ts[2].sceneObject);
        Assert.Equal(new[] { false, false, false }, States(ts));
        Assert.False(ts[2].graphic!.enabled);
    }

    [Fact]
    public void A_lone_toggle_flips_on_each_click_unless_locked()
    {
        var box = UiKit.Box(_canvas, "Sound", new Vector2(100, 100));
        var t = box.sceneObject.AddComponent<Toggle>();
        _host.Step();
        _host.Click(box.sceneObject);
        Assert.True(t.isOn);
        _host.Click(box.sceneObject);
        Assert.False(t.isOn);
        t.interactable = false;
        _host.Click(box.sceneObject);
        Assert.False(t.isOn);
    }
}
