/*
 * Runs the effects showcase scene in two ways: on a headless host, counting coins, sounds and log
 * entries, and as a game run with command-line arguments that has to write a screenshot.
 */
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Tests.Desktop;

namespace Tovabell.Tests.Game.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others in it.
/// </summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class EffectsShowcaseTests
{
    [Fact]
    public void Showcase_runs_its_burst_and_fountain_without_a_single_warning()
    {
        using var host = new HeadlessHost();
        GameContent.Register();
        // Opened before the load, so warnings raised while the scene is built count too.
        using var log = Log.Capture();
        host.Load(EffectsShowcase.Name);
        host.RunFor(1f); // the burst left at 0.2 s; its first coin lands at 1.2 s
        var button = host.Find("CollectButton");
        Assert.Equal(12, button.Children.Count(c => c.name == "BurstCoin"));
        Assert.Equal(12, AudioLog.Count("coinCollectSound"));
        var fountain = SceneObject.FindObjectOfType<BigWinCoinFountain>()!;
        Assert.True(fountain.pool.Count(c => c.activeInHierarchy) >= 20, "coins are in the air");
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);

        host.Click(button); // a second burst from the button itself
        // Twelve from the first burst and twelve more, counted without a step in between, so the
        // click itself has to play them.
        Assert.Equal(24, AudioLog.Count("coinCollectSound"));
        Assert.Equal(1, AudioLog.Count("buttonSound"));
    }

    [DisplayFact]
    public void Showcase_renders_the_coin_effects_to_a_png()
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath("effects-showcase.png");
        // Removes a picture from an earlier run, which could otherwise pass for this one's.
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", EffectsShowcase.Name, "--screenshot", png, "--at", "1.2");
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
    }
}
