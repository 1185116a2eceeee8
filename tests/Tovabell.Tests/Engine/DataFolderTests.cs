/*
 * Checks how the data folder is chosen and created. Resolve gets its environment and home folder
 * as arguments, so it is tested without touching the real ones, while Use sets state shared by the
 * process, which Dispose resets after each test.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

[Collection(EngineStateCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    public void Dispose() => DataFolder.Reset();

    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, " ", "/xdg", "/xdg/tovabell")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/tovabell")]
    [InlineData(null, null, null, "/home/p/.local/share/tovabell")]
    public void Resolve_takes_the_first_usable_choice(string? overrideDir, string? dataEnv, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["TOVABELL_DATA_DIR"] = dataEnv, ["XDG_DATA_HOME"] = xdg };

        // Order of choice: the override, TOVABELL_DATA_DIR, XDG_DATA_HOME, then the home folder.
        // Empty or blank values and a relative XDG path are passed over; the last two choices get
        // the "tovabell" subfolder.
        var dir = DataFolder.Resolve(overrideDir, n => env.GetValueOrDefault(n), "/home/p", Tovabell.Desktop.Program.Identity);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Use_creates_the_folder_and_files_are_placed_in_it()
    {
        using var temp = new TempDir();
        var dir = Path.Combine(temp.Path, "a", "b");

        Assert.True(DataFolder.Use(dir));

        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "settings.json"), DataFolder.File("settings.json"));
    }
}
