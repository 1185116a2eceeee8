using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;

namespace Tovabell.Tests.Game.Machines;

/// <summary>Through the real boot: the lobby's tiles open each machine, which plays on the kept managers and leads back.</summary>
public class FromTheLobbyTests
{
    [Theory]
    [InlineData(ThemeButton.SlotTheme.Neon)]
    [InlineData(ThemeButton.SlotTheme.Forest)]
    [InlineData(ThemeButton.SlotTheme.Jackpot777)]
    [InlineData(ThemeButton.SlotTheme.Zeus)]
    [InlineData(ThemeButton.SlotTheme.Donut)]
    public async Task A_tile_opens_the_machine_which_spins_on_the_boot_s_wallet_and_goes_back(ThemeButton.SlotTheme theme)
    {
        using var ads = new AdsHost();
        GameContent.Register();
        var host = ads.Host;
        host.Load("Init");
        await InitAudio.clipsReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.RunUntil(() => ConsentForm.IsShowing, 3f, "the consent dialog");
        host.Click("ConsentAccept");
        host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 8f, "the lobby");
        var wallet = CoinsManager.instance!;

        new SceneObject("Tile").AddComponent<ThemeButton>().OpenTheme(theme);
        var scene = ThemeButton.Of(theme).sceneName;
        // the machine's art is painted on worker threads before its scene shows
        await SceneManager.BackgroundPreparation().WaitAsync(TimeSpan.FromSeconds(120));
        host.RunUntil(() => SceneManager.activeScene?.name == scene, 2f, scene);
        host.Step();
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Same(wallet, CoinsManager.instance);
        Assert.Single(Component.FindObjectsOfType<CoinsManager>());
        Assert.Single(Component.FindObjectsOfType<AudioManager>());
        var machine = Component.FindObjectOfType<global::Machines.SlotManagerCore>()!;
        Assert.True(machine.loadingPage!.activeInHierarchy);
        // made ahead it is in at once; let go of meanwhile by a test beside this one, made behind the cover
        await InitAudio.musicReady.WaitAsync(TimeSpan.FromSeconds(120));
        host.Step();
        Assert.Equal(AudioManager.instance!.jackpot777BGM == AudioManager.instance.bgmAudioSource!.clip, theme == ThemeButton.SlotTheme.Jackpot777);

        // the cover hides itself after five seconds; then the machine takes a tap
        host.RunFor(5.1f);
        Assert.False(machine.loadingPage.activeInHierarchy);
        long before = wallet.coinBalance;
        host.Click("SpinButton");
        host.RunUntil(() => !machine.isSpinning, 6f, "the spin");
        host.RunFor(1f);
        // a big win waits in the wallet's popup until it is claimed
        if (wallet.currentWinPopup.Exists()) host.Click("Claim");
        Assert.Equal(before - 2_000 + machine.lastResult!.total, wallet.coinBalance);

        host.RunFor(1.2f);
        host.Click("HomeButton");
        host.RunUntil(() => SceneManager.activeScene?.name == "MenuScene", 3f, "the lobby again");
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
    }
}
