using System.Text;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Text and JSON files in the app's data folder. Every name stays inside that folder (absolute
/// paths and ".." are refused with a log line), writes are atomic, and records are stored as
/// JSON: there is no binary serialization, so a changed or hostile file can only fail to read.
/// </summary>
public static class FileWorker
{
    public static void SaveToTextFileAppPersist(string fName, IEnumerable<string> lines) => SaveToTextFile(fName, lines);

    /// <summary>Replaces the file with the lines, each followed by a line break.</summary>
    public static bool SaveToTextFile(string path, IEnumerable<string>? lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines ?? Array.Empty<string>()) sb.Append(l).Append('\n');
        return DataFiles.WriteText(path, sb.ToString());
    }

    /// <summary>Appends the lines, only when the file exists.</summary>
    public static bool AddToTextFile(string path, IEnumerable<string>? lines)
    {
        var old = DataFiles.ReadText(path);
        if (old == null) return false;
        var sb = new StringBuilder(old);
        foreach (var l in lines ?? Array.Empty<string>()) sb.Append(l).Append('\n');
        return DataFiles.WriteText(path, sb.ToString());
    }

    /// <summary>All lines of the file, or null when it is missing or refused.</summary>
    public static string[]? ReadTextFile(string path)
    {
        var text = DataFiles.ReadText(path);
        return text == null ? null : StringExtension.GetLines(text).ToArray();
    }

    public static string? ReadTextFileToSingleString(string path) => DataFiles.ReadText(path);

    public static bool SaveObjectJsonToAppPersist(string fName, object? sObject)
        => SaveToTextFile(fName, StringExtension.GetLines(Json.ToJson(sObject, pretty: true), false));

    public static T? LoadObjectJsonFromAppPersist<T>(string fName)
    {
        var text = DataFiles.ReadText(fName);
        return text == null ? default : Json.FromJson<T>(text);
    }

    /// <summary>Saves a record (as JSON; the compress flag is ignored). Failures are logged.</summary>
    public static bool SaveData(string path, object? sObject, bool compress = false)
    {
        if (DataFiles.WriteText(path, Json.ToJson(sObject))) return true;
        Log.Error("-------------error save data --------------------------");
        return false;
    }

    public static bool SaveDataToAppPersist(string fName, object? sObject, bool compress = false) => SaveData(fName, sObject, compress);

    /// <summary>Loads a record saved by <see cref="SaveData"/>; a missing or unreadable file gives the default.</summary>
    public static T? LoadDataFromFile<T>(string path, bool deleteCorrupted = false, bool uncompress = false) where T : class
    {
        if (!DataFiles.Exists(path))
        {
            Log.Warning("-------------file not exist --------------------------");
            return null;
        }
        var text = DataFiles.ReadText(path);
        var value = text == null ? null : Json.FromJson<T>(text);
        if (value != null) return value;
        Log.Error("-------------error load data --------------------------");
        if (deleteCorrupted)
        {
            DataFiles.Delete(path);
            Log.Warning("-------------delete old file --------------------------");
        }
        return null;
    }

    public static T? LoadDataFromAppPersistFile<T>(string fName, bool deleteCorrupted = false, bool uncompress = false) where T : class
        => LoadDataFromFile<T>(fName, deleteCorrupted, uncompress);

    public static bool DeleteFilefromAppPersist(string fName) => DataFiles.Delete(fName);

    /// <summary>The SHA-256 of a data file as 64 upper-case hex digits, or null when it can't be read.</summary>
    public static string? GetChecksum(string file) => DataFiles.Sha256(file);

    public static string? GetChecksumBuffered(Stream? stream) => Sha256Hex.Of(stream);
}
