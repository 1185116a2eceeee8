using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// An orthographic camera looking down +z from its object (larger z is farther away). Screen
/// points are in pixels with the origin bottom-left and y up, as the draw list and input use;
/// their z is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private sealed class EnabledList { public readonly List<Camera> list = new(); }
    private static List<Camera> Enabled => EngineWorld.Current.Get<EnabledList>().list;

    private float _orthographicSize = 5f;
    private Matrix4x4 _worldToScreen, _screenToWorld;
    // what the cached matrices were built from: the object's matrix (by its recompute count) and the screen
    private bool _cacheValid;
    private int _cacheRecomputes, _cacheWidth, _cacheHeight;

    /// <summary>The colour the frame is cleared with while this camera draws the world.</summary>
    public Color backgroundColor = FrameRenderer.clearColor;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Camera '{name}': orthographic size {value} must be above 0; keeping {_orthographicSize}.");
                return;
            }
            _orthographicSize = value;
            _cacheValid = false;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    /// <summary>Screen pixels per world unit (same across and up).</summary>
    public float pixelsPerUnit => Screen.height / (2f * _orthographicSize);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Enabled)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    public override void OnDisable() => Enabled.Remove(this);


    /// <summary>World to screen pixels; x and y of the result are screen pixels, z the depth.</summary>
    public Matrix4x4 worldToScreenMatrix
    {
        get
        {
            Refresh();
            return _worldToScreen;
        }
    }

    private void Refresh()
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        if (_cacheValid && _cacheRecomputes == t.worldRecomputes && _cacheWidth == Screen.width && _cacheHeight == Screen.height) return;
        // Scale of the camera's object plays no part: only where it is and how it is turned.
        Matrix4x4 pose;
        if (Matrix4x4.Decompose(m, out _, out var rot, out var pos))
            pose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        else
            pose = Matrix4x4.CreateTranslation(m.Translation);
        Matrix4x4.Invert(pose, out var view);
        float ppu = pixelsPerUnit;
        var toScreen = Matrix4x4.CreateScale(ppu, ppu, 1f) * Matrix4x4.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        _worldToScreen = view * toScreen;
        Matrix4x4.Invert(_worldToScreen, out _screenToWorld);
        _cacheValid = true;
        _cacheRecomputes = t.worldRecomputes;
        _cacheWidth = Screen.width;
        _cacheHeight = Screen.height;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, worldToScreenMatrix);

    /// <summary>Screen pixels (z = depth in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Refresh();
        return Vector3.Transform(screen, _screenToWorld);
    }

    /// <summary>World to viewport: (0, 0) bottom-left, (1, 1) top-right, z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.width), s.Y / Math.Max(1, Screen.height), s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z));

    /// <summary>Screen pixels of a world point (x and y only).</summary>
    internal Vector2 Project(Vector3 world)
    {
        var s = Vector3.Transform(world, worldToScreenMatrix);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Depth of a world point in front of the camera.</summary>
    internal float DepthOf(Vector3 world) => Vector3.Transform(world, worldToScreenMatrix).Z;
}
