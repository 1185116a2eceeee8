using System.Security.Cryptography;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Content.Art;

/// <summary>
/// A machine's art is held only while a scene uses it. The painter's cache and the GPU's
/// release queue are the process's, so these run on their own.
/// </summary>
[Collection(Tovabell.Tests.Engine.EngineStateCollection.Name)]
public sealed class MachineArtResidencyTests
{
    private const string Elsewhere = "ResidencyElsewhere";
    private static readonly string Neon = MachineCatalog.Neon.sceneName;

    private static EconomyHost Open()
    {
        var e = new EconomyHost(orientation: ScreenOrientation.Portrait);
        SceneManager.Register(Elsewhere, () => new SceneObject("Nothing here"), ScreenOrientation.LandscapeRight);
        // worlds of earlier tests that nothing holds any more must not count as showing a machine
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return e;
    }

    private static string Hash(Sprite s) => Convert.ToHexString(SHA256.HashData(s.texture.Pixels));

    // what the GPU would hold for a texture once drawn (headless hosts upload nothing)
    private static object Uploaded(Texture texture)
    {
        var handle = new object();
        texture.GpuHandle = handle;
        texture.GpuVersion = texture.Version;
        return handle;
    }

    [Fact]
    public void Leaving_a_machine_releases_its_art_and_coming_back_paints_it_the_same()
    {
        using var e = Open();
        e.Host.Load(Neon);
        e.Host.Step();
        Assert.True(SlotArt.IsResident("Neon"));
        var seven = SlotArt.Symbol("Neon", "SEVEN");
        var background = SlotArt.Background("Neon");
        var handles = new[] { Uploaded(seven.texture), Uploaded(background.texture) };
        var (sevenBefore, backgroundBefore) = (Hash(seven), Hash(background));
        // art every scene shares is not the machine's to release
        var shared = UiArt.Get("icon/home");

        e.Host.Load(Elsewhere);
        e.Host.Step();
        Assert.False(SlotArt.IsResident("Neon"));
        Assert.Null(seven.texture.GpuHandle);
        Assert.Null(background.texture.GpuHandle);
        var released = Texture.TakePendingReleases();
        Assert.All(handles, h => Assert.Contains(h, released));
        Assert.Same(shared, UiArt.Get("icon/home"));
        Assert.Contains(e.Logs.Entries, l => l.Text.StartsWith("Released the Neon machine's art", StringComparison.Ordinal));

        e.Host.Load(Neon);
        e.Host.Step();
        Assert.True(SlotArt.IsResident("Neon"));
        var sevenAgain = SlotArt.Symbol("Neon", "SEVEN");
        Assert.NotSame(seven, sevenAgain);
        Assert.Equal(sevenBefore, Hash(sevenAgain));
        var backgroundAgain = SlotArt.Background("Neon");
        Assert.Equal(backgroundBefore, Hash(backgroundAgain));
        // the new scene shows the new painting (its loading cover's backdrop)
        Assert.Contains(Component.FindObjectsOfType<Image>(includeInactive: true), i => ReferenceEquals(i.sprite, backgroundAgain));
    }

    [Fact]
    public void Art_of_a_scene_on_show_is_kept_in_this_world_and_in_another()
    {
        using var e = Open();
        e.Host.Load(Neon);
        e.Host.Step();
        var seven = SlotArt.Symbol("Neon", "SEVEN");
        var handle = Uploaded(seven.texture);

        // the same machine again: nothing of it goes
        e.Host.Load(Neon);
        e.Host.Step();
        Assert.Same(seven, SlotArt.Symbol("Neon", "SEVEN"));
        Assert.Same(handle, seven.texture.GpuHandle);

        // a second world shows the machine and leaves it while the first still shows it
        using (var other = Open())
        {
            other.Host.Load(Neon);
            other.Host.Step();
            other.Host.Load(Elsewhere);
            other.Host.Step();
        }
        e.Host.World.Enter();
        Assert.True(SlotArt.IsResident("Neon"));
        Assert.Same(seven, SlotArt.Symbol("Neon", "SEVEN"));
        Assert.Same(handle, seven.texture.GpuHandle);

        // once the first leaves too, it goes
        e.Host.Load(Elsewhere);
        e.Host.Step();
        Assert.False(SlotArt.IsResident("Neon"));
        Texture.TakePendingReleases();
    }

    [Fact]
    public async Task A_machine_loaded_in_the_background_shows_once_its_art_is_painted()
    {
        using var e = Open();
        e.Host.Load(Elsewhere);
        e.Host.Step();
        Assert.False(SlotArt.IsResident("Neon"));

        var op = SceneManager.LoadSceneAsync(SceneManager.GetScene(Neon)!.buildIndex)!;
        Assert.True(SceneManager.isLoadingInBackground);
        await SceneManager.BackgroundPreparation().WaitAsync(TimeSpan.FromSeconds(120));
        // painted on worker threads before the scene is built
        Assert.True(SlotArt.IsResident("Neon"));
        Assert.All(SlotArt.SymbolNames("Neon"), s => Assert.True(Painter.IsCached($"slots/Neon/symbol/{s}"), s));
        e.Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(Neon, SceneManager.activeScene?.name);
        Assert.False(SceneManager.isLoadingInBackground);
    }
}
