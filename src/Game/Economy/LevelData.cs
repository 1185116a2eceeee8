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
    /// <summary>
    /// Loaded from <see cref="themeImagePath"/> when first asked for: the table is read in the
    /// boot's first frames, and the pictures are painted (or read from the cache) only when shown.
    /// </summary>
    [JsonIgnore]
    public Sprite? themeImage
    {
        get
        {
            if (!_themeImageLoaded)
            {
                _themeImageLoaded = true;
                if (themeImagePath is { Length: > 0 } path) _themeImage = SpriteResources.Load(path);
            }
            return _themeImage;
        }
        set
        {
            _themeImage = value;
            _themeImageLoaded = true;
        }
    }
    private Sprite? _themeImage;
    private bool _themeImageLoaded;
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
