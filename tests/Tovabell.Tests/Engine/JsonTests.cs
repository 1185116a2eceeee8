/*
 * Pins down how Json reads and writes records and arrays of records, using LevelRow as the sample
 * type. Bad input is expected to show up as null, an empty array or a skipped row together with a
 * log warning, never as an exception. The constructor therefore starts a log capture for each
 * test, and Warned looks through it, also to prove that good input stays silent.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

[Collection(EngineStateCollection.Name)]
public sealed class JsonTests : IDisposable
{
    // Shaped like a level table row: public fields with initialisers.
    public sealed class LevelRow
    {
        /// <summary>
        /// The initial values matter: tests expect them back wherever the JSON leaves a field out.
        /// </summary>
        public int level = 1;
        public long xpToNext = 100;
        public float payoutMultiplier = 1.5f;
        public double bonusChance = 0.25;
        public string title = "Rookie";
        public int[] unlockedReels = [3];
    }

    private readonly LogCapture _log;

    public JsonTests()
    {
        // Resetting first drops settings left by an earlier test; the echo is then turned off so
        // expected warnings do not clutter stderr.
        Log.Reset();
        Log.EchoToStderr = false;
        _log = Log.Capture();
    }

    public void Dispose() => Log.Reset();

    /// <summary>
    /// Covers the whole test so far, since every test gets its own instance and capture.
    /// </summary>
    private bool Warned() => _log.Entries.Any(e => e.Level == LogLevel.Warning);

    [Fact]
    public void Missing_fields_keep_their_initial_values_and_names_are_case_sensitive()
    {
        // "Title" differs from the field title only in case, so it counts as unknown and is passed
        // over without a warning.
        var row = Json.FromJson<LevelRow>("""{ "level": 4, "Title": "ignored" }""");

        Assert.NotNull(row);
        Assert.Equal(4, row.level);
        Assert.Equal(100, row.xpToNext);
        Assert.Equal(1.5f, row.payoutMultiplier);
        Assert.Equal("Rookie", row.title);
        Assert.Equal([3], row.unlockedReels);
        Assert.False(Warned());
    }

    [Fact]
    public void Numbers_fit_every_numeric_field_and_comments_and_trailing_commas_are_fine()
    {
        // 12.0 is written with a fraction but has a whole value, so an int takes it; 5000000000 is
        // above the int limit of 2147483647 and needs the long.
        var row = Json.FromJson<LevelRow>("""
            {
              // exported by the balancing sheet
              "level": 12.0,
              "xpToNext": 5000000000,
              "payoutMultiplier": 2,
              "bonusChance": 1e-3, /* rare */
              "unlockedReels": [3, 4, 5,],
            }
            """);

        Assert.NotNull(row);
        Assert.Equal(12, row.level);
        Assert.Equal(5_000_000_000L, row.xpToNext);
        Assert.Equal(2f, row.payoutMultiplier);
        Assert.Equal(0.001, row.bonusChance);
        Assert.Equal([3, 4, 5], row.unlockedReels);
    }

    /// <summary>
    /// In order: empty, cut off, not JSON, an array instead of an object, text for a number, a
    /// fraction for an int, and a number beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"level\": ")]
    [InlineData("level: 3")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"level\": \"three\" }")]
    [InlineData("{ \"level\": 2.5 }")]
    [InlineData("{ \"level\": 1e12 }")]
    public void Unreadable_records_give_null_and_a_warning(string json)
    {
        Assert.Null(Json.FromJson<LevelRow>(json));
        Assert.True(Warned());
    }

    /// <summary>
    /// The second case also ends in a trailing comma, which has to be accepted in bare arrays too.
    /// </summary>
    [Theory]
    [InlineData("""{ "array": [ { "level": 2 }, { "level": 3, "title": "Pro" } ] }""")]
    [InlineData("""[ { "level": 2 }, { "level": 3, "title": "Pro" }, ]""")]
    public void Arrays_read_from_the_wrapper_or_bare(string json)
    {
        var rows = Json.FromJsonArray<LevelRow>(json);

        Assert.Equal([2, 3], rows.Select(r => r.level));
        Assert.Equal(["Rookie", "Pro"], rows.Select(r => r.title));
        Assert.False(Warned());
    }

    /// <summary>
    /// The wrapper's name is matched by case as well, and its value must be an array: a single
    /// object is not taken as an array of one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"array\": [ { \"level\": 2 } ")]
    [InlineData("{ \"rows\": [ { \"level\": 2 } ] }")]
    [InlineData("{ \"Array\": [ { \"level\": 2 } ] }")]
    [InlineData("{ \"array\": { \"level\": 2 } }")]
    [InlineData("42")]
    public void Unreadable_arrays_give_an_empty_array_and_a_warning(string json)
    {
        Assert.Empty(Json.FromJsonArray<LevelRow>(json));
        Assert.True(Warned());
    }

    [Fact]
    public void Bad_rows_are_skipped_with_a_warning_and_good_rows_kept()
    {
        // The null, the row with "x" and the 7 are bad, one warning each, which makes the three
        // counted below. The good rows keep their order.
        var rows = Json.FromJsonArray<LevelRow>("""{ "array": [ { "level": 2 }, null, { "level": "x" }, 7, { "level": 5 } ] }""");

        Assert.Equal([2, 5], rows.Select(r => r.level));
        Assert.Equal(3, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Written_records_read_back_the_same()
    {
        // Values that are easily lost: long.MaxValue does not survive a trip through double, a
        // third needs enough digits to round-trip, the title holds quotes, and NaN has no literal
        // in standard JSON.
        var rows = new[]
        {
            new LevelRow { level = 7, xpToNext = long.MaxValue, payoutMultiplier = 1f / 3f, bonusChance = 0.1, title = "Ace \"7\"" },
            new LevelRow { payoutMultiplier = float.NaN },
        };

        var text = Json.ToJsonArray(rows);
        Assert.StartsWith("{\"array\":[", text);
        var back = Json.FromJsonArray<LevelRow>(text);

        Assert.Equal(2, back.Length);
        Assert.Equal(long.MaxValue, back[0].xpToNext);
        Assert.Equal(1f / 3f, back[0].payoutMultiplier);
        Assert.Equal(0.1, back[0].bonusChance);
        Assert.Equal("Ace \"7\"", back[0].title);
        Assert.True(float.IsNaN(back[1].payoutMultiplier));

        var single = Json.ToJson(rows[0], pretty: true);
        Assert.Contains("\n", single);
        Assert.Contains("\"payoutMultiplier\"", single);
        Assert.Equal(7, Json.FromJson<LevelRow>(single)!.level);
        Assert.False(Warned());
    }
}
