/*
 * Runs the game on two jackpot machines and on the jackpot popup scene, and keeps a picture of
 * each in the artifacts folder. The tests share Render and differ only in scene, file name and the
 * second of the shot.
 */
namespace Tovabell.Tests.Desktop;

[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class JackpotVisualTests
{
    private static void Render(string scene, string picture, string at)
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath(picture);
        // A picture left by an earlier run would otherwise pass the check even if this run wrote
        // none.
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", scene, "--screenshot", png, "--at", at);
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
        Assert.DoesNotContain("[ERROR]", err);
        Console.WriteLine($"{scene} picture: {png}");
    }

    // after the machine's 5 s loading cover
    [DisplayFact]
    public void Pirate_machine_renders_with_its_four_jackpot_bars() => Render("PiratesTheme", "pirates-machine.png", "6");

    [DisplayFact]
    public void Festival_machine_renders_with_its_four_jackpot_bars() => Render("ChineseTheme", "chinese-machine.png", "6");

    [DisplayFact]
    public void Jackpot_popup_renders_over_the_machine() => Render("JackpotShowcase", "jackpot-popup.png", "2");
}
