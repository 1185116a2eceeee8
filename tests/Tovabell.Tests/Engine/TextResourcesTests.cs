/*
 * Checks the static TextResources registry, where a name is registered with a loader and the
 * loader runs when the name is loaded. The registry and the log are shared by the whole process,
 * so the constructor and Dispose reset both around each test, and the collection attribute keeps
 * tests of the same collection from running at once. Failures come back as null plus a log entry,
 * never as an exception, so the tests read the captured log as well.
 */
using System.Text;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

[Collection(EngineStateCollection.Name)]
public sealed class TextResourcesTests : IDisposable
{
    private readonly LogCapture _log;

    public TextResourcesTests()
    {
        TextResources.Clear();
        Log.Reset();
        Log.EchoToStderr = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        TextResources.Clear();
        Log.Reset();
    }

    [Fact]
    public void A_missing_name_logs_a_warning_and_gives_null()
    {
        TextResources.Register("levels", () => "[]");

        // Only the case of the first letter differs from the registered name, so lookup is
        // case-sensitive.
        Assert.Null(TextResources.Load("Levels"));
        Assert.False(TextResources.Exists("Levels"));
        // Exactly one entry after both calls: Load warns, while Exists stays silent.
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal("Text resource not found: Levels", entry.Text);
    }

    [Fact]
    public void A_failing_loader_logs_an_error_and_gives_null()
    {
        TextResources.Register("paytable", () => throw new IOException("disk gone"));

        Assert.Null(TextResources.Load("paytable"));
        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("paytable", entry.Text);
        Assert.Contains("disk gone", entry.Text);
    }

    [Fact]
    public void Embedded_resources_are_named_without_prefix_and_extension()
    {
        var blobs = new Dictionary<string, string>
        {
            ["data/levels.json"] = "\uFEFF{ \"array\": [] }",
            ["data/reels/strip.v2.json"] = "strip",
            ["data/README"] = "plain",
            ["other/levels.json"] = "wrong",
        };

        // The opener puts a byte order mark before each blob; TrimStart keeps the first from
        // getting two.
        var count = TextResources.RegisterEmbedded(blobs.Keys,
            n => new MemoryStream(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(blobs[n].TrimStart('\uFEFF'))).ToArray()),
            "data/");

        // Three of the four names start with the prefix. Only the last extension goes, so
        // strip.v2.json becomes strip.v2.
        Assert.Equal(3, count);
        Assert.Equal("{ \"array\": [] }", TextResources.Load("levels")); // byte order mark dropped
        Assert.Equal("strip", TextResources.Load("reels/strip.v2"));
        Assert.Equal("plain", TextResources.Load("README"));
        Assert.False(TextResources.Exists("other/levels"));
        Assert.Empty(_log.Entries);
    }
}
