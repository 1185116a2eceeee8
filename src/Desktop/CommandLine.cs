/*
 * Turns the argument array into HostOptions in one left-to-right pass that ends at the first bad
 * argument. Parse splits off any "=value" part, picks the option in a switch and pulls its value
 * through the local Value function. Script files are read and parsed here too, so their errors
 * come back the same way as a bad option. Callers test Help first, since Options is null for both
 * help and failure.
 */
using System.Globalization;
using Tovabell.Engine;

namespace Tovabell.Desktop;

/// <summary>Reads the command line into host options; any bad argument is reported, never guessed.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: tovabell [options]

          --data-dir DIR        keep settings, logs and records in DIR
                                (default: $TOVABELL_DATA_DIR, else $XDG_DATA_HOME/tovabell,
                                else ~/.local/share/tovabell)
          --scene NAME          start in scene NAME (default: Init)
          --seed N              seed the random numbers with N (an integer)
          --screenshot FILE     write a PNG of the window at --at seconds of game time, then quit
          --at SECONDS          when to take the --screenshot (default 1)
          --quit-after SECONDS  quit after this much game time (0: after the first frame)
          --script FILE         run the steps in FILE: wait SECONDS | click NAME-OR-PATH |
                                key KEY | screenshot FILE | quit   (one per line, # comments)
          --stats               show frame time, draw calls and texture memory in a corner
          --verbose             keep logging to stderr even where the game turns its log off
          --help                show this help
        """;

    /// <summary>
    /// Holds one of three outcomes: Options alone on success, Error alone on failure, or Help true
    /// with both others null.
    /// </summary>
    public sealed record Result(HostOptions? Options, string? Error, bool Help);

    /// <summary>
    /// A null from readFile means the script cannot be read; passing a function replaces disk
    /// access.
    /// </summary>
    public static Result Parse(string[] args, Func<string, string?>? readFile = null)
    {
        readFile ??= path => File.Exists(path) ? File.ReadAllText(path) : null;
        var o = new HostOptions();
        bool atGiven = false;
        // Value may move i past a consumed argument. A repeated option overwrites the earlier one,
        // so "--seed 1 --seed 2" leaves 2.
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=/a=b" gives "--data-dir" and "/a=b".
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('='))
            {
                inline = a[(a.IndexOf('=') + 1)..];
                a = a[..a.IndexOf('=')];
            }
            // Call this once per option, because the separate form advances i. A following
            // argument that starts with "--" counts as a missing value, while "--seed -5" still
            // yields "-5".
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Returns at once, dropping options already read and leaving later arguments
                    // unchecked.
                    return new Result(null, null, true);
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail("--data-dir needs a folder");
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail("--scene needs a scene name");
                    break;
                case "--seed":
                {
                    var v = Value();
                    // A missing value is null, which fails here too, as does a number beyond the
                    // int range such as 3000000000.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed needs an integer, got '{v}'");
                    o.Seed = seed;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotFile)) return Fail("--screenshot needs a file name");
                    break;
                case "--at":
                {
                    if (!TrySeconds(Value(), out var s)) return Fail("--at needs a number of seconds (0 or more)");
                    o.ScreenshotAt = s;
                    atGiven = true;
                    break;
                }
                case "--quit-after":
                {
                    if (!TrySeconds(Value(), out var s)) return Fail("--quit-after needs a number of seconds (0 or more)");
                    o.QuitAfter = s;
                    break;
                }
                case "--script":
                {
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) return Fail("--script needs a file");
                    var text = readFile(path);
                    if (text == null) return Fail($"cannot read script '{path}'");
                    var (steps, err) = HostScript.Parse(text, path);
                    if (err != null) return Fail(err);
                    o.Script = steps;
                    break;
                }
                default:
                    // Reports args[i], not a, so any "=value" part that was cut off still shows.
                    return Fail($"unknown argument '{args[i]}'");
            }
        }
        // Checked after the loop so the two options may come in either order.
        if (atGiven && o.ScreenshotFile == null) return Fail("--at only goes with --screenshot");
        return new Result(o, null, false);

        static Result Fail(string msg) => new(null, msg, false);
    }

    /// <summary>
    /// Invariant culture makes "1.5" parse alike on every system. NaN fails the s &gt;= 0 test, and
    /// infinity passes it but fails IsFinite.
    /// </summary>
    private static bool TrySeconds(string? v, out float s)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && s >= 0 && float.IsFinite(s);
}
