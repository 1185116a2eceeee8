/*
 * Checks the list of root canvases in drawing order, which is kept between calls and has to be
 * renewed after a change. One test alters sorting, enabling, nesting and activity in turn and
 * reads the names after each change, so every expected string builds on the steps before it.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class RootCanvasListTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Names() => string.Join(",", UIRenderer.RootCanvases().Select(c => c.name));

    [Fact]
    public void The_kept_canvas_order_follows_sorting_enabling_nesting_and_new_canvases_and_is_reused_when_nothing_moved()
    {
        var a = UiKit.Canvas("A", sortingOrder: 2).GetComponent<Canvas>()!;
        var b = UiKit.Canvas("B", sortingOrder: 1).GetComponent<Canvas>()!;
        _host.Step();
        Assert.Equal("B,A", Names());
        Assert.Same(UIRenderer.RootCanvases(), UIRenderer.RootCanvases()); // no walk, no new list

        a.sortingOrder = 0;
        // Read without a step in between: a new sorting order must show at once.
        Assert.Equal("A,B", Names());
        b.enabled = false;
        Assert.Equal("A", Names());
        b.enabled = true;
        var c = UiKit.Canvas("C", sortingOrder: 1).GetComponent<Canvas>()!;
        Assert.Equal("A,B,C", Names()); // equal orders keep hierarchy order
        c.sceneObject.SetParent(b.sceneObject, worldPositionStays: false);
        Assert.Equal("A,B", Names()); // a nested canvas draws with its root
        b.sceneObject.SetActive(false);
        Assert.Equal("A", Names());
        SceneObject.Destroy(a.sceneObject);
        _host.Step();
        // A is destroyed, B inactive and C nested under B, so no root remains.
        Assert.Equal("", Names());
    }
}
