using System.Numerics;

namespace Tovabell.Engine;

/// <summary>A random float between two bounds (equal bounds give that value).</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float value) : this(value, value) { }

    public readonly float Pick() => max > min ? Rng.Range(min, max) : min;
}

/// <summary>A number of particles emitted at once, at a time within each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

public enum EmissionShape
{
    /// <summary>From the emitter's origin in every direction.</summary>
    Point,
    /// <summary>From anywhere in a disc of <see cref="ParticleEmitter.shapeRadius"/>, outward.</summary>
    Circle,
    /// <summary>From the origin, upward within <see cref="ParticleEmitter.coneAngle"/> either side.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter (positions are kept relative to it).</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>
/// Emits and draws small sprites. Under a canvas it draws as a graphic in hierarchy order (units
/// are the canvas's); elsewhere the world pass draws it through the main camera.
/// It plays when enabled if <see cref="playOnAwake"/> is set; disabling clears it, so enabling
/// again starts over. Simulated in the frame callback on scaled frame time.
/// </summary>
public class ParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, rotationSpeed;
        public Color color;
        public float gravityScale;
    }

    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    /// <summary>Plays when the component is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;

    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(100f);
    public FloatRange startSize = new(16f);
    public Color startColor = Color.white;
    /// <summary>Units per second squared, pulling along -y.</summary>
    public float gravity;

    public EmissionShape shape = EmissionShape.Cone;
    public float shapeRadius = 10f;
    /// <summary>Degrees either side of straight up, for the cone shape.</summary>
    public float coneAngle = 25f;

    /// <summary>Size multiplier at birth and at death, blended over each particle's life.</summary>
    public float sizeStartMultiplier = 1f, sizeEndMultiplier = 1f;
    /// <summary>Colour laid over the start colour at birth and at death (an end alpha of 0 fades out).</summary>
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;
    /// <summary>Degrees per second, picked per particle.</summary>
    public FloatRange rotationSpeed = new(0f);

    /// <summary>The particle picture; none draws a soft round dot.</summary>
    public Sprite? sprite;
    public SimulationSpace simulationSpace = SimulationSpace.Local;


    // ---- state ----

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _playhead, _emitCarry;
    private bool _emitting, _cycleStart;
    // Float frame times add up with rounding; a burst time this close counts as reached.
    private const float TimeEpsilon = 1e-5f;

    public int particleCount => _count;
    /// <summary>True from <see cref="Play"/> until it has stopped emitting and its last particle is gone.</summary>
    public bool isPlaying => _emitting || _count > 0;
    public bool isEmitting => _emitting;

    /// <summary>A world's emitters outside canvases, drawn in the world pass.</summary>
    private sealed class LiveList
    {
        public readonly List<ParticleEmitter> list = new();
        public Func<Vector3, Vector2>? worldToScreen;
    }

    /// <summary>Maps world points to screen pixels for emitters outside a canvas; unset, they go
    /// through the main camera (and world units are screen pixels without one).</summary>
    public static Func<Vector3, Vector2>? WorldToScreen
    {
        get => EngineWorld.Current.Get<LiveList>().worldToScreen;
        set => EngineWorld.Current.Get<LiveList>().worldToScreen = value;
    }
    private static List<ParticleEmitter> Live => EngineWorld.Current.Get<LiveList>().list;
    private static Texture? _dot;

    public ParticleEmitter()
    {
        // Particles never catch clicks meant for what lies under them.
        raycastTarget = false;
    }

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        Validate();
        if (playOnAwake) Play();
    }

    // Scene data with impossible numbers still runs (no cycle, no particles); say why once.
    private void Validate()
    {
        var problems = new List<string>();
        if (!(duration >= 0f)) problems.Add($"duration {duration}");
        if (maxParticles < 0) problems.Add($"maxParticles {maxParticles}");
        if (!(emissionRate >= 0f)) problems.Add($"emissionRate {emissionRate}");
        if (!(startLifetime.max > 0f)) problems.Add($"startLifetime {startLifetime.min}..{startLifetime.max}");
        if (problems.Count > 0)
            Log.Warning($"ParticleEmitter on '{name}': {string.Join(", ", problems)} out of range.");
    }

    public override void OnDisable()
    {
        Live.Remove(this);
        _emitting = false;
        Clear();
    }

    public override void OnDestroy() => Live.Remove(this);

    /// <summary>Starts emitting from the top of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleStart = true;
        _playhead = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the cap).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < count && _count < Math.Max(0, maxParticles); i++) Spawn(m);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        Simulate(dt);
        if (_emitting) Advance(dt);
    }

    private void Simulate(float dt)
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity.Y -= gravity * p.gravityScale * dt;
            p.position += p.velocity * dt;
            p.rotation += p.rotationSpeed * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w; // kept in order so overlapping particles don't swap places
    }

    private void Advance(float dt)
    {
        if (duration <= 0f)
        {
            // A cycle of no length fires its bursts once and ends.
            foreach (var b in bursts) Emit(b.count);
            _emitting = false;
            return;
        }
        float to = _playhead + dt;
        if (!looping && to >= duration - TimeEpsilon)
        {
            EmitFor(duration - _playhead);
            FireBursts(_playhead, duration);
            _playhead = duration;
            _emitting = false;
            return;
        }
        EmitFor(dt);
        for (int wraps = 0; to >= duration - TimeEpsilon; wraps++)
        {
            FireBursts(_playhead, duration);
            _playhead = 0f;
            _cycleStart = true;
            to = MathF.Max(0f, to - duration);
            if (wraps >= 16) to %= duration; // a very short cycle: don't replay dozens per frame
        }
        FireBursts(_playhead, to);
        _playhead = to;
    }

    private void EmitFor(float seconds)
    {
        if (emissionRate <= 0f || seconds <= 0f) return;
        _emitCarry += emissionRate * seconds;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
    }

    /// <summary>Fires the bursts the playhead has reached in this step: those in (from, to], and
    /// at the top of a cycle those at its very start too.</summary>
    private void FireBursts(float from, float to)
    {
        bool top = _cycleStart;
        _cycleStart = false;
        foreach (var b in bursts)
        {
            float t = Math.Clamp(b.time, 0f, duration);
            bool reached = top ? t >= from : t > from + TimeEpsilon;
            if (reached && t <= to + TimeEpsilon) Emit(b.count);
        }
    }

    private void Spawn(Matrix4x4 m)
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        Vector2 pos = Vector2.Zero, dir;
        switch (shape)
        {
            case EmissionShape.Circle:
            {
                float a = Rng.Range(0f, MathF.PI * 2f);
                float r = MathF.Max(0f, shapeRadius) * MathF.Sqrt(Rng.value);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * r;
                break;
            }
            case EmissionShape.Cone:
            {
                float half = Math.Clamp(coneAngle, 0f, 180f);
                float a = (90f + Rng.Range(-half, half)) * MathUtil.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            default:
            {
                float a = Rng.Range(0f, MathF.PI * 2f);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
        }
        var p = new Particle
        {
            position = pos,
            velocity = dir * startSpeed.Pick(),
            lifetime = MathF.Max(1e-4f, startLifetime.Pick()),
            size = startSize.Pick(),
            rotationSpeed = rotationSpeed.Pick(),
            color = startColor,
            gravityScale = 1f,
        };
        if (simulationSpace == SimulationSpace.World)
        {
            // Keep the particle in world units from here on: place it, turn and scale its motion.
            var wp = Vector3.Transform(new Vector3(pos, 0f), m);
            var wv = Vector3.TransformNormal(new Vector3(p.velocity, 0f), m);
            float unit = UnitScale(m);
            p.position = new Vector2(wp.X, wp.Y);
            p.velocity = new Vector2(wv.X, wv.Y);
            p.size *= unit;
            p.gravityScale = unit;
        }
        _particles[_count++] = p;
    }

    private static float UnitScale(Matrix4x4 m) => new Vector3(m.M11, m.M12, m.M13).Length();

    // ---- drawing ----

    private bool UnderCanvas => GetComponentInParent<Canvas>() != null;

    /// <summary>Canvas drawing: the canvas's own transform already lands on screen pixels.</summary>
    public override void Populate(DrawList list, float alpha) => Draw(list, alpha, null);

    /// <summary>Emitters outside canvases, through the main camera (world units are pixels without one).</summary>
    internal static void DrawWorldParticles(DrawList list)
    {
        var toScreen = WorldToScreen ?? WorldRenderPass.ParticleToScreen;
        foreach (var e in Live.ToArray())
        {
            if (!e.Exists() || !e.isActiveAndEnabled || e._count == 0 || e.UnderCanvas) continue;
            e.Draw(list, 1f, toScreen);
        }
    }

    private void Draw(DrawList list, float alpha, Func<Vector3, Vector2>? toScreen)
    {
        if (_count == 0) return;
        var tex = sprite?.texture ?? Dot;
        var (uvMin, uvMax) = sprite?.UV ?? (Vector2.Zero, Vector2.One);
        var m = simulationSpace == SimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        float z = transform.position.Z;
        Vector2 Screen(Vector2 p)
        {
            var w = Vector3.Transform(new Vector3(p, 0f), m);
            if (simulationSpace == SimulationSpace.World) w.Z = z;
            return toScreen != null ? toScreen(w) : new Vector2(w.X, w.Y);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.age / p.lifetime;
            float half = 0.5f * p.size * (sizeStartMultiplier + (sizeEndMultiplier - sizeStartMultiplier) * life);
            if (half <= 0f) continue;
            var c = p.color * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, life);
            var c32 = Tint(c * color, alpha);
            if (c32.a == 0) continue;
            float rad = p.rotation * MathUtil.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            list.AddQuad(tex,
                Screen(p.position - ax - ay), Screen(p.position - ax + ay),
                Screen(p.position + ax + ay), Screen(p.position + ax - ay),
                uvMin, uvMax, c32);
        }
    }

    /// <summary>A white dot with a soft edge, painted once.</summary>
    internal static Texture Dot => _dot ??= PaintDot(32);

    private static Texture PaintDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
            float a = MathUtil.SmoothStep01(1f - d);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return new Texture(size, size, px) { Name = "particle-dot" };
    }
}
