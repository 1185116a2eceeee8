using System.Collections.Concurrent;
using Tovabell.Engine;

namespace Tovabell.Content.Audio;

/// <summary>
/// Every sound of the game, synthesized on first use and cached. Generation is thread-safe, so a
/// scene's sounds can be prepared on worker threads; a clip asked for by one of its other names
/// (the names the sound players' fields use) is the same sound under that name.
/// </summary>
public static class GameSounds
{
    /// <summary>Loudness the effects are mastered to (dB, weighted, loudest 300 ms).</summary>
    public const double EffectsDb = -14;

    /// <summary>Music sits this far under the effects.</summary>
    public const double MusicUnderEffectsDb = 6;

    private static readonly Dictionary<string, Func<float[]>> Recipes = new()
    {
        ["click"] = () => Effects.Click(EffectsDb),
        ["coin"] = () => Effects.Coin(EffectsDb),
        ["reelStart"] = () => Effects.ReelStart(EffectsDb),
        ["reelSpin"] = () => Effects.ReelSpin(EffectsDb),
        ["reelStop"] = () => Effects.ReelStop(EffectsDb),
        ["paylineWin"] = () => Effects.PaylineWin(EffectsDb),
        ["bigWin"] = () => Effects.BigWin(EffectsDb),
        ["levelUp"] = () => Effects.LevelUp(EffectsDb),
        ["jackpot"] = () => Effects.Jackpot(EffectsDb),
        ["freeSpins"] = () => Effects.FreeSpins(EffectsDb),
        ["popupOpen"] = () => Effects.Popup(EffectsDb, open: true),
        ["popupClose"] = () => Effects.Popup(EffectsDb, open: false),
        ["lose"] = () => Effects.Lose(EffectsDb),
        ["winCoins"] = () => Effects.WinCoins(EffectsDb),
        ["bonus"] = () => Effects.Bonus(EffectsDb),
        ["wheelTick"] = () => Effects.WheelTick(EffectsDb),
        ["music_lobby"] = () => Music.Lobby(MusicDb),
        ["music_neon"] = () => Music.Neon(MusicDb),
        ["music_forest"] = () => Music.Forest(MusicDb),
        ["music_777"] = () => Music.Sevens(MusicDb),
        ["music_pirates"] = () => Music.Pirates(MusicDb),
        ["music_chinese"] = () => Music.Chinese(MusicDb),
        ["music_underwater"] = () => Music.Underwater(MusicDb),
        ["music_egyptian"] = () => Music.Egyptian(MusicDb),
        ["music_zeus"] = () => Music.Zeus(MusicDb),
        ["music_donut"] = () => Music.Donut(MusicDb),
        ["music_bingo"] = () => Music.BingoFarm(MusicDb),
    };

    private const double MusicDb = EffectsDb - MusicUnderEffectsDb;

    /// <summary>
    /// The clip fields of the game's sound manager and of the slot framework's players, and the
    /// sound each one gets.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Aliases { get; } = new Dictionary<string, string>
    {
        // the game's sound manager
        ["mainMenuBGM"] = "music_lobby",
        ["jackpot777BGM"] = "music_777",
        ["chineseBGM"] = "music_chinese",
        ["egyptBGM"] = "music_egyptian",
        ["zeusBGM"] = "music_zeus",
        ["otherThemeSound"] = "music_neon",
        ["slotMachineSpinningSound"] = "reelStart",
        ["slotMachineStopSound"] = "reelStop",
        ["paylineSound"] = "paylineWin",
        ["buttonSound"] = "click",
        ["bigwin"] = "bigWin",
        ["coinCollectSound"] = "coin",
        // the slot framework
        ["buttonClick"] = "click",
        ["openWindow"] = "popupOpen",
        ["closeWindow"] = "popupClose",
        ["spinSound"] = "reelSpin",
        ["looseSound"] = "lose",
        ["winCoinsSound"] = "winCoins",
        ["winFreeSpinSound"] = "freeSpins",
        ["bonusSound"] = "bonus",
        ["pointerHit"] = "wheelTick",
        ["coinsClip"] = "coin",
    };

    /// <summary>Each machine's own music, by the machine's name.</summary>
    public static IReadOnlyDictionary<string, string> MachineMusic { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Lobby"] = "music_lobby",
        ["Neon"] = "music_neon",
        ["Forest"] = "music_forest",
        ["777"] = "music_777",
        ["Pirates"] = "music_pirates",
        ["Chinese"] = "music_chinese",
        ["Underwater"] = "music_underwater",
        ["Egyptian"] = "music_egyptian",
        ["Zeus"] = "music_zeus",
        ["Donut"] = "music_donut",
        ["BingoFarm"] = "music_bingo",
    };

    /// <summary>Every sound's own name.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Keys.ToArray();

    public static IReadOnlyList<string> MusicNames { get; } = Recipes.Keys.Where(k => k.StartsWith("music_", StringComparison.Ordinal)).ToArray();

    /// <summary>Sounds meant to repeat without a seam (the music and the reels' spin).</summary>
    public static IReadOnlyList<string> LoopNames { get; } = MusicNames.Append("reelSpin").ToArray();

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();
    private static readonly ConcurrentDictionary<string, byte> Warned = new();

    /// <summary>A sound's own name, or an alias's target; null when neither.</summary>
    public static string? Resolve(string? name)
    {
        if (name == null) return null;
        if (Recipes.ContainsKey(name)) return name;
        return Aliases.TryGetValue(name, out var target) ? target : null;
    }

    public static bool Has(string? name) => Resolve(name) != null;

    public static bool IsLoop(string? name) => Resolve(name) is { } n && LoopNames.Contains(n);

    public static bool IsCached(string name) => Cache.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>
    /// The clip called <paramref name="name"/> (its own name or an alias), made on first use. An
    /// unknown name logs a warning once and gives a short silent clip.
    /// </summary>
    public static AudioClip Get(string name)
    {
        var key = name ?? "";
        return Cache.GetOrAdd(key, k => new Lazy<AudioClip>(() => Make(k), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Makes the named sounds (all when none are given) on the thread pool, on half the cores at
    /// most: each song in the making holds a few buffers of its length, and the window's first
    /// frames need the rest of the machine.
    /// </summary>
    public static Task Prepare(IEnumerable<string>? names = null)
    {
        var list = (names ?? Names).ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        return Task.Run(async () =>
        {
            // the window's first frame goes first
            await Preparation.AfterFirstFrame.ConfigureAwait(false);
            Parallel.ForEach(list, options, (n, loop) =>
            {
                // a game closing wants no more
                if (Preparation.Stopped) { loop.Stop(); return; }
                try { Get(n); }
                catch (Exception ex) { Log.Exception(ex, $"preparing the sound '{n}'"); }
                finally { Dsp.ReleaseNotes(); }
            });
        });
    }

    /// <summary>
    /// Lets go of a sound held in memory under its own name and every alias, so its samples go
    /// once nothing plays them; the next use reads it again (from the cache folder when kept).
    /// True when it was held.
    /// </summary>
    public static bool Release(string name)
    {
        var own = Resolve(name);
        if (own == null) return false;
        bool held = false;
        foreach (var key in Cache.Keys)
            if (key == own || Resolve(key) == own)
                held |= Cache.TryRemove(key, out _);
        return held;
    }

    /// <summary>
    /// Makes the named sounds that are not kept in the cache folder yet and keeps them there,
    /// without holding them in memory: a later use reads them from the folder instead of making
    /// them on the spot. Runs after the window's first frame, one sound at a time: nothing waits
    /// for them, and each song in the making holds tens of MiB; without a cache folder there is
    /// nothing to do.
    /// </summary>
    public static Task KeepAhead(IEnumerable<string> names)
    {
        var folder = CacheFolder;
        if (folder == null) return Task.CompletedTask;
        var list = names.Select(Resolve).OfType<string>().Distinct().ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = 1 };
        return Task.Run(async () =>
        {
            await Preparation.AfterFirstFrame.ConfigureAwait(false);
            Parallel.ForEach(list, options, (n, loop) =>
            {
                if (Preparation.Stopped) { loop.Stop(); return; }
                if (IsCached(n) || File.Exists(Path.Combine(folder, n + ".pcm"))) return;
                try
                {
                    Samples(n, folder);
                    Dsp.ReleaseNotes();
                    // a song's buffers are tens of MiB: freed now, not when the next full collection comes
                    ProcessMemory.CollectInBackground();
                }
                catch (Exception ex) { Log.Exception(ex, $"making the sound '{n}'"); }
                finally { Dsp.ReleaseNotes(); }
            });
        });
    }

    private static AudioClip Make(string name)
    {
        var own = Resolve(name);
        if (own == null)
        {
            if (Warned.TryAdd(name, 0)) Log.Warning($"No sound is called '{name}'; it plays silence.");
            return AudioClip.FromSamples(name.Length > 0 ? name : "silence", new float[Dsp.Samples(0.05)], Dsp.Rate);
        }
        if (own != name) return Get(own).WithName(name);
        var clip = AudioClip.FromSamples(name, Samples(name, CacheFolder), Dsp.Rate);
        try { Made?.Invoke(name); }
        catch (Exception ex) { Log.Exception(ex, $"a listener to the sound '{name}' being made"); }
        return clip;
    }

    /// <summary>
    /// Told the name of each sound as it is made or read into memory, on the thread that did it
    /// (tests check that a song is never made on the main loop).
    /// </summary>
    internal static event Action<string>? Made;

    /// <summary>
    /// Folder where made sounds are kept between runs, so a later start reads them instead of
    /// making them again (null: none). Each build of the content gets a folder of its own.
    /// </summary>
    public static string? CacheFolder { get; set; }

    /// <summary>The cache folder for this build of the sounds under <paramref name="root"/>.</summary>
    public static string CacheFolderUnder(string root)
        => UserCache.BuildFolder(root, "sounds", typeof(GameSounds).Assembly);

    private static readonly byte[] Magic = "TVS1"u8.ToArray();

    /// <summary>A sound's samples: read from <paramref name="folder"/> when kept there, else made (and kept).</summary>
    internal static float[] Samples(string name, string? folder)
    {
        string? file = folder == null ? null : Path.Combine(folder, name + ".pcm");
        if (file != null && File.Exists(file))
        {
            try
            {
                // read straight into the samples: no second copy of a song on the heap
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                Span<byte> head = stackalloc byte[8];
                int got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                int count = got == head.Length ? BitConverter.ToInt32(head[4..]) : -1;
                if (got == head.Length && head[..4].SequenceEqual(Magic) && count >= 0 && stream.Length == 8 + 4L * count)
                {
                    var kept = new float[count];
                    stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.AsSpan()));
                    return kept;
                }
                Log.Warning($"The kept sound '{file}' is damaged; making it again.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The kept sound '{file}' could not be read ({ex.Message}); making it again.");
            }
        }
        var made = Recipes[name]();
        if (file != null) Keep(folder!, file, made);
        return made;
    }

    private static void Keep(string folder, string file, float[] samples)
    {
        var head = new byte[8];
        Magic.CopyTo(head, 0);
        BitConverter.TryWriteBytes(head.AsSpan(4), samples.Length);
        UserCache.Keep(folder, file, $"The sound '{Path.GetFileName(file)}'", head, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
    }
}
