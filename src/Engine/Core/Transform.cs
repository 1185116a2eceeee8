using System.Numerics;

namespace Tovabell.Engine;

/// <summary>A global version stamp: any transform or screen change bumps it so cached matrices refresh.</summary>
internal static class TransformState
{
    public static int Version = 1;
    public static void Touch() => Version++;
}

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _cachedWorld;
    private int _cachedVersion;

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
        set { _localPosition = value; TransformState.Touch(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); TransformState.Touch(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; TransformState.Touch(); }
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
            if (_cachedVersion == TransformState.Version) return _cachedWorld;
            var m = localMatrix;
            var p = parent;
            if (p != null && !placedOnScreen) m *= p.localToWorldMatrix;
            else m *= RootMatrix();
            _cachedWorld = m;
            _cachedVersion = TransformState.Version;
            return m;
        }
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
