using System.Text.Json;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services;

/// <summary>A headless engine whose settings (and so the services' records) live in a temp folder.</summary>
internal sealed class ServiceHost : IDisposable
{
    private readonly bool _ownsDir;

    public ServiceHost(Engine.TempDir? dir = null)
    {
        _ownsDir = dir == null;
        Dir = dir ?? new Engine.TempDir();
        Host = new HeadlessHost(dataDir: Dir.Path);
    }

    public Engine.TempDir Dir { get; }
    public HeadlessHost Host { get; }

    /// <summary>A record file's path, once what was handed to the background writer is on the disk.</summary>
    public string File(string name)
    {
        ServiceFiles.Drain();
        return Dir.File(name);
    }

    /// <summary>Each line of a JSON-lines record file, parsed.</summary>
    public List<JsonElement> Lines(string name)
    {
        var path = File(name);
        if (!System.IO.File.Exists(path)) return new();
        return System.IO.File.ReadAllLines(path).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public JsonElement Json(string name) => JsonDocument.Parse(System.IO.File.ReadAllText(File(name))).RootElement.Clone();

    public void Dispose()
    {
        Host.Dispose();
        // the run is over: what it handed to the background writer is on the disk, as at a real exit
        ServiceFiles.Drain();
        if (_ownsDir) Dir.Dispose();
    }
}
