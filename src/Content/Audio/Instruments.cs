/*
 * Computes single notes as sample buffers from oscillators, seeded noise, filters and decay
 * curves. Most methods have the Instrument shape themselves; Pluck, Pad, Lead and Bass take tone
 * settings and return an Instrument that remembers them. Apart from Pluck, which runs its own
 * loop, the voices hand a per-sample function to Render, and running phases and filters live in
 * locals which that function captures. That state is made afresh for each note, so overlapping
 * notes don't disturb one another. Song mixes a returned buffer and then passes it to
 * Dsp.ReturnNote, so a caller must not keep it.
 */
namespace Tovabell.Content.Audio;

/// <summary>Renders one note: frequency, held seconds, velocity 0..1, a seed for its noise. Returns the note with its release.</summary>
internal delegate float[] Instrument(double hz, double seconds, float velocity, int seed);

/// <summary>The voices the game's sounds and music are made of.</summary>
internal static class Instruments
{
    /// <summary>
    /// Kept as a double so that i / Rate gives fractions of a second instead of an integer
    /// division.
    /// </summary>
    private const double Rate = Dsp.Rate;

    /// <summary>Fills a note's buffer from a per-sample function of time (seconds).</summary>
    private static float[] Render(double totalSeconds, Func<int, double, float> sample)
    {
        var buf = Dsp.NoteBuffer(Dsp.Samples(totalSeconds));
        // Calls run once per sample in rising order, and the voices rely on it: their functions
        // advance phases, filters and noise as a side effect. Assigning each element also makes
        // any earlier buffer content irrelevant.
        for (int i = 0; i < buf.Length; i++) buf[i] = sample(i, i / Rate);
        return buf;
    }

    /// <summary>
    /// Returns a factor to multiply a frequency by, not an offset. Depth is in cents, 1200 to the
    /// octave: at 12 cents the peak factor is 2^(12/1200), about 1.007, which takes 440 Hz to about
    /// 443 Hz.
    /// </summary>
    private static double Vibrato(double t, double rate, double depthCents, double delay = 0.15)
    {
        // The wobble is held at zero until the delay has passed, then grows over 0.3 s. With the
        // default delay it is at half depth at 0.3 s and full from 0.45 s, so short notes stay
        // steady.
        double ramp = Math.Clamp((t - delay) / 0.3, 0, 1);
        return Math.Pow(2, depthCents * ramp * Math.Sin(2 * Math.PI * rate * t) / 1200);
    }

    // ---- tonal ----

    /// <summary>Round sine with a touch of second harmonic: soft leads and bells' bodies.</summary>
    public static float[] SoftSine(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.01, 0.2, 0.7, 0.25);
        double ph = 0;
        // The envelope's total covers the held time and the release, so the buffer has room for
        // the note to die away after s.
        return Render(env.Total(s), (i, t) =>
        {
            // Phase is counted in cycles and accumulated. Computing it as frequency times t would
            // make the phase jump whenever the vibrato changes the frequency.
            ph += hz * Vibrato(t, 5, 6) / Rate;
            return (float)(v * env.Level(t, s) * (0.8 * Osc.Sine(ph) + 0.15 * Osc.Sine(2 * ph)));
        });
    }

    /// <summary>Bell: inharmonic partials that die faster the higher they are (none above 16 kHz, so nothing folds back).</summary>
    public static float[] Bell(double hz, double s, float v, int seed) => Bell(hz, s, v, Math.Max(s, 0.2) + 1.2);

    /// <summary>A bell cut to <paramref name="length"/> seconds, its last 80 ms faded.</summary>
    public static float[] Bell(double hz, double s, float v, double length)
    {
        // The three tables are read with one index, so they must stay the same length. Ratios must
        // also stay in rising order, because the count below stops at the first partial that is
        // too high.
        double[] ratio = { 1, 2.0, 2.76, 4.07, 5.4 };
        double[] amp = { 1, 0.35, 0.45, 0.2, 0.12 };
        double[] decay = { 1.6, 1.0, 0.7, 0.4, 0.25 };
        // At 4000 Hz the fourth partial would be 4.07 * 4000 = 16280 Hz, so parts ends at 3. A
        // note at 16 kHz or above gets no partials and is silent.
        int parts = 0;
        while (parts < ratio.Length && hz * ratio[parts] < 16000) parts++;
        // The cap keeps the fade within a third of a very short bell: a length of 0.12 s gives
        // 0.04 s, not 0.08.
        double fade = Math.Min(0.08, length / 3);
        return Render(length, (i, t) =>
        {
            double a = Math.Min(1, t / 0.002), sum = 0;
            for (int k = 0; k < parts; k++)
                sum += amp[k] * Math.Exp(-t / decay[k]) * Math.Sin(2 * Math.PI * hz * ratio[k] * t);
            double end = t > length - fade ? (length - t) / fade : 1;
            return (float)(v * 0.45 * a * end * sum);
        });
    }

    /// <summary>Mallet (marimba/kalimba): sine body and a quick bright ping.</summary>
    public static float[] Mallet(double hz, double s, float v, int seed)
    {
        // The length is fixed and s is not read, as a struck bar rings the same however long the
        // note is written. By 0.9 s the body has fallen to about 4%, and the 50 ms ramp below
        // takes that to zero.
        double len = 0.9;
        return Render(len, (i, t) =>
        {
            double a = Math.Min(1, t / 0.001);
            double body = Math.Exp(-t / 0.28) * Math.Sin(2 * Math.PI * hz * t);
            double ping = 0.35 * Math.Exp(-t / 0.03) * Math.Sin(2 * Math.PI * hz * 4.0 * t);
            double end = t > len - 0.05 ? (len - t) / 0.05 : 1;
            return (float)(v * 0.8 * a * end * (body + ping));
        });
    }

    /// <summary>Plucked string (Karplus-Strong). Brightness 0..1 sets how much the string damps.</summary>
    public static Instrument Pluck(double brightness = 0.5, double sustain = 0.996, bool bend = false)
        => (hz, s, v, seed) =>
        {
            double len = Math.Max(s, 0.3) + 0.6;
            var buf = Dsp.NoteBuffer(Dsp.Samples(len));
            // The delay line holds one cycle, so its length in samples sets the pitch, rounded to
            // whole samples. The minimum of 2 keeps the line usable for extremely high notes.
            int period = Math.Max(2, (int)Math.Round(Rate / hz));
            var line = new float[period];
            var noise = new Noise(seed);
            var pre = Biquad.LowPass(1500 + 6000 * brightness);
            // The string is excited by filling the line with low-passed noise. Brightness moves
            // that filter from 1500 Hz at 0 to 7500 Hz at 1.
            for (int k = 0; k < period; k++) line[k] = pre.Process(noise.Next());
            // Weight of the current sample against the one before it. At brightness 0 it is 0.5, a
            // plain average that dulls the string fastest; at 1 it is 0.95 and the highs last
            // longer.
            double mix = 0.5 + 0.45 * brightness;
            int pos = 0;
            float prev = 0;
            int release = Dsp.Samples(s);
            for (int i = 0; i < buf.Length; i++)
            {
                float x = line[pos];
                float avg = (float)(mix * x + (1 - mix) * prev);
                prev = x;
                // The factor applies once per trip round the line, so high notes, with shorter
                // lines, die sooner. After the held time the stronger 0.985 acts like a finger
                // laid on the string.
                double damping = i < release ? sustain : 0.985;
                line[pos] = (float)(avg * damping);
                // With a bend the line wraps one slot early for the first 90 ms. A period of 100
                // then loops in 99 samples, about 17 cents sharp, and the skipped slot keeps its
                // first noise value until the full loop resumes.
                pos++;
                // A bend starts the string a shade sharp and lets it settle (a zither's press).
                if (pos >= period || (bend && i < Rate * 0.09 && pos >= period - 1)) pos = 0;
                buf[i] = x * v * 0.9f;
            }
            // No envelope shapes this voice: it starts straight on noise and may still be ringing
            // at the cut, so both ends are faded to avoid clicks.
            Dsp.FadeEnds(buf, 0.001, 0.04);
            return buf;
        };

    /// <summary>Warm pad: detuned saws through a gently moving low-pass.</summary>
    public static Instrument Pad(double cutoff = 1400, double attack = 0.4, double release = 0.8, double detuneCents = 8)
        => (hz, s, v, seed) =>
        {
            // Envelope, phases and filters are created inside the returned function, once per
            // note. Moved out beside the settings, they would be shared by every note of the pad.
            var env = new Adsr(attack, 0.5, 0.8, release);
            double[] det = { -detuneCents, 0, detuneCents };
            var ph = new double[3];
            var noise = new Noise(seed);
            // Seeded start phases keep the three saws from starting in step, while the same seed
            // still renders the same note.
            for (int k = 0; k < 3; k++) ph[k] = noise.Unit();
            var lp = Biquad.LowPass(cutoff, 0.6);
            var lp2 = Biquad.LowPass(cutoff * 1.5, 0.6);
            return Render(env.Total(s), (i, t) =>
            {
                double sum = 0;
                for (int k = 0; k < 3; k++)
                {
                    // Cents become a frequency ratio: 8 cents either side of 440 Hz gives about
                    // 438 and 442 Hz, and the slow beating between them makes the width.
                    double f = hz * Math.Pow(2, det[k] / 1200);
                    ph[k] += f / Rate;
                    sum += Osc.Saw(ph[k], f / Rate);
                }
                // The cutoff sways between 0.7 and 1.0 times its setting, so 1400 moves between
                // 980 and 1400 Hz. Updating every 64 samples saves filter recalculation, and the
                // sway is slow enough for such steps.
                if ((i & 63) == 0) lp.SetLowPass(cutoff * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.3 * t)), 0.6);
                return (float)(v * 0.22 * env.Level(t, s) * lp2.Process(lp.Process((float)sum)));
            });
        };

    /// <summary>Glassy pad of sines and triangles: calm and clean.</summary>
    public static float[] GlassPad(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.6, 0.8, 0.75, 1.2);
        // Staggered start phases keep the partials from peaking together. The first two are 0.6%
        // apart, which at 440 Hz beats about 2.6 times a second.
        double p1 = 0, p2 = 0.3, p3 = 0.6;
        return Render(env.Total(s), (i, t) =>
        {
            p1 += hz * 1.003 / Rate;
            p2 += hz * 0.997 / Rate;
            p3 += hz * 2.001 / Rate;
            double x = 0.45 * Osc.Triangle(p1) + 0.45 * Osc.Sine(p2) + 0.12 * Osc.Sine(p3);
            return (float)(v * 0.45 * env.Level(t, s) * x);
        });
    }

    /// <summary>Analog-style lead: square or saw with vibrato and a filter that opens on each note.</summary>
    public static Instrument Lead(bool square = true, double cutoff = 2600, double vibratoCents = 10, double release = 0.15)
        => (hz, s, v, seed) =>
        {
            var env = new Adsr(0.008, 0.25, 0.65, release);
            var lp = Biquad.LowPass(cutoff);
            double ph = 0;
            return Render(env.Total(s), (i, t) =>
            {
                // A vibrato depth of 0 makes this factor exactly 1, which is how a caller gets a
                // steady lead.
                double f = hz * Vibrato(t, 5.5, vibratoCents, 0.2);
                ph += f / Rate;
                double dt = f / Rate;
                float x = square ? Osc.Square(ph, dt, 0.4) : Osc.Saw(ph, dt);
                // The cutoff starts at twice its setting and falls towards 0.6 of it: 2600 goes
                // from 5200 down to 1560 Hz.
                if ((i & 31) == 0) lp.SetLowPass(cutoff * (0.6 + 1.4 * Math.Exp(-t / 0.12)), 1.0);
                return (float)(v * 0.3 * env.Level(t, s) * lp.Process(x));
            });
        };

    /// <summary>Brass: saws whose filter opens with the swell of the note.</summary>
    public static float[] Brass(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.05, 0.2, 0.8, 0.18);
        var lp = Biquad.LowPass(800, 0.9);
        double p1 = 0, p2 = 0.5;
        return Render(env.Total(s), (i, t) =>
        {
            double f = hz * Vibrato(t, 5, 8, 0.25);
            p1 += f / Rate;
            p2 += f * 1.004 / Rate;
            double e = env.Level(t, s);
            // Velocity feeds the filter as well as the volume, so soft notes are also darker. At
            // envelope 0.8 and velocity 0.5 the cutoff is 500 + 1280 = 1780 Hz.
            if ((i & 31) == 0) lp.SetLowPass(500 + 3200 * e * v, 0.9);
            float x = 0.5f * (Osc.Saw(p1, f / Rate) + Osc.Saw(p2, f / Rate));
            return (float)(v * 0.42 * e * lp.Process(x));
        });
    }

    /// <summary>String section: detuned saws, slow bow, one shared vibrato.</summary>
    public static float[] Strings(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.25, 0.3, 0.85, 0.5);
        double[] det = { -12, -5, 0, 6, 11 };
        // The detuned steps are worked out once. The shared vibrato then scales them all equally,
        // which keeps the players' intervals constant as the pitch moves.
        var step = det.Select(d => hz * Math.Pow(2, d / 1200) / Rate).ToArray();
        var ph = new double[det.Length];
        var noise = new Noise(seed);
        for (int k = 0; k < ph.Length; k++) ph[k] = noise.Unit();
        var lp = Biquad.LowPass(2400, 0.7);
        var hp = Biquad.HighPass(180);
        return Render(env.Total(s), (i, t) =>
        {
            double vib = Vibrato(t, 4.8, 5, 0.3), sum = 0;
            for (int k = 0; k < det.Length; k++)
            {
                double dt = step[k] * vib;
                ph[k] += dt;
                sum += Osc.Saw(ph[k], dt);
            }
            return (float)(v * 0.14 * env.Level(t, s) * hp.Process(lp.Process((float)sum)));
        });
    }

    /// <summary>Drawbar organ: the first few harmonics, a little percussion on the attack.</summary>
    public static float[] Organ(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.006, 0.05, 0.9, 0.06);
        return Render(env.Total(s), (i, t) =>
        {
            double w = 2 * Math.PI * hz * t * Vibrato(t, 6.5, 4, 0);
            // The extra third harmonic is the key click: that harmonic starts at 0.65 in total and
            // settles to 0.3 as the 60 ms decay runs out.
            double x = Math.Sin(w) + 0.5 * Math.Sin(2 * w) + 0.3 * Math.Sin(3 * w) + 0.15 * Math.Sin(4 * w)
                       + 0.35 * Math.Exp(-t / 0.06) * Math.Sin(3 * w);
            return (float)(v * 0.22 * env.Level(t, s) * x);
        });
    }

    /// <summary>Reedy accordion: two slightly apart reeds and a bellows swell.</summary>
    public static float[] Accordion(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.03, 0.1, 0.85, 0.1);
        var lp = Biquad.LowPass(2200, 0.7);
        double p1 = 0, p2 = 0.25;
        return Render(env.Total(s), (i, t) =>
        {
            p1 += hz / Rate;
            // The second reed is 0.6% sharp, so at 440 Hz the pair beats about 2.6 times a second,
            // the accordion's tremble.
            p2 += hz * 1.006 / Rate;
            float x = 0.5f * (Osc.Square(p1, hz / Rate, 0.35) + Osc.Saw(p2, hz / Rate));
            return (float)(v * 0.3 * env.Level(t, s) * lp.Process(x));
        });
    }

    /// <summary>Breathy flute: sine with a band of breath noise.</summary>
    public static float[] Flute(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.06, 0.2, 0.8, 0.15);
        var noise = new Noise(seed);
        // The breath band is centred an octave above the note, so it follows the melody instead of
        // hissing at one fixed pitch.
        var bp = Biquad.BandPass(hz * 2, 2);
        double ph = 0;
        return Render(env.Total(s), (i, t) =>
        {
            ph += hz * Vibrato(t, 5, 12, 0.2) / Rate;
            double x = Osc.Sine(ph) + 0.12 * Osc.Sine(2 * ph) + 0.25 * bp.Process(noise.Next());
            return (float)(v * 0.45 * env.Level(t, s) * x);
        });
    }

    /// <summary>Nasal reed (a double-reed pipe): narrow pulse through a vowel-ish band.</summary>
    public static float[] Reed(double hz, double s, float v, int seed)
    {
        var env = new Adsr(0.03, 0.15, 0.8, 0.12);
        // This boost stays at 1300 Hz whatever the note, so different harmonics are lifted as the
        // pitch changes, as in a fixed pipe body.
        var bp = Biquad.Peak(1300, 9, 1.5);
        var lp = Biquad.LowPass(4200);
        double ph = 0;
        return Render(env.Total(s), (i, t) =>
        {
            double f = hz * Vibrato(t, 6, 18, 0.18);
            ph += f / Rate;
            float x = Osc.Square(ph, f / Rate, 0.2);
            return (float)(v * 0.18 * env.Level(t, s) * lp.Process(bp.Process(x)));
        });
    }

    /// <summary>Round synth bass: sine and a filtered saw an octave up.</summary>
    public static Instrument Bass(double cutoff = 700, double release = 0.08)
        => (hz, s, v, seed) =>
        {
            var env = new Adsr(0.005, 0.25, 0.75, release);
            var lp = Biquad.LowPass(cutoff, 0.9);
            double ph = 0;
            return Render(env.Total(s), (i, t) =>
            {
                ph += hz / Rate;
                // The cutoff falls from 1.7 to 0.5 times its setting, 1190 to 350 Hz for 700,
                // giving a plucky start.
                if ((i & 31) == 0) lp.SetLowPass(cutoff * (0.5 + 1.2 * Math.Exp(-t / 0.08)), 0.9);
                // Sine and saw read the same phase and stay locked at one pitch. The sine bypasses
                // the filter, so the fundamental holds as the filter closes.
                double x = 0.7 * Osc.Sine(ph) + 0.45 * lp.Process(Osc.Saw(ph, hz / Rate));
                return (float)(v * 0.55 * env.Level(t, s) * x);
            });
        };

    /// <summary>Plucked upright bass: a fast thump that rings down.</summary>
    public static float[] UprightBass(double hz, double s, float v, int seed)
    {
        double len = Math.Max(s, 0.15) + 0.15;
        return Render(len, (i, t) =>
        {
            double e = Math.Exp(-t / 0.35) * Math.Min(1, t / 0.004);
            // A linear release over 0.15 s after the held time. With s = 0.05 the buffer lasts 0.3
            // s but the release ends at 0.2 s; the Max stops the factor going negative and the
            // note swelling again.
            if (t > s) e *= Math.Max(0, 1 - (t - s) / 0.15);
            double w = 2 * Math.PI * hz * t;
            double x = Math.Sin(w) + 0.3 * Math.Sin(2 * w) * Math.Exp(-t / 0.08) + 0.1 * Math.Sin(3 * w) * Math.Exp(-t / 0.05);
            return (float)(v * 0.6 * e * x);
        });
    }

    // ---- drums ----

    public static float[] Kick(double hz, double s, float v, int seed)
        => Render(0.35, (i, t) =>
        {
            // Pitch falls from ~160 Hz to 48 Hz; this is its integral.
            double phase = 48 * t + 110 * 0.03 * (1 - Math.Exp(-t / 0.03));
            // Frequency, held time and seed are not read, so kicks differ in velocity alone.
            double e = Math.Exp(-t / 0.12) * Math.Min(1, t / 0.0015);
            return (float)(v * 0.9 * e * Math.Sin(2 * Math.PI * phase));
        });

    public static float[] Snare(double hz, double s, float v, int seed)
    {
        // The seed varies the rattle from hit to hit; the 190 Hz body and 0.25 s length are fixed.
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(1200);
        return Render(0.25, (i, t) =>
        {
            double body = Math.Exp(-t / 0.05) * Math.Sin(2 * Math.PI * 190 * t);
            double rattle = Math.Exp(-t / 0.07) * hp.Process(noise.Next());
            return (float)(v * 0.5 * Math.Min(1, t / 0.001) * (0.6 * body + 0.8 * rattle));
        });
    }

    public static float[] Clap(double hz, double s, float v, int seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(1400, 1.2);
        return Render(0.3, (i, t) =>
        {
            // Three quick slaps, then the room.
            double e = 0;
            // The loudest slap is taken rather than the sum, so overlapping slaps never exceed
            // full level.
            foreach (var at in new[] { 0.0, 0.011, 0.023 })
                if (t >= at) e = Math.Max(e, Math.Exp(-(t - at) / 0.008));
            // The tail is held back until the third slap, then overtakes it about 8 ms later, as
            // the slap decays much faster.
            e = Math.Max(e, 0.5 * Math.Exp(-t / 0.09) * (t > 0.023 ? 1 : 0));
            return (float)(v * 0.9 * e * bp.Process(noise.Next()));
        });
    }

    public static float[] HiHat(double hz, double s, float v, int seed)
    {
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(7000);
        // The held time picks a closed or open hat. Song.Pattern passes one step as that time: a
        // quarter beat at 120 BPM is 0.125 s, closed; half a beat at 132 BPM is 0.227 s, open.
        double decay = s > 0.15 ? 0.12 : 0.03;
        return Render(decay * 5, (i, t) => (float)(v * 0.35 * Math.Exp(-t / decay) * Math.Min(1, t / 0.0005) * hp.Process(noise.Next())));
    }

    public static float[] Shaker(double hz, double s, float v, int seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(6500, 1.5);
        return Render(0.12, (i, t) =>
        {
            // Both branches equal 1 at 20 ms, so the swell meets the decay without a jump.
            double e = t < 0.02 ? t / 0.02 : Math.Exp(-(t - 0.02) / 0.03);
            return (float)(v * 0.45 * e * bp.Process(noise.Next()));
        });
    }

    /// <summary>Tuned drum: tom, timpani or doum, by its pitch and length.</summary>
    public static float[] Tom(double hz, double s, float v, int seed)
    {
        var noise = new Noise(seed);
        var lp = Biquad.LowPass(hz * 6);
        // Ring time comes from pitch alone: 75 Hz gives 0.28 s, and anything above 175 Hz sits at
        // the 0.12 s floor.
        double decay = Math.Clamp(60 / hz * 0.35, 0.12, 0.8);
        return Render(decay * 4, (i, t) =>
        {
            // The integral of a falling pitch: the drum starts 40% sharp, 105 Hz for a 75 Hz
            // tuning, and settles with a 20 ms time constant.
            double phase = hz * t + hz * 0.4 * 0.02 * (1 - Math.Exp(-t / 0.02));
            double e = Math.Exp(-t / decay) * Math.Min(1, t / 0.002);
            double hit = 0.3 * Math.Exp(-t / 0.01) * lp.Process(noise.Next());
            return (float)(v * 0.8 * (e * Math.Sin(2 * Math.PI * phase) + hit));
        });
    }

    /// <summary>Woodblock or darbuka "tek": a short hollow knock.</summary>
    public static float[] Knock(double hz, double s, float v, int seed)
        => Render(0.12, (i, t) =>
        {
            double e = Math.Exp(-t / 0.018) * Math.Min(1, t / 0.0005);
            double w = 2 * Math.PI * hz * t;
            // The 2.7 ratio is not a whole number, so the two sines don't fuse into one clear
            // note.
            return (float)(v * 0.6 * e * (Math.Sin(w) + 0.5 * Math.Sin(2.7 * w)));
        });

    /// <summary>Gong or crash: a noisy wash over metallic partials.</summary>
    public static float[] Gong(double hz, double s, float v, int seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(hz * 3, 0.8);
        double len = Math.Max(1.5, s + 1.2);
        double[] ratio = { 1, 1.47, 2.09, 2.56, 3.39 };
        return Render(len, (i, t) =>
        {
            double sum = 0;
            // Adding k shifts each partial's starting phase so that they don't all rise from zero
            // together.
            for (int k = 0; k < ratio.Length; k++) sum += Math.Sin(2 * Math.PI * hz * ratio[k] * t + k) / (k + 1);
            // Decay scales with the length, leaving about 6% at the end whatever s is; the final
            // 50 ms ramp removes that.
            double e = Math.Min(1, t / 0.01) * Math.Exp(-t / (len * 0.35));
            double end = t > len - 0.05 ? (len - t) / 0.05 : 1;
            return (float)(v * 0.35 * e * end * (0.6 * sum + 0.5 * bp.Process(noise.Next())));
        });
    }
}
