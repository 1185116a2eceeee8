/*
 * Parses a small text script into steps and plays them in step with a host's frames.
 * HostScript.Parse checks the whole text up front and gives back either the complete step list or
 * one error, so a bad line is reported before any step runs. ScriptPlayer then walks the list: the
 * host calls Advance with the game time after a drawn frame. Clicks, holds and keys are only
 * queued on the injector, and take effect when the host applies it to a later frame's input. When
 * Advance returns false, Error holds the message for the host to print.
 */
using System.Globalization;

namespace Tovabell.Engine;

/// <summary>One step of a host script.</summary>
public abstract record ScriptStep(int Line)
{
    public sealed record Wait(int Line, float Seconds) : ScriptStep(Line);
    public sealed record Click(int Line, string Target) : ScriptStep(Line);
    /// <summary>Presses on the target, keeps it held for the seconds (game time), then lets go.</summary>
    public sealed record Hold(int Line, string Target, float Seconds) : ScriptStep(Line);
    public sealed record PressKey(int Line, Key Key) : ScriptStep(Line);
    public sealed record Screenshot(int Line, string File) : ScriptStep(Line);
    public sealed record Quit(int Line) : ScriptStep(Line);
}

/// <summary>
/// A plain-text list of steps for README pictures and smoke tests:
/// <c>wait SECONDS</c>, <c>click NAME-OR-PATH</c>, <c>key KEY</c>, <c>screenshot FILE</c>, <c>quit</c>.
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class HostScript
{
    /// <summary>Parses a script; on the first bad line returns null and a message naming it.</summary>
    public static (List<ScriptStep>? steps, string? error) Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Skipped lines are counted too, so the number in a message matches the line in the
            // script's text.
            int n = i + 1;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first space splits, so a target may hold spaces: "click Start Button" gives
            // the verb "click" and the argument "Start Button".
            int sp = line.IndexOf(' ');
            var verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            var arg = sp < 0 ? "" : line[(sp + 1)..].Trim();
            switch (verb)
            {
                case "wait":
                    // Zero is allowed. NaN needs its own test because NaN < 0 is false, and an
                    // infinite wait would never end.
                    if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || float.IsNaN(s) || float.IsInfinity(s))
                        return (null, $"{source}:{n}: 'wait' needs a number of seconds, got '{arg}'");
                    steps.Add(new ScriptStep.Wait(n, s));
                    break;
                case "click":
                    if (arg.Length == 0) return (null, $"{source}:{n}: 'click' needs an object name or path");
                    steps.Add(new ScriptStep.Click(n, arg));
                    break;
                case "hold":
                {
                    // The seconds follow the last space, as the target may hold spaces too: "Start
                    // Button 1.5" gives "Start Button" and 1.5. A lone "1.5" has no space, so last
                    // is -1 and the line is refused.
                    int last = arg.LastIndexOf(' ');
                    if (last <= 0 || !float.TryParse(arg[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var hs)
                        || hs < 0 || float.IsNaN(hs) || float.IsInfinity(hs))
                        return (null, $"{source}:{n}: 'hold' needs an object name or path and a number of seconds");
                    steps.Add(new ScriptStep.Hold(n, arg[..last].Trim(), hs));
                    break;
                }
                case "key":
                    if (!TryParseKey(arg, out var key)) return (null, $"{source}:{n}: unknown key '{arg}' (try Escape, Enter, Space, A..Z, 0..9, F1..F12)");
                    steps.Add(new ScriptStep.PressKey(n, key));
                    break;
                case "screenshot":
                    if (arg.Length == 0) return (null, $"{source}:{n}: 'screenshot' needs a file name");
                    steps.Add(new ScriptStep.Screenshot(n, arg));
                    break;
                case "quit":
                    if (arg.Length != 0) return (null, $"{source}:{n}: 'quit' takes no argument");
                    steps.Add(new ScriptStep.Quit(n));
                    break;
                default:
                    return (null, $"{source}:{n}: unknown step '{verb}' (expected wait, click, hold, key, screenshot or quit)");
            }
        }
        return (steps, null);
    }

    /// <summary>
    /// Ignores case and takes a few aliases. Use the key only when this returns true.
    /// </summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var n = name.Trim();
        // Enum.TryParse would read a bare digit as a numeric value, so "7" becomes the name
        // "Alpha7" first.
        if (n.Length == 1 && char.IsDigit(n[0])) n = "Alpha" + n;
        if (n.Equals("esc", StringComparison.OrdinalIgnoreCase) || n.Equals("back", StringComparison.OrdinalIgnoreCase)) n = "Escape";
        if (n.Equals("return", StringComparison.OrdinalIgnoreCase)) n = "Enter";
        // Enum.TryParse also accepts numbers that match no member; IsDefined turns those away.
        return Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}

/// <summary>Plays a parsed script inside a host's frame loop.</summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptStep> _steps;
    /// <summary>
    /// Must be the injector the host applies to its input, or queued steps reach nothing.
    /// </summary>
    private readonly InputInjector _injector;
    private readonly Func<string, bool> _screenshot;
    private int _index;
    /// <summary>
    /// Game times at which the current wait or hold ends; a negative value means it has not
    /// started, which relies on game time not being negative.
    /// </summary>
    private double _waitUntil = -1, _holdUntil = -1;

    public ScriptPlayer(List<ScriptStep> steps, InputInjector injector, Func<string, bool> screenshot)
    {
        _steps = steps;
        _injector = injector;
        _screenshot = screenshot;
    }

    /// <summary>
    /// True at once for an empty script. Running out of steps does not end the host's loop; only a
    /// quit step sets QuitRequested.
    /// </summary>
    public bool Done => _index >= _steps.Count;
    public bool QuitRequested { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Runs the steps due now (after the frame was drawn); returns false on a failed step.</summary>
    public bool Advance(double now)
    {
        // Finished waits and screenshots run on into the next step within one call, while input
        // steps return so that frames can pass.
        while (!Done && !QuitRequested)
        {
            if (_injector.Busy) return true; // let a click finish its two frames
            var step = _steps[_index];
            switch (step)
            {
                case ScriptStep.Wait w:
                    // The deadline is set when the step is first reached: a wait of 2 reached at
                    // 10.0 ends at 12.0. The 1e-9 absorbs rounding in summed frame times.
                    if (_waitUntil < 0) _waitUntil = now + w.Seconds;
                    if (now + 1e-9 < _waitUntil) return true;
                    _waitUntil = -1;
                    break;
                case ScriptStep.Click c:
                    // Looked up once, when the step is due, so the object must be active by then;
                    // a script waits first if a scene is still loading.
                    var target = InputInjector.Resolve(c.Target);
                    if (target == null)
                    {
                        Error = $"script line {c.Line}: no active object '{c.Target}' to click in scene {SceneManager.activeScene?.name}";
                        return false;
                    }
                    _injector.QueueClick(InputInjector.ScreenPointOf(target));
                    // Returning skips the shared increment below, so the step moves the index
                    // itself.
                    _index++;
                    return true;
                case ScriptStep.Hold h:
                    // The first visit presses and leaves the index here, so later visits come back
                    // to check the deadline and release. Even a hold of 0 seconds is released in a
                    // later call.
                    if (_holdUntil < 0)
                    {
                        var held = InputInjector.Resolve(h.Target);
                        if (held == null)
                        {
                            Error = $"script line {h.Line}: no active object '{h.Target}' to hold in scene {SceneManager.activeScene?.name}";
                            return false;
                        }
                        _injector.QueuePress(InputInjector.ScreenPointOf(held));
                        _holdUntil = now + h.Seconds;
                        return true;
                    }
                    if (now + 1e-9 < _holdUntil) return true;
                    _holdUntil = -1;
                    _injector.QueueRelease();
                    _index++;
                    return true;
                case ScriptStep.PressKey k:
                    _injector.QueueKey(k.Key);
                    _index++;
                    return true;
                case ScriptStep.Screenshot s:
                    // Saves the frame just drawn, before the next step runs.
                    if (!_screenshot(s.File))
                    {
                        Error = $"script line {s.Line}: could not write screenshot '{s.File}'";
                        return false;
                    }
                    break;
                case ScriptStep.Quit:
                    QuitRequested = true;
                    break;
            }
            _index++;
        }
        return true;
    }
}
