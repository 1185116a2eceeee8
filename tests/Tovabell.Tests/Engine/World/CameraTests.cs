/*
 * Checks the orthographic camera: conversion between world, screen and viewport points, the choice
 * of Camera.main, and the refusal of bad sizes. MakeCamera places a camera at z = -10, and the
 * screen tests rely on the headless host's 960 by 540 screen. Screen size and the main camera are
 * looked up through static members, so each test runs with its own host, which is disposed
 * afterwards.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.World;

public class CameraTests : IDisposable
{
    // landscape screen: 960 × 540
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic size is half the visible height in world units, so pixels per unit are
    /// screen height / (2 * size): 540 / 10 = 54 for size 5, and 100 for size 2.7.
    /// </summary>
    private static Camera MakeCamera(float x, float y, float zAngle, float size, string tag = "MainCamera")
    {
        var o = new SceneObject("Camera") { tag = tag };
        o.transform.position = new Vector3(x, y, -10f);
        o.transform.localRotation = MathUtil.FromZ(zAngle);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f, 0f, 480f, 270f)]         // centre of the view
    [InlineData(0f, 0f, 0f, 5f, 2f, -3f, 588f, 108f)]        // 54 px per unit
    [InlineData(1f, 2f, 0f, 2.7f, 5.8f, 4.7f, 960f, 540f)]   // top-right corner of a moved camera
    [InlineData(0f, 0f, 90f, 5f, 1f, 0f, 480f, 216f)]        // a turned camera sees world +x pointing down
    public void World_and_screen_points_map_both_ways(float camX, float camY, float camAngle, float size,
        float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera(camX, camY, camAngle, size);
        // Z is 3 and the camera stands at -10, which gives the expected depth of 13. The way back
        // needs that depth to restore Z, so the full screen point is passed on.
        var world = new Vector3(wx, wy, 3f);

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, screen.X, 0.01f);
        Assert.Equal(sy, screen.Y, 0.01f);
        Assert.Equal(13f, screen.Z, 0.001f); // depth in front of the camera

        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 0.001f);
        Assert.Equal(world.Y, back.Y, 0.001f);
        Assert.Equal(world.Z, back.Z, 0.001f);

        var vp = cam.WorldToViewportPoint(world);
        Assert.Equal(sx / 960f, vp.X, 0.0001f);
        Assert.Equal(sy / 540f, vp.Y, 0.0001f);
        var fromVp = cam.ViewportToWorldPoint(vp);
        Assert.Equal(world.X, fromVp.X, 0.001f);
        Assert.Equal(world.Y, fromVp.Y, 0.001f);
    }

    [Fact]
    public void Screen_point_at_depth_zero_lies_on_the_camera_plane_and_follows_a_resize()
    {
        var cam = MakeCamera(0, 0, 0, 5);
        Assert.Equal(new Vector3(0, 0, -10), cam.ScreenToWorldPoint(new Vector3(480, 270, 0)));

        // The scale becomes 960 / 10 = 96 pixels per unit, so a point 5 units up lies 480 above
        // the middle, at the top edge 960.
        Screen.SetSize(540, 960); // portrait: the same height in units now spans more pixels
        var s = cam.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(270f, s.X, 0.01f);
        Assert.Equal(960f, s.Y, 0.01f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_ones()
    {
        Assert.Null(Camera.main);
        var plain = MakeCamera(0, 0, 0, 5, tag: "Untagged");
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(0, 0, 0, 5);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        // Deactivating the object counts like disabling the component, and with both cameras out
        // there is no fallback left.
        plain.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_bad_orthographic_size_is_refused_with_a_warning()
    {
        using var log = Log.Capture();
        var cam = MakeCamera(0, 0, 0, 5);
        cam.orthographicSize = 0f;
        cam.orthographicSize = float.NaN;
        Assert.Equal(5f, cam.orthographicSize);
        // Each refused value logs its own warning, and the valid 5 set by MakeCamera logs none.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("orthographic size")));
    }
}
