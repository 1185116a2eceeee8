/*
 * Checks the 2D physics with small scenes whose outcome can be worked out by hand: falls, pushes,
 * point and ray queries, and contact with a floor. Body and Collider build a scene object with one
 * component, the test sets its values, and _host then advances time through Step, RunFor or
 * RunUntil before positions and velocities are compared. The query tests do not step the host, so
 * Physics2D has to answer from the scene as it stands. xUnit makes a new instance for each test,
 * so each gets its own host, which Dispose takes down.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Physics;

public class Physics2DTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 1f / 60f };

    public void Dispose() => _host.Dispose();

    private static Rigidbody2D Body(string name, Vector3 pos, float mass = 1f, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        // The position is set before the component is added, so the body starts out at pos.
        o.transform.position = pos;
        var b = o.AddComponent<Rigidbody2D>();
        b.mass = mass;
        return b;
    }

    private static T Collider<T>(string name, Vector3 pos, SceneObject? parent = null) where T : Collider2D, new()
    {
        var o = new SceneObject(name, parent);
        o.transform.position = pos;
        return o.AddComponent<T>();
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(5f, 2f)]
    public void A_body_falls_a_distance_in_the_time_gravity_gives(float d, float gravityScale)
    {
        var b = Body("coin", new Vector3(0, 0, 4));
        b.gravityScale = gravityScale;
        int frames = 0;
        // The frame cap ends the loop if the body does not fall, so the test fails on the time
        // below instead of hanging.
        while (b.transform.position.Y > -d && frames < 10000)
        {
            _host.Step();
            frames++;
        }
        // From d = g·t²/2. For d = 5 at scale 1 this is √(10 / 9.81) ≈ 1.01 s, about 61 frames; at
        // scale 2 it is ≈ 0.71 s. The loop counts whole frames, and the tolerance of 0.04 s is a
        // little over two of them.
        float expected = MathF.Sqrt(2 * d / (9.81f * gravityScale));
        Assert.Equal(expected, frames * _host.frameTime, 0.04f);
        Assert.Equal(0f, b.transform.position.X);
        Assert.Equal(4f, b.transform.position.Z); // depth is left alone
    }

    /// <summary>
    /// An impulse changes velocity by push / mass at once: 3 / 2 = 1.5. A force is also multiplied
    /// by the step: 3 / 2 × 0.02 = 0.03.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode2D.Impulse, 3f)]
    [InlineData(2f, ForceMode2D.Impulse, 1.5f)]
    [InlineData(0.5f, ForceMode2D.Impulse, 6f)]
    [InlineData(2f, ForceMode2D.Force, 0.03f)] // spread over one 0.02 s step
    public void A_push_changes_velocity_by_itself_over_mass(float mass, ForceMode2D mode, float expectedDv)
    {
        var b = Body("puck", Vector3.Zero, mass);
        b.gravityScale = 0;
        // The sideways push must leave this upward velocity alone; gravity is off so that nothing
        // else changes it.
        b.velocity = new Vector2(0, 1);
        b.AddForce(new Vector2(3, 0), mode);
        _host.Step(0.02f);
        Assert.Equal(expectedDv, b.velocity.X, 0.0001f);
        Assert.Equal(1f, b.velocity.Y, 0.0001f);

        _host.Step(0.02f); // a force lasts one step only
        Assert.Equal(expectedDv, b.velocity.X, 0.0001f);
    }

    [Fact]
    public void Kinematic_bodies_move_by_velocity_only_and_static_ones_not_at_all()
    {
        var kin = Body("platform", Vector3.Zero);
        kin.bodyType = RigidbodyType2D.Kinematic;
        kin.velocity = new Vector2(2, 0);
        // A kinematic body must ignore this. On a mass of 1 it would otherwise add 100 to both
        // velocity components.
        kin.AddForce(new Vector2(100, 100), ForceMode2D.Impulse);
        var stat = Body("wall", Vector3.Zero);
        stat.bodyType = RigidbodyType2D.Static;
        stat.velocity = new Vector2(2, 0);
        var spin = Body("spinner", Vector3.Zero);
        spin.gravityScale = 0;
        spin.angularDrag = 0;
        spin.angularVelocity = 90;

        // 50 steps of 0.02 s make one second, so the platform should move 2 units and the spinner
        // turn 90 degrees.
        for (int i = 0; i < 50; i++) _host.Step(0.02f);

        Assert.Equal(new Vector2(2, 0), kin.velocity);
        Assert.Equal(2f, kin.transform.position.X, 0.001f);
        Assert.Equal(0f, kin.transform.position.Y, 0.001f);
        Assert.Equal(Vector3.Zero, stat.transform.position);
        Assert.Equal(90f, spin.transform.localZAngle, 0.01f);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("component disabled")]
    [InlineData("not simulated")]
    [InlineData("time paused")]
    public void Bodies_out_of_the_simulation_stay_put(string how)
    {
        var b = Body("coin", new Vector3(1, 2, 0));
        b.velocity = new Vector2(3, 3);
        // Takes the body out of the simulation or puts it back, by the cause under test. The last
        // case changes the static Time.timeScale, which Set(false) returns to 1.
        void Set(bool off)
        {
            switch (how)
            {
                case "object inactive": b.sceneObject.SetActive(!off); break;
                case "component disabled": b.enabled = !off; break;
                case "not simulated": b.simulated = !off; break;
                default: Time.timeScale = off ? 0 : 1; break;
            }
        }
        Set(true);
        _host.RunFor(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), b.transform.position);

        Set(false);
        _host.RunFor(0.1f);
        // The velocity given at the start should still be there: 3 × 0.1 s carries x from 1 to
        // about 1.3.
        Assert.True(b.transform.position.X > 1.2f);
    }

    [Fact]
    public void Point_queries_list_every_collider_there_nearest_first()
    {
        var turned = Collider<BoxCollider2D>("turned", new Vector3(0, 0, 3));
        turned.transform.localRotation = MathUtil.FromZ(45); // its corner reaches x = 0.707
        var scaled = new SceneObject("scaled");
        scaled.transform.localScale = new Vector3(2, 2, 1);
        Collider<CircleCollider2D>("ball", new Vector3(0, 0, -2), scaled); // radius 0.5 × 2
        Collider<BoxCollider2D>("square", new Vector3(0, 0, 1));           // reaches x = 0.5 only
        Collider<BoxCollider2D>("hidden", new Vector3(0, 0, 0)).sceneObject.SetActive(false);
        Collider<BoxCollider2D>("off", new Vector3(0, 0, 0)).enabled = false;
        var trigger = Collider<BoxCollider2D>("trigger", new Vector3(0.5f, 0, 0));
        trigger.isTrigger = true;
        var offsetBox = Collider<BoxCollider2D>("offset", new Vector3(-5, 0, 0.5f));
        offsetBox.offset = new Vector2(5.5f, 0);

        // Four colliders cover x = 0.65; the offset box does so because -5 + 5.5 puts its centre
        // at 0.5. Nearest means the lowest z: -2, 0, 0.5, 3. The square ends at 0.5, and the
        // inactive and disabled boxes must be left out.
        var p = new Vector2(0.65f, 0);
        Assert.Equal(new[] { "ball", "trigger", "offset", "turned" }, Physics2D.OverlapPointAll(p).Select(c => c.name));
        Assert.Equal("ball", Physics2D.OverlapPoint(p)?.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
        Assert.True(turned.OverlapPoint(p));
    }

    [Fact]
    public void A_ray_hits_the_nearest_box_first()
    {
        var near = Collider<BoxCollider2D>("near", new Vector3(0, 0, 5));
        Collider<BoxCollider2D>("far", new Vector3(3, 0, -5)).size = new Vector2(1, 4);
        Collider<CircleCollider2D>("aside", new Vector3(0, 3, 0));

        // The direction has length 2, yet the distance is in world units: from -5 to the face at
        // -0.5 is 4.5. Depth plays no part in the order, since far has the lower z but its face is
        // at x = 2.5.
        var hit = Physics2D.Raycast(new Vector2(-5, 0), new Vector2(2, 0));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Equal(new Vector2(-0.5f, 0), hit.point);
        Assert.Equal(4.5f, hit.distance, 0.0001f);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.Equal(new[] { "near", "far" }, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX).Select(h => h.collider!.name));

        // The range of 4 ends short of the face, which is 4.5 away.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 4f));
        // A ray that starts inside a collider reports that collider at distance 0.
        var inside = Physics2D.Raycast(new Vector2(0.1f, 0), Vector2.UnitX);
        Assert.Same(near, inside.collider);
        Assert.Equal(0f, inside.distance);

        // The start at y = 1 is above the near box, whose top is 0.5. The circle's lowest point is
        // 3 - 0.5 = 2.5, so 1.5 away.
        var up = Physics2D.Raycast(new Vector2(0, 1), Vector2.UnitY);
        Assert.Equal("aside", up.collider?.name);
        Assert.Equal(1.5f, up.distance, 0.0001f);
        Assert.Equal(new Vector2(0, -1), up.normal);

        using var log = Log.Capture();
        // A zero vector gives no direction to follow, so it counts as a miss and is logged.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.True(log.Contains("no length"));
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_floor()
    {
        var floor = Collider<BoxCollider2D>("floor", new Vector3(0, -2, 0));
        floor.size = new Vector2(10, 1); // top at y = -1.5
        var b = Body("crate", new Vector3(0.3f, 2, 0));
        b.sceneObject.AddComponent<BoxCollider2D>();

        // Falling 3 units takes about 0.78 s, which leaves over two seconds to settle. At rest the
        // centre is half a box above the floor: -1.5 + 0.5 = -1.
        _host.RunFor(3f);

        Assert.Equal(-1f, b.transform.position.Y, 0.02f);
        Assert.Equal(0.3f, b.transform.position.X, 0.001f);
        Assert.Equal(0f, b.velocity.Y, 0.2f);
    }

    [Fact]
    public void A_bouncy_ball_leaves_the_floor_again_and_a_dead_one_stays()
    {
        var floor = Collider<BoxCollider2D>("floor", new Vector3(0, -2, 0));
        floor.size = new Vector2(10, 1);
        var bouncy = Body("bouncy", new Vector3(-2, 1, 0));
        bouncy.sceneObject.AddComponent<CircleCollider2D>().bounciness = 0.8f;
        var dead = Body("dead", new Vector3(2, 1, 0));
        dead.sceneObject.AddComponent<CircleCollider2D>();

        // Both balls start at the same height, so the dead one's landing marks the bounce too.
        // They fall 2 units and hit at about 6.3 units/s; 0.8 of that, less 0.1 s of gravity,
        // leaves about 4, well above the 2 asked for.
        _host.RunUntil(() => dead.transform.position.Y < -0.99f, 2f, "the ball to land");
        _host.RunFor(0.1f);

        Assert.True(bouncy.velocity.Y > 2f, $"bouncy ball's velocity {bouncy.velocity}");
        Assert.Equal(-1f, dead.transform.position.Y, 0.02f);
    }
}
