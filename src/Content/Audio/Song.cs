using System.Globalization;

namespace Tovabell.Content.Audio;

/// <summary>
/// A music loop being written: notes placed by beat onto a dry bus and two sends (room and echo).
/// Rendering folds every tail that rings past the loop's end onto its start and runs the effects
/// as if the loop had already been playing, so the end joins the start without a seam.
/// </summary>
internal sealed class Song
{
    private const double TailSeconds = 5;

    private readonly float[] _dry, _room, _echo;
    private float[]? _mix;
    private Noise _humanize;
    private int _noteSeed;

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int BarCount { get; }
    public double BeatSeconds => 60 / Bpm;
    public double Beats => BarCount * BeatsPerBar;
    public int LoopSamples { get; }

    /// <summary>Swing of off-beat eighths: 0.5 straight, ~0.62 a lilt.</summary>
    public double Swing = 0.5;

    /// <summary>Room size and damping of the reverb send; echo time in beats and its feedback.</summary>
    public double RoomSize = 0.6, RoomDamp = 0.45, EchoBeats = 0.75, EchoFeedback = 0.35;

    public Song(double bpm, int bars, int beatsPerBar, int seed)
    {
        Bpm = bpm;
        BarCount = bars;
        BeatsPerBar = beatsPerBar;
        LoopSamples = Dsp.Samples(bars * beatsPerBar * 60 / bpm);
        int total = LoopSamples + Dsp.Samples(TailSeconds);
        _dry = new float[total];
        _room = new float[total];
        _echo = new float[total];
        _humanize = new Noise(seed);
        _noteSeed = seed * 7919;
    }

    private int SampleAt(double beat)
    {
        // Swing moves the off-beat eighth later.
        double whole = Math.Floor(beat), frac = beat - whole;
        if (Swing != 0.5 && Math.Abs(frac - 0.5) < 1e-6) frac = Swing;
        return Dsp.Samples((whole + frac) * BeatSeconds);
    }

    /// <summary>One note.</summary>
    public void Note(Instrument inst, double beat, double beats, int midi, float velocity, float room = 0.2f, float echo = 0f)
        => Hit(inst, beat, beats, Dsp.Hz(midi), velocity, room, echo);

    public void Note(Instrument inst, double beat, double beats, string note, float velocity, float room = 0.2f, float echo = 0f)
        => Note(inst, beat, beats, Dsp.Midi(note), velocity, room, echo);

    /// <summary>A sound at a frequency (drums take theirs as a tuning).</summary>
    public void Hit(Instrument inst, double beat, double beats, double hz, float velocity, float room = 0.15f, float echo = 0f)
    {
        float v = velocity * (float)(0.94 + 0.06 * _humanize.Next());
        var buf = inst(hz, Math.Max(0.01, beats * BeatSeconds), v, ++_noteSeed);
        int at = SampleAt(beat);
        Dsp.Mix(_dry, buf, at);
        if (room > 0) Dsp.Mix(_room, buf, at, room);
        if (echo > 0) Dsp.Mix(_echo, buf, at, echo);
        Dsp.ReturnNote(buf);
    }

    public void Chord(Instrument inst, double beat, double beats, int[] midis, float velocity, float room = 0.25f, float echo = 0f)
    {
        float each = velocity / MathF.Sqrt(midis.Length);
        foreach (var m in midis) Note(inst, beat, beats, m, each, room, echo);
    }

    /// <summary>
    /// A line of notes one after another from <paramref name="beat"/>: "A4:1 C5:.5 -:.5 E5:2"
    /// (note:beats, "-" rests). Returns the beat after the last note.
    /// </summary>
    public double Line(Instrument inst, double beat, string notes, float velocity, float room = 0.25f, float echo = 0f, double legato = 0.9)
    {
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string name = colon < 0 ? token : token[..colon];
            double len = colon < 0 ? 1 : double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            if (name != "-") Note(inst, beat, len * legato, name, velocity, room, echo);
            beat += len;
        }
        // A line longer than the loop would ring over its own start.
        if (beat > Beats + 1e-6) Tovabell.Engine.Log.Warning(FormattableString.Invariant($"Sound: a line of {beat:0.##} beats runs past the {Beats}-beat loop."));
        return beat;
    }

    /// <summary>
    /// A drum pattern repeated over the whole loop: one character per step ('x' hit, 'o' soft hit, '.' rest).
    /// </summary>
    public void Pattern(Instrument inst, string steps, double stepBeats, double hz, float velocity, float room = 0.1f, double fromBeat = 0, double toBeat = double.MaxValue, float echo = 0f)
    {
        toBeat = Math.Min(toBeat, Beats);
        for (double b = fromBeat; b < toBeat - 1e-9; b += steps.Length * stepBeats)
            for (int i = 0; i < steps.Length; i++)
            {
                double at = b + i * stepBeats;
                if (at >= toBeat - 1e-9) break;
                if (steps[i] == 'x') Hit(inst, at, stepBeats, hz, velocity, room, echo);
                else if (steps[i] == 'o') Hit(inst, at, stepBeats, hz, velocity * 0.55f, room, echo);
            }
    }

    /// <summary>
    /// Arpeggiates each bar's chord: <paramref name="order"/> indexes chord tones (0 root; a tone
    /// past the chord's top climbs an octave), one per step.
    /// </summary>
    public void Arpeggio(Instrument inst, string[] chords, int octave, int[] order, double stepBeats, float velocity, float room = 0.25f, float echo = 0f, double legato = 0.9, int fromBar = 0, int toBar = int.MaxValue)
    {
        toBar = Math.Min(toBar, BarCount);
        for (int bar = fromBar; bar < toBar; bar++)
        {
            var tones = Dsp.Chord(chords[bar % chords.Length], octave);
            int steps = (int)Math.Round(BeatsPerBar / stepBeats);
            for (int s = 0; s < steps; s++)
            {
                int idx = order[s % order.Length];
                if (idx < 0) continue;
                int midi = tones[idx % tones.Length] + 12 * (idx / tones.Length);
                Note(inst, bar * BeatsPerBar + s * stepBeats, stepBeats * legato, midi, velocity, room, echo);
            }
        }
    }

    /// <summary>Each bar's chord held (or struck on the given beats of the bar).</summary>
    public void Comp(Instrument inst, string[] chords, int octave, double[] beats, double length, float velocity, float room = 0.3f, float echo = 0f)
    {
        for (int bar = 0; bar < BarCount; bar++)
        {
            var tones = Dsp.Chord(chords[bar % chords.Length], octave);
            foreach (var b in beats) Chord(inst, bar * BeatsPerBar + b, length, tones, velocity, room, echo);
        }
    }

    /// <summary>Each bar's root (plus offsets in semitones) on the given beats.</summary>
    public void BassLine(Instrument inst, string[] chords, int octave, (double beat, int offset, double length)[] hits, float velocity, float room = 0.05f)
    {
        for (int bar = 0; bar < BarCount; bar++)
        {
            int root = Dsp.Chord(chords[bar % chords.Length], octave)[0];
            foreach (var (beat, offset, length) in hits) Note(inst, bar * BeatsPerBar + beat, length, root + offset, velocity, room);
        }
    }

    /// <summary>
    /// The finished loop, mastered to <paramref name="targetDb"/>. The buses are folded and
    /// processed where they lie, so a render needs one more loop's worth of memory, not many.
    /// </summary>
    public float[] Render(double targetDb)
    {
        // The buses are spent by the first render; later calls get the same loop.
        if (_mix != null) return _mix;
        int n = LoopSamples;
        Dsp.FoldInPlace(_dry, n);
        Dsp.FoldInPlace(_room, n);
        Dsp.FoldInPlace(_echo, n);
        var dry = _dry.AsSpan(0, n);
        var room = _room.AsSpan(0, n);
        var echo = _echo.AsSpan(0, n);
        var echoFx = new Echo(EchoBeats * BeatSeconds, EchoFeedback);
        Dsp.CyclicInPlace(echo, ref echoFx);
        // The echoes sit in the same room.
        for (int i = 0; i < n; i++) room[i] += 0.15f * echo[i];
        var roomFx = new Reverb(RoomSize, RoomDamp);
        Dsp.CyclicInPlace(room, ref roomFx);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = dry[i] + room[i] + 0.6f * echo[i];
        // Rumble and DC out, as the loop sounds repeated.
        var rumble = Biquad.HighPass(28, 0.6);
        Dsp.CyclicInPlace(mix.AsSpan(), ref rumble);
        Dsp.Master(mix, targetDb, loop: true);
        _mix = mix;
        return mix;
    }
}
