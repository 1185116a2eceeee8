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
        if (s.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return TryNormalizeMail(s, out link);
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host)) return false;
        link = uri.AbsoluteUri;
        return true;
    }

    /// <summary>
    /// A mail link keeps the form it was given ("mailto:" + addresses + "?subject=" ...), with
    /// several addresses separated by commas; only characters a URI cannot carry are escaped.
    /// The addresses must look like addresses, so nothing but a mail can be asked for.
    /// </summary>
    private static bool TryNormalizeMail(string s, out string link)
    {
        link = "";
        string rest = s["mailto:".Length..];
        int q = rest.IndexOf('?');
        string to = q < 0 ? rest : rest[..q];
        string query = q < 0 ? "" : rest[q..];
        if (to.Length > 0 && !to.Split(',').All(IsAddress)) return false;
        link = "mailto:" + Escape(to) + Escape(query);
        return true;
    }

    private static bool IsAddress(string a)
    {
        int at = a.IndexOf('@');
        return at > 0 && at == a.LastIndexOf('@') && at < a.Length - 1 && !a.Any(c => char.IsWhiteSpace(c) || c is '/' or '\\' or '&' or '=');
    }

    /// <summary>Percent-escapes what a URI cannot carry (spaces, quotes, non-ASCII), leaving escapes already made.</summary>
    private static string Escape(string text)
    {
        const string allowed = "-._~:/?#[]@!$&'()*+,;=";
        var sb = new System.Text.StringBuilder(text.Length);
        var bytes = new byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsAsciiLetterOrDigit(c) || allowed.Contains(c)) sb.Append(c);
            else if (c == '%' && i + 2 < text.Length && Uri.IsHexDigit(text[i + 1]) && Uri.IsHexDigit(text[i + 2])) sb.Append(c);
            else
            {
                int n = char.IsSurrogatePair(text, i)
                    ? System.Text.Encoding.UTF8.GetBytes(text, i, 2, bytes, 0)
                    : System.Text.Encoding.UTF8.GetBytes(text, i, 1, bytes, 0);
                if (char.IsSurrogatePair(text, i)) i++;
                for (int k = 0; k < n; k++) sb.Append('%').Append(bytes[k].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }
}
