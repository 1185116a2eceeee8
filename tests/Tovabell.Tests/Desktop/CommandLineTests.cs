/*
 * Tests how the program's arguments and step scripts become options, without starting the game.
 * Parse gives CommandLine.Parse a reader in place of the disk, so the script cases need no files.
 * A good parse leaves Error null and fills Options; a bad one leaves Options null and puts the
 * message in Error. HostScript.Parse is also tested directly and hands back either steps or an
 * error.
 */
using Tovabell.Desktop;
using Tovabell.Engine;

namespace Tovabell.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Any path but the two known ones gives null, which the parser reports as a script it cannot
    /// read.
    /// </summary>
    private static CommandLine.Result Parse(params string[] args)
        => CommandLine.Parse(args, path => path == "ok.txt" ? "wait 1\nclick Play\n# note\nkey Escape\nscreenshot a.png\nquit\n" : path == "bad.txt" ? "wait soon\n" : null);

    [Fact]
    public void Reads_every_option()
    {
        // --quit-after=9 carries its value after an equals sign and the others take the next
        // argument, so both forms are covered.
        var r = Parse("--data-dir", "/tmp/x", "--scene", "MenuScene", "--seed", "7", "--screenshot", "s.png", "--at", "2.5",
            "--quit-after=9", "--script", "ok.txt", "--verbose", "--stats");
        var o = r.Options!;
        Assert.Null(r.Error);
        Assert.Equal(("/tmp/x", "MenuScene", 7, "s.png", 2.5f, 9f, true), (o.DataDir, o.Scene, o.Seed, o.ScreenshotFile, o.ScreenshotAt, o.QuitAfter, o.Verbose));
        // Six lines give five steps: the # line is dropped, which puts key Escape at index 2.
        Assert.Equal(5, o.Script!.Count);
        Assert.True(o.Stats);
        Assert.IsType<ScriptStep.Click>(o.Script[1]);
        Assert.Equal(Key.Escape, ((ScriptStep.PressKey)o.Script[2]).Key);
    }

    [Theory]
    [InlineData("unknown argument", "--fly")]
    [InlineData("--seed needs an integer", "--seed", "x")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--at needs", "--screenshot", "a.png", "--at", "-1")]
    [InlineData("--at only goes with --screenshot", "--at", "3")]
    [InlineData("--quit-after needs", "--quit-after", "NaN")]
    [InlineData("--scene needs", "--scene", "--verbose")]
    [InlineData("cannot read script", "--script", "missing.txt")]
    [InlineData("bad.txt:1: 'wait' needs a number", "--script", "bad.txt")]
    public void Bad_arguments_give_a_clear_message(string expected, params string[] args)
    {
        var r = Parse(args);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Help_is_recognised()
    {
        Assert.True(Parse("--help").Help);
        Assert.Contains("--screenshot", CommandLine.Usage);
    }

    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("click", "'click' needs")]
    [InlineData("key Banana", "unknown key 'Banana'")]
    [InlineData("quit now", "'quit' takes no argument")]
    [InlineData("wait 1\nscreenshot", "script:2: 'screenshot' needs")]
    public void Script_errors_name_the_line(string script, string expected)
    {
        // No file name is passed here, so the message starts with script:2 where a script read
        // from a file gives bad.txt:1.
        var (steps, err) = HostScript.Parse(script);
        Assert.Null(steps);
        Assert.Contains(expected, err);
    }
}
