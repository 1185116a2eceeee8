using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

/// <summary>Engine state is static, so these tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "Engine static state";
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
