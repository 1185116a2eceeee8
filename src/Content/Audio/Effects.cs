namespace Tovabell.Content.Audio;

/// <summary>The game's sound effects: short, bright, each mastered to the same loudness.</summary>
internal static class Effects
{
    private const double Rate = Dsp.Rate;

    private static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>Adds a room to a one-shot; the buffer must already leave space for the tail.</summary>
    private static float[] WithRoom(float[] dry, float send, double room = 0.5, double damp = 0.4)
    {
        var wet = new Reverb(room, damp).Process(dry);
        var y = new float[dry.Length];
        for (int i = 0; i < y.Length; i++) y[i] = dry[i] + send * wet[i];
        return y;
    }

    private static float[] Finish(float[] x, double db, double fadeOut = 0.03)
    {
        x = Dsp.Filtered(x, Biquad.HighPass(45, 0.6));
        Dsp.FadeEnds(x, 0.0015, fadeOut);
        Dsp.Master(x, db, loop: false);
        return x;
    }

    private static void Place(float[] dst, Instrument inst, double at, double seconds, string note, float v, int seed)
        => Place(dst, inst, at, seconds, Dsp.Hz(note), v, seed);

    private static void Place(float[] dst, Instrument inst, double at, double seconds, double hz, float v, int seed)
    {
        var note = inst(hz, seconds, v, seed);
        Dsp.Mix(dst, note, Dsp.Samples(at));
        Dsp.ReturnNote(note);
    }

    /// <summary>Button click: a crisp tick with a small round body.</summary>
    public static float[] Click(double db)
    {
        var x = Buffer(0.07);
        var noise = new Noise(1);
        var hp = Biquad.HighPass(3500);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / Rate;
            double f = 1300 + 900 * Math.Exp(-t / 0.004);
            ph += f / Rate;
            double tone = Math.Exp(-t / 0.012) * Math.Sin(2 * Math.PI * ph);
            double body = 0.5 * Math.Exp(-t / 0.018) * Math.Sin(2 * Math.PI * 520 * t);
            double tick = 0.6 * Math.Exp(-t / 0.002) * hp.Process(noise.Next());
            x[i] = (float)(tone + body + tick);
        }
        return Finish(x, db, 0.01);
    }

    /// <summary>Coin collect: two quick bright notes and a sparkle above them.</summary>
    public static float[] Coin(double db)
    {
        var x = Buffer(0.6);
        Place(x, CoinVoice, 0, 0.07, "B6", 0.8f, 1);
        Place(x, CoinVoice, 0.07, 0.25, "E7", 0.9f, 2);
        Sparkle(x, 0.06, 0.3, 7, 3, 0.25f);
        return Finish(WithRoom(x, 0.125f, 0.4), db, 0.2);
    }

    /// <summary>The square-ish voice of a coin: bright but rounded.</summary>
    private static float[] CoinVoice(double hz, double s, float v, int seed)
    {
        var buf = new float[Dsp.Samples(s + 0.2)];
        var lp = Biquad.LowPass(7000);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / Rate;
            ph += hz / Rate;
            double e = Math.Min(1, t / 0.002) * (t < s ? 1 : Math.Exp(-(t - s) / 0.06)) * Math.Exp(-t / 0.5);
            buf[i] = (float)(v * 0.5 * e * lp.Process(0.6f * Osc.Square(ph, hz / Rate) + 0.4f * Osc.Sine(ph)));
        }
        return buf;
    }

    /// <summary>Tiny high bell pings scattered over a stretch of time.</summary>
    private static void Sparkle(float[] x, double from, double span, int count, int seed, float v)
    {
        var rnd = new Noise(seed);
        string[] notes = { "E6", "G#6", "B6", "C#7", "E7" };
        for (int k = 0; k < count; k++)
        {
            double at = from + span * k / count + 0.02 * rnd.Unit();
            var note = notes[(int)(rnd.Unit() * notes.Length) % notes.Length];
            var ping = Instruments.Bell(Dsp.Hz(note), 0.05, v * (float)(0.6 + 0.4 * rnd.Unit()), length: 0.35);
            Dsp.Mix(x, ping, Dsp.Samples(at));
        }
    }

    /// <summary>A reel starting: a whoosh that winds up into clattering ticks and fades as the reel runs on.</summary>
    public static float[] ReelStart(double db)
    {
        double len = 1.1;
        var x = Buffer(len);
        var noise = new Noise(5);
        var bp = Biquad.BandPass(400, 1.2);
        double tickPhase = 0.999;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / Rate;
            double speed = Math.Min(1, t / 0.25);
            if ((i & 31) == 0) bp.SetBandPass(400 + 900 * speed, 1.2);
            double whoosh = 0.5 * bp.Process(noise.Next()) * Math.Min(1, t / 0.08);
            double rate = 6 + 16 * speed;
            tickPhase += rate / Rate;
            double since = (tickPhase - Math.Floor(tickPhase)) / rate;
            double tick = 0.6 * Math.Exp(-since / 0.006) * Math.Sin(2 * Math.PI * 1800 * since);
            x[i] = (float)((whoosh + tick) * Math.Exp(-Math.Max(0, t - 0.35) / 0.35));
        }
        return Finish(x, db, 0.15);
    }

    /// <summary>Reels spinning, as a seamless loop: a steady clatter of symbols passing and a soft rush.</summary>
    public static float[] ReelSpin(double db)
    {
        // 24 ticks in 1.2 s: the loop holds a whole number of them.
        int n = Dsp.Samples(1.2);
        int ticks = 24, per = n / ticks;
        // Ticks sit half a step off the loop point, so the join falls between two of them.
        var x = new float[n + per * 3];
        for (int k = 0; k < ticks; k++)
        {
            double pitch = 1500 + 200 * ((k * 7) % 5);
            for (int i = 0; i < per * 2; i++)
            {
                double t = i / Rate;
                x[k * per + per / 2 + i] += (float)(0.5 * Math.Exp(-t / 0.006) * Math.Sin(2 * Math.PI * pitch * t) + 0.25 * Math.Exp(-t / 0.015) * Math.Sin(2 * Math.PI * 240 * t));
            }
        }
        var loop = Dsp.Fold(x, n);
        // Noise repeated loop after loop, filtered as it sounds repeated, so the rush has no seam either.
        var noise = new Noise(9);
        var rush = new float[n];
        for (int i = 0; i < n; i++) rush[i] = noise.Next();
        rush = Dsp.Cyclic(rush, r => Dsp.Filtered(Dsp.Filtered(r, Biquad.BandPass(900, 0.8)), Biquad.LowPass(2500)));
        for (int i = 0; i < n; i++) loop[i] += 0.35f * rush[i];
        loop = Dsp.Cyclic(loop, y => Dsp.Filtered(y, Biquad.HighPass(60, 0.6)));
        Dsp.Master(loop, db - 3, loop: true);
        return loop;
    }

    /// <summary>A reel stopping: a low thud with a wooden knock on top.</summary>
    public static float[] ReelStop(double db)
    {
        var x = Buffer(0.3);
        var noise = new Noise(11);
        var lp = Biquad.LowPass(1800);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / Rate;
            double phase = 55 * t + 70 * 0.025 * (1 - Math.Exp(-t / 0.025));
            double thud = Math.Exp(-t / 0.07) * Math.Sin(2 * Math.PI * phase);
            double knock = 0.45 * Math.Exp(-t / 0.02) * (Math.Sin(2 * Math.PI * 420 * t) + 0.4 * Math.Sin(2 * Math.PI * 1130 * t));
            double hit = 0.5 * Math.Exp(-t / 0.006) * lp.Process(noise.Next());
            x[i] = (float)(thud + knock + hit);
        }
        return Finish(x, db, 0.05);
    }

    /// <summary>A winning line: a quick rising chime of four bells.</summary>
    public static float[] PaylineWin(double db)
    {
        var x = Buffer(1.05);
        string[] notes = { "C6", "E6", "G6", "C7" };
        for (int k = 0; k < notes.Length; k++) Place(x, Instruments.Bell, k * 0.06, 0.2, notes[k], 0.5f + 0.1f * k, k);
        Sparkle(x, 0.22, 0.25, 4, 21, 0.15f);
        return Finish(WithRoom(x, 0.15f, 0.45), db, 0.2);
    }

    /// <summary>Big win: a brass fanfare (ta-ta-ta-taaa) over a timpani roll, with a cymbal swell and sparkles.</summary>
    public static float[] BigWin(double db)
    {
        var x = Buffer(2.9);
        double[] at = { 0, 0.16, 0.32, 0.5 };
        string[][] chords = { new[] { "G4", "C5", "E5" }, new[] { "G4", "C5", "E5" }, new[] { "G4", "C5", "E5" }, new[] { "C5", "E5", "G5", "C6" } };
        double[] len = { 0.1, 0.1, 0.12, 1.4 };
        for (int k = 0; k < at.Length; k++)
            foreach (var n in chords[k]) Place(x, Instruments.Brass, at[k], len[k], n, 0.45f, k);
        Place(x, Instruments.Tom, 0, 0.3, 65, 0.6f, 1);
        Place(x, Instruments.Tom, 0.5, 0.3, 65, 0.8f, 2);
        Place(x, Instruments.Gong, 0.5, 1.6, 320, 0.35f, 3);
        foreach (var (t, n) in new[] { (0.6, "C7"), (0.72, "E7"), (0.84, "G7"), (0.96, "C8") })
            Place(x, Instruments.Bell, t, 0.1, n, 0.25f, 4);
        Sparkle(x, 1.0, 0.9, 10, 31, 0.15f);
        return Finish(WithRoom(x, 0.175f, 0.6), db, 0.4);
    }

    /// <summary>Level up: a quick major scale run up into a shimmering chord.</summary>
    public static float[] LevelUp(double db)
    {
        var x = Buffer(1.7);
        string[] run = { "C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6" };
        for (int k = 0; k < run.Length; k++) Place(x, Instruments.Mallet, k * 0.045, 0.1, run[k], 0.45f, k);
        double end = run.Length * 0.045;
        foreach (var n in new[] { "C6", "E6", "G6", "C7" }) Place(x, Instruments.Bell, end, 0.5, n, 0.3f, 9);
        foreach (var n in new[] { "C5", "G5", "E6" }) Place(x, Instruments.Brass, end, 0.55, n, 0.3f, 10);
        Sparkle(x, end + 0.1, 0.6, 7, 41, 0.12f);
        return Finish(WithRoom(x, 0.175f, 0.55), db, 0.3);
    }

    /// <summary>Jackpot: bells cascading down and up, a long fanfare chord and a rain of coins.</summary>
    public static float[] Jackpot(double db)
    {
        var x = Buffer(3.4);
        string[] cascade = { "C7", "G6", "E6", "C6", "E6", "G6", "C7", "E7" };
        for (int k = 0; k < cascade.Length; k++) Place(x, Instruments.Bell, k * 0.08, 0.15, cascade[k], 0.35f, k);
        double hit = cascade.Length * 0.08;
        foreach (var n in new[] { "F4", "A4", "C5" }) Place(x, Instruments.Brass, hit - 0.24, 0.2, n, 0.35f, 20);
        foreach (var n in new[] { "C4", "G4", "C5", "E5", "G5" }) Place(x, Instruments.Brass, hit, 1.6, n, 0.4f, 21);
        Place(x, Instruments.Tom, hit, 0.4, 60, 0.8f, 22);
        Place(x, Instruments.Gong, hit, 2, 300, 0.4f, 23);
        for (int k = 0; k < 9; k++)
        {
            var coin = CoinVoice(Dsp.Hz(k % 2 == 0 ? "B6" : "E7"), 0.06, 0.35f, 30 + k);
            Dsp.Mix(x, coin, Dsp.Samples(hit + 0.1 + k * 0.17));
        }
        Sparkle(x, hit + 0.2, 1.6, 14, 51, 0.12f);
        return Finish(WithRoom(x, 0.175f, 0.65), db, 0.5);
    }

    /// <summary>Free spins: a rising magic whoosh into a pentatonic sparkle run and a bright chord.</summary>
    public static float[] FreeSpins(double db)
    {
        var x = Buffer(2.0);
        var noise = new Noise(61);
        var bp = Biquad.BandPass(400, 3);
        int sweep = Dsp.Samples(0.6);
        for (int i = 0; i < sweep; i++)
        {
            double t = i / Rate;
            if ((i & 31) == 0) bp.SetBandPass(400 * Math.Pow(12, t / 0.6), 3);
            x[i] += (float)(0.5 * Math.Sin(Math.PI * t / 0.6) * bp.Process(noise.Next()));
        }
        string[] run = { "D6", "E6", "G6", "A6", "B6", "D7", "E7", "G7" };
        for (int k = 0; k < run.Length; k++) Place(x, Instruments.Bell, 0.3 + k * 0.05, 0.1, run[k], 0.28f, k);
        foreach (var n in new[] { "G5", "B5", "D6", "G6" }) Place(x, Instruments.GlassPad, 0.7, 0.6, n, 0.4f, 70);
        Sparkle(x, 0.75, 0.8, 8, 71, 0.12f);
        return Finish(WithRoom(x, 0.175f, 0.6), db, 0.35);
    }

    /// <summary>A popup opening (rising blip) or closing (falling blip).</summary>
    public static float[] Popup(double db, bool open)
    {
        var x = Buffer(0.2);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / Rate, u = Math.Min(1, t / 0.12);
            double f = open ? 380 * Math.Pow(2.4, u) : 900 * Math.Pow(2.4, -u);
            ph += f / Rate;
            double e = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.07);
            x[i] = (float)(e * (Osc.Sine(ph) + 0.25 * Osc.Triangle(2 * ph)));
        }
        return Finish(WithRoom(x, 0.075f, 0.3), db, 0.05);
    }

    /// <summary>No win: two soft falling notes, kind rather than harsh.</summary>
    public static float[] Lose(double db)
    {
        var x = Buffer(0.8);
        Place(x, Instruments.SoftSine, 0, 0.14, "E5", 0.5f, 1);
        Place(x, Instruments.SoftSine, 0.16, 0.3, "C5", 0.5f, 2);
        Place(x, Instruments.Mallet, 0, 0.1, "E4", 0.2f, 3);
        Place(x, Instruments.Mallet, 0.16, 0.1, "C4", 0.2f, 4);
        return Finish(WithRoom(x, 0.1f, 0.4), db, 0.15);
    }

    /// <summary>Coins won: a shower of coin notes over a short rising chime.</summary>
    public static float[] WinCoins(double db)
    {
        var x = Buffer(1.3);
        var rnd = new Noise(81);
        for (int k = 0; k < 8; k++)
        {
            double at = k * 0.09 + 0.02 * rnd.Unit();
            Dsp.Mix(x, CoinVoice(Dsp.Hz(k % 2 == 0 ? "B6" : "E7"), 0.05, 0.45f, k), Dsp.Samples(at));
        }
        foreach (var (t, n) in new[] { (0.0, "G5"), (0.08, "C6"), (0.16, "E6") })
            Place(x, Instruments.Bell, t, 0.2, n, 0.3f, 90);
        Sparkle(x, 0.3, 0.5, 6, 91, 0.12f);
        return Finish(WithRoom(x, 0.15f, 0.45), db, 0.25);
    }

    /// <summary>Bonus: a glassy glissando up through a major-seventh chord into a bell.</summary>
    public static float[] Bonus(double db)
    {
        var x = Buffer(1.6);
        string[] up = { "F5", "A5", "C6", "E6", "F6", "A6", "C7", "E7" };
        for (int k = 0; k < up.Length; k++) Place(x, Instruments.Mallet, k * 0.035, 0.08, up[k], 0.35f, k);
        Place(x, Instruments.Bell, up.Length * 0.035, 0.4, "F7", 0.35f, 20);
        foreach (var n in new[] { "F5", "A5", "C6", "E6" }) Place(x, Instruments.GlassPad, 0.2, 0.5, n, 0.35f, 21);
        Sparkle(x, 0.35, 0.6, 6, 101, 0.12f);
        return Finish(WithRoom(x, 0.15f, 0.55), db, 0.3);
    }

    /// <summary>The prize wheel's pointer flicking past a peg: a tiny plastic tick.</summary>
    public static float[] WheelTick(double db)
    {
        var x = Buffer(0.04);
        var noise = new Noise(111);
        var bp = Biquad.BandPass(3200, 2);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / Rate;
            x[i] = (float)(Math.Exp(-t / 0.004) * (0.7 * Math.Sin(2 * Math.PI * 2400 * t) + 0.6 * bp.Process(noise.Next())));
        }
        return Finish(x, db, 0.008);
    }
}
