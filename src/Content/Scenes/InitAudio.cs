using Machines;
using Tovabell.Content.Audio;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The sound manager on the kept boot object: its two sources and its named clips.</summary>
public static class InitAudio
{
    /// <summary>The manager's clip fields and the sound each gets (the field names are sound names too).</summary>
    private static readonly (string name, Action<AudioManager, AudioClip?> set)[] Clips =
    {
        ("mainMenuBGM", (m, c) => m.mainMenuBGM = c),
        ("slotMachineSpinningSound", (m, c) => m.slotMachineSpinningSound = c),
        ("slotMachineStopSound", (m, c) => m.slotMachineStopSound = c),
        ("paylineSound", (m, c) => m.paylineSound = c),
        ("buttonSound", (m, c) => m.buttonSound = c),
        ("bigwin", (m, c) => m.bigwin = c),
        ("coinCollectSound", (m, c) => m.coinCollectSound = c),
    };

    /// <summary>
    /// The machines' music fields: each is filled only while a machine that plays it is the
    /// scene shown (a song is a few megabytes), and emptied when that machine is left.
    /// </summary>
    private static readonly (string name, Func<AudioManager, AudioClip?> get, Action<AudioManager, AudioClip?> set)[] MachineMusic =
    {
        ("jackpot777BGM", m => m.jackpot777BGM, (m, c) => m.jackpot777BGM = c),
        ("chineseBGM", m => m.chineseBGM, (m, c) => m.chineseBGM = c),
        ("egyptBGM", m => m.egyptBGM, (m, c) => m.egyptBGM = c),
        ("zeusBGM", m => m.zeusBGM, (m, c) => m.zeusBGM = c),
        ("otherThemeSound", m => m.otherThemeSound, (m, c) => m.otherThemeSound = c),
    };

    /// <summary>The sounds the boot holds in memory for every scene: the effects and the lobby's music.</summary>
    public static IEnumerable<string> HeldSounds
        => GameSounds.Names.Where(n => !GameSounds.MusicNames.Contains(n)).Append(GameSounds.Resolve("mainMenuBGM")!);

    /// <summary>The sound manager on an object of its own, for a scene that must bring one itself.</summary>
    public static readonly Blueprint Blueprint = new("MachineAudio", o => AddTo(o), ui: false);

    /// <summary>Done once every clip of the last manager built is made (tests wait on it).</summary>
    public static Task clipsReady { get => ClipsReadySlot.Value; private set => ClipsReadySlot.Value = value; }
    private static readonly PerWorld<Task> ClipsReadySlot = new(() => Task.CompletedTask);

    public static AudioManager AddTo(SceneObject boot)
    {
        var effects = new SceneObject("SoundEffects", boot).AddComponent<AudioSource>();
        effects.playOnAwake = false;
        var music = new SceneObject("Music", boot).AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.volume = 0.5f;

        var manager = boot.AddComponent<AudioManager>();
        manager.audioSource = effects;
        manager.bgmAudioSource = music;

        // Synthesizing the music takes seconds; the boot's wait covers it on worker threads, and
        // the clips are handed over on the main loop once made. Clips made before go in at once.
        var missing = new List<(string name, Action<AudioManager, AudioClip?> set)>();
        foreach (var entry in Clips)
        {
            if (GameSounds.IsCached(entry.name)) entry.set(manager, GameSounds.Get(entry.name));
            else missing.Add(entry);
        }
        // a machine's music goes in when its scene has loaded
        HoldMusicOfScene();
        if (missing.Count == 0)
        {
            clipsReady = Task.CompletedTask;
            return manager;
        }
        var work = GameSounds.Prepare(missing.Select(e => e.name));
        var world = EngineWorld.Current;
        void HandOver()
        {
            if (!manager.Exists()) return;
            foreach (var (name, set) in missing)
            {
                // A sound that failed to make leaves its field empty; the manager logs when asked to play it.
                try { set(manager, GameSounds.Get(name)); }
                catch (Exception ex) { Log.Exception(ex, $"making the sound '{name}'"); }
            }
        }
        // Made on worker threads; the clips go in on the main loop at the next frame. Ready means
        // the hand-over is queued, so a frame after it the manager has them.
        clipsReady = work.ContinueWith(_ => world.mainThread.Post(HandOver, "handing over the sounds"),
            TaskContinuationOptions.ExecuteSynchronously);
        return manager;
    }

    /// <summary>The music field a machine's scene plays, by the scene's name; null for other scenes.</summary>
    public static string? MusicFieldOf(string? sceneName)
        => sceneName != null && MachineCatalog.ByScene(sceneName) is { } definition ? MusicFieldOf(definition) : null;

    /// <summary>Which of the manager's music fields the definition plays (asked of a manager holding markers).</summary>
    public static string? MusicFieldOf(MachineDefinition definition)
    {
        var probe = new AudioManager();
        foreach (var (name, _, set) in MachineMusic) set(probe, AudioClip.FromSamples(name, Array.Empty<float>(), Dsp.Rate));
        probe.mainMenuBGM = AudioClip.FromSamples("mainMenuBGM", Array.Empty<float>(), Dsp.Rate);
        try { return definition.music(probe)?.name; }
        catch (Exception ex)
        {
            Log.Exception(ex, $"finding the {definition.name} machine's music");
            return null;
        }
    }

    /// <summary>Reads (or makes) the machine's music on worker threads, ahead of its scene.</summary>
    public static Task PrepareMusic(MachineDefinition definition)
        => MusicFieldOf(definition) is { } field && MachineMusic.Any(m => m.name == field) ? GameSounds.Prepare(new[] { field }) : Task.CompletedTask;

    /// <summary>
    /// From now on, each scene loaded in the current world gets the music of its machine in the
    /// running manager, and the other machines' music is emptied and let go of (once per world).
    /// </summary>
    public static void HoldMusicOfScene()
    {
        var use = EngineWorld.Current.Get<MusicListening>();
        if (use.listening) return;
        use.listening = true;
        SceneManager.SceneLoaded += scene =>
        {
            if (AudioManager.instance is { } manager && manager.Exists()) FillMusicFor(manager, scene.name);
        };
    }

    private sealed class MusicListening { public bool listening; }

    /// <summary>
    /// Done once the music of the scene shown last is made (tests wait on it): at once when it was
    /// made ahead, else when the worker making it has queued the hand-over, so a frame after it
    /// the manager has it.
    /// </summary>
    public static Task musicReady { get => MusicReadySlot.Value; private set => MusicReadySlot.Value = value; }
    private static readonly PerWorld<Task> MusicReadySlot = new(() => Task.CompletedTask);

    /// <summary>
    /// Fills the music field the scene plays (a clip already there stays) and empties the others,
    /// letting go of the songs they held. A song not made yet (a machine opened straight, without the
    /// lobby's preparation) is made on a worker behind the machine's loading cover and played
    /// when it arrives: making it here would hold the scene's first frame for seconds.
    /// </summary>
    private static void FillMusicFor(AudioManager manager, string? sceneName)
    {
        var wanted = MusicFieldOf(sceneName);
        var keep = GameSounds.Resolve(wanted);
        musicReady = Task.CompletedTask;
        foreach (var (name, get, set) in MachineMusic)
        {
            if (name == wanted)
            {
                if (get(manager) != null) continue;
                if (keep != null && !GameSounds.IsCached(keep))
                {
                    musicReady = MakeBehind(manager, sceneName!, name, set);
                    continue;
                }
                try { set(manager, GameSounds.Get(name)); }
                catch (Exception ex) { Log.Exception(ex, $"making the sound '{name}'"); }
                continue;
            }
            // only a song this manager held is let go of: the made sounds are the process's
            bool held = get(manager) != null;
            set(manager, null);
            var own = GameSounds.Resolve(name);
            if (held && own != null && own != keep && own != GameSounds.Resolve("mainMenuBGM") && GameSounds.IsCached(own) && GameSounds.Release(own))
                Log.Info($"Released the sound '{own}'");
        }
    }

    /// <summary>Makes the song on a worker; on the main loop it goes in and plays if its scene still shows.</summary>
    private static Task MakeBehind(AudioManager manager, string sceneName, string field, Action<AudioManager, AudioClip?> set)
    {
        var world = EngineWorld.Current;
        void HandOver()
        {
            try
            {
                if (!manager.Exists() || SceneManager.activeScene?.name != sceneName || AudioManager.instance != manager)
                {
                    // left meanwhile: not held for a scene that plays another (made again from the cache when wanted)
                    var own = GameSounds.Resolve(field);
                    if (own != null && own != GameSounds.Resolve(MusicFieldOf(SceneManager.activeScene?.name)) && own != GameSounds.Resolve("mainMenuBGM"))
                        GameSounds.Release(own);
                    return;
                }
                var clip = GameSounds.Get(field);
                set(manager, clip);
                // the machine found no song when it started; it plays what it would have played
                if (manager.bgmAudioSource.Exists() && manager.bgmAudioSource.clip != clip) manager.PlayBgMusic(clip);
            }
            catch (Exception ex) { Log.Exception(ex, $"making the sound '{field}'"); }
        }
        return GameSounds.Prepare(new[] { field }).ContinueWith(_ => world.mainThread.Post(HandOver, "handing over a machine's music"),
            TaskContinuationOptions.ExecuteSynchronously);
    }
}
