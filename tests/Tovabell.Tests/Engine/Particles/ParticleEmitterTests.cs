/*
 * Runs particle emitters in a headless host and checks how many particles live, when emission
 * starts and stops, and what gets drawn. Make builds an emitter with quiet defaults, each test
 * changes what it needs, and Steps or RunFor moves time on frame by frame. Counts are read from
 * the emitter itself, while positions and colours come from the vertices of a rendered frame. With
 * the host's 0.1 s frames, step counts read as tenths of a second.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Particles;

public class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.1f };

    /// <summary>
    /// WorldToScreen is static, so a mapping set by one test would otherwise reach the next.
    /// </summary>
    public void Dispose()
    {
        ParticleEmitter.WorldToScreen = null;
        _host.Dispose();
    }

    /// <summary>An emitter configured before it wakes, as scene data sets it.</summary>
    private static ParticleEmitter Make(Action<ParticleEmitter> setup, SceneObject? parent = null, bool ui = false)
    {
        ParticleEmitter e;
        // The component is added and configured inside the build scope, because it wakes only when
        // the scope ends; settings such as playOnAwake must be in place by then.
        using (Runtime.BeginBuild())
        {
            var o = ui ? SceneObject.CreateUI("Sparks", parent) : new SceneObject("Sparks", parent);
            e = o.AddComponent<ParticleEmitter>();
            // No steady emission and a 10 s life: unless a test says otherwise, only its bursts
            // change the count and nothing dies during the run.
            e.emissionRate = 0f;
            e.startLifetime = new FloatRange(10f);
            setup(e);
        }
        return e;
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    [Fact]
    public void Bursts_emit_exactly_their_count_at_their_time_in_each_cycle()
    {
        var once = Make(e =>
        {
            e.looping = false;
            e.duration = 1f;
            e.bursts.Add(new ParticleBurst(0f, 25));
            e.bursts.Add(new ParticleBurst(0.5f, 10));
        });
        var looping = Make(e =>
        {
            e.duration = 1f;
            e.bursts.Add(new ParticleBurst(0f, 25));
            e.bursts.Add(new ParticleBurst(0.5f, 10));
        });
        // The first step emits the burst at time 0, without waiting for a full frame to pass.
        _host.Step();
        Assert.Equal((25, 25), (once.particleCount, looping.particleCount));
        Steps(3);
        Assert.Equal(25, once.particleCount);
        _host.Step(); // 0.5 s in
        Assert.Equal((35, 35), (once.particleCount, looping.particleCount));
        Steps(5); // 1 s: the end of the cycle, and the top of the next for the looping one
        // The looping emitter starts its next cycle with another 25, so 35 + 25 = 60, and reaches
        // 70 with the next burst of 10. The other one has ended and keeps its 35.
        Assert.Equal((35, 60), (once.particleCount, looping.particleCount));
        Assert.False(once.isEmitting);
        Steps(5);
        Assert.Equal((35, 70), (once.particleCount, looping.particleCount));
    }

    [Theory]
    [InlineData(50f, 2f, 0.1f)]
    [InlineData(30f, 1.5f, 1f / 60f)]
    [InlineData(7f, 3f, 0.25f)]
    public void A_rate_emits_about_rate_times_time(float rate, float seconds, float frame)
    {
        _host.frameTime = frame;
        var e = Make(x => x.emissionRate = rate);
        _host.RunFor(seconds);
        // Fractions must carry over between frames. At rate 7 and 0.25 s frames each frame is due
        // 1.75 particles; cutting that to 1 would give 12 after twelve frames instead of 21.
        Assert.InRange(e.particleCount, (int)(rate * seconds) - 1, (int)(rate * seconds) + 1);
    }

    [Fact]
    public void Max_particles_caps_what_lives_at_once()
    {
        var e = Make(x =>
        {
            x.maxParticles = 100;
            x.emissionRate = 1000f;
            x.bursts.Add(new ParticleBurst(0f, 500));
        });
        // The burst of 500 alone is over the cap, and the rate adds 100 a frame on top.
        Steps(3);
        Assert.Equal(100, e.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var e = Make(x =>
        {
            x.looping = false;
            x.duration = 0.2f;
            x.emissionRate = 100f;
            x.startLifetime = new FloatRange(0.5f);
        });
        Steps(2);
        // Emission lasts 0.2 s at 100 a second, which makes 20.
        Assert.Equal(20, e.particleCount);
        Steps(3);
        Assert.True(e.particleCount > 0);
        // Playing means more than emitting: it stays true until the last particle is gone.
        Assert.True(e.isPlaying);
        // This makes 0.8 s. The last particles were born by 0.2 s and live 0.5 s, so all are dead
        // by about 0.7 s.
        Steps(3);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        var e = Make(x =>
        {
            x.emissionRate = 100f;
            x.startLifetime = new FloatRange(0.5f);
        });
        Steps(10);
        int live = e.particleCount;
        // In balance, 100 a second times 0.5 s of life keeps about 50 alive.
        Assert.InRange(live, 45, 55);
        e.Stop();
        Assert.True(e.isPlaying);
        _host.Step();
        // The oldest particles die in this step and no new ones come, so the count falls without
        // dropping to zero at once.
        Assert.InRange(e.particleCount, 1, live - 1);
        Steps(5);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        e.Play();
        _host.Step();
        // One 0.1 s frame at 100 a second gives 10, with nothing left over from before the stop.
        Assert.Equal(10, e.particleCount);
    }

    [Fact]
    public void Disabling_clears_it_and_enabling_starts_it_over()
    {
        var e = Make(x =>
        {
            x.looping = false;
            x.duration = 1f;
            x.bursts.Add(new ParticleBurst(0f, 5));
        });
        // Well past the 1 s duration, so a burst seen later can only come from a restart.
        Steps(15);
        Assert.Equal(5, e.particleCount);
        Assert.False(e.isEmitting);

        e.enabled = false;
        // Cleared by the disabling itself, before any step runs.
        Assert.Equal(0, e.particleCount);
        e.enabled = true;
        _host.Step();
        Assert.Equal(5, e.particleCount);

        e.sceneObject.SetActive(false);
        e.sceneObject.SetActive(true);
        // Reactivating clears the old particles but emits nothing until the next step.
        Assert.Equal(0, e.particleCount);
        _host.Step();
        Assert.Equal(5, e.particleCount);
    }

    [Fact]
    public void Play_on_awake_off_waits_for_play()
    {
        var e = Make(x =>
        {
            x.playOnAwake = false;
            x.bursts.Add(new ParticleBurst(0f, 3));
        });
        // Without Play even the burst at time 0 is held back, and it is not lost: it comes on the
        // first step after Play.
        Steps(3);
        Assert.Equal(0, e.particleCount);
        e.Play();
        _host.Step();
        Assert.Equal(3, e.particleCount);
    }

    [Fact]
    public void Under_a_canvas_it_draws_as_part_of_the_canvas_once()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var e = Make(x =>
        {
            x.startSpeed = new FloatRange(0f);
            x.startSize = new FloatRange(10f);
            x.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            x.startLifetime = new FloatRange(1f);
            x.bursts.Add(new ParticleBurst(0f, 4));
            x.looping = false;
        }, canvas, ui: true);
        e.rectTransform!.anchoredPosition = new Vector2(30, -20);
        _host.Step();
        var list = _host.Render();
        // Each particle is a quad of two triangles, six vertices. Twice as many would mean that
        // the canvas and the world pass both drew it.
        Assert.Equal(4 * 6, list.Vertices.Count);
        var centre = e.transform.position;
        foreach (var v in list.Vertices)
        {
            // With no speed all particles stay on the emitter, and a size of 10 puts every corner
            // 5 from the centre on both axes.
            Assert.Equal(5f, MathF.Abs(v.pos.X - centre.X), 3);
            Assert.Equal(5f, MathF.Abs(v.pos.Y - centre.Y), 3);
        }
        // A single command means the four particles share one texture and one draw.
        var dot = Assert.Single(list.Commands).Texture;
        Assert.Equal("particle-dot", dot.Name);
        // A round soft dot: clear in the corners, solid in the middle.
        Assert.Equal(0, dot.Pixels[3]);
        // The index is (row * width + column) * 4, and the + 3 picks the alpha byte of the middle
        // pixel.
        Assert.True(dot.Pixels[((dot.Height / 2) * dot.Width + dot.Width / 2) * 4 + 3] > 200);
        // Half way through its life a particle has faded to half alpha.
        Steps(5);
        Assert.InRange(_host.Render().Vertices[0].color.a, 120, 136);
    }

    [Fact]
    public void Outside_a_canvas_a_world_pass_draws_it_through_the_camera_mapping()
    {
        // Doubling makes the mapping visible in both position and size.
        ParticleEmitter.WorldToScreen = w => new Vector2(w.X * 2f, w.Y * 2f);
        var e = Make(x =>
        {
            x.startSpeed = new FloatRange(0f);
            x.startSize = new FloatRange(10f);
            x.bursts.Add(new ParticleBurst(0f, 1));
        });
        e.transform.position = new Vector3(100, 50, 0);
        _host.Step();
        var xs = _host.Render().Vertices.Select(v => v.pos).ToList();
        Assert.Equal(6, xs.Count);
        // The centre (100, 50) maps to (200, 100). The corners are mapped too, so the half size of
        // 5 becomes 10: x from 190 to 210 and y from 90 to 110.
        Assert.Equal(190f, xs.Min(p => p.X), 3);
        Assert.Equal(210f, xs.Max(p => p.X), 3);
        Assert.Equal(90f, xs.Min(p => p.Y), 3);
        Assert.Equal(110f, xs.Max(p => p.Y), 3);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 60f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_ones_stay_behind(SimulationSpace space, float expectedCentreX)
    {
        var e = Make(x =>
        {
            x.simulationSpace = space;
            x.startSpeed = new FloatRange(0f);
            x.bursts.Add(new ParticleBurst(0f, 1));
        });
        // The particle is born at the origin before the emitter moves, so the next frame shows
        // whether it was carried along.
        _host.Step();
        e.transform.position = new Vector3(60, 0, 0);
        _host.Step();
        var verts = _host.Render().Vertices;
        // The two triangles share a diagonal, so two opposite corners count twice and the average
        // is still the centre of the quad.
        Assert.Equal(expectedCentreX, verts.Average(v => v.pos.X), 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var e = Make(x =>
        {
            x.startSpeed = new FloatRange(0f);
            x.gravity = 100f;
            x.bursts.Add(new ParticleBurst(0f, 1));
        });
        // One step emits the particle and ten more age it by a second. The exact fall is 100 / 2 =
        // 50; adding speed before moving in 0.1 s steps gives 55, so the range allows for the
        // stepping.
        Steps(11);
        // About g t² / 2 after a second, stepped in tenths.
        Assert.InRange(_host.Render().Vertices.Average(v => v.pos.Y), -60f, -45f);
    }

    [Fact]
    public void Impossible_settings_log_a_warning_and_emit_nothing()
    {
        // Opened before Make, so that a warning logged while the emitter wakes is caught as well.
        using var log = Log.Capture();
        var e = Make(x =>
        {
            x.maxParticles = -5;
            x.startLifetime = new FloatRange(-1f);
            x.emissionRate = 100f;
            x.bursts.Add(new ParticleBurst(0f, 10));
        });
        Steps(3);
        Assert.Equal(0, e.particleCount);
        // One and the same warning has to name both bad settings.
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("maxParticles -5") && l.Text.Contains("startLifetime"));
    }
}
