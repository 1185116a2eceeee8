using System.Collections;
using System.Runtime.CompilerServices;
using Tovabell.Content;
using Tovabell.Engine;

namespace Tovabell.Tests;

/// <summary>
/// The game reads TOVABELL_* variables (ad fill and failures, consent, remote config, updates, the
/// data folder). A developer's shell must not steer the tests, so the test process starts without
/// them, with an empty data folder of its own, and draws text with the bundled fonts only.
/// </summary>
internal static class TestEnvironment
{
    public const string Prefix = "TOVABELL_";

    /// <summary>The (empty, never created) data folder the process resolves to when no test picked one.</summary>
    public static string DataDir { get; private set; } = "";

    [ModuleInitializer]
    internal static void Isolate()
    {
        var names = new List<string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && name.StartsWith(Prefix, StringComparison.Ordinal)) names.Add(name);
        foreach (var name in names) Environment.SetEnvironmentVariable(name, null);

        // Without this the default data folder is the developer's own (~/.local/share/tovabell),
        // and an ads-sim.json there would change what the stand-in ads do. Nothing creates this
        // one: tests that store files open folders of their own.
        DataDir = Path.Combine(Path.GetTempPath(), "tovabell-tests-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Tovabell.Desktop.Program.Identity.dataFolderVariable, DataDir);
        DataFolder.Reset();

        // Text must come out the same on every machine: no borrowing from the system's fonts.
        Fonts.UseSystemFallback = false;
    }
}

/// <summary>The game's bundled fonts, for tests that shape text: the same faces and fallbacks on every machine.</summary>
internal static class BundledFonts
{
    /// <summary>Registers the fonts as the game does (first, so "title" is the default face) and keeps system fonts out.</summary>
    public static void Use()
    {
        GameFonts.Register();
        Fonts.UseSystemFallback = false;
        if (Fonts.Get("cjk-sc") is null || Fonts.Get("title") is null)
            throw new InvalidOperationException("the bundled fonts are missing from " + GameFonts.FontFolder);
    }
}

/// <summary>A test that needs a file this machine may lack (a device, a system font): skipped, not passed, without it.</summary>
public sealed class FileFactAttribute : FactAttribute
{
    public FileFactAttribute(string path)
    {
        if (!File.Exists(path)) Skip = $"needs {path}, which this machine lacks";
    }
}
