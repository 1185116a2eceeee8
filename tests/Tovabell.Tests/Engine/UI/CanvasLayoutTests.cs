/*
 * Checks how a screen-space canvas turns anchors, pivots and sizes in canvas units into corners in
 * screen pixels. CanvasScaler works out a scale from the screen size and a reference resolution,
 * the canvas takes its unit size from that, and each RectTransform is laid out inside its parent's
 * rect. The tests build small trees, then read GetWorldCorners, also after the screen or the
 * scaler has changed. Screen and scene belong to the host, which is made anew for each test.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class CanvasLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Expected values are 2^lerp(log2(w/1920), log2(h/1080), match): a linear blend would give
    // 0.585 and 0.807 for the two mixed rows.
    [Theory]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(540, 960, 0f, 0.28125f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 1f, 0.888889f)]
    [InlineData(1280, 1024, 0f, 0.666667f)]
    [InlineData(1280, 1024, 0.5f, 0.795046f)]
    [InlineData(1280, 1024, 1f, 0.948148f)]
    public void Scaler_blends_width_and_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        // At match 0.5 the log blend is the geometric mean of the two ratios: for 540×960 it is
        // sqrt(0.28125 × 0.888889) = 0.5.
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 5);
    }

    [Fact]
    public void Scaler_falls_back_on_bad_settings()
    {
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>();
        // There is no ratio to a reference of zero size, so the scale stays at 1.
        scaler.referenceResolution = Vector2.Zero;
        Assert.Equal(1f, scaler.ComputeScaleFactor(960, 540));
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = float.NaN; // counts as matching width
        Assert.Equal(0.28125f, scaler.ComputeScaleFactor(540, 960), 5);
    }

    // Canvas 1920×1080 units at scale 0.5 on the 960×540 screen; corners are in screen pixels.
    [Theory]
    // centred anchor, offset by (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 100, 50, 480, 270, 580, 320)]
    // top-left anchor and pivot, 20 in and 30 down
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 300, 200, 20, -30, 10, 425, 160, 525)]
    // stretched with margins left 100, bottom 50, right 300, top 150
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -400, -200, -100, -50, 50, 25, 810, 465)]
    // stretched over the right half, pivot bottom-left
    [InlineData(0.5f, 0f, 1f, 1f, 0f, 0f, 0, 0, 0, 0, 480, 0, 960, 540)]
    public void World_corners_follow_anchors_pivot_and_canvas_scale(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float sizeX, float sizeY, float posX, float posY, float blX, float blY, float trX, float trY)
    {
        var canvas = UiKit.Canvas();
        var o = SceneObject.CreateUI("R", canvas);
        var rt = o.rectTransform!;
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pX, pY);
        // sizeDelta is added to the span between the anchors: with both anchors on one point it is
        // the size itself, while on a full stretch -400 gives 1920 - 400 = 1520 units.
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        rt.anchoredPosition = new Vector2(posX, posY);

        // For the margins row the centre is at (960 - 100, 540 - 50) = (860, 490) and the size is
        // 1520×880. The left edge is 860 - 760 = 100 units, or 50 pixels, and the top is 490 + 440
        // = 930, or 465 pixels.
        var c = rt.GetWorldCorners();
        // Corners run clockwise from bottom left: bottom left, top left, top right, bottom right.
        AssertNear(new Vector2(blX, blY), c[0]);
        AssertNear(new Vector2(blX, trY), c[1]);
        AssertNear(new Vector2(trX, trY), c[2]);
        AssertNear(new Vector2(trX, blY), c[3]);
    }

    [Fact]
    public void Canvas_under_a_plain_object_covers_the_screen_whatever_that_object_does()
    {
        // A kept manager may carry its popups' canvases as children.
        var holder = new SceneObject("Holder");
        // The offset and the scale of 3 would shift and enlarge the box if the canvas took them
        // over from its parent.
        holder.transform.position = new Vector3(300, -200, 0);
        holder.transform.localScale = new Vector3(3, 3, 1);
        var canvas = SceneObject.CreateUI("Canvas", holder);
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1920, 1080);
        canvas.AddComponent<Canvas>();
        var box = UiKit.Node(canvas, "Box", new Vector2(200, 100), new Vector2(100, 50));
        var c = box.rectTransform!.GetWorldCorners();
        // The same pixels as the centred row of the theory above, where the canvas has no moved
        // parent.
        AssertNear(new Vector2(480, 270), c[0]);
        AssertNear(new Vector2(580, 320), c[2]);
        Assert.Equal(new Vector2(1920, 1080), canvas.rectTransform!.rect.size);
    }

    [Fact]
    public void Nested_stretch_and_later_scaler_or_screen_changes_move_the_corners()
    {
        var canvas = UiKit.Canvas();
        var panel = UiKit.Node(canvas, "Panel", new Vector2(200, 100), new Vector2(100, 50));
        var child = SceneObject.CreateUI("Left", panel).rectTransform!;
        // Covers the left half of the 200×100 panel: 100×100 units, or 50×50 pixels at scale 0.5.
        child.anchorMin = Vector2.Zero;
        child.anchorMax = new Vector2(0.5f, 1f);
        child.sizeDelta = Vector2.Zero;
        var c = child.GetWorldCorners();
        AssertNear(new Vector2(480, 270), c[0]);
        AssertNear(new Vector2(530, 320), c[2]);

        // A tall screen at match 0.5 keeps scale 0.5 on a 1080×1920-unit canvas.
        Screen.SetSize(540, 960);
        // Nothing is set on the panel or the child, so the new corners must come from the screen
        // size alone. The child's corner sits at the canvas centre, (540, 960) units, which is
        // (270, 480) pixels.
        c = child.GetWorldCorners();
        AssertNear(new Vector2(270, 480), c[0]);

        // Matching height: scale 960/1080; the cached matrices must follow.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        float s = 960f / 1080f;
        var canvasUnits = new Vector2(540 / s, 1080);
        c = child.GetWorldCorners();
        // The panel's offset (100, 50) is exactly half its size, so its bottom left corner, and
        // the child's, lies on the canvas centre at any scale.
        var bl = canvasUnits / 2 * s;
        AssertNear(bl, c[0]);
        AssertNear(bl + new Vector2(100, 100) * s, c[2]);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        // Depth is ignored, and a hundredth of a pixel is allowed for float rounding.
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.01f,
            $"expected {expected}, got ({actual.X}, {actual.Y})");
    }
}
