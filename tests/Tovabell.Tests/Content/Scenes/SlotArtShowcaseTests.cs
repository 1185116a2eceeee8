/*
 * Checks the slot-art showcase scene in two ways: headless, by comparing its object tree with the
 * names in the art tables, and as a picture taken by the game in a process of its own. The
 * headless test needs no display.
 */
using Tovabell.Engine;
using Tovabell.Tests.Desktop;
using global::Tovabell.Content.Scenes;

namespace Tovabell.Tests.Content.Scenes;

[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class SlotArtShowcaseTests
{
    [Fact]
    public void Showcase_lays_out_every_machines_symbols_without_a_warning()
    {
        using var host = new HeadlessHost();
        global::Tovabell.Content.GameContent.Register();
        // Capture starts before the load, so warnings from building the scene count as well as
        // those from the 0.2 seconds it then runs.
        using var log = Log.Capture();
        host.Load(SlotArtShowcase.Name);
        host.RunFor(0.2f);

        foreach (var m in global::Tovabell.Content.Art.SlotArt.Machines)
        {
            var frame = host.Find(m).transform.Find("ReelFrame")!.sceneObject;
            // Compared as sequences: a symbol missing, added or out of order under the frame
            // fails.
            Assert.Equal(global::Tovabell.Content.Art.SlotArt.SymbolNames(m), frame.Children.Select(c => c.name));
        }
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [DisplayFact]
    public void Showcase_renders_to_a_png()
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath("slot-art-showcase.png");
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", SlotArtShowcase.Name, "--screenshot", png, "--at", "1.5");
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
    }
}
