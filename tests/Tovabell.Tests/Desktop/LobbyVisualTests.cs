/*
 * Plays the first minutes of the game through click-and-wait scripts and pictures the lobby in
 * English, Japanese and Hindi. Each test chooses its picture paths, Script writes the steps to a
 * file in the temp folder, and Run starts the game on that file and checks the pictures. The data
 * folder is new for each test, which the opening steps rely on: they expect the consent and
 * language popups of a first launch.
 */
namespace Tovabell.Tests.Desktop;

/// <summary>The lobby as a first-time player meets it: consent, language, welcome and daily bonus, the wheel.</summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class LobbyVisualTests
{
    /// <summary>A first launch through consent and the language popup (pictured when asked), then the steps given.</summary>
    private static string Script(Engine.TempDir dir, string language, string? popupPicture, params string[] after)
    {
        // A click on an object that is not active ends the game with exit code 1, so each wait has
        // to outlast whatever comes before the next click.
        var lines = new List<string> { "wait 2", "click ConsentAccept", "wait 5.5" };
        if (popupPicture != null) lines.Add("screenshot " + popupPicture);
        lines.AddRange(new[] { "click " + language, "wait 0.3", "click Okay", "wait 1.5" });
        lines.AddRange(after);
        lines.Add("quit");
        var path = dir.File("script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The pictures must be the same paths the script's screenshot steps write to: each is deleted
    /// first, so that an old one cannot pass, and must be there after the run.
    /// </summary>
    private static void Run(Engine.TempDir dir, string script, params string[] pictures)
    {
        foreach (var p in pictures) File.Delete(p);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--script", script);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.DoesNotContain("[ERROR]", err);
        foreach (var p in pictures)
        {
            VisualSmokeTests.AssertPicture(p, 960, 540);
            Console.WriteLine($"lobby picture: {p}");
        }
    }

    [DisplayFact]
    public void Lobby_language_popup_daily_bonus_and_prize_wheel_render()
    {
        using var dir = new Engine.TempDir();
        string language = VisualSmokeTests.ArtifactPath("lobby-language.png"), daily = VisualSmokeTests.ArtifactPath("lobby-daily.png"),
            lobby = VisualSmokeTests.ArtifactPath("lobby.png"), wheel = VisualSmokeTests.ArtifactPath("lobby-wheel.png");
        // Collect is clicked twice: the first takes the welcome bonus, whose popup is then closed,
        // and the second takes the daily bonus, which leaves the lobby free for its picture.
        var script = Script(dir, "English", language,
            "click Collect", "wait 1.2", "click Close", "wait 1", "screenshot " + daily,
            "click Collect", "wait 3.5", "screenshot " + lobby,
            "click PrizeWheel", "wait 1", "screenshot " + wheel);
        Run(dir, script, language, daily, lobby, wheel);
    }

    [DisplayFact]
    public void Lobby_and_welcome_bonus_render_in_japanese()
    {
        using var dir = new Engine.TempDir();
        string welcome = VisualSmokeTests.ArtifactPath("lobby-ja-welcome.png"), lobby = VisualSmokeTests.ArtifactPath("lobby-ja.png");
        // With null the language popup is not pictured, and the first shot comes right after the
        // opening steps, while the welcome bonus is still up.
        Run(dir, Script(dir, "Japanese", null, "screenshot " + welcome, "click Collect", "wait 1.2", "click Close", "wait 1",
            "click Collect", "wait 3.5", "screenshot " + lobby), welcome, lobby);
    }

    [DisplayFact]
    public void Daily_bonus_and_settings_render_in_hindi()
    {
        using var dir = new Engine.TempDir();
        string daily = VisualSmokeTests.ArtifactPath("lobby-hi-daily.png"), settings = VisualSmokeTests.ArtifactPath("lobby-hi-settings.png");
        Run(dir, Script(dir, "Hindi", null, "click Collect", "wait 1.2", "click Close", "wait 1", "screenshot " + daily,
            "click Collect", "wait 3.5", "click Settings", "wait 0.5", "screenshot " + settings), daily, settings);
    }
}
