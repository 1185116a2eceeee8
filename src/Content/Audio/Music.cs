/*
 * Writes each loop as a score: a method creates a Song with tempo, bars, beats per bar and seed,
 * adds its parts, and returns Song.Render at the requested level. Chord arrays hold one name per
 * bar and repeat if shorter than the loop. Parts draw on the Song's random sequence and note seeds
 * in call order, so adding or moving one changes the velocity and noise of the notes written after
 * it. Notes ringing past the last bar are folded onto the start, so long releases there are
 * welcome.
 */
namespace Tovabell.Content.Audio;

/// <summary>
/// The music loops: the lobby's and one per machine, each in its own key and tempo, each a whole
/// number of bars between 8 and 16 seconds long.
/// </summary>
internal static class Music
{
    /// <summary>
    /// These voices fit Instrument as they are. Those with settings, such as Pad or Bass, are
    /// created inside the loops, which choose different values.
    /// </summary>
    private static readonly Instrument Glass = Instruments.GlassPad;
    private static readonly Instrument Bell = Instruments.Bell;
    private static readonly Instrument Mallet = Instruments.Mallet;
    private static readonly Instrument SoftSine = Instruments.SoftSine;
    private static readonly Instrument Kick = Instruments.Kick;
    private static readonly Instrument Snare = Instruments.Snare;
    private static readonly Instrument Clap = Instruments.Clap;
    private static readonly Instrument Hat = Instruments.HiHat;
    private static readonly Instrument Shaker = Instruments.Shaker;
    private static readonly Instrument Tom = Instruments.Tom;
    private static readonly Instrument Knock = Instruments.Knock;
    private static readonly Instrument Gong = Instruments.Gong;
    private static readonly Instrument Upright = Instruments.UprightBass;

    /// <summary>Lobby: F major, 80 BPM, 4 bars (12 s). Glass pad, a slow mallet arpeggio, a humming melody.</summary>
    public static float[] Lobby(double db)
    {
        var s = new Song(80, 4, 4, seed: 11) { RoomSize = 0.75, EchoBeats = 0.75, EchoFeedback = 0.3 };
        string[] chords = { "Fmaj7", "Dm7", "Bbmaj7", "Csus4" };
        // Chords are held 3.9 of 4 beats, but the pad's 1.2 s release overlaps the next chord, so
        // the harmony changes without a gap.
        s.Comp(Glass, chords, 4, new[] { 0.0 }, 3.9, 0.55f, room: 0.5f);
        // Eight half-beat steps fill one bar. Index 3 is the seventh in a four-tone chord; in a
        // three-tone one it wraps to the root an octave up.
        s.Arpeggio(Mallet, chords, 5, new[] { 0, 1, 2, 3, 2, 1, 0, 2 }, 0.5, 0.22f, room: 0.35f, echo: 0.3f);
        // Each tuple is beat in the bar, semitones above the root, and length in beats; 7 is the
        // fifth.
        s.BassLine(Instruments.Bass(300, 0.4), chords, 2, new[] { (0.0, 0, 1.8), (2.0, 7, 1.8) }, 0.45f);
        // The lengths add up to 16 beats, the whole loop. Keep that sum when editing, as Song.Line
        // logs a warning if a line runs over.
        s.Line(SoftSine, 0, "A5:1.5 G5:.5 F5:1 C5:1 D5:1.5 E5:.5 F5:1 A5:1 G5:1.5 F5:.5 D5:1 F5:1 E5:2 C5:1 -:1", 0.25f, room: 0.45f, echo: 0.2f);
        s.Pattern(Shaker, "..o...o.", 0.5, 0, 0.12f);
        return s.Render(db);
    }

    /// <summary>Neon: A minor, 120 BPM, 8 bars (16 s). Four-on-the-floor synthwave with a gated arpeggio.</summary>
    public static float[] Neon(double db)
    {
        var s = new Song(120, 8, 4, seed: 23) { RoomSize = 0.65, EchoBeats = 0.75, EchoFeedback = 0.4 };
        // The second half ends on E instead of G, the dominant of A minor, which pulls back to the
        // opening chord when the loop repeats.
        string[] chords = { "Am", "F", "C", "G", "Am", "F", "C", "E" };
        s.Comp(Instruments.Pad(1600, 0.15, 0.5), chords, 3, new[] { 0.0 }, 3.8, 0.5f, room: 0.4f);
        // Expands to eight half-beat notes alternating root and octave: (0, 0), (0.5, 12), (1, 0)
        // and so on. Holding 0.4 of each 0.5 keeps them separate.
        s.BassLine(Instruments.Bass(900), chords, 2, Enumerable.Range(0, 8).Select(i => (i * 0.5, i % 2 == 1 ? 12 : 0, 0.4)).ToArray(), 0.5f);
        // The gate comes from legato: 0.6 of a quarter beat is held, 75 ms at this tempo. Index 4
        // on a triad is the third an octave up.
        s.Arpeggio(Instruments.Lead(true, 3200, 0), chords, 4, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 0.25, 0.2f, room: 0.2f, echo: 0.35f, legato: 0.6);
        s.Pattern(Kick, "x...x...x...x...", 0.25, 0, 0.8f, 0.02f);
        s.Pattern(Clap, "....x.......x...", 0.25, 0, 0.45f, 0.3f);
        s.Pattern(Hat, "..x...x...x...x.", 0.25, 0, 0.35f);
        // Enters at beat 16, so the first four bars play without the tune. Its 16 beats end
        // exactly on the loop's 32.
        s.Line(Instruments.Lead(false, 2400, 14, 0.25), 16, "E5:1 -:.5 A5:.5 G5:1 E5:1 F5:1.5 E5:.5 D5:1 C5:1 E5:1 -:.5 G5:.5 C6:1 B5:1 G#5:3 -:1", 0.3f, room: 0.3f, echo: 0.35f);
        return s.Render(db);
    }

    /// <summary>Forest: D major, 96 BPM, 4 bars (10 s). Finger-picked strings, a wooden flute, shaker.</summary>
    public static float[] Forest(double db)
    {
        var s = new Song(96, 4, 4, seed: 37) { RoomSize = 0.55, EchoBeats = 0.5, EchoFeedback = 0.25 };
        string[] chords = { "D", "G", "Bm", "A" };
        // Legato above 1 holds each note for 0.75 beat although the next comes after 0.5, like
        // strings left ringing under the fingers.
        s.Arpeggio(Instruments.Pluck(0.45), chords, 3, new[] { 0, 2, 3, 4, 1, 2, 3, 5 }, 0.5, 0.4f, room: 0.3f, legato: 1.5);
        s.BassLine(Upright, chords, 2, new[] { (0.0, 0, 1.5), (2.0, 7, 1.5) }, 0.5f);
        s.Line(Instruments.Flute, 0, "F#5:1.5 E5:.5 D5:1 A4:1 B4:1.5 D5:.5 G5:2 F#5:1 D5:.5 B4:.5 D5:2 E5:1.5 C#5:.5 A4:2", 0.3f, room: 0.4f, echo: 0.15f);
        s.Pattern(Shaker, "xoxo", 0.25, 0, 0.16f);
        s.Pattern(Knock, "....x.......x...", 0.25, 700, 0.25f, 0.2f);
        return s.Render(db);
    }

    /// <summary>777: B-flat major, 132 BPM swing, 8 bars (14.5 s). Walking bass, organ stabs, a brass riff.</summary>
    public static float[] Sevens(double db)
    {
        // Swing must be set before any part is added, because Song applies it as notes are placed;
        // the room and echo settings are read at render. Here a note on a half beat lands at 0.64,
        // about 64 ms late at 132 BPM.
        var s = new Song(132, 8, 4, seed: 41) { Swing = 0.64, RoomSize = 0.5, EchoBeats = 1, EchoFeedback = 0.2 };
        string[] chords = { "Bb6", "Gm7", "Cm7", "F7", "Bb6", "Eb", "Cm7", "F7" };
        // Walking bass: root, third-ish, fifth, approach.
        s.BassLine(Upright, chords, 2, new[] { (0.0, 0, 0.9), (1.0, 4, 0.9), (2.0, 7, 0.9), (3.0, 9, 0.9) }, 0.55f);
        // Both stabs fall on half beats, so the swing moves them to 1.64 and 3.64.
        s.Comp(Instruments.Organ, chords, 4, new[] { 1.5, 3.5 }, 0.35, 0.35f, room: 0.25f);
        s.Pattern(Hat, "x.xx", 0.5, 0, 0.25f);
        s.Pattern(Snare, ".o.x", 1, 0, 0.3f, 0.2f);
        s.Pattern(Kick, "x.o.", 1, 0, 0.5f);
        // The trailing space matters: the endings are appended directly, and without it the last
        // rest and the next note would merge into one token whose length can't be parsed. The riff
        // takes 8 beats, leaving 8 for each ending.
        string riff = "F5:.5 Bb5:.5 -:.5 D6:1 C6:.5 Bb5:1 G5:.5 Bb5:.5 -:.5 C6:1.5 -:1 ";
        s.Line(Instruments.Brass, 0, riff + "Eb5:.5 G5:.5 -:.5 C6:1 Bb5:.5 A5:1 C6:2 -:2", 0.32f, room: 0.3f);
        s.Line(Instruments.Brass, 16, riff + "Eb5:.5 G5:.5 -:.5 Bb5:1 C6:.5 D6:1 F6:2 -:2", 0.32f, room: 0.3f);
        return s.Render(db);
    }

    /// <summary>Pirates: B minor, 3/4 at 150 BPM, 8 bars (9.6 s). An oom-pah shanty on accordion and fiddle.</summary>
    public static float[] Pirates(double db)
    {
        var s = new Song(150, 8, 3, seed: 53) { RoomSize = 0.5, EchoBeats = 1.5, EchoFeedback = 0.2 };
        string[] chords = { "Bm", "G", "A", "Bm", "Bm", "Em", "F#7", "F#7" };
        s.BassLine(Upright, chords, 2, new[] { (0.0, 0, 0.9) }, 0.6f);
        // Chords on the second and third beats answer the bass on the first, which makes the
        // oom-pah-pah.
        s.Comp(Instruments.Accordion, chords, 3, new[] { 1.0, 2.0 }, 0.6, 0.4f, room: 0.2f);
        // Eight bars of three, so the lengths must total 24 beats, 12 in each string.
        s.Line(Instruments.Lead(false, 3000, 18, 0.1), 0,
            "F#5:1 B5:1 C#6:1 D6:2 B5:1 A5:1 C#6:1 E6:1 D6:1.5 C#6:.5 B5:1 " +
            "B4:1 D5:1 F#5:1 G5:2 E5:1 F#5:1 A#5:1 C#6:1 E6:1.5 C#6:.5 A#5:1", 0.28f, room: 0.25f);
        s.Pattern(Tom, "x..", 1, 75, 0.35f);
        s.Pattern(Knock, "..x", 1, 900, 0.18f);
        return s.Render(db);
    }

    /// <summary>Chinese: E-flat pentatonic, 88 BPM, 4 bars (10.9 s). Zither runs, a bamboo flute, woodblock and a gong.</summary>
    public static float[] Chinese(double db)
    {
        var s = new Song(88, 4, 4, seed: 67) { RoomSize = 0.7, EchoBeats = 0.75, EchoFeedback = 0.3 };
        string[] chords = { "Eb", "Cm", "Ab", "Bb" };
        // The 5 in these names is the chord type, root and fifth without a third, not an octave;
        // the octave is the next argument.
        s.Comp(Glass, new[] { "Eb5", "Eb5", "Ab5", "Bb5" }, 3, new[] { 0.0 }, 3.9, 0.35f, room: 0.5f);
        var zither = Instruments.Pluck(0.7, 0.997, bend: true);
        s.Line(zither, 0, "Eb5:.25 F5:.25 G5:.25 Bb5:.25 C6:1 Bb5:.5 G5:.5 F5:1 " +
                          "C5:.25 Eb5:.25 F5:.25 G5:.25 Bb5:1 G5:.5 F5:.5 Eb5:1 " +
                          "Ab4:.5 C5:.5 Eb5:.5 F5:.5 G5:1 F5:.5 Eb5:.5 " +
                          "Bb4:.5 C5:.5 Eb5:.5 F5:.5 G5:.5 Bb5:.5 C6:1", 0.4f, room: 0.35f, echo: 0.2f, legato: 1.5);
        s.Line(Instruments.Flute, 0, "-:2 G5:1 Bb5:1 C6:2 Bb5:1 G5:1 F5:2 Eb5:1 F5:1 G5:3 -:1", 0.22f, room: 0.45f, echo: 0.15f);
        s.BassLine(Upright, chords, 2, new[] { (0.0, 0, 1.8), (2.5, 7, 1.2) }, 0.45f);
        s.Pattern(Knock, "x..x..x.x.......", 0.25, 1100, 0.22f, 0.2f);
        // One stroke per loop, on the first beat. Four beats at 88 BPM plus the gong's own 1.2 s
        // rings for about 3.9 s.
        s.Hit(Gong, 0, 4, 110, 0.45f, 0.5f);
        return s.Render(db);
    }

    /// <summary>Underwater: E major, 72 BPM, 4 bars (13.3 s). Muffled pads, bubbling mallets through a long echo.</summary>
    public static float[] Underwater(double db)
    {
        var s = new Song(72, 4, 4, seed: 71) { RoomSize = 0.85, RoomDamp = 0.6, EchoBeats = 0.75, EchoFeedback = 0.45 };
        string[] chords = { "Emaj7", "C#m7", "Amaj7", "B6" };
        // The 0.8 s attack is nearly a whole beat at this tempo, so each chord swells in instead
        // of striking.
        s.Comp(Instruments.Pad(700, 0.8, 1.2, 12), chords, 3, new[] { 0.0 }, 3.9, 0.6f, room: 0.5f);
        s.Comp(Glass, chords, 4, new[] { 0.0 }, 3.9, 0.3f, room: 0.5f);
        // An index of -1 is a rest, which leaves room for the strong echo to be heard. Index 4 on
        // these four-tone chords is the root an octave up.
        s.Arpeggio(Mallet, chords, 5, new[] { 0, 2, 1, 3, -1, 2, 4, -1 }, 0.5, 0.2f, room: 0.3f, echo: 0.45f);
        s.BassLine(Instruments.Bass(250, 0.5), chords, 2, new[] { (0.0, 0, 3.5) }, 0.5f);
        // Beats here count from the start of the loop, not the bar. Most sit off the half-beat
        // grid, so the bubbles seem to rise at random.
        foreach (var (beat, hz) in new[] { (1.25, 700.0), (5.5, 900.0), (9.75, 650.0), (13.25, 1000.0), (14.0, 800.0) })
            s.Hit(Bubble, beat, 0.1, hz, 0.18f, 0.4f, 0.3f);
        return s.Render(db);
    }

    /// <summary>Egyptian: C double-harmonic (phrygian dominant), 100 BPM, 4 bars (9.6 s). Reed pipe, plucked lute, darbuka.</summary>
    public static float[] Egyptian(double db)
    {
        var s = new Song(100, 4, 4, seed: 83) { RoomSize = 0.6, EchoBeats = 0.5, EchoFeedback = 0.25 };
        string[] chords = { "C", "Db", "Bbm", "C" };
        // The same root and fifth in all four bars makes a drone under the moving chords.
        s.Comp(Instruments.Pad(600, 0.6, 1.0, 6), new[] { "C5", "C5", "C5", "C5" }, 2, new[] { 0.0 }, 3.95, 0.45f, room: 0.3f);
        s.Line(Instruments.Reed, 0, "C5:.5 Db5:.5 E5:1 F5:.5 E5:.5 Db5:1 E5:.5 F5:.5 G5:1.5 Ab5:.5 G5:1 F5:.5 E5:.5 F5:.5 E5:.5 Db5:1 " +
                                    "C5:1 Bb4:.5 C5:.5 Db5:.5 C5:2.5", 0.3f, room: 0.35f, echo: 0.15f);
        var oud = Instruments.Pluck(0.35, 0.994);
        s.Arpeggio(oud, chords, 3, new[] { 0, -1, 0, 2, -1, 1, 2, -1 }, 0.5, 0.35f, room: 0.25f, legato: 1.2);
        // Maqsum: doum tek . tek doum . tek .
        s.Pattern(Tom, "x......x........", 0.25, 95, 0.5f, 0.15f);
        s.Pattern(Knock, "..x.x.....x.x...", 0.25, 850, 0.3f, 0.15f);
        s.Pattern(Shaker, ".o.o.o.o.o.o.o.o", 0.25, 0, 0.1f);
        return s.Render(db);
    }

    /// <summary>Zeus: C-sharp minor, 108 BPM, 4 bars (8.9 s). Driving strings, heroic brass, timpani.</summary>
    public static float[] Zeus(double db)
    {
        var s = new Song(108, 4, 4, seed: 97) { RoomSize = 0.8, RoomDamp = 0.35, EchoBeats = 1, EchoFeedback = 0.2 };
        string[] chords = { "C#m", "A", "E", "B" };
        // With every index 0 this is the chord's root repeated on eighth notes, a pulse rather
        // than a broken chord.
        s.Arpeggio(Instruments.Strings, chords, 3, new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 0.5, 0.5f, room: 0.3f, legato: 0.7);
        s.Comp(Instruments.Strings, chords, 4, new[] { 0.0 }, 3.9, 0.35f, room: 0.45f);
        s.Line(Instruments.Brass, 0, "G#4:1.5 C#5:.5 E5:2 E5:1 C#5:.5 E5:.5 A5:2 G#5:1.5 E5:.5 B4:2 D#5:1 F#5:1 B5:2", 0.4f, room: 0.4f);
        s.BassLine(Instruments.Bass(400, 0.2), chords, 1, new[] { (0.0, 0, 1.5), (2.0, 0, 1.5) }, 0.55f);
        s.Pattern(Tom, "x.....x.x.......", 0.25, 62, 0.6f, 0.3f);
        // A second, higher drum answers the first in the last beat of the bar, on steps 12 and 14,
        // where the first is silent.
        s.Pattern(Tom, "............x.x.", 0.25, 98, 0.35f, 0.3f);
        s.Hit(Gong, 0, 3, 180, 0.35f, 0.5f);
        return s.Render(db);
    }

    /// <summary>Donut: A-flat major, 126 BPM, 8 bars (15.2 s). Bouncy bass, kalimba tune, claps.</summary>
    public static float[] Donut(double db)
    {
        var s = new Song(126, 8, 4, seed: 101) { RoomSize = 0.45, EchoBeats = 0.5, EchoFeedback = 0.25 };
        string[] chords = { "Ab", "Fm", "Db", "Eb", "Ab", "Fm", "Db", "Eb" };
        // Short holds and a 40 ms release leave gaps between the notes, and the octave leaps at
        // 0.75 and 2.75 give the bounce.
        s.BassLine(Instruments.Bass(1100, 0.04), chords, 2, new[] { (0.0, 0, 0.3), (0.75, 12, 0.2), (1.5, 7, 0.3), (2.0, 0, 0.3), (2.75, 12, 0.2), (3.5, 7, 0.3) }, 0.55f);
        s.Comp(Instruments.Lead(true, 2000, 0, 0.05), chords, 4, new[] { 0.5, 1.5, 2.5, 3.5 }, 0.2, 0.25f, room: 0.2f);
        // Shared first 8 beats of both phrases; it too needs its trailing space before the endings
        // are joined on.
        string tune = "Eb6:.5 C6:.5 Ab5:.5 C6:.5 Eb6:1 -:1 F6:.5 Eb6:.5 C6:.5 Ab5:.5 F5:1 -:1 ";
        s.Line(Mallet, 0, tune + "Db6:.5 F6:.5 Ab6:.5 F6:.5 Db6:1 -:1 Eb6:.5 G6:.5 Bb6:1 G6:1 -:1", 0.4f, room: 0.25f, echo: 0.2f);
        s.Line(Mallet, 16, tune + "Db6:.5 C6:.5 Bb5:.5 Ab5:.5 F5:1 -:1 G5:.5 Bb5:.5 Eb6:1 -:2", 0.4f, room: 0.25f, echo: 0.2f);
        s.Pattern(Kick, "x.......x.......", 0.25, 0, 0.7f);
        s.Pattern(Snare, "....x.......x...", 0.25, 0, 0.4f, 0.15f);
        // Doubles the snare's two hits and adds one on the last step, leading into the next bar.
        s.Pattern(Clap, "....x.......x..x", 0.25, 0, 0.25f, 0.2f);
        s.Pattern(Hat, "x.x.x.x.x.x.x.xx", 0.25, 0, 0.2f);
        return s.Render(db);
    }

    /// <summary>Bingo farm: G major, 116 BPM, 4 bars (8.3 s). Banjo rolls, boom-chick bass, a fiddle.</summary>
    public static float[] BingoFarm(double db)
    {
        var s = new Song(116, 4, 4, seed: 113) { RoomSize = 0.4, EchoBeats = 0.5, EchoFeedback = 0.15 };
        string[] chords = { "G", "C", "D7", "G" };
        var banjo = Instruments.Pluck(0.95, 0.993);
        // Sixteen quarter-beat steps make one bar. Index 3 is the upper root on the triads but the
        // seventh on D7.
        s.Arpeggio(banjo, chords, 4, new[] { 0, 1, 3, 0, 1, 3, 0, 1, 2, 3, 1, 0, 2, 3, 1, 3 }, 0.25, 0.3f, room: 0.15f, legato: 1.2);
        s.BassLine(Upright, chords, 2, new[] { (0.0, 0, 0.8), (2.0, 7, 0.8) }, 0.6f);
        // Strums on beats 1 and 3, counted from 0, fall between the bass notes on 0 and 2.
        s.Comp(Instruments.Pluck(0.5, 0.99), chords, 3, new[] { 1.0, 3.0 }, 0.4, 0.35f, room: 0.15f);
        s.Line(Instruments.Lead(false, 2800, 16, 0.12), 0, "B5:.5 D6:.5 B5:.5 G5:.5 A5:1 B5:1 C6:1 E6:.5 C6:.5 G5:1 -:1 " +
                                                          "A5:.5 F#5:.5 A5:.5 C6:.5 D6:1 C6:.5 A5:.5 G5:1.5 D5:.5 G5:2", 0.22f, room: 0.2f);
        s.Pattern(Snare, ".o.o", 1, 0, 0.25f);
        s.Pattern(Shaker, "x.o.", 0.25, 0, 0.12f);
        return s.Render(db);
    }

    /// <summary>A bubble: a sine that rises quickly as it pops.</summary>
    private static float[] Bubble(double hz, double seconds, float v, int seed)
    {
        // The length is fixed at 90 ms; the held time and seed are not read.
        var buf = new float[Dsp.Samples(0.09)];
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            // Frequency climbs linearly to 3.5 times its start, from 700 to 2450 Hz for instance.
            // It is summed into a phase because sin(2πft) with a changing f would sweep too far.
            double f = hz * (1 + 2.5 * t / 0.09);
            ph += f / Dsp.Rate;
            // Half a sine wave is zero at both ends of the buffer, so the bubble needs no separate
            // fade.
            double e = Math.Sin(Math.PI * t / 0.09);
            buf[i] = (float)(v * e * Math.Sin(2 * Math.PI * ph));
        }
        return buf;
    }
}
