using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>The system clipboard, through whatever the host puts in <see cref="Share.ClipboardSink"/>.</summary>
public static class Clipboard
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public string? text;
    }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>What was last copied this run.</summary>
    public static string? text { get => S.text; private set => S.text = value; }

    /// <summary>Copies; false (logged) when the host gave no clipboard or it refused.</summary>
    public static bool SetText(string value)
    {
        text = value ?? "";
        var sink = Share.ClipboardSink;
        if (sink == null)
        {
            Log.Warning("Clipboard: this host has no clipboard; the text was not copied.");
            return false;
        }
        try
        {
            sink(text);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Clipboard: copying failed ({ex.Message}).");
            return false;
        }
    }
}
