/*
 * Checks that cached world matrices follow changes to parents, rect sizes, canvas scales, the
 * screen and the camera's rig. The tests read a position to fill the cache, make a change, then
 * read again and compare with a value worked out by hand. Where work must not be repeated, they
 * compare worldRecomputes before and after. UI positions are in screen pixels around the centre,
 * which is (480, 270) until a test changes the screen size.
 */
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Tests.Engine.UI;

namespace Tovabell.Tests.Engine.Core;

/// <summary>
/// World matrices are cached per node: a write refreshes that node and what lies under it, and
/// nothing else. Each test reads first, so a stale cache would show.
/// </summary>
public class TransformInvalidationTests : IDisposable
{
    // landscape screen: 960 × 540
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance is looser than for world positions, since these values are pixels in the
    /// hundreds. The optional text goes in front of the message to name the step that failed.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string? what = null)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"{what}expected {expected}, got {actual}");

    [Fact]
    public void Descendants_follow_a_moved_ancestor_and_siblings_keep_their_cache()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", root);
        var grandchild = new SceneObject("G", a);
        a.transform.localPosition = new Vector3(1, 0, 0);
        b.transform.localPosition = new Vector3(0, 1, 0);
        grandchild.transform.localPosition = new Vector3(0, 0, 1);
        // These reads fill the caches of the whole tree, so the writes below have something stale
        // to leave behind.
        AssertNear(new Vector3(1, 0, 1), grandchild.transform.position);
        AssertNear(new Vector3(0, 1, 0), b.transform.position);

        root.transform.localPosition = new Vector3(10, 0, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        // The root's scale acts on its children's offsets before its own position is added: 10 + 2
        // × 1 = 12 in x and 2 × 1 = 2 in z.
        AssertNear(new Vector3(12, 0, 2), grandchild.transform.position);
        AssertNear(new Vector3(10, 2, 0), b.transform.position);

        // moving one sibling leaves the other's cached matrix as it was
        int rootBefore = root.transform.worldRecomputes, bBefore = b.transform.worldRecomputes;
        a.transform.localPosition = new Vector3(3, 0, 0);
        // Now 10 + 2 × 3 = 16. The grandchild is read, not the moved object, so the change has to
        // pass down a level.
        AssertNear(new Vector3(16, 0, 2), grandchild.transform.position);
        AssertNear(new Vector3(10, 2, 0), b.transform.position);
        // The counters were taken after both matrices had been read and were up to date, so a
        // higher number here could only come from the write to the sibling.
        Assert.Equal(bBefore, b.transform.worldRecomputes);
        Assert.Equal(rootBefore, root.transform.worldRecomputes);

        // reading again without a write recomputes nothing
        int gBefore = grandchild.transform.worldRecomputes;
        _ = grandchild.transform.localToWorldMatrix;
        Assert.Equal(gBefore, grandchild.transform.worldRecomputes);
    }

    [Fact]
    public void Rect_children_follow_a_resized_parent_but_not_a_resized_sibling()
    {
        var canvas = UiKit.PixelCanvas();
        var panel = UiKit.Node(canvas, "Panel", new Vector2(200, 100), Vector2.Zero);
        // pinned to the panel's top-right corner
        var corner = UiKit.Node(panel, "Corner", new Vector2(10, 10), Vector2.Zero, anchor: Vector2.One);
        var stretched = SceneObject.CreateUI("Fill", panel).rectTransform!;
        stretched.Stretch(5, 5, 5, 5);
        var other = UiKit.Node(canvas, "Other", new Vector2(50, 50), new Vector2(-300, 0));
        // The panel is 200 by 100 around the centre, so its top-right corner lies at (480 + 100,
        // 270 + 50).
        AssertNear(new Vector2(580, 320), corner.rectTransform!.WorldCenter());
        // A margin of 5 on each side takes 10 off both the width and the height of the panel.
        Assert.Equal(new Vector2(190, 90), stretched.rect.size);
        AssertNear(new Vector2(180, 270), other.rectTransform!.WorldCenter());

        int otherBefore = other.transform.worldRecomputes;
        panel.rectTransform!.sizeDelta = new Vector2(400, 300);
        // Nothing was written to the corner itself. Half of the new size, 200 and 150, added to
        // the centre gives (680, 420).
        AssertNear(new Vector2(680, 420), corner.rectTransform.WorldCenter());
        Assert.Equal(new Vector2(390, 290), stretched.rect.size);
        AssertNear(new Vector2(180, 270), other.rectTransform.WorldCenter());
        Assert.Equal(otherBefore, other.transform.worldRecomputes);
    }

    [Fact]
    public void A_rect_under_a_canvas_follows_each_change_of_its_scale_factor()
    {
        var canvas = UiKit.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The panel sits at the canvas centre without an offset of its own, so the box's distance
        // from the screen's centre is its own offset times the canvas scale.
        var panel = UiKit.Node(canvas, "Panel", new Vector2(400, 200), Vector2.Zero);
        var box = UiKit.Node(panel, "Box", new Vector2(100, 100), new Vector2(100, 50)).rectTransform!;
        // each step, then the canvas scale it leaves; the box sits (100, 50) units from the screen's centre
        var steps = new (string what, Action apply, float scale)[]
        {
            ("start", () => { }, 0.5f),
            ("a narrower reference", () => scaler.referenceResolution = new Vector2(960, 1080), MathF.Sqrt(0.5f)),
            ("matching height", () => scaler.matchWidthOrHeight = 1f, 0.5f),
            ("matching width", () => scaler.matchWidthOrHeight = 0f, 1f),
            ("a pixel scale not yet in use", () => scaler.scaleFactor = 2f, 1f),
            ("pixel mode", () => scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize, 2f),
            ("a smaller pixel scale", () => scaler.scaleFactor = 0.5f, 0.5f),
            ("a bigger screen", () => Screen.SetSize(1920, 1080), 0.5f),
        };
        // The steps build on one another, so their order matters. With reference 960 by 1080 the
        // width ratio is 1 and the height ratio 0.5: matching between them gives √0.5, matching
        // height 0.5 and matching width 1. The pixel scale of 2 changes nothing until pixel mode
        // is chosen.
        foreach (var (what, apply, scale) in steps)
        {
            apply();
            // At the start this is (480, 270) + (100, 50) × 0.5 = (530, 295). In the last step the
            // scale stays at 0.5 and only the centre moves.
            var expected = new Vector2(Screen.width, Screen.height) / 2 + new Vector2(100, 50) * scale;
            AssertNear(expected, box.WorldCenter(), $"after {what}: ");
            // The canvas covers the screen in its own units, so its size goes the other way from
            // the scale: 960 by 540 at 0.5 is 1920 by 1080.
            AssertNear(new Vector2(Screen.width, Screen.height) / scale, canvas.rectTransform!.rect.size, $"canvas size after {what}: ");
        }
    }

    [Fact]
    public void A_canvas_under_a_moved_plain_object_still_follows_the_screen()
    {
        // The holder's own matrix is never read, so it stays dirty above a clean canvas.
        var holder = new SceneObject("Holder");
        var canvas = SceneObject.CreateUI("Canvas", holder);
        canvas.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        var box = UiKit.Node(canvas, "Box", new Vector2(100, 100), new Vector2(100, 50)).rectTransform!;
        AssertNear(new Vector2(580, 320), box.WorldCenter());
        holder.transform.localPosition = new Vector3(300, 0, 0);
        // The canvas is placed by the screen and not by its parent, so the holder's 300 units
        // don't show in the box.
        AssertNear(new Vector2(580, 320), box.WorldCenter());

        Screen.SetSize(1920, 1080);
        // The new centre is (960, 540), and at scale 1 the box's offset is added unchanged. The
        // change has to reach the canvas although its parent is still marked dirty.
        AssertNear(new Vector2(1060, 590), box.WorldCenter());
    }

    [Fact]
    public void A_destroyed_object_still_reads_where_its_old_parent_puts_it()
    {
        // Code holding on to a destroyed object (a finishing effect) may still ask where it was.
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        child.transform.localPosition = new Vector3(1, 0, 0);
        SceneObject.Destroy(child);
        // Destruction takes effect as the frame is stepped, so the check below needs this step.
        _host.Step();
        Assert.True(child.isDestroyed);
        AssertNear(new Vector3(1, 0, 0), child.transform.position);
        parent.transform.localPosition = new Vector3(0, 5, 0);
        // The destroyed child still follows the parent: (0, 5, 0) + (1, 0, 0). Its matrix must be
        // refreshed even after it has left the scene.
        AssertNear(new Vector3(1, 5, 0), child.transform.position);
    }

    [Fact]
    public void A_removed_scaler_puts_the_canvas_back_to_unit_scale()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Node(canvas, "Box", new Vector2(100, 100), new Vector2(100, 50));
        // At scale 0.5 the offset (100, 50) becomes (50, 25) pixels.
        AssertNear(new Vector2(530, 295), box.rectTransform!.WorldCenter());

        SceneObject.Destroy(canvas.GetComponent<CanvasScaler>());
        _host.Step();
        // Without the scaler the offset counts in full, so the position read above is stale once
        // the component is gone.
        AssertNear(new Vector2(580, 320), box.rectTransform.WorldCenter());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reparented_object_takes_its_new_parents_matrix(bool worldPositionStays)
    {
        var oldParent = new SceneObject("Old");
        oldParent.transform.localPosition = new Vector3(5, 0, 0);
        var newParent = new SceneObject("New");
        newParent.transform.localPosition = new Vector3(0, 7, 0);
        newParent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", oldParent);
        var grandchild = new SceneObject("G", child);
        child.transform.localPosition = new Vector3(1, 0, 0);
        grandchild.transform.localPosition = new Vector3(0, 1, 0);
        // Old parent, child and grandchild add up to (5 + 1, 1, 0).
        AssertNear(new Vector3(6, 1, 0), grandchild.transform.position);

        child.SetParent(newParent, worldPositionStays);
        // When the world position stays, nothing moves. Otherwise the local values are kept under
        // the new parent: 2 × 1 in x, and 7 + 2 × 1 in y.
        var expected = worldPositionStays ? new Vector3(6, 1, 0) : new Vector3(2, 9, 0);
        AssertNear(expected, grandchild.transform.position);

        // the old parent no longer moves it; the new one does
        oldParent.transform.localPosition = new Vector3(-50, 0, 0);
        AssertNear(expected, grandchild.transform.position);
        newParent.transform.localPosition = new Vector3(0, 17, 0);
        // The new parent rose from 7 to 17. Its own movement isn't scaled, so both cases shift by
        // exactly 10.
        AssertNear(expected + new Vector3(0, 10, 0), grandchild.transform.position);
    }

    [Fact]
    public void A_rect_moved_between_canvases_takes_the_new_canvas_scale()
    {
        var half = UiKit.Canvas("Half");
        var pixels = UiKit.PixelCanvas("Pixels");
        var box = UiKit.Node(half, "Box", new Vector2(100, 100), new Vector2(100, 50));
        AssertNear(new Vector2(530, 295), box.rectTransform!.WorldCenter());

        box.SetParent(pixels, worldPositionStays: false);
        AssertNear(new Vector2(580, 320), box.rectTransform.WorldCenter());
        // The rect's size is in canvas units, so it keeps its 100 by 100 while its place on the
        // screen follows the new scale.
        Assert.Equal(new Vector2(100, 100), box.rectTransform.rect.size);
    }

    [Fact]
    public void A_camera_follows_its_rig_and_the_screen()
    {
        var rig = new SceneObject("Rig");
        var camObject = new SceneObject("Camera", rig) { tag = "MainCamera" };
        camObject.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5;
        // The origin is straight ahead of the camera, so it falls on the middle column, 960 / 2.
        // This read also fills the camera's cached state before the rig moves.
        Assert.Equal(480f, cam.WorldToScreenPoint(Vector3.Zero).X, 0.01f);

        // 54 px per unit: the rig one unit right puts the origin one unit left of centre
        rig.transform.localPosition = new Vector3(1, 0, 0);
        Assert.Equal(426f, cam.WorldToScreenPoint(Vector3.Zero).X, 0.01f);

        Screen.SetSize(1920, 1080);
        // An orthographic size of 5 shows 10 units over the height, so 1080 pixels give 108 for
        // each unit: 960 − 108 = 852.
        Assert.Equal(852f, cam.WorldToScreenPoint(Vector3.Zero).X, 0.01f);
    }
}
