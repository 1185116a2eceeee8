/*
 * Checks the finished sounds by measurement: level, offset, ends, loop joins, length and loudness.
 * xUnit builds one AllSounds for the class before its tests run, so the costly making happens once
 * and the clips stay referenced while the tests ask GameSounds for them by name. The theories take
 * their cases from the name lists, so a sound added to a list is measured without a new test. The
 * last two tests cover lookup itself: an unknown name, and many threads asking at once.
 */
using Tovabell.Content.Audio;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Audio;

/// <summary>Makes every sound once, on worker threads, and keeps what was logged meanwhile.</summary>
public sealed class AllSounds
{
    public readonly IReadOnlyList<LogEntry> Logged;
    // held here: a scene change in a test beside this one may let go of a machine's music
    public readonly IReadOnlyDictionary<string, AudioClip> Clips;

    /// <summary>
    /// The capture opens before the work starts, so messages from the workers are caught, and the
    /// entries are taken before it closes at the end of the constructor.
    /// </summary>
    public AllSounds()
    {
        using var log = Log.Capture();
        GameSounds.Prepare().Wait();
        Clips = GameSounds.Names.ToDictionary(n => n, GameSounds.Get);
        Logged = log.Entries;
    }
}

public class GameSoundsTests : IClassFixture<AllSounds>
{
    private readonly AllSounds _all;

    public GameSoundsTests(AllSounds all) => _all = all;

    public static TheoryData<string> Sounds => new(GameSounds.Names);
    public static TheoryData<string> OneShots => new(GameSounds.Names.Except(GameSounds.LoopNames));
    public static TheoryData<string> Loops => new(GameSounds.LoopNames);
    public static TheoryData<string> MusicLoops => new(GameSounds.MusicNames);

    [Fact]
    public void Making_every_sound_logs_nothing()
    {
        Assert.All(GameSounds.Names, n => Assert.True(_all.Clips[n].frameCount > 0, n));
        Assert.DoesNotContain(_all.Logged, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Every_name_the_sound_players_use_is_a_sound_under_that_name()
    {
        string[] used =
        {
            "mainMenuBGM", "jackpot777BGM", "chineseBGM", "egyptBGM", "zeusBGM", "otherThemeSound",
            "slotMachineSpinningSound", "slotMachineStopSound", "paylineSound", "buttonSound", "bigwin", "coinCollectSound",
            "buttonClick", "openWindow", "closeWindow", "spinSound", "looseSound", "winCoinsSound", "winFreeSpinSound", "bonusSound",
        };
        // A name may stand for a sound kept under another one. Resolve gives that other name, and
        // the clip must carry the name asked for while holding the same samples.
        foreach (var name in used)
        {
            Assert.True(GameSounds.Has(name), name);
            var clip = GameSounds.Get(name);
            Assert.Equal(name, clip.name);
            var own = GameSounds.Get(GameSounds.Resolve(name)!);
            Assert.Equal(own.frameCount, clip.frameCount);
            Assert.True(clip.samples.SequenceEqual(own.samples), name);
        }
        Assert.All(GameSounds.MachineMusic.Values, n => Assert.Contains(n, GameSounds.MusicNames));
        // Adding or removing a song means changing this count too.
        Assert.Equal(11, GameSounds.MusicNames.Count);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_is_heard_never_clips_and_has_no_dc(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.sampleRate);
        Assert.Equal(1, clip.channels);
        Assert.True(clip.length > 0.02f);
        foreach (var s in clip.samples) Assert.True(float.IsFinite(s));
        // The upper bound leaves headroom below full scale at 1, and the lower one catches a sound
        // that is all but silent.
        Assert.InRange(SoundMeter.Peak(clip), 0.3f, 0.9f);
        Assert.InRange(Math.Abs(SoundMeter.DcOffset(clip)), 0, 0.001);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_at_rest(string name)
    {
        var x = GameSounds.Get(name).samples;
        // 0.01 is 40 dB below full scale, small enough for a start or stop from silence not to
        // click.
        Assert.InRange(Math.Abs(x[0]), 0, 0.01f);
        Assert.InRange(Math.Abs(x[^1]), 0, 0.01f);
        Assert.InRange(GameSounds.Get(name).length, 0.02f, 4f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var x = GameSounds.Get(name).samples;
        int n = x.Length;
        // Across the join the wave moves on as it does anywhere else inside the loop.
        float maxStep = 0;
        var predictionErrors = new List<float>(n);
        for (int i = 2; i < n; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(x[i] - x[i - 1]));
            // The error of a straight line drawn through the two samples before: after 0.10 and
            // 0.13 it expects 0.16, so a real 0.15 is off by 0.01. This catches a sudden bend that
            // the plain step size would miss.
            predictionErrors.Add(Math.Abs(x[i] - (2 * x[i - 1] - x[i - 2])));
        }
        predictionErrors.Sort();
        // With 100000 errors this picks index 99900, so the hundred or so sharpest moments of the
        // loop cannot loosen the limit.
        float usualError = predictionErrors[(int)(predictionErrors.Count * 0.999)];
        Assert.True(Math.Abs(x[0] - x[n - 1]) <= maxStep, $"{name}: the join steps {x[0] - x[n - 1]:0.0000}, the body at most {maxStep:0.0000}");
        // The same prediction carried over the join: the last two samples foretell the first, then
        // the last and the first foretell the second.
        float seam = Math.Abs(x[0] - (2 * x[n - 1] - x[n - 2]));
        Assert.True(seam <= usualError, $"{name}: the join is off by {seam:0.0000}, the body by at most {usualError:0.0000} (99.9%)");
        float seam2 = Math.Abs(x[1] - (2 * x[0] - x[n - 1]));
        Assert.True(seam2 <= usualError, $"{name}: just after the join it is off by {seam2:0.0000}");
    }

    [Theory]
    [MemberData(nameof(MusicLoops))]
    public void Music_loops_last_eight_to_sixteen_seconds(string name)
    {
        Assert.InRange(GameSounds.Get(name).length, 8f, 16.01f);
    }

    [Fact]
    public void Effects_are_equally_loud_and_music_sits_about_six_db_under_them()
    {
        var effects = GameSounds.Names.Except(GameSounds.LoopNames).Select(n => (n, db: SoundMeter.ShortTermLoudness(GameSounds.Get(n)))).ToList();
        // A mean of the decibel figures themselves, not of the energies behind them.
        double mean = effects.Average(e => e.db);
        Assert.All(effects, e => Assert.True(Math.Abs(e.db - mean) <= 1.5, $"{e.n} is {e.db:0.0} dB, the effects {mean:0.0} dB"));
        foreach (var m in GameSounds.MusicNames)
        {
            double db = SoundMeter.LoopLoudness(GameSounds.Get(m));
            // Positive means quieter than the effects: with a mean of -18 dB, a song must lie
            // between -25 and -23 dB.
            Assert.InRange(mean - db, 5, 7);
        }
    }

    [Fact]
    public void An_unknown_name_warns_once_and_plays_silence()
    {
        // The warning comes only on the first request, so no other test may ask for this name
        // earlier in the process.
        using var log = Log.Capture();
        var a = GameSounds.Get("noSuchSound");
        var b = GameSounds.Get("noSuchSound");
        Assert.Same(a, b);
        Assert.Equal("noSuchSound", a.name);
        Assert.True(a.length > 0);
        Assert.Equal(0f, SoundMeter.Peak(a));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("noSuchSound"));
        Assert.False(GameSounds.Has("noSuchSound"));
    }

    [Fact]
    public void Asking_from_many_threads_gives_one_clip()
    {
        var clips = new AudioClip[16];
        // Each pass writes only its own slot, so the array needs no lock.
        Parallel.For(0, clips.Length, i => clips[i] = GameSounds.Get(i % 2 == 0 ? "reelStop" : "slotMachineStopSound"));
        Assert.Single(clips.Where((_, i) => i % 2 == 0).Distinct());
        Assert.Single(clips.Where((_, i) => i % 2 == 1).Distinct());
    }
}
