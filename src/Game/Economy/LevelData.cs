using System.Text.Json.Serialization;
using Tovabell.Engine;

/// <summary>One row of the level table (the text resource "levels").</summary>
[Serializable]
public class LevelData
{
    public int levelNumber;
    public int reward;
    public int minBet;
    public int maxBet;
    public bool unlocksNewTheme;
    public int xpToCompleteLevel;
    public string themeImagePath = "";
    /// <summary>Loaded from <see cref="themeImagePath"/> after the table is read.</summary>
    [JsonIgnore] public Sprite? themeImage;
    public int zeusThemeTarget;
}

/// <summary>Reads a JSON array through a one-field wrapper record.</summary>
public static class JsonHelper
{
    /// <summary>The array, or null (logged by the reader) when the text is not a JSON array of T.</summary>
    public static T[]? FromJson<T>(string json)
    {
        var wrapper = Json.FromJson<Wrapper<T>>("{ \"array\": " + json + "}");
        return wrapper?.array;
    }

    [Serializable]
    public class Wrapper<T>
    {
        public T[]? array;
    }
}
