using System.Text;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The records the stand-ins keep in the data folder (the folder the settings store saves to).
/// With an in-memory store there is no folder and nothing is written.
/// </summary>
public static class ServiceFiles
{
    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>One record per line, readable text (the files are for people too).</summary>
    internal static readonly System.Text.Json.JsonWriterOptions LineOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string? Folder => Settings.Folder;

    public static string? PathOf(string fileName) => Folder is { } f ? Path.Combine(f, fileName) : null;

    /// <summary>Appends one line; false (logged) when it can't be written.</summary>
    public static bool AppendLine(string fileName, string line)
    {
        var path = PathOf(fileName);
        if (path == null) return false;
        lock (Gate)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                var bytes = Utf8.GetBytes(line + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{fileName} could not be written ({ex.Message}).");
                return false;
            }
        }
    }

    /// <summary>Replaces the file as a whole: temp file, flush, rename, so a reader never sees half of it.</summary>
    public static bool WriteAtomic(string fileName, string text)
    {
        var path = PathOf(fileName);
        if (path == null) return false;
        var tmp = path + ".tmp";
        lock (Gate)
        {
            try
            {
                using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Utf8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{fileName} could not be written ({ex.Message}).");
                try { File.Delete(tmp); } catch (Exception) { /* the temp file is harmless */ }
                return false;
            }
        }
    }

    /// <summary>The largest settings file of a service that is read; theirs are a few lines.</summary>
    public const long MaxReadBytes = 1024 * 1024;

    /// <summary>The file's text, or null when there is no folder, no file, or one too large to read.</summary>
    public static string? ReadText(string fileName)
    {
        var path = PathOf(fileName);
        return path == null ? null : ReadTextAt(path, fileName);
    }

    /// <summary>The text at <paramref name="path"/> (null when missing, unreadable or above the cap, the last two logged).</summary>
    public static string? ReadTextAt(string path, string fileName)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxReadBytes)
            {
                // Reading a huge file would take the game's memory; no service file of ours is near this.
                Log.Warning($"{fileName} is {info.Length:N0} bytes, above the limit of {MaxReadBytes:N0}; it is not read and defaults apply.");
                return null;
            }
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{fileName} could not be read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>An ISO 8601 UTC time with milliseconds, as every record writes it.</summary>
    public static string Stamp(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
