using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>Drawing tests on a canvas whose units are screen pixels (centre 480, 270).</summary>
public class ImageAndMaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public ImageAndMaskTests() => _canvas = UiKit.PixelCanvas();

    public void Dispose() => _host.Dispose();

    private static Sprite Panel30(Vector4 border)
    {
        var tex = new Texture(30, 30, new byte[30 * 30 * 4]);
        return new Sprite(tex) { border = border };
    }

    private static float[] Distinct(IEnumerable<float> v) => v.Select(x => MathF.Round(x, 3)).Distinct().OrderBy(x => x).ToArray();

    // A 30-pixel sprite with 10-pixel borders on a 300×100 rect at x 330..630, y 220..320.
    [Theory]
    [InlineData(1f, 300f, new[] { 330f, 340f, 620f, 630f }, new[] { 220f, 230f, 310f, 320f })]
    [InlineData(2f, 300f, new[] { 330f, 335f, 625f, 630f }, new[] { 220f, 225f, 315f, 320f })]
    [InlineData(0.5f, 300f, new[] { 330f, 350f, 610f, 630f }, new[] { 220f, 240f, 300f, 320f })]
    // narrower than its two borders: they shrink to share the width, no centre column
    [InlineData(1f, 12f, new[] { 474f, 480f, 486f }, new[] { 220f, 230f, 310f, 320f })]
    public void Sliced_images_keep_corner_size_and_stretch_the_middle(float multiplier, float width, float[] xs, float[] ys)
    {
        var img = UiKit.Box(_canvas, "Panel", new Vector2(width, 100));
        img.sprite = Panel30(new Vector4(10, 10, 10, 10));
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = multiplier;

        var v = _host.Render().Vertices;

        Assert.Equal(xs, Distinct(v.Select(p => p.pos.X)));
        Assert.Equal(ys, Distinct(v.Select(p => p.pos.Y)));
        // the texture is cut at its borders whatever the drawn size
        Assert.Equal(new[] { 0f, 0.333f, 0.667f, 1f }, Distinct(v.Select(p => p.uv.X)));
        // each vertex of the bottom-left corner quad maps to the sprite's bottom-left 10×10 pixels
        var corner = v.Take(6).ToArray();
        Assert.All(corner, p => Assert.InRange(p.uv.Y, 0.666f, 1f));
    }

    [Fact]
    public void Bad_multiplier_is_refused_and_a_sprite_without_border_draws_one_quad()
    {
        var img = UiKit.Box(_canvas, "Panel", new Vector2(300, 100));
        img.sprite = Panel30(Vector4.Zero);
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 0f;
        Assert.Equal(1f, img.pixelsPerUnitMultiplier);
        Assert.Equal(6, _host.Render().Vertices.Count);
    }

    // Points of a grid over the square are inside the drawn fan exactly when their angle from the
    // centre lies in the swept part: corners included, which a fan of fixed steps cuts off.
    [Theory]
    [InlineData(0.3f, 0, true)]
    [InlineData(0.55f, 0, true)]
    [InlineData(0.8f, 2, false)]
    [InlineData(1f, 1, true)]
    public void Radial_fill_covers_exactly_the_swept_angle(float amount, int origin, bool clockwise)
    {
        var img = UiKit.Box(_canvas, "Timer", new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var v = _host.Render().Vertices;

        float startDeg = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        const int n = 40;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            float u = (i + 0.5f) / n, w = (j + 0.5f) / n;
            var p = new Vector2(380 + 200 * u, 170 + 200 * w);
            float ang = MathF.Atan2(w - 0.5f, u - 0.5f) * 180f / MathF.PI;
            float swept = (clockwise ? startDeg - ang : ang - startDeg) % 360f;
            if (swept < 0) swept += 360f;
            float limit = amount * 360f;
            if (MathF.Abs(swept - limit) < 1f || swept < 1f || swept > 359f) continue; // on the fan's edges
            bool inside = false;
            for (int t = 0; t + 2 < v.Count && !inside; t += 3)
                inside = InTriangle(p, v[t].pos, v[t + 1].pos, v[t + 2].pos);
            Assert.True(inside == swept < limit, $"point ({u}, {w}) at {swept}° of {limit}°: inside={inside}");
        }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_screen_box_and_nested_masks_intersect()
    {
        var frame = UiKit.Box(_canvas, "Frame", new Vector2(100, 100));
        frame.transform.localZAngle = 45f;
        frame.sceneObject.AddComponent<Mask>();
        var inner = UiKit.Node(frame.sceneObject, "Inner", new Vector2(400, 20), new Vector2(0, 0));
        inner.transform.localZAngle = -45f; // level again on screen
        inner.AddComponent<RectMask>();
        UiKit.Box(inner, "Strip", new Vector2(1000, 1000));

        Assert.True(frame.sceneObject.GetComponent<Mask>()!.TryGetClip(out var box));
        float h = 50f * MathF.Sqrt(2f);
        Assert.Equal(480 - h, box.X, 2);
        Assert.Equal(270 - h, box.Y, 2);
        Assert.Equal(2 * h, box.Width, 2);
        Assert.Equal(2 * h, box.Height, 2);

        var cmds = _host.Render().Commands;
        Assert.Equal(2, cmds.Count);
        Assert.Null(cmds[0].Clip); // the mask's own image is not clipped by itself
        var clip = cmds[1].Clip!.Value;
        Assert.Equal(480 - h, clip.X, 2);
        Assert.Equal(2 * h, clip.Width, 2);
        Assert.Equal(260f, clip.Y, 2);
        Assert.Equal(20f, clip.Height, 2);
    }
}
