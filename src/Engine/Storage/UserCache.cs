using System.Reflection;
using System.Text;

namespace Tovabell.Engine;

/// <summary>
/// The user's cache folder, where results that take long to make (sounds, painted art) are kept
/// between runs: one folder per kind and build, files written whole or not at all, so processes
/// sharing the folder never see each other's half-written files.
/// </summary>
public static class UserCache
{
    /// <summary>$XDG_CACHE_HOME/<paramref name="folderName"/>, else ~/.cache/<paramref name="folderName"/>.</summary>
    public static string Root(string folderName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".cache", folderName);
    }

    /// <summary>
    /// The folder for what this build of <paramref name="builds"/> makes of a kind, under
    /// <paramref name="root"/>: a rebuild of any of them makes what was kept unreachable.
    /// </summary>
    public static string BuildFolder(string root, string kind, params Assembly[] builds)
        => Path.Combine(root, kind, BuildKey(builds));

    /// <summary>The build's identity: one assembly's module id, else a digest of all of theirs.</summary>
    public static string BuildKey(params Assembly[] builds)
    {
        if (builds.Length == 1) return builds[0].ManifestModule.ModuleVersionId.ToString("N");
        var ids = string.Join(",", builds.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));
        return Sha256Hex.Of(ids)[..32].ToLowerInvariant();
    }

    /// <summary>
    /// Writes <paramref name="head"/> then <paramref name="body"/> to <paramref name="file"/> in <paramref name="folder"/>
    /// (made if missing; the kind's folders of other builds unused for a week are removed then):
    /// written beside under a name of its own and moved in, so a reader never sees half a file.
    /// False with a warning when it cannot be kept.
    /// </summary>
    public static bool Keep(string folder, string file, string what, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body = default)
    {
        string? temp = null;
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                PruneOtherBuilds(folder);
            }
            temp = file + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(head);
                fs.Write(body);
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} could not be kept in {folder} ({ex.Message}).");
            if (temp != null) try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    // What other builds kept is of no more use once nothing has read it for a while.
    private static void PruneOtherBuilds(string folder)
    {
        var parent = Path.GetDirectoryName(folder);
        if (parent == null) return;
        foreach (var other in Directory.EnumerateDirectories(parent))
            if (!string.Equals(other, folder, StringComparison.Ordinal) && Directory.GetLastWriteTimeUtc(other) < DateTime.UtcNow.AddDays(-7))
                try { Directory.Delete(other, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A file name for a key of any characters: readable where it can be, unique by its digest.</summary>
    public static string FileName(string key, string extension)
    {
        var sb = new StringBuilder(key.Length + 24);
        foreach (char ch in key.Length > 48 ? key[^48..] : key)
            sb.Append(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_');
        sb.Append('-').Append(Sha256Hex.Of(key)[..16].ToLowerInvariant()).Append(extension);
        return sb.ToString();
    }
}
