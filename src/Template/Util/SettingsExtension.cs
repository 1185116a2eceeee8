using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>The JSON record a double is stored under.</summary>
public sealed class DoubleWrapper
{
    public double doubleValue;
}

/// <summary>A one-member JSON record: {"list":[...]}, for lists of records.</summary>
public sealed class ListWrapper<T>
{
    public List<T> list = new();
}

/// <summary>A one-member JSON record: {"list":[...]}, for lists of plain values such as ints.</summary>
public sealed class ListWrapperStruct<T> where T : struct
{
    public List<T> list = new();
}

/// <summary>
/// Typed values in the settings store where it has no type of its own: 64-bit numbers as
/// invariant digits, doubles and records as JSON, booleans as 1 or 0. Unreadable values give the
/// caller's default.
/// </summary>
public static class SettingsExtension
{
    public static void SetLong(string prefsName, long prefsValue)
    {
        if (string.IsNullOrEmpty(prefsName)) return;
        Settings.SetString(prefsName, prefsValue.ToString(CultureInfo.InvariantCulture));
    }

    public static long GetLong(string prefsName, long prefsDefaultValue)
    {
        if (string.IsNullOrEmpty(prefsName) || !Settings.HasKey(prefsName)) return prefsDefaultValue;
        var s = Settings.GetString(prefsName, "");
        return StringToLongInt(s, out var v) ? v : prefsDefaultValue;
    }

    public static void SetDouble(string prefsName, double prefsValue)
    {
        if (string.IsNullOrEmpty(prefsName)) return;
        Settings.SetString(prefsName, Json.ToJson(new DoubleWrapper { doubleValue = prefsValue }));
    }

    public static double GetDouble(string prefsName, double prefsDefaultValue)
    {
        if (string.IsNullOrEmpty(prefsName) || !Settings.HasKey(prefsName)) return prefsDefaultValue;
        var s = Settings.GetString(prefsName, "");
        if (string.IsNullOrEmpty(s)) return prefsDefaultValue;
        var w = Json.FromJson<DoubleWrapper>(s);
        return w != null ? w.doubleValue : prefsDefaultValue;
    }

    public static void SetBool(string prefsName, bool prefsValue)
    {
        if (string.IsNullOrEmpty(prefsName)) return;
        Settings.SetInt(prefsName, prefsValue ? 1 : 0);
    }

    public static bool GetBool(string prefsName, bool prefsDefaultValue)
    {
        if (string.IsNullOrEmpty(prefsName) || !Settings.HasKey(prefsName)) return prefsDefaultValue;
        return Settings.GetInt(prefsName, prefsDefaultValue ? 1 : 0) > 0;
    }

    public static void SetObject<T>(string prefsName, T? prefsValue) where T : class
    {
        if (string.IsNullOrEmpty(prefsName) || prefsValue == null) return;
        Settings.SetString(prefsName, Json.ToJson(prefsValue));
    }

    public static T? GetObject<T>(string prefsName, T? prefsDefaultValue) where T : class
    {
        if (string.IsNullOrEmpty(prefsName) || !Settings.HasKey(prefsName)) return prefsDefaultValue;
        var s = Settings.GetString(prefsName, "");
        if (string.IsNullOrEmpty(s)) return prefsDefaultValue;
        return Json.FromJson<T>(s) ?? prefsDefaultValue;
    }

    public static bool StringToLongInt(string? s, out long parsed)
        => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed);

    public static bool StringToDouble(string? s, out double parsed)
    {
        if (double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out parsed)) return true;
        Log.Error("double parsed false: " + s);
        parsed = 0;
        return false;
    }
}
