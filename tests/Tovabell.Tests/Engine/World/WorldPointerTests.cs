/*
 * Checks which object gets a click when world colliders, a canvas and a bare sprite compete for
 * it. The constructor sets up a camera for a headless host, Target builds boxes that can be hit,
 * and ClickProbe writes the name of its object into the static Clicks list, which the tests
 * compare after clicking through the host.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.World;

public class WorldPointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public WorldPointerTests()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 2.7f; // 100 px per unit
        // Clicks is static so that the nested probe can reach it, and xUnit builds a new instance
        // per test, so names from the previous test must be dropped here.
        Clicks.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static readonly List<string> Clicks = new();

    private sealed class ClickProbe : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => Clicks.Add(name);
    }

    private static SceneObject Target(string name, Vector3 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.position = pos;
        o.AddComponent<BoxCollider2D>().size = size;
        o.AddComponent<ClickProbe>();
        return o;
    }

    [Fact]
    public void A_click_reaches_the_nearest_collider_under_the_pointer()
    {
        Target("back", new Vector3(1, 0, 2), new Vector2(2, 2));
        var front = Target("front", new Vector3(1, 0, -1), new Vector2(1, 1));

        Assert.Equal(new Vector2(580, 270), InputInjector.ScreenPointOf(front));
        _host.Click("front");
        // The back box spans x 480 to 680 and y 170 to 370, the front one just x 530 to 630.
        _host.ClickAt(new Vector2(660, 340)); // inside the back box only
        _host.ClickAt(new Vector2(100, 100)); // nothing there

        Assert.Equal(new[] { "front", "back" }, Clicks);
    }

    [Fact]
    public void The_canvas_lies_over_the_world_and_takes_the_click()
    {
        Target("tile", Vector3.Zero, Vector2.One);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var blocker = SceneObject.CreateUI("Blocker", canvas);
        blocker.rectTransform!.Stretch();
        blocker.AddComponent<Image>();
        blocker.AddComponent<ClickProbe>();

        _host.ClickAt(new Vector2(480, 270));
        blocker.SetActive(false);
        _host.ClickAt(new Vector2(480, 270));

        Assert.Equal(new[] { "Blocker", "tile" }, Clicks);
    }

    [Fact]
    public void A_sprite_without_collider_is_aimed_at_its_centre_but_takes_no_pointer_events()
    {
        var o = new SceneObject("sprite");
        o.transform.position = new Vector3(-1, 1, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteFactory.FromPixels(100, 50, new byte[100 * 50 * 4], pivot: new Vector2(0, 0));
        o.AddComponent<ClickProbe>();

        // With the pivot at the lower left, the centre is (-1 + 0.5, 1 + 0.25) units, so 480 - 50
        // and 270 + 125 pixels.
        Assert.Equal(new Vector2(430, 395), InputInjector.ScreenPointOf(o));
        _host.Click(o);
        Assert.Empty(Clicks);
    }
}
