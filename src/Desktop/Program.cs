using System.Diagnostics;
using System.Runtime.InteropServices;
using Tovabell.Content;
using Tovabell.Engine;

namespace Tovabell.Desktop;

public static class Program
{
    /// <summary>Who the engine runs for: the name in its messages, the window title, the data folder.</summary>
    public static readonly AppIdentity Identity = new("Tovabell", "tovabell", "Tovabell", "tovabell", "TOVABELL_DATA_DIR");

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"tovabell: {parsed.Error}");
            Console.Error.WriteLine("Run 'tovabell --help' for the options.");
            return 2;
        }
        return Run(options);
    }

    public static int Run(HostOptions options)
    {
        // before the graphics library loads: it sizes itself from what this sets
        ProcessMemory.PrepareNative();
        // The program's one world; every thread without a world of its own reaches it.
        using var world = new EngineWorld(Identity).Enter(processWide: true);
        Log.Verbose = options.Verbose;
        var dataDir = DataFolder.Resolve(options.DataDir);
        if (!DataFolder.Use(dataDir))
        {
            Console.Error.WriteLine($"tovabell: cannot use the data folder '{dataDir}'.");
            return 2;
        }
        // The log first, so what the settings say about themselves reaches the file too.
        Log.OpenFile(DataFolder.File("tovabell.log"));
        Log.Info($"Tovabell starting; data folder {dataDir}");
        // The fonts load beside the settings being read.
        _ = Task.Run(GameFonts.Register);
        var open = Settings.Open(dataDir);
        if (!open.Ok)
        {
            Console.Error.WriteLine($"tovabell: {open.Error}");
            Log.CloseFile();
            return 3;
        }

        if (options.Seed is { } seed) Rng.Seed(seed);
        // Made sounds are kept in the user's cache, so later starts read them instead.
        Tovabell.Content.Audio.GameSounds.CacheFolder = Tovabell.Content.Audio.GameSounds.CacheFolderUnder(UserCache.Root(Identity.dataFolderName));
        // Art is painted at the size the window shows it; the window opens at the default size.
        Painter.ArtScale = Painter.ArtScaleFor(Screen.PortraitWidth, Screen.PortraitHeight);
        // Painted art too: the content and the services hold its recipes and the engine paints it,
        // so a change to any of them makes it paint afresh.
        Painter.CacheFolder = UserCache.BuildFolder(UserCache.Root(Identity.dataFolderName), "art",
            typeof(GameContent).Assembly, typeof(Tovabell.Services.Localization).Assembly, typeof(Painter).Assembly);
        // The content registers while the window opens (registering waits for the fonts' lock if
        // they are still loading); the boot page's art and readers are made beside it.
        var content = Task.WhenAll(Task.Run(() =>
        {
            GameContent.Register();
            ProcessMemory.StartUpkeep();
            _ = Tovabell.Content.Scenes.InitScene.PrepareAhead();
            // the frame loop's code is compiled and its types loaded here, not in the first frame
            _ = FrameWarmUp.Run();
            // as are the records' writers the boot's services use on the main thread
            Tovabell.Services.ServiceFiles.WarmUp();
        }),
        // Without a sound device the game plays silently; the device needs no window.
        Task.Run(() => RaylibAudio.TryOpen()));

        var first = options.Scene ?? GameContent.FirstScene;
        // a scene asked for by name gives the window its orientation, so it is looked up first
        if (options.Scene != null)
        {
            content.GetAwaiter().GetResult();
            if (SceneManager.GetScene(first) == null)
            {
                Console.Error.WriteLine($"tovabell: no scene named '{first}'. Known scenes: {string.Join(", ", SceneManager.Scenes.Select(s => s.name))}");
                RaylibAudio.Close();
                Settings.Close();
                return 2;
            }
        }

        try
        {
            using var platform = new RaylibPlatform();
            Tovabell.Services.Share.ClipboardSink = platform.SetClipboard;
            var host = new DesktopHost(platform, options, world);
            // SIGTERM and SIGINT end the game as the close button does; the quit itself runs on the main loop.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; host.RequestQuit(); });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; host.RequestQuit(); });
            var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            int code;
            try { code = host.Run(first, () => (DateTime.UtcNow - start).TotalSeconds, options.Scene == null ? content : null, GameContent.FirstSceneOrientation); }
            finally { RaylibAudio.Close(); }
            if (options.Verbose && host.FirstFrameSeconds is { } ff)
                Console.Error.WriteLine(FormattableString.Invariant($"tovabell: first frame drawn {ff:0.000} s after process start"));
            return code;
        }
        catch (InvalidOperationException ex) when (ex.Message.StartsWith("Cannot open a window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"tovabell: {ex.Message}");
            Settings.Close();
            return 4;
        }
    }
}
