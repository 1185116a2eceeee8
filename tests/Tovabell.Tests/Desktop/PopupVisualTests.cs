/*
 * Runs the game on the popup showcase scene, takes a picture 1.5 seconds in and keeps it in the
 * artifacts folder, failing on a bad exit code, a near-blank picture or a logged error.
 */
namespace Tovabell.Tests.Desktop;

[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class PopupVisualTests
{
    [DisplayFact]
    public void Popup_showcase_renders_the_win_and_level_up_popups()
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath("popups.png");
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", "PopupShowcase", "--screenshot", png, "--at", "1.5");
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
        Assert.DoesNotContain("[ERROR]", err);
        Console.WriteLine($"popup showcase picture: {png}");
    }
}
