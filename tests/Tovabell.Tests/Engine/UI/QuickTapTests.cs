using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>
/// Presses and releases that fall between two frames (a quick tap) must still reach the button
/// under the pointer as a down, an up and one click, in that order.
/// </summary>
public class QuickTapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    private sealed class Log : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> into = null!;
        public void OnPointerDown(PointerEventData e) => into.Add("down");
        public void OnPointerUp(PointerEventData e) => into.Add("up");
    }

    // Each frame's snapshot as "held presses releases" ("- 1 1": not held, one press and one
    // release since the last frame), then what the button hears.
    [Theory]
    [InlineData("- 1 1", "down up click")]
    [InlineData("- 1 1|- 1 1", "down up click down up click")]
    [InlineData("- 2 2", "down up click down up click")]
    [InlineData("H 1 0|H 0 0|- 0 1", "down up click")]
    [InlineData("H 1 0|H 1 1|- 0 1", "down up click down up click")]
    [InlineData("H 1 0|- 1 2", "down up click down up click")]
    [InlineData("- 1 1|H 1 0|- 0 1", "down up click down up click")]
    [InlineData("- 0 0|- 0 0", "")]
    public void Presses_between_frames_reach_the_button_in_order(string frames, string expected)
    {
        var canvas = UiKit.Canvas();
        var button = UiKit.Button(canvas, "Bonus", new Vector2(300, 120), Vector2.Zero);
        button.onClick.AddListener(() => _events.Add("click"));
        button.sceneObject.AddComponent<Log>().into = _events;
        _host.Step();
        var at = UiKit.Center(button.sceneObject);
        _host.input.PointerPosition = at;

        foreach (var frame in frames.Split('|'))
        {
            var f = frame.Split(' ');
            _host.input.PointerHeld = f[0] == "H";
            _host.input.PointerPresses = int.Parse(f[1]);
            _host.input.PointerReleases = int.Parse(f[2]);
            _host.Step();
        }
        _host.input.PointerHeld = false;
        _host.input.PointerPresses = _host.input.PointerReleases = 0;
        for (int i = 0; i < 6; i++) _host.Step();

        Assert.Equal(expected, string.Join(" ", _events));
    }
}
