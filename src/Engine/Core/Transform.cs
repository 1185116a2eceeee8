using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A stamp of the layout as a whole: any transform write, hierarchy or activation change moves it.
/// Only whole-scene caches (the UI raycast list) use it; world matrices are cached per node.
/// </summary>
internal static class TransformState
{
    // Per world: one world's changes never invalidate another's caches.
    public static int Version => EngineWorld.Current.layoutVersion;
    public static void Touch() => EngineWorld.Current.layoutVersion++;

    /// <summary>The screen changed size: canvases (and all under them) follow it.</summary>
    public static void ScreenChanged()
    {
        Touch();
        // A canvas ignores its parent, so it may be clean under a dirty parent: mark every node.
        foreach (var root in Runtime.roots) root.transform.MarkTreeDirty(force: true);
    }
}

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _cachedWorld;

    // Dirty means the cached world matrix (and a rect's cached rect) is stale. A write dirties its
    // node and the nodes under it, so a clean node's ancestors that it depends on are clean too, and
    // a write that meets an already dirty node stops there.
    private protected bool dirty = true;
    // A destroyed node is out of its parent's child list and no longer told of its moves: it
    // recomputes on every read.
    private bool _uncached;

    /// <summary>How many times the world matrix was recomputed (cameras compare it; tests count it).</summary>
    internal int worldRecomputes;

    public SceneObject sceneObject { get; }

    internal Transform(SceneObject owner) => sceneObject = owner;

    public string name => sceneObject.name;
    public Transform? parent => sceneObject.parent?.transform;
    public int childCount => sceneObject.children.Count;
    public Transform GetChild(int index) => sceneObject.children[index].transform;
    public IEnumerable<Transform> Children => sceneObject.children.Select(c => c.transform).ToList();

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y applied).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local z angle in degrees, the common 2D case.</summary>
    public float localZAngle
    {
        get => localEulerAngles.Z;
        set { var e = localEulerAngles; localEulerAngles = new Vector3(e.X, e.Y, value); }
    }

    public virtual Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * parent).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (dirty) Refresh();
            return _cachedWorld;
        }
    }

    /// <summary>Recomputes the caches of this node; the parent's refresh through its own getters.</summary>
    private protected virtual void Refresh()
    {
        var m = localMatrix;
        var p = parent;
        if (p != null && !placedOnScreen) m *= p.localToWorldMatrix;
        else m *= RootMatrix();
        _cachedWorld = m;
        worldRecomputes++;
        dirty = _uncached;
    }

    /// <summary>Something this node's matrix depends on changed: it and everything under it refresh on the next read.</summary>
    internal void Invalidate()
    {
        TransformState.Touch();
        MarkTreeDirty(force: false);
    }

    internal void MarkTreeDirty(bool force)
    {
        if (dirty && !force && !_uncached) return;
        dirty = true;
        foreach (var ch in sceneObject.children) ch.transform.MarkTreeDirty(force);
    }

    /// <summary>The object was destroyed: stop caching, since its old parent no longer reaches it.</summary>
    internal void StopCaching()
    {
        _uncached = true;
        dirty = true;
    }

    /// <summary>Extra matrix above a root (UI canvases place their root on the screen).</summary>
    protected virtual Matrix4x4 RootMatrix() => Matrix4x4.Identity;

    /// <summary>True for a screen canvas, which ignores the transform of any object above it.</summary>
    internal virtual bool placedOnScreen => false;

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    private Matrix4x4 ParentWorld()
    {
        var p = parent;
        return p != null && !placedOnScreen ? p.localToWorldMatrix : RootMatrix();
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            var pw = ParentWorld();
            localPosition = Matrix4x4.Invert(pw, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion rotation
    {
        get
        {
            var q = localRotation;
            for (var p = parent; p != null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set
        {
            var pr = parent?.rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Inverse(pr) * value;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
        => sceneObject.SetParent(newParent?.sceneObject, worldPositionStays);

    /// <summary>Finds a child by name, or a descendant by a path such as "Panel/Title".</summary>
    public Transform? Find(string path)
    {
        SceneObject? cur = sceneObject;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur.children.FirstOrDefault(c => c.name == part);
            if (cur == null) return null;
        }
        return cur?.transform;
    }

    public int GetSiblingIndex() => sceneObject.SiblingList().IndexOf(sceneObject);
    public void SetSiblingIndex(int index) => sceneObject.MoveInSiblings(index);
    public void SetAsLastSibling() => sceneObject.MoveInSiblings(int.MaxValue);
    public void SetAsFirstSibling() => sceneObject.MoveInSiblings(0);
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Used by a re-parent that keeps the world pose.</summary>
    internal void SetWorldPose(Vector3 worldPos, Quaternion worldRot, Vector3 worldScale)
    {
        position = worldPos;
        rotation = worldRot;
        var ps = parent?.lossyScale ?? Vector3.One;
        localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 deg)
        => Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>Euler degrees (each in 0..360) matching <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix of the rotation, then solve for yaw (Y), pitch (X), roll (Z) in Y·X·Z order.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9999f) deg = 0;
        return deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }
}
