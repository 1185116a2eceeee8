using Tovabell.Engine;

namespace Tovabell.Content.Audio;

/// <summary>Oscillators by phase (in cycles, 0..1). Square and saw are band-limited with polyBLEP, so high notes stay clean.</summary>
internal static class Osc
{
    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(4 * Math.Abs(p - 0.5) - 1);
    }

    /// <param name="dt">Phase step per sample (frequency / rate).</param>
    public static float Saw(double phase, double dt)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2 * p - 1 - Blep(p, dt));
    }

    public static float Square(double phase, double dt, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        double v = p < duty ? 1 : -1;
        v += Blep(p, dt);
        double q = p - duty;
        if (q < 0) q += 1;
        v -= Blep(q, dt);
        return (float)v;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>A small, fast, seeded noise source (xorshift), so every render is the same.</summary>
internal struct Noise
{
    private uint _s;

    public Noise(int seed) => _s = (uint)seed * 2654435761u | 1u;

    /// <summary>White noise in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform 0..1.</summary>
    public double Unit() => (Next() + 1f) * 0.5;
}

/// <summary>Attack, decay, sustain level, release. Times in seconds; the release starts when the note ends.</summary>
internal readonly record struct Adsr(double A, double D, double S, double R)
{
    public static readonly Adsr Pluck = new(0.002, 0.3, 0, 0.05);

    public double Level(double t, double noteLength)
    {
        if (t < 0) return 0;
        double held = t < noteLength ? HeldLevel(t) : HeldLevel(noteLength) * Release(t - noteLength);
        return held;
    }

    private double HeldLevel(double t)
    {
        if (t < A) return A <= 0 ? 1 : t / A;
        t -= A;
        if (t < D) return 1 - (1 - S) * (1 - Math.Exp(-5 * t / Math.Max(D, 1e-6))) / (1 - Math.Exp(-5));
        return S;
    }

    private double Release(double t)
    {
        if (R <= 0) return 0;
        if (t >= R) return 0;
        // Exponential-looking fall that still reaches zero at R.
        double x = 1 - t / R;
        return x * x;
    }

    /// <summary>Seconds of sound a note of this length makes, release included.</summary>
    public double Total(double noteLength) => noteLength + R;
}

/// <summary>A filter or effect run one sample at a time, keeping its own memory.</summary>
internal interface ISampleFx
{
    float Step(float x);
}

/// <summary>RBJ biquad filter (direct form II transposed).</summary>
internal struct Biquad : ISampleFx
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(double f, double q = 0.707, int rate = Dsp.Rate) { var b = new Biquad(); b.SetLowPass(f, q, rate); return b; }
    public static Biquad HighPass(double f, double q = 0.707, int rate = Dsp.Rate) { var b = new Biquad(); b.SetHighPass(f, q, rate); return b; }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(double f, double q, int rate = Dsp.Rate)
    {
        var b = new Biquad();
        b.SetBandPass(f, q, rate);
        return b;
    }

    public void SetBandPass(double f, double q, int rate = Dsp.Rate)
    {
        var (w, cos, alpha) = Prep(f, q, rate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighShelf(double f, double gainDb, double q = 0.707, int rate = Dsp.Rate)
    {
        double a = Math.Pow(10, gainDb / 40);
        var (w, cos, alpha) = Prep(f, q, rate);
        double sa = 2 * Math.Sqrt(a) * alpha;
        var b = new Biquad();
        b.Set(a * ((a + 1) + (a - 1) * cos + sa), -2 * a * ((a - 1) + (a + 1) * cos), a * ((a + 1) + (a - 1) * cos - sa),
            (a + 1) - (a - 1) * cos + sa, 2 * ((a - 1) - (a + 1) * cos), (a + 1) - (a - 1) * cos - sa);
        return b;
    }

    public static Biquad Peak(double f, double gainDb, double q, int rate = Dsp.Rate)
    {
        double a = Math.Pow(10, gainDb / 40);
        var (w, cos, alpha) = Prep(f, q, rate);
        var b = new Biquad();
        b.Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
        return b;
    }

    /// <summary>Moves the cut-off, keeping the state (for filter sweeps).</summary>
    public void SetLowPass(double f, double q = 0.707, int rate = Dsp.Rate)
    {
        var (w, cos, alpha) = Prep(f, q, rate);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double f, double q = 0.707, int rate = Dsp.Rate)
    {
        var (w, cos, alpha) = Prep(f, q, rate);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (double w, double cos, double alpha) Prep(double f, double q, int rate)
    {
        f = Math.Clamp(f, 10, rate * 0.45);
        double w = 2 * Math.PI * f / rate;
        return (w, Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    public float Step(float x) => Process(x);

    public void ProcessInPlace(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }
}

/// <summary>A light Schroeder/Freeverb-style room: parallel damped combs into series all-passes.</summary>
internal sealed class Reverb : ISampleFx
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1557 };
    private static readonly int[] AllpassTunings = { 556, 441, 341 };

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allpasses;
    private readonly int[] _apPos;
    private readonly float _feedback, _damp, _gain;

    /// <param name="room">0..1: how long the tail is.</param>
    /// <param name="damp">0..1: how fast the highs die.</param>
    public Reverb(double room = 0.6, double damp = 0.4)
    {
        _feedback = (float)(0.7 + 0.28 * Math.Clamp(room, 0, 1));
        _damp = (float)Math.Clamp(damp, 0, 1);
        _combs = CombTunings.Select(n => new float[n]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allpasses = AllpassTunings.Select(n => new float[n]).ToArray();
        _apPos = new int[_allpasses.Length];
        // Scaled so a send of 1 gives about as much energy wet as went in dry.
        _gain = MathF.Sqrt((1 - _feedback * _feedback) / _combs.Length);
    }

    public float[] Process(float[] input)
    {
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = Step(input[i]);
        return output;
    }

    public float Step(float input)
    {
        {
            float x = input * _gain, acc = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                float y = buf[p];
                _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
                buf[p] = x + _combLow[c] * _feedback;
                _combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
                acc += y;
            }
            for (int a = 0; a < _allpasses.Length; a++)
            {
                var buf = _allpasses[a];
                int p = _apPos[a];
                float b = buf[p];
                buf[p] = acc + b * 0.5f;
                acc = b - acc;
                _apPos[a] = p + 1 == buf.Length ? 0 : p + 1;
            }
            return acc;
        }
    }
}

/// <summary>Feedback echo with a darkening loop.</summary>
internal sealed class Echo : ISampleFx
{
    private readonly float[] _line;
    private int _pos;
    private readonly float _feedback;
    private Biquad _tone;

    public Echo(double seconds, double feedback, double toneHz = 3500)
    {
        _line = new float[Math.Max(1, (int)(seconds * Dsp.Rate))];
        _feedback = (float)Math.Clamp(feedback, 0, 0.95);
        _tone = Biquad.LowPass(toneHz);
    }

    public float[] Process(float[] input)
    {
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = Step(input[i]);
        return output;
    }

    public float Step(float input)
    {
        float d = _line[_pos];
        _line[_pos] = input + _tone.Process(d) * _feedback;
        _pos = _pos + 1 == _line.Length ? 0 : _pos + 1;
        return d;
    }
}

/// <summary>Buffers, notes and the mastering steps shared by effects and music.</summary>
internal static class Dsp
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>-1 dBFS is 0.891; stay a little under it.</summary>
    public const float PeakCeiling = 0.85f;

    public static int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    // ---- notes ----

    private static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>MIDI number of a note name such as "C4", "F#3" or "Bb5" (C4 = 60).</summary>
    public static int Midi(string note)
    {
        if (string.IsNullOrWhiteSpace(note) || !Steps.TryGetValue(char.ToUpperInvariant(note[0]), out int n))
        {
            Log.Warning($"Sound: '{note}' is not a note name; playing A4.");
            return 69;
        }
        int i = 1;
        for (; i < note.Length && (note[i] == '#' || note[i] == 'b'); i++) n += note[i] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            Log.Warning($"Sound: '{note}' has no octave; using 4.");
            octave = 4;
        }
        return (octave + 1) * 12 + n;
    }

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Hz(string note) => Hz(Midi(note));

    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["dim"] = new[] { 0, 3, 6 },
        ["add9"] = new[] { 0, 4, 7, 14 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["5"] = new[] { 0, 7, 12 },
    };

    /// <summary>MIDI notes of a chord such as "Am", "Fmaj7", "G7" or "Dsus4" rooted in <paramref name="octave"/>.</summary>
    public static int[] Chord(string symbol, int octave = 3)
    {
        if (string.IsNullOrEmpty(symbol)) return Chord("C", octave);
        int len = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        int root = Midi(symbol[..len] + octave);
        if (!Qualities.TryGetValue(symbol[len..], out var iv))
        {
            Log.Warning($"Sound: chord '{symbol}' is not known; playing a major triad.");
            iv = Qualities[""];
        }
        return iv.Select(x => root + x).ToArray();
    }

    // ---- buffers ----

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/>, clipped to the buffer.</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f)
    {
        int from = Math.Max(0, -at);
        int to = Math.Min(src.Length, dst.Length - at);
        for (int i = from; i < to; i++) dst[at + i] += src[i] * gain;
    }

    /// <summary>Adds everything past the loop's end back onto its start, so tails ring across the loop point.</summary>
    public static float[] Fold(float[] buf, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < buf.Length; i++) loop[i % loopLength] += buf[i];
        return loop;
    }

    /// <summary>
    /// <see cref="Fold"/> into the buffer's own first <paramref name="loopLength"/> samples, so a
    /// long bus needs no second buffer.
    /// </summary>
    public static void FoldInPlace(float[] buf, int loopLength)
    {
        // Summed from zero, in the same order as a fresh buffer would be.
        int n = Math.Min(loopLength, buf.Length);
        for (int i = 0; i < n; i++) buf[i] = 0f + buf[i];
        for (int i = loopLength; i < buf.Length; i++) buf[i % loopLength] += buf[i];
    }

    /// <summary>
    /// <see cref="Cyclic"/> for an effect run sample by sample, in place: one pass to fill the
    /// effect's memory, then the pass that is kept.
    /// </summary>
    public static void CyclicInPlace<T>(Span<float> loop, ref T fx) where T : ISampleFx
    {
        for (int i = 0; i < loop.Length; i++) fx.Step(loop[i]);
        for (int i = 0; i < loop.Length; i++) loop[i] = fx.Step(loop[i]);
    }

    /// <summary>
    /// Runs a filter or effect over a loop as it sounds when repeated: two passes, keeping the
    /// second, so the effect's memory at the start is the end of the previous pass.
    /// </summary>
    public static float[] Cyclic(float[] loop, Func<float[], float[]> fx)
    {
        int n = loop.Length;
        var twice = new float[n * 2];
        Array.Copy(loop, 0, twice, 0, n);
        Array.Copy(loop, 0, twice, n, n);
        var y = fx(twice);
        var result = new float[n];
        Array.Copy(y, n, result, 0, n);
        return result;
    }

    public static float[] Filtered(float[] x, Biquad f)
    {
        var y = (float[])x.Clone();
        f.ProcessInPlace(y);
        return y;
    }

    // ---- note buffers ----

    // A song renders hundreds of notes, many of the same length; each thread keeps a few of the
    // buffers it has mixed, so synthesis does not churn the large-object heap.
    private const long NotePoolBytes = 8 << 20;

    [ThreadStatic] private static Dictionary<int, Stack<float[]>>? _notePool;
    [ThreadStatic] private static long _notePoolHeld;

    /// <summary>A zeroed buffer of exactly <paramref name="length"/> samples for one note.</summary>
    public static float[] NoteBuffer(int length)
    {
        if (length > 0 && _notePool != null && _notePool.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            var buf = stack.Pop();
            _notePoolHeld -= buf.Length * sizeof(float);
            Array.Clear(buf);
            return buf;
        }
        return new float[length];
    }

    /// <summary>Gives back a note's buffer once it has been mixed; it must not be read again.</summary>
    public static void ReturnNote(float[] buf)
    {
        long bytes = buf.Length * (long)sizeof(float);
        if (buf.Length == 0 || _notePoolHeld + bytes > NotePoolBytes) return;
        _notePool ??= new Dictionary<int, Stack<float[]>>();
        if (!_notePool.TryGetValue(buf.Length, out var stack)) _notePool[buf.Length] = stack = new Stack<float[]>();
        stack.Push(buf);
        _notePoolHeld += bytes;
    }

    /// <summary>Lets go of this thread's kept note buffers.</summary>
    public static void ReleaseNotes()
    {
        _notePool = null;
        _notePoolHeld = 0;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var s in x) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var s in x) sum += s;
        return x.Length == 0 ? 0 : sum / x.Length;
    }

    public static void Scale(Span<float> x, float g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Short linear fades at both ends (so a one-shot starts and ends at rest).</summary>
    public static void FadeEnds(float[] x, double inSeconds, double outSeconds)
    {
        int a = Math.Min(x.Length, Samples(inSeconds)), b = Math.Min(x.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        // A raised cosine, so the fade itself has no corner to hear.
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
    }

    // ---- loudness ----

    /// <summary>Mean square in dB after a K-style weighting (rumble cut, presence lift), the way loudness is heard.</summary>
    public static double[] Weighted(ReadOnlySpan<float> x, bool cyclic)
    {
        var arr = x.ToArray();
        float[] w = cyclic ? Cyclic(arr, Weight) : Weight(arr);
        return w.Select(v => (double)v * v).ToArray();
    }

    private static float[] Weight(float[] x)
    {
        var w = new LoudnessWeight();
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = w.Step(x[i]);
        return y;
    }

    /// <summary>The weighting's filters: rumble cut after a presence lift.</summary>
    private struct LoudnessWeight
    {
        private Biquad _shelf, _hp;

        public LoudnessWeight()
        {
            _shelf = Biquad.HighShelf(1682, 4, 0.707);
            _hp = Biquad.HighPass(38, 0.5);
        }

        public float Step(float x) => _hp.Process(_shelf.Process(x));
    }

    /// <summary>Loudness of the loudest stretch (a 300 ms window, or the whole of a shorter sound), in dB.</summary>
    public static double ShortTermLoudness(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return -200;
        var sq = Weighted(x, cyclic: false);
        int win = Math.Min(sq.Length, Samples(0.3));
        int hop = Math.Max(1, Samples(0.02));
        double sum = 0, best = 0;
        for (int i = 0; i < win; i++) sum += sq[i];
        best = sum;
        for (int start = 0; start + win < sq.Length; start += hop)
        {
            // Slide by one hop.
            for (int k = 0; k < hop && start + win + k < sq.Length; k++) sum += sq[start + win + k] - sq[start + k];
            best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(Math.Max(best / win, 1e-20));
    }

    /// <summary>Loudness of a whole loop, in dB.</summary>
    public static double LoopLoudness(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return -200;
        // Weighted as it sounds repeated (a pass to fill the filters, then the measured pass).
        var w = new LoudnessWeight();
        foreach (var s in x) w.Step(s);
        double sum = 0;
        foreach (var s in x)
        {
            double v = w.Step(s);
            sum += v * v;
        }
        return 10 * Math.Log10(Math.Max(sum / x.Length, 1e-20));
    }

    // ---- mastering ----

    /// <summary>
    /// Gain to the target loudness, then a soft knee that keeps every sample under the ceiling;
    /// the gain is held back where only heavy clipping would reach the target.
    /// </summary>
    public static void Master(Span<float> x, double targetDb, bool loop)
    {
        if (x.Length == 0) return;
        RemoveDc(x, loop);
        double loud = loop ? LoopLoudness(x) : ShortTermLoudness(x);
        float peak = Peak(x);
        if (peak <= 0) return;
        float g = (float)Math.Pow(10, (targetDb - loud) / 20);
        // At most ~3.5 dB into the knee.
        g = Math.Min(g, 1.5f * PeakCeiling / peak);
        Scale(x, g);
        SoftClip(x, PeakCeiling);
        RemoveDc(x, loop);
        float p2 = Peak(x);
        if (p2 > PeakCeiling) Scale(x, PeakCeiling / p2);
    }

    /// <summary>Leaves samples under 70% of the ceiling alone and bends the rest smoothly under it.</summary>
    public static void SoftClip(Span<float> x, float ceiling)
    {
        float knee = ceiling * 0.7f, room = ceiling - knee;
        for (int i = 0; i < x.Length; i++)
        {
            float a = Math.Abs(x[i]);
            if (a <= knee) continue;
            float y = knee + room * MathF.Tanh((a - knee) / room);
            x[i] = MathF.CopySign(y, x[i]);
        }
    }

    /// <summary>
    /// A loop loses its mean outright (it repeats, so no edge moves); a one-shot loses it along a
    /// bell curve, so its first and last samples stay where they are.
    /// </summary>
    public static void RemoveDc(Span<float> x, bool loop)
    {
        double m = Mean(x);
        if (loop)
        {
            for (int i = 0; i < x.Length; i++) x[i] -= (float)m;
            return;
        }
        int n = x.Length;
        if (n < 3) return;
        // Hann window: mean 1/2, zero at both ends.
        double c = 2 * m;
        for (int i = 0; i < n; i++)
        {
            double w = Math.Sin(Math.PI * i / (n - 1));
            x[i] -= (float)(c * w * w);
        }
    }
}
