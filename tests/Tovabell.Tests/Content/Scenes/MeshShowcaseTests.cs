using System.Numerics;
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Tests.Desktop;

namespace Tovabell.Tests.Content.Scenes;

public class MeshShowcaseTests
{
    // headless 960 × 540 with an orthographic size of 5.4: 50 pixels per unit, drums at y −0.9
    private static Vector2 DrumScreen(int d, float dy = 0f) => new(480 + (d - 2) * 2.3f * 50, 270 + (-0.9f + dy) * 50);

    [Fact]
    public void Every_drum_shows_upright_front_tiles_over_its_whole_height_while_it_turns()
    {
        using var host = new HeadlessHost();
        GameContent.Register();
        using var log = Log.Capture();
        host.Load(MeshShowcase.Name);

        for (int step = 0; step < 4; step++)
        {
            host.RunFor(0.37f);
            var list = host.Render();
            for (int d = 0; d < 5; d++)
            {
                // down the drum's middle (its radius is 2.8) points fall on tiles, or in the 0.12-unit
                // gap between two; a tile gone missing (1.49 high) would leave several in a row bare
                int bareRun = 0;
                for (float dy = -2.5f; dy <= 2.5f; dy += 0.2f)
                {
                    bool tile = list.TopAt(DrumScreen(d, dy)) is { DepthTest: true };
                    bareRun = tile ? 0 : bareRun + 1;
                    Assert.True(bareRun < 2, $"drum {d} is bare around {dy:0.00} after {step} steps");
                }
                // and a tile's picture runs top to bottom with the screen, never mirrored: find two
                // points a little apart on the same tile and compare their texture rows
                bool checkedOne = false;
                for (float dy = -1.5f; dy <= 1.5f && !checkedOne; dy += 0.1f)
                {
                    var upper = list.TopAt(DrumScreen(d, dy + 0.05f));
                    var lower = list.TopAt(DrumScreen(d, dy - 0.05f));
                    if (upper is not { } u || lower is not { } l || u.Command != l.Command || u.FirstVertex / 6 != l.FirstVertex / 6) continue;
                    if (d % 2 == 1 && u.Texture.Name.Contains("backing")) continue;
                    Assert.True(u.Uv.Y < l.Uv.Y, $"drum {d}: a tile is drawn upside down");
                    checkedOne = true;
                }
                Assert.True(checkedOne, $"drum {d}: no tile found to check");
            }
        }
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [DisplayFact]
    public void Showcase_renders_the_drums_to_a_png()
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath("mesh-showcase.png");
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", MeshShowcase.Name, "--screenshot", png, "--at", "1.5");
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
    }
}
