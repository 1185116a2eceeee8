using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>The system clipboard, through whatever the host puts in <see cref="Share.ClipboardSink"/>.</summary>
public static class Clipboard
{
    static Clipboard()
    {
        Runtime.ResetHooks += () => text = null;
    }

    /// <summary>What was last copied this run.</summary>
    public static string? text { get; private set; }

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
