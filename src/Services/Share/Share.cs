using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>One use of the share flow.</summary>
public sealed record ShareRequest(string subject, string text, string? link);

/// <summary>
/// The share flow. A desktop has no share sheet, so the text (and link) goes to the clipboard
/// and a toast says so; the player pastes it wherever they like.
/// </summary>
public static class Share
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public readonly List<ShareRequest> Requests = new();
        public Action<string>? clipboardSink;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string CopiedToast = "Copied to the clipboard – paste it to share!";
    public const string FailedToast = "Sharing is not available here.";

    private static List<ShareRequest> Requests => S.Requests;

    /// <summary>Puts text on the system clipboard; the desktop host sets it to the window's clipboard.</summary>
    public static Action<string>? ClipboardSink { get => S.clipboardSink; set => S.clipboardSink = value; }

    public static IReadOnlyList<ShareRequest> sent => Requests;

    public static void SendText(string subject, string text, string? link = null)
    {
        subject ??= "";
        text ??= "";
        if (text.Length == 0 && string.IsNullOrEmpty(link))
        {
            Log.Warning("Share: nothing to share.");
            return;
        }
        Requests.Add(new ShareRequest(subject, text, link));
        var copied = string.IsNullOrEmpty(link) || text.Contains(link, StringComparison.Ordinal)
            ? text
            : (text.Length == 0 ? link : text + " " + link);
        Toasts.Show(Clipboard.SetText(copied!) ? CopiedToast : FailedToast);
    }
}
