/*
 * Follows a machine's song through scene loads: when it goes into the audio manager's field, when
 * it is dropped from there and from the GameSounds cache, and what happens if it is finished too
 * late. Most tests register empty scenes under real machine names, since the name alone selects
 * the music. The usual order is to load a scene, await musicReady for the worker, then step the
 * host so that the main loop can put the clip in; checking before that step would be too early.
 * The manager sits on an object kept across loads, so one instance sees every change.
 */
using Tovabell.Content;
using Tovabell.Content.Audio;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Audio;

/// <summary>
/// A machine's music is held only while its scene shows. The made sounds are the process's,
/// so these run on their own.
/// </summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public sealed class MusicResidencyTests
{
    /// <summary>
    /// A name that belongs to no machine, so loading it only leaves the machine before it.
    /// </summary>
    private const string Elsewhere = "MusicElsewhere";
    private static readonly string Zeus = MachineCatalog.Zeus.sceneName, Egypt = MachineCatalog.Egypt.sceneName;

    [Fact]
    public async Task Leaving_a_machine_lets_go_of_its_music_and_coming_back_reads_the_same_song()
    {
        using var host = new HeadlessHost();
        // scenes under the machines' names: only the name says which music a scene plays
        foreach (var name in new[] { Zeus, Egypt, Elsewhere })
            SceneManager.Register(name, () => new SceneObject("Nothing here"));
        var boot = new SceneObject("Boot");
        SceneObject.KeepAcrossLoads(boot);
        var manager = InitAudio.AddTo(boot);
        // The time limit turns a worker that never finishes into a failed test instead of a hung
        // run.
        await InitAudio.clipsReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.Step();

        host.Load(Zeus);
        // not made ahead: a worker makes it, and it goes in on the main loop
        await InitAudio.musicReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.Step();
        Assert.NotNull(manager.zeusBGM);
        // Copied out, so the comparison at the end does not depend on the clip that is let go in
        // between.
        var zeus = manager.zeusBGM!.samples.ToArray();
        Assert.True(GameSounds.IsCached("music_zeus"));
        Assert.Null(manager.egyptBGM);

        // made ahead, as a machine's scene prepares it: in at once
        await InitAudio.PrepareMusic(MachineCatalog.Egypt).WaitAsync(TimeSpan.FromSeconds(120));
        host.Load(Egypt);
        Assert.NotNull(manager.egyptBGM);
        // The new song is in straight after the load, but the old one is looked for only after a
        // step.
        host.Step();
        Assert.Null(manager.zeusBGM);
        Assert.False(GameSounds.IsCached("music_zeus"));
        // The cache is asked under the song's own name and under the field's name, as a clip left
        // under either would keep the samples in memory.
        Assert.False(GameSounds.IsCached("zeusBGM"));
        Assert.NotNull(manager.egyptBGM);

        host.Load(Elsewhere);
        host.Step();
        Assert.Null(manager.egyptBGM);
        Assert.False(GameSounds.IsCached("music_egyptian"));
        // what every scene plays stays: the lobby's music and the effects
        Assert.NotNull(manager.mainMenuBGM);
        Assert.NotNull(manager.buttonSound);
        Assert.NotNull(manager.slotMachineSpinningSound);
        Assert.True(GameSounds.IsCached("music_lobby"));

        host.Load(Zeus);
        await InitAudio.musicReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.Step();
        // The cache had dropped the song, so these samples were fetched anew and must still match
        // the first ones exactly.
        Assert.True(manager.zeusBGM!.samples.SequenceEqual(zeus));
    }

    [Fact]
    public async Task A_machine_opened_straight_makes_its_song_on_a_worker_behind_its_cover_and_plays_it()
    {
        using var host = new HeadlessHost();
        GameContent.Register();
        var neon = MachineCatalog.Neon;
        var song = GameSounds.Resolve(InitAudio.MusicFieldOf(neon))!;
        // an empty sound cache: nothing of the song in memory
        GameSounds.Release(song);
        // Read before the first await, because the test may resume on another thread afterwards.
        // The load below still runs on this one.
        int main = Environment.CurrentManagedThreadId;
        var madeOn = new System.Collections.Concurrent.ConcurrentQueue<int>();
        void Seen(string name)
        {
            // Several names can lead to one song, so the resolved names are compared. The handler
            // runs on whichever thread raises the event, hence the concurrent queue.
            if (GameSounds.Resolve(name) == song) madeOn.Enqueue(Environment.CurrentManagedThreadId);
        }
        GameSounds.Made += Seen;
        try
        {
            // as `--scene`: built at once, with no preparation ahead
            host.Load(neon.sceneName);
            host.Step();
            var manager = AudioManager.instance!;
            Assert.Null(manager.otherThemeSound);
            var machine = Component.FindObjectOfType<global::Machines.SlotManagerCore>()!;
            Assert.True(machine.loadingPage!.activeInHierarchy);

            await InitAudio.musicReady.WaitAsync(TimeSpan.FromSeconds(120));
            host.Step();
            Assert.NotNull(manager.otherThemeSound);
            Assert.Same(manager.otherThemeSound, manager.bgmAudioSource!.clip);
            Assert.True(manager.bgmAudioSource.isPlaying);
            Assert.NotEmpty(madeOn);
            // Together with the line above: the song was made during this test, and never on the
            // thread that loaded the scene.
            Assert.DoesNotContain(main, madeOn);
        }
        finally { GameSounds.Made -= Seen; }
    }

    [Fact]
    public async Task A_song_made_after_its_machine_was_left_is_not_put_in_nor_played()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(Zeus, () => new SceneObject("Nothing here"));
        SceneManager.Register(Elsewhere, () => new SceneObject("Nothing here"));
        var boot = new SceneObject("Boot");
        SceneObject.KeepAcrossLoads(boot);
        var manager = InitAudio.AddTo(boot);
        await InitAudio.clipsReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.Step();
        // Without this a song already in the cache could go in at once, and nothing would be left
        // to finish late.
        GameSounds.Release("music_zeus");

        host.Load(Zeus);
        // Taken before the next load, so the wait below is for the song of the scene being left,
        // whatever that load does to musicReady.
        var made = InitAudio.musicReady;
        host.Load(Elsewhere);
        await made.WaitAsync(TimeSpan.FromSeconds(120));
        // Gives the late song its chance to go in; without the step the empty fields would prove
        // little.
        host.Step();
        Assert.Null(manager.zeusBGM);
        Assert.Null(manager.bgmAudioSource!.clip);
        Assert.False(GameSounds.IsCached("music_zeus"));
    }

    [Fact]
    public void A_clip_given_to_the_manager_for_the_scene_shown_is_kept()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(Zeus, () => new SceneObject("Nothing here"));
        var boot = new SceneObject("Boot");
        SceneObject.KeepAcrossLoads(boot);
        var manager = InitAudio.AddTo(boot);
        var own = AudioClip.FromSamples("zeusBGM", new float[100], AudioClip.DefaultSampleRate);
        // Set before the load, so the scene finds its field already filled and must leave that
        // clip alone.
        manager.zeusBGM = own;
        host.Load(Zeus);
        Assert.Same(own, manager.zeusBGM);
    }

    /// <summary>
    /// Machines can share a field, as Neon and Forest do, so a filled field alone does not tell
    /// which machine is showing. The lobby and unknown scenes give null, meaning no machine music
    /// to hold.
    /// </summary>
    public static TheoryData<string, string?> Music => new()
    {
        { MachineCatalog.Jackpot777.sceneName, "jackpot777BGM" },
        { MachineCatalog.FarmFrenzy.sceneName, "jackpot777BGM" },
        { MachineCatalog.Neon.sceneName, "otherThemeSound" },
        { MachineCatalog.Forest.sceneName, "otherThemeSound" },
        { MachineCatalog.Chinese.sceneName, "chineseBGM" },
        { MachineCatalog.Egypt.sceneName, "egyptBGM" },
        { MachineCatalog.Zeus.sceneName, "zeusBGM" },
        { "MenuScene", null },
        { "NoSuchScene", null },
    };

    [Theory]
    [MemberData(nameof(Music))]
    public void Each_machine_s_scene_holds_the_music_it_plays(string scene, string? field)
        => Assert.Equal(field, InitAudio.MusicFieldOf(scene));
}
