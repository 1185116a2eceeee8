using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A 2D shape in the world's xy plane for physics and point or ray queries. It follows its
/// object's world position, world scale and turn about z (a tilt about x or y doesn't shrink it);
/// its z orders point queries.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 offset;
    /// <summary>Answers queries but pushes nothing.</summary>
    public bool isTrigger;
    /// <summary>0 stops dead on contact, 1 bounces back at full speed.</summary>
    public float bounciness;

    /// <summary>The body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 worldCenter => transform.TransformPoint(new Vector3(offset, 0f));

    public override void OnEnable() => Physics2D.Register(this);
    public override void OnDisable() => Physics2D.Unregister(this);

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => Shape().Contains(point);

    /// <summary>
    /// Taking part in physics and queries: enabled on an active object, and its body (if any)
    /// enabled and simulated.
    /// </summary>
    internal bool IsLive
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var body = attachedRigidbody;
            return body == null || (body.isActiveAndEnabled && body.simulated);
        }
    }

    internal Shape2D Shape()
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(new Vector3(offset, 0f), m);
        // The turn about z: where the local x axis points in the xy plane.
        float angle = MathF.Atan2(m.M12, m.M11);
        var s = transform.lossyScale;
        return MakeShape(new Vector2(c.X, c.Y), c.Z, angle, new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    private protected abstract Shape2D MakeShape(Vector2 center, float z, float angle, Vector2 scale);
}

/// <summary>A rectangle of <see cref="size"/> local units around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    private protected override Shape2D MakeShape(Vector2 center, float z, float angle, Vector2 scale)
        => Shape2D.Box(center, z, angle, new Vector2(MathF.Abs(size.X) * scale.X, MathF.Abs(size.Y) * scale.Y) * 0.5f);
}

/// <summary>A circle of <see cref="radius"/> local units around the offset (scaled by the larger axis).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    private protected override Shape2D MakeShape(Vector2 center, float z, float angle, Vector2 scale)
        => Shape2D.Circle(center, z, MathF.Abs(radius) * MathF.Max(scale.X, scale.Y));
}

/// <summary>A collider's shape in world units: an oriented box or a circle.</summary>
internal readonly struct Shape2D
{
    public readonly bool isCircle;
    public readonly Vector2 center;
    public readonly float z;
    /// <summary>Box half sizes along its own axes; the circle's radius in x.</summary>
    public readonly Vector2 half;
    public readonly Vector2 axisX, axisY;

    private Shape2D(bool circle, Vector2 center, float z, Vector2 half, float angle)
    {
        isCircle = circle;
        this.center = center;
        this.z = z;
        this.half = half;
        axisX = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        axisY = new Vector2(-axisX.Y, axisX.X);
    }

    public static Shape2D Box(Vector2 center, float z, float angle, Vector2 half) => new(false, center, z, half, angle);
    public static Shape2D Circle(Vector2 center, float z, float radius) => new(true, center, z, new Vector2(radius, radius), 0f);

    public float radius => half.X;

    public Shape2D Moved(Vector2 by) => isCircle
        ? Circle(center + by, z, radius)
        : new Shape2D(false, center + by, z, half, MathF.Atan2(axisX.Y, axisX.X));

    /// <summary>Half size of the world-aligned box around the shape.</summary>
    public Vector2 Extent => isCircle
        ? half
        : new Vector2(half.X * MathF.Abs(axisX.X) + half.Y * MathF.Abs(axisY.X), half.X * MathF.Abs(axisX.Y) + half.Y * MathF.Abs(axisY.Y));

    public bool Contains(Vector2 p)
    {
        var d = p - center;
        if (isCircle) return d.LengthSquared() <= radius * radius;
        return MathF.Abs(Vector2.Dot(d, axisX)) <= half.X && MathF.Abs(Vector2.Dot(d, axisY)) <= half.Y;
    }

    /// <summary>
    /// Distance along a unit direction at which a ray enters the shape (0 when it starts inside),
    /// with the surface normal there.
    /// </summary>
    public bool Ray(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -dir;
        if (Contains(origin)) return true;
        if (isCircle)
        {
            var m = origin - center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - radius * radius;
            float disc = b * b - c;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance) return false;
            distance = t;
            normal = Vector2.Normalize(origin + dir * t - center);
            return true;
        }
        var o = origin - center;
        Span<float> lo = stackalloc float[] { Vector2.Dot(o, axisX), Vector2.Dot(o, axisY) };
        Span<float> ld = stackalloc float[] { Vector2.Dot(dir, axisX), Vector2.Dot(dir, axisY) };
        Span<float> h = stackalloc float[] { half.X, half.Y };
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector2 n = Vector2.Zero;
        for (int i = 0; i < 2; i++)
        {
            var axis = i == 0 ? axisX : axisY;
            if (MathF.Abs(ld[i]) < 1e-9f)
            {
                if (MathF.Abs(lo[i]) > h[i]) return false;
                continue;
            }
            float t1 = (-h[i] - lo[i]) / ld[i], t2 = (h[i] - lo[i]) / ld[i];
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > tMin)
            {
                tMin = near;
                n = ld[i] > 0 ? -axis : axis; // the face the ray meets first
            }
            tMax = MathF.Min(tMax, far);
        }
        if (tMin > tMax || tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        normal = n;
        return true;
    }

    /// <summary>How far, and along which unit normal, <paramref name="a"/> must move to leave <paramref name="b"/>.</summary>
    public static bool Penetration(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = 0;
        var ea = a.Extent;
        var eb = b.Extent;
        var gap = a.center - b.center;
        if (MathF.Abs(gap.X) > ea.X + eb.X || MathF.Abs(gap.Y) > ea.Y + eb.Y) return false;

        if (a.isCircle && b.isCircle)
        {
            float r = a.radius + b.radius, dist = gap.Length();
            if (dist >= r) return false;
            normal = dist > 1e-6f ? gap / dist : Vector2.UnitY;
            depth = r - dist;
            return true;
        }
        if (a.isCircle) return CircleOutOfBox(a, b, out normal, out depth);
        if (b.isCircle)
        {
            if (!CircleOutOfBox(b, a, out normal, out depth)) return false;
            normal = -normal;
            return true;
        }
        return BoxOutOfBox(a, b, out normal, out depth);
    }

    private static bool CircleOutOfBox(in Shape2D circle, in Shape2D box, out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = 0;
        var d = circle.center - box.center;
        float lx = Vector2.Dot(d, box.axisX), ly = Vector2.Dot(d, box.axisY);
        float r = circle.radius;
        if (MathF.Abs(lx) <= box.half.X && MathF.Abs(ly) <= box.half.Y)
        {
            // centre inside: out through the nearer side
            float px = box.half.X - MathF.Abs(lx), py = box.half.Y - MathF.Abs(ly);
            if (px < py) { normal = box.axisX * (lx < 0 ? -1f : 1f); depth = px + r; }
            else { normal = box.axisY * (ly < 0 ? -1f : 1f); depth = py + r; }
            return true;
        }
        float qx = Math.Clamp(lx, -box.half.X, box.half.X), qy = Math.Clamp(ly, -box.half.Y, box.half.Y);
        var local = new Vector2(lx - qx, ly - qy);
        float dist = local.Length();
        if (dist >= r) return false;
        var dir = local / dist;
        normal = box.axisX * dir.X + box.axisY * dir.Y;
        depth = r - dist;
        return true;
    }

    private static bool BoxOutOfBox(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = float.PositiveInfinity;
        var gap = b.center - a.center;
        Span<Vector2> axes = stackalloc Vector2[] { a.axisX, a.axisY, b.axisX, b.axisY };
        foreach (var axis in axes)
        {
            float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector2.Dot(a.axisY, axis));
            float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector2.Dot(b.axisY, axis));
            float dist = Vector2.Dot(gap, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist > 0 ? -axis : axis; // away from b
            }
        }
        return true;
    }
}
