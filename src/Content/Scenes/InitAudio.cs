using Tovabell.Content.Audio;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The sound manager on the kept boot object: its two sources and its named clips.</summary>
public static class InitAudio
{
    /// <summary>The manager's clip fields and the sound each gets (the field names are sound names too).</summary>
    private static readonly (string name, Action<AudioManager, AudioClip> set)[] Clips =
    {
        ("mainMenuBGM", (m, c) => m.mainMenuBGM = c),
        ("jackpot777BGM", (m, c) => m.jackpot777BGM = c),
        ("chineseBGM", (m, c) => m.chineseBGM = c),
        ("egyptBGM", (m, c) => m.egyptBGM = c),
        ("zeusBGM", (m, c) => m.zeusBGM = c),
        ("otherThemeSound", (m, c) => m.otherThemeSound = c),
        ("slotMachineSpinningSound", (m, c) => m.slotMachineSpinningSound = c),
        ("slotMachineStopSound", (m, c) => m.slotMachineStopSound = c),
        ("paylineSound", (m, c) => m.paylineSound = c),
        ("buttonSound", (m, c) => m.buttonSound = c),
        ("bigwin", (m, c) => m.bigwin = c),
        ("coinCollectSound", (m, c) => m.coinCollectSound = c),
    };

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
        var missing = new List<(string name, Action<AudioManager, AudioClip> set)>();
        foreach (var entry in Clips)
        {
            if (GameSounds.IsCached(entry.name)) entry.set(manager, GameSounds.Get(entry.name));
            else missing.Add(entry);
        }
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
}
