using System.Text;

namespace Tovabell.Engine;

/// <summary>
/// Named files kept inside one folder. A name may hold subfolders ("records/day.json") but can
/// never reach outside the folder: absolute paths, drive letters, "." and ".." parts, empty parts
/// and links whose target lies outside are refused. Writes go to a temporary file that is
/// flushed to disk and then renamed over the old one, so a crash leaves the old file or the new,
/// never half of one. Nothing here throws: a refusal or an I/O failure logs a line and returns
/// false or null.
/// </summary>
public sealed class DataFileStore
{
    private const int MaxLinkHops = 40;
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>Test seam: runs once the temporary file is on disk, before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace;

    public DataFileStore(string folder)
    {
        Folder = string.IsNullOrWhiteSpace(folder) ? "" : Path.GetFullPath(folder);
    }

    /// <summary>The folder, as a full path ("" when none was given: every name is refused).</summary>
    public string Folder { get; }

    /// <summary>The full path a name stands for; false (logged) when the name is refused.</summary>
    public bool TryResolve(string? name, out string path) => TryResolve(name, "use", out path);

    public bool Exists(string? name) => TryResolve(name, "check", out var path) && File.Exists(path);

    /// <summary>The file's bytes; null when it is missing, refused or unreadable (the last two logged).</summary>
    public byte[]? ReadBytes(string? name)
    {
        if (!TryResolve(name, "read", out var path)) return null;
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"Data file '{name}' not read: it is a folder.");
                return null;
            }
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Log.Error($"Data file '{name}' could not be read from {path} ({ex.Message}).");
            return null;
        }
    }

    /// <summary>The file's text (UTF-8, a byte-order mark honoured); null as for <see cref="ReadBytes"/>.</summary>
    public string? ReadText(string? name)
    {
        var bytes = ReadBytes(name);
        if (bytes == null) return null;
        try
        {
            using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException ex)
        {
            Log.Error($"Data file '{name}' is not valid text ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public bool WriteText(string? name, string? text) =>
        WriteBytes(name, new UTF8Encoding(false).GetBytes(text ?? ""));

    /// <summary>Replaces the file atomically, creating subfolders as needed.</summary>
    public bool WriteBytes(string? name, ReadOnlySpan<byte> bytes)
    {
        if (!TryResolve(name, "write", out var path)) return false;
        string? tmp = null;
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"Data file '{name}' not written: it is a folder.");
                return false;
            }
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            // Hidden and unique beside the target: the rename then never crosses file systems.
            tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(path);
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            return true;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Log.Error($"Data file '{name}' could not be written to {path} ({ex.Message}); the old file is kept.");
            return false;
        }
        finally
        {
            if (tmp != null) TryDeleteQuietly(tmp);
        }
    }

    /// <summary>Removes the file; true when it is gone afterwards (also when it never existed).</summary>
    public bool Delete(string? name)
    {
        if (!TryResolve(name, "delete", out var path)) return false;
        try
        {
            if (Directory.Exists(path))
            {
                Log.Warning($"Data file '{name}' not deleted: it is a folder.");
                return false;
            }
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Log.Error($"Data file '{name}' could not be deleted at {path} ({ex.Message}).");
            return false;
        }
    }

    /// <summary>The SHA-256 of the file's bytes (see <see cref="Sha256Hex"/>); null when it cannot be read.</summary>
    public string? Sha256(string? name)
    {
        if (!TryResolve(name, "hash", out var path)) return null;
        try
        {
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Sha256Hex.Of(fs);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Log.Error($"Data file '{name}' could not be read from {path} ({ex.Message}).");
            return null;
        }
    }

    private bool TryResolve(string? name, string action, out string path)
    {
        path = "";
        var problem = Check(name, out path);
        if (problem == null) return true;
        Log.Warning($"Data file '{name}' refused ({action}): {problem}.");
        path = "";
        return false;
    }

    // Returns why the name is refused, or null with the full path.
    private string? Check(string? name, out string path)
    {
        path = "";
        if (Folder.Length == 0) return "no data folder is set";
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        foreach (var ch in name)
            if (char.IsControl(ch)) return "the name holds a control character";
        // A backslash separates folders on Windows; treat it so everywhere, so a name means the same on every system.
        var normal = name.Replace('\\', '/');
        if (normal.StartsWith('/') || Path.IsPathRooted(name)) return "absolute paths are not allowed";
        if (normal.Contains(':')) return "drive letters and ':' are not allowed";
        var parts = normal.Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0) return "the name has an empty part (a doubled or trailing '/')";
            if (part is "." or "..") return "'.' and '..' are not allowed";
        }

        var full = Path.GetFullPath(Path.Combine(Folder, Path.Combine(parts)));
        if (!IsInside(Folder, full)) return "it lies outside the data folder";

        string realFolder, realTarget;
        try
        {
            realFolder = RealPath(Folder);
            realTarget = RealPath(full);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            return $"its links could not be followed ({ex.Message})";
        }
        if (!IsInside(realFolder, realTarget)) return $"it goes through a link to {realTarget}, outside the data folder";
        path = full;
        return null;
    }

    private static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.Length > root.Length && path.StartsWith(root, PathComparison);
    }

    /// <summary>The path with every link along it followed (parts that do not exist are kept as they are).</summary>
    internal static string RealPath(string path)
    {
        int hops = 0;
        return Follow(Path.GetFullPath(path), ref hops);
    }

    private static string Follow(string full, ref int hops)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) throw new IOException($"more than {MaxLinkHops} links in a row at {next}");
            var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
            current = Follow(resolved, ref hops);
        }
        return current;
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    private static void TryDeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Log.Warning($"Temporary file {file} could not be removed ({ex.Message}).");
        }
    }
}

/// <summary>Files inside the game's data folder (<see cref="DataFolder.Path"/>); see <see cref="DataFileStore"/>.</summary>
public static class DataFiles
{
    /// <summary>A store on the data folder in use now.</summary>
    public static DataFileStore Store => new(DataFolder.Path);

    public static bool Exists(string? name) => Store.Exists(name);
    public static byte[]? ReadBytes(string? name) => Store.ReadBytes(name);
    public static string? ReadText(string? name) => Store.ReadText(name);
    public static bool WriteBytes(string? name, ReadOnlySpan<byte> bytes) => Store.WriteBytes(name, bytes);
    public static bool WriteText(string? name, string? text) => Store.WriteText(name, text);
    public static bool Delete(string? name) => Store.Delete(name);
    public static string? Sha256(string? name) => Store.Sha256(name);
}
