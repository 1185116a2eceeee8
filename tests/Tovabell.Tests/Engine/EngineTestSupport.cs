using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

/// <summary>
/// Tests of what a process has only once (the window and the sound device, registered fonts,
/// environment variables, the console): they run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "Process-wide state";
}

/// <summary>A fresh folder under the system temp path, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovabell-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A world of its own, current for the test that makes it (for tests that run no host).</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld() => World = new EngineWorld(Tovabell.Desktop.Program.Identity).Enter();

    public EngineWorld World { get; }

    public void Dispose() => World.Dispose();
}

/// <summary>Tests that start the game in a window of its own: one at a time, beside the other tests.</summary>
[CollectionDefinition(Name)]
public sealed class WindowedGameCollection
{
    public const string Name = "Windowed game";
}
