/*
 * Checks the buffer-saving paths of the audio synthesis against the plain ones. NoiseOf gives both
 * sides the same input, Make builds a fresh effect for each, and Whole runs the one used on the
 * copying side. Two more tests cover the reuse of note buffers and the bytes allocated while a
 * song renders; both release the notes in a finally block, since that store is reached through
 * static calls and would carry over. KeptSoundsTests damages a stored sound file and expects it to
 * be rebuilt.
 */
using Tovabell.Content.Audio;
using Tovabell.Engine;
using Tovabell.Tests.Engine;

namespace Tovabell.Tests.Content.Audio;

/// <summary>The in-place paths of the synthesis give the very samples of the copying ones, and stay lean.</summary>
public class DspBufferTests
{
    private static float[] NoiseOf(int length, int seed)
    {
        var noise = new Noise(seed);
        var x = new float[length];
        for (int i = 0; i < x.Length; i++) x[i] = noise.Next() * (i % 97 == 0 ? 0f : 1f);
        return x;
    }

    public static TheoryData<string> Effects => new() { "echo", "reverb", "highpass", "bandpass" };

    private static ISampleFx Make(string fx) => fx switch
    {
        "echo" => new Echo(0.05, 0.5),
        "reverb" => new Reverb(0.7, 0.3),
        "highpass" => Biquad.HighPass(28, 0.6),
        _ => Biquad.BandPass(900, 0.8),
    };

    private static float[] Whole(ISampleFx fx, float[] x) => fx switch
    {
        Echo e => e.Process(x),
        Reverb r => r.Process(x),
        Biquad b => Dsp.Filtered(x, b),
        _ => throw new ArgumentException(fx.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_run_in_place_over_a_loop_matches_the_two_pass_copy(string name)
    {
        // Longer than the echo's and the rooms' lines, so their memory wraps.
        var loop = NoiseOf(5000, 3);
        // The effect is made inside the lambda, so no call inherits the echo or filter state of an
        // earlier one, nor does the in-place run below.
        var expected = Dsp.Cyclic(loop, x => Whole(Make(name), x));
        var fx = Make(name);
        var actual = (float[])loop.Clone();
        Dsp.CyclicInPlace(actual.AsSpan(), ref fx);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// 10 into 10 has no tail, 25 into 10 wraps twice and ends at index 4, and 31 into 7 wraps four
    /// times and ends at index 2.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    [InlineData(31, 7)]
    public void Folding_in_place_matches_folding_into_a_new_buffer(int length, int loop)
    {
        var buf = NoiseOf(length, length);
        // A negative zero at the start must come out as a fresh buffer's sum gives it.
        buf[0] = -0f;
        var expected = Dsp.Fold(buf, loop);
        Dsp.FoldInPlace(buf, loop);
        // Compared as bits because 0f and -0f are equal as floats. Only the first loop samples
        // hold the result.
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), buf.Take(loop).Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void A_given_back_note_buffer_comes_out_again_zeroed_and_only_at_its_length()
    {
        try
        {
            var a = Dsp.NoteBuffer(1000);
            // Ones make any sample left uncleared show up later.
            Array.Fill(a, 1f);
            Dsp.ReturnNote(a);
            Assert.NotSame(a, Dsp.NoteBuffer(999));
            var again = Dsp.NoteBuffer(1000);
            Assert.Same(a, again);
            Assert.All(again, s => Assert.Equal(0f, s));
            Assert.NotSame(a, Dsp.NoteBuffer(1000));
        }
        finally { Dsp.ReleaseNotes(); }
    }

    [Fact]
    public void A_song_renders_within_a_few_loops_worth_of_memory()
    {
        // This counter only grows and covers this thread alone, so it measures everything
        // allocated on the way, not what is still held at the end.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float[] loop;
        try { loop = Music.Neon(-20); }
        finally { Dsp.ReleaseNotes(); }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        long loopBytes = loop.Length * sizeof(float);
        // Three buses with their tails and the mix are about five loops; the notes come and go in reused buffers.
        Assert.True(used < 16 * loopBytes, $"rendering took {used >> 20} MiB for a {loopBytes >> 20} MiB loop");
    }
}

/// <summary>Sounds kept between runs read back as the very samples made.</summary>
public class KeptSoundsTests
{
    [Fact]
    public void A_kept_sound_reads_back_the_same_and_a_damaged_one_is_made_again()
    {
        using var dir = new TempDir();
        var folder = GameSounds.CacheFolderUnder(dir.Path);
        var made = GameSounds.Samples("popupOpen", folder);
        var file = Path.Combine(folder, "popupOpen.pcm");
        Assert.True(File.Exists(file));
        Assert.Equal(made, GameSounds.Samples("popupOpen", folder));
        Assert.Equal(made, GameSounds.Samples("popupOpen", null));

        foreach (var damage in new Func<byte[], byte[]>[] { b => b[..(b.Length - 3)], b => [], b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } })
        {
            // Each round reads the file afresh and so relies on the round before having restored
            // it.
            File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
            using var log = Log.Capture();
            Assert.Equal(made, GameSounds.Samples("popupOpen", folder));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged"));
            // made again and kept whole
            Assert.Equal(made, GameSounds.Samples("popupOpen", folder));
        }
    }
}
