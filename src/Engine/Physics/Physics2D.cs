/*
 * Simulates 2D bodies in fixed steps and answers point and ray queries, working on lists in the
 * current world's PhysicsState that bodies and colliders join and leave as they are enabled and
 * disabled. FrameStep turns frame time into calls of Step, which moves the bodies first and then
 * has ResolveContacts push dynamic ones out of static, kinematic and bodiless colliders; two
 * dynamic bodies are not tested against each other. Queries go through Live, which builds shapes
 * from the transforms at that moment, so they see moves made since the last step.
 */
using System.Numerics;

namespace Tovabell.Engine;

/// <summary>What a ray met. A miss has no collider (and reads as false).</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance)
{
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>
/// The 2D physics world: a fixed-step simulation run once per frame before the late pass, and
/// point and ray queries over every live collider.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up on each access, so changing the current world switches lists, gravity and step
    /// length together.
    /// </summary>
    private static PhysicsState S => EngineWorld.Current.physics;
    private static List<Rigidbody2D> Bodies => S.bodies;
    private static List<Collider2D> Colliders => S.colliders;

    /// <summary>A long frame runs at most this many steps; the rest of its time is dropped.</summary>
    public const int MaxStepsPerFrame = 16;
    /// <summary>Slower impacts don't bounce, so resting bodies stay at rest.</summary>
    public const float BounceThreshold = 1f;
    private const int ContactPasses = 2;

    /// <summary>World units per second squared.</summary>
    public static Vector2 gravity { get => S.gravity; set => S.gravity = value; }
    public static Vector2 DefaultGravity => new(0f, -9.81f);

    /// <summary>Seconds of game time per simulation step.</summary>
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set
        {
            // The negated comparison also rejects NaN, which would otherwise get past a test for
            // value <= 0.
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Physics2D.fixedDeltaTime {value} must be above 0; keeping {S.fixedDeltaTime}.");
                return;
            }
            S.fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// The Contains check keeps a body listed once, so it is integrated once per step and a single
    /// Remove takes it out.
    /// </summary>
    internal static void Register(Rigidbody2D b) { if (!Bodies.Contains(b)) Bodies.Add(b); }
    internal static void Unregister(Rigidbody2D b) => Bodies.Remove(b);
    internal static void Register(Collider2D c) { if (!Colliders.Contains(c)) Colliders.Add(c); }
    internal static void Unregister(Collider2D c) => Colliders.Remove(c);

    // ---- simulation ----

    internal static void FrameStep(PhysicsState s, float deltaTime)
    {
        s.accumulator += deltaTime;
        int steps = 0;
        // The 1e-7 lets a step run when rounding leaves the sum a hair short. With a step of 0.02,
        // a frame of 0.05 s runs two steps and carries 0.01 over.
        while (s.accumulator + 1e-7 >= s.fixedDeltaTime && steps < MaxStepsPerFrame)
        {
            s.accumulator -= s.fixedDeltaTime;
            steps++;
            // Step works on the current world, so s has to be that world's state. The time is
            // already subtracted, so a step that throws still counts and the loop ends.
            try { Step(s.fixedDeltaTime); }
            catch (Exception ex) { Runtime.Report(ex, "physics step"); }
        }
        // A 1 s frame at 0.02 per step runs 16 steps (0.32 s) and drops the other 0.68 s, so the
        // backlog can't grow from frame to frame.
        if (steps == MaxStepsPerFrame && s.accumulator > s.fixedDeltaTime) s.accumulator = 0;
    }

    /// <summary>
    /// A dynamic body with its solid colliders; shapes[i] belongs to colliders[i], so both lists
    /// must be filled together.
    /// </summary>
    private sealed class Moving
    {
        public required Rigidbody2D body;
        public readonly List<Shape2D> shapes = new();
        public readonly List<Collider2D> colliders = new();
    }

    /// <summary>One step of <paramref name="dt"/> seconds: integrate, then push dynamic bodies out.</summary>
    internal static void Step(float dt)
    {
        foreach (var b in Bodies.ToArray())
        {
            if (!b.isActiveAndEnabled || !b.simulated || b.bodyType == RigidbodyType2D.Static)
            {
                // Forces given to a body that sits out are discarded, not saved up for when it
                // moves again.
                b.pendingForce = Vector2.Zero;
                continue;
            }
            if (b.bodyType == RigidbodyType2D.Dynamic)
            {
                // semi-implicit Euler: the new velocity moves the body
                b.velocity += (gravity * b.gravityScale + b.pendingForce / b.mass) * dt;
                // Dividing keeps the factor between 0 and 1 however large the drag, so damping
                // can't reverse the motion: drag 2 at 0.02 s gives 1 / 1.04.
                if (b.drag > 0) b.velocity /= 1f + b.drag * dt;
                if (b.angularDrag > 0) b.angularVelocity /= 1f + b.angularDrag * dt;
            }
            b.pendingForce = Vector2.Zero;
            if (!float.IsFinite(b.velocity.X) || !float.IsFinite(b.velocity.Y))
            {
                Log.Warning($"Rigidbody2D on '{b.name}': velocity went non-finite; stopped it.");
                b.velocity = Vector2.Zero;
            }
            var t = b.transform;
            if (b.velocity != Vector2.Zero)
            {
                var p = t.position;
                t.position = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
            }
            // Multiplying on the left turns the body about its parent's z axis, even when the body
            // itself is tilted. 90 degrees per second at 0.02 s turns it 1.8 degrees.
            if (b.angularVelocity != 0 && float.IsFinite(b.angularVelocity))
                t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b.angularVelocity * dt * MathUtil.Deg2Rad) * t.localRotation;
        }
        // Runs after the whole loop, so contacts see the new place of each body, kinematic ones
        // included.
        ResolveContacts();
    }

    private static void ResolveContacts()
    {
        var fixedShapes = new List<(Shape2D shape, Collider2D col, Rigidbody2D? body)>();
        var moving = new Dictionary<Rigidbody2D, Moving>();
        foreach (var c in Colliders)
        {
            if (c.isTrigger || !c.IsLive) continue;
            var body = c.attachedRigidbody;
            if (body is { bodyType: RigidbodyType2D.Dynamic })
            {
                if (!moving.TryGetValue(body, out var m)) moving[body] = m = new Moving { body = body };
                m.shapes.Add(c.Shape());
                m.colliders.Add(c);
            }
            else fixedShapes.Add((c.Shape(), c, body));
        }
        if (moving.Count == 0 || fixedShapes.Count == 0) return;

        foreach (var m in moving.Values)
        {
            var body = m.body;
            var push = Vector2.Zero;
            // Leaving one collider can push the body into another, so a second pass tests again
            // from the shifted place. Overlap still left then waits for the next step.
            for (int pass = 0; pass < ContactPasses; pass++)
            {
                for (int i = 0; i < m.shapes.Count; i++)
                {
                    foreach (var (shape, col, other) in fixedShapes)
                    {
                        // The shapes were taken before any push, so the sum so far is added here;
                        // the transform is written just once, after the passes.
                        if (!Shape2D.Penetration(m.shapes[i].Moved(push), shape, out var n, out var depth)) continue;
                        push += n * depth;
                        // Only a kinematic body's velocity counts, since Step never moves a static
                        // one whatever its velocity field says.
                        var rel = body.velocity - (other?.bodyType == RigidbodyType2D.Kinematic ? other.velocity : Vector2.Zero);
                        float vn = Vector2.Dot(rel, n);
                        // Already moving apart: the position is corrected but the velocity stays.
                        if (vn >= 0) continue;
                        float e = vn < -BounceThreshold ? Math.Clamp(MathF.Max(m.colliders[i].bounciness, col.bounciness), 0f, 1f) : 0f;
                        // Changes only the part along the normal, so sliding is kept. Falling at 5
                        // onto a floor with e = 0.5 gives vn = -5 and adds 7.5 upward, leaving 2.5
                        // up; with e = 0 the fall just stops.
                        body.velocity -= (1f + e) * vn * n;
                    }
                }
            }
            if (push != Vector2.Zero)
            {
                var p = body.transform.position;
                body.transform.position = new Vector3(p.X + push.X, p.Y + push.Y, p.Z);
            }
        }
    }

    // ---- queries ----

    private static IEnumerable<(Collider2D col, Shape2D shape)> Live()
    {
        foreach (var c in Colliders.ToArray())
            if (c.IsLive) yield return (c, c.Shape());
    }

    /// <summary>The nearest (smallest z) collider at a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        // On equal z the strict comparison keeps the collider registered first, which matches the
        // first entry of OverlapPointAll because OrderBy is stable.
        float bestZ = float.PositiveInfinity;
        foreach (var (c, s) in Live())
            if (s.Contains(point) && s.z < bestZ) { best = c; bestZ = s.z; }
        return best;
    }

    /// <summary>Every collider at a world point, nearest (smallest z) first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point)
        => Live().Where(t => t.shape.Contains(point)).OrderBy(t => t.shape.z).Select(t => t.col).ToArray();

    /// <summary>The first collider along a ray (a ray starting inside one hits it at distance 0).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var all = RaycastAll(origin, direction, distance);
        return all.Length > 0 ? all[0] : default;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (!(direction.LengthSquared() > 1e-12f) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
        {
            Log.Warning($"Physics2D.Raycast: direction {direction} has no length; nothing hit.");
            return Array.Empty<RaycastHit2D>();
        }
        // A distance of 0 still finds shapes that contain the origin.
        if (float.IsNaN(distance) || distance < 0) distance = 0;
        // With unit length, distances come out in world units whatever the length of the direction
        // passed in.
        var dir = Vector2.Normalize(direction);
        var hits = new List<RaycastHit2D>();
        foreach (var (c, s) in Live())
            if (s.Ray(origin, dir, distance, out var d, out var n))
                hits.Add(new RaycastHit2D(c, origin + dir * d, n, d));
        return hits.OrderBy(h => h.distance).ToArray();
    }
}

/// <summary>A world's bodies and colliders and its fixed-step clock.</summary>
internal sealed class PhysicsState
{
    private readonly EngineWorld _world;
    internal readonly List<Rigidbody2D> bodies = new();
    internal readonly List<Collider2D> colliders = new();
    internal float fixedDeltaTime = 0.02f;
    /// <summary>
    /// Game time received but not yet simulated; it can dip just below zero because of the
    /// tolerance in FrameStep.
    /// </summary>
    internal double accumulator;
    internal Vector2 gravity = Physics2D.DefaultGravity;

    internal PhysicsState(EngineWorld world) => _world = world;

    internal void FrameStep() => Physics2D.FrameStep(this, _world.time.deltaTime);
}
