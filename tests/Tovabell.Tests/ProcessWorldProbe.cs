using System.Runtime.CompilerServices;
using Tovabell.Engine;

namespace Tovabell.Tests;

/// <summary>
/// Tests run side by side: code that reaches for the engine without a host or a TestWorld of its
/// own gets a world of its thread, never one shared with another test. WORLD_PROBE_FILE names a
/// file that lists where that happens (a test that should make its own world).
/// </summary>
internal static class ProcessWorldProbe
{
    [ModuleInitializer]
    internal static void Install()
    {
        EngineWorld.worldPerThread = true;
        var path = Environment.GetEnvironmentVariable("WORLD_PROBE_FILE");
        if (path == null) return;
        EngineWorld.processFallback = () =>
        {
            var st = new System.Diagnostics.StackTrace(2, false).ToString().Split('\n');
            var line = st.FirstOrDefault(l => l.Contains("Tovabell.Tests.", StringComparison.Ordinal)) ?? st.FirstOrDefault() ?? "?";
            lock (typeof(ProcessWorldProbe)) File.AppendAllText(path, line.Trim() + "\n");
        };
    }
}
