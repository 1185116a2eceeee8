/*
 * Checks that SpriteResources runs the loader registered for a path, names the sprite after that
 * path, and turns failures into null and a log entry instead of an exception. Log is shared state,
 * so it is reset before and after each test.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

[Collection(EngineStateCollection.Name)]
public sealed class SpriteResourcesTests : IDisposable
{
    private readonly LogCapture _log;

    public SpriteResourcesTests()
    {
        Log.Reset();
        Log.EchoToStderr = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.Reset();
    }

    /// <summary>
    /// The name given here must not survive Load, which puts the path's last segment in its place.
    /// </summary>
    private static Sprite Pixel() => new(new Texture(1, 1, new byte[] { 1, 2, 3, 4 }), name: "painted/key");

    /// <summary>
    /// Backslashes count as separators and a trailing slash is ignored, so the last case gives
    /// "Fox".
    /// </summary>
    [Theory]
    [InlineData("Tests/Pictures/Owl", "Owl")]
    [InlineData("Owl", "Owl")]
    [InlineData("Tests\\Pictures\\Fox/", "Fox")]
    public void A_loaded_picture_is_named_after_the_last_segment_of_its_path(string path, string name)
    {
        SpriteResources.Register(path, Pixel);
        var sprite = SpriteResources.Load(path);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite!.name);
        Assert.True(SpriteResources.Exists(path));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Unknown_paths_and_failing_loaders_give_null_with_a_log_line()
    {
        Assert.Null(SpriteResources.Load("Tests/Nowhere"));
        SpriteResources.Register("Tests/Broken", () => throw new IOException("paint failed"));
        Assert.Null(SpriteResources.Load("Tests/Broken"));
        SpriteResources.Register("Tests/Empty", () => null);
        Assert.Null(SpriteResources.Load("Tests/Empty"));
        SpriteResources.Register("", Pixel);
        // In call order: unknown path, throwing loader, loader returning null, and an empty path
        // at Register.
        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Error, LogLevel.Warning, LogLevel.Warning }, _log.Entries.Select(e => e.Level));
        Assert.Contains("Tests/Nowhere", _log.Entries[0].Text);
        Assert.Contains("paint failed", _log.Entries[1].Text);
    }
}
