using System.Diagnostics;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Opens web and mail links through the desktop's opener. Only http, https and mailto pass; the
/// link is handed over as one argument with no shell in between.
/// </summary>
public static class Links
{
    /// <summary>What this service holds for one world (one run, one test).</summary>
    private sealed class State
    {
        public Func<ProcessStartInfo, bool> Launcher = StartProcess;
    }

    private static State S => EngineWorld.Current.Get<State>();

    public const string Opener = "xdg-open";

    private static readonly Func<ProcessStartInfo, bool> StartProcess = psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    /// <summary>Starts the opener; tests put a recorder here.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get => S.Launcher; set => S.Launcher = value; }

    /// <summary>Opens the link; false (logged) when it is refused or the opener can't start.</summary>
    public static bool Open(string url)
    {
        if (!TryNormalize(url, out var link))
        {
            Log.Warning($"Links: refused to open '{url}'; only http, https and mailto links are opened.");
            return false;
        }
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(link);
        try
        {
            if (Launcher(psi))
            {
                Log.Info($"Links: opening {link}");
                return true;
            }
            Log.Error($"Links: {Opener} did not start for {link}.");
        }
        catch (Exception ex)
        {
            Log.Error($"Links: {Opener} could not be started for {link} ({ex.Message}).");
        }
        return false;
    }

    /// <summary>An absolute http(s) link with a host, or a mailto link, escaped as a URI.</summary>
    internal static bool TryNormalize(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        var s = url.Trim();
        if (s.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri)) return false;
        bool ok = uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host),
            "mailto" => true,
            _ => false,
        };
        if (!ok) return false;
        link = uri.AbsoluteUri;
        return true;
    }
}
