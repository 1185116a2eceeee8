/*
 * Exercises the transform maths of scene objects: Euler conversion, world poses built from
 * parents, rotation setters, and UI rectangles laid out from anchors under a scaled canvas. xUnit
 * builds a new instance of the class for each test, so every test gets its own HeadlessHost,
 * disposed when it ends. Rotations are compared by the absolute dot product of two quaternions,
 * since q and -q are the same rotation; a value near 1 means they match.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(20, 40, 60)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations, not angles: different Euler triples can describe one rotation, such
        // as 270 and -90 about Z.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void World_pose_follows_parents_and_reparenting_keeps_it()
    {
        var parent = new SceneObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localZAngle = 90;
        var child = new SceneObject("C", parent);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90° about
        // Z to (0, 2, 0), and lands at (10, 2, 0).
        var p = child.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // With no parent left to supply them, the scale of 2 and the 90° turn must move into the
        // child's local values.
        child.SetParent(null);
        Assert.Equal(10f, child.transform.position.X, 4);
        Assert.Equal(2f, child.transform.position.Y, 4);
        Assert.Equal(2f, child.transform.localScale.X, 4);
        Assert.Equal(90f, child.transform.localZAngle, 3);
    }

    [Fact]
    public void World_rotation_matches_the_world_matrix_for_mixed_axes()
    {
        var parent = new SceneObject("P");
        parent.transform.localEulerAngles = new Vector3(30, 0, 40);
        var child = new SceneObject("C", parent);
        child.transform.localEulerAngles = new Vector3(0, 50, 10);
        Matrix4x4.Decompose(child.transform.localToWorldMatrix, out _, out var fromMatrix, out _);
        Assert.True(MathF.Abs(Quaternion.Dot(fromMatrix, child.transform.rotation)) > 0.9999f);

        var target = MathUtil.FromEuler(new Vector3(10, 20, 30));
        // The parent is still rotated, so the setter has to convert the world rotation into a
        // local one for the read-back to match.
        child.transform.rotation = target;
        Assert.True(MathF.Abs(Quaternion.Dot(target, child.transform.rotation)) > 0.9999f);

        // Rotate turns about the object's own axes
        var o = new SceneObject("O");
        o.transform.localEulerAngles = new Vector3(90, 0, 0);
        o.transform.Rotate(new Vector3(0, 0, 90));
        // The new turn stands on the right of the product, which applies it in the object's own
        // frame; swapped, it would turn about the parent's axes.
        var expected = MathUtil.FromEuler(new Vector3(90, 0, 0)) * MathUtil.FromEuler(new Vector3(0, 0, 90));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.transform.localRotation)) > 0.9999f);
    }

    [Fact]
    public void Ui_rect_follows_anchors_under_a_scaled_canvas()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        canvas.AddComponent<Canvas>();
        Screen.SetSize(960, 540);
        var bar = SceneObject.CreateUI("Bar", canvas);
        var rt = bar.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(400, 100);
        rt.anchoredPosition = new Vector2(0, 100);
        // In reference units the bar is centred at x 960, y 100, so it spans 760 to 1160 by 50 to
        // 150; halving gives 380 to 580 by 25 to 75.
        var c = rt.GetWorldCorners();
        // reference units are halved on a 960×540 screen
        Assert.Equal(new Vector3(380, 25, 0), c[0]);
        Assert.Equal(new Vector3(580, 75, 0), c[2]);
        Assert.True(rt.ContainsScreenPoint(new Vector2(480, 50)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(480, 80)));

        var fill = SceneObject.CreateUI("Fill", bar);
        fill.rectTransform!.Stretch(10, 10, 10, 10);
        // The rect's size stays in reference units, 400 - 20 by 100 - 20, without the canvas's
        // halving.
        Assert.Equal(new Vector2(380, 80), fill.rectTransform.rect.size);
    }
}
