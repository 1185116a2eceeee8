using System.Globalization;

/// <summary>
/// Times the bonuses keep in the settings: written in the round-trip form ("o", the same in
/// every language), read in that form or in the older culture's default text, so a change of
/// the system's language can't make a claim unreadable or read as another day.
/// </summary>
public static class StoredTime
{
    /// <summary>A UTC time keeps its "Z"; a local wall-clock time is written unspecified, without the system zone's offset.</summary>
    public static string Write(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored time; <paramref name="oldStyles"/> says how the older text form is read
    /// (it carries no zone). False for a text that is neither form.
    /// </summary>
    public static bool TryRead(string? text, DateTimeStyles oldStyles, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)) return true;
        // The older form was the writer's culture: most likely the one in use now, else the invariant one.
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, oldStyles, out time)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, oldStyles, out time)) return true;
        time = default;
        return false;
    }
}
