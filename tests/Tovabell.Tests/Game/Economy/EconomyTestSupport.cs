using System.Globalization;
using Quarnby.Ads;
using System.Text;
using System.Text.Json;
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Services.Ads;
using EngineLog = Tovabell.Engine.Log;

namespace Tovabell.Tests.Game.Economy;

/// <summary>
/// A clean engine with its settings in a temp folder (so the coin ledger is written), the game's
/// content registered, the log captured, and optionally a level table of the test's own.
/// </summary>
internal sealed class EconomyHost : IDisposable
{
    public EconomyHost(string? levels = null, ScreenOrientation orientation = ScreenOrientation.LandscapeRight,
        Action<string>? beforeOpen = null, Engine.TempDir? dir = null)
    {
        _ownsDir = dir == null;
        Dir = dir ?? new Engine.TempDir();
        beforeOpen?.Invoke(Dir.Path);
        Host = new HeadlessHost(orientation, dataDir: Dir.Path);
        AdsHost.ForgetSingletons();
        EngineLog.Reset();
        EngineLog.EchoToStderr = false;
        Logs = EngineLog.Capture();
        if (beforeOpen != null)
        {
            // opened again under the capture, so what the store says of the file is seen
            Settings.Reset();
            var reopened = Settings.Open(Dir.Path);
            if (!reopened.Ok) throw new InvalidOperationException(reopened.Error);
        }
        GameContent.Register();
        if (levels != null) TextResources.Register(LevelHandler.LevelsResource, () => levels);
        Ledger.maxBytes = Ledger.DefaultMaxBytes;
    }

    public Engine.TempDir Dir { get; }
    private readonly bool _ownsDir;
    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }

    public CoinsManager Coins => CoinsManager.instance!;
    public BetManager Bets => BetManager.instance!;
    public LevelHandler Levels => LevelHandler.Instance!;

    public bool Logged(string text) => Logs.Contains(text);

    /// <summary>
    /// What a kill -9 leaves: the process ends with no quit callback and no last save, so the
    /// folder holds only what was written before; the lock goes with the process.
    /// </summary>
    public void Kill()
    {
        Settings.Reset();
        Dispose();
    }

    /// <summary>The managers on a kept object, as the boot scene carries them; their start has run.</summary>
    public SceneObject Boot(Action<SceneObject>? before = null)
    {
        var boot = new SceneObject("Boot");
        SceneObject.KeepAcrossLoads(boot);
        InitEconomy.AddTo(boot);
        before?.Invoke(boot);
        Host.Step();
        return boot;
    }

    /// <summary>The ads front with its two pools, filled.</summary>
    public AdmobManager Ads(bool testing = false, double rewardedSeconds = 2)
    {
        AdsSimulation.Current = new AdsSimulation { LatencySeconds = 0.1, InterstitialSeconds = 1, RewardedSeconds = rewardedSeconds, AppOpenSeconds = 1 };
        AdsSdk.RaiseEventsOnMainThread = true;
        var o = new SceneObject("AdsFront");
        SceneObject.KeepAcrossLoads(o);
        var front = o.AddComponent<AdmobManager>();
        var inter = o.AddComponent<InterstitialAdCtrl>();
        inter.adUnitIds = new List<string> { "test-interstitial-1" };
        var rew = o.AddComponent<RewardedAdCtrl>();
        rew.adUnitIds = new List<string> { "test-rewarded-1" };
        front.interstitialAdCtrl = inter;
        front.rewardedAdCtrl = rew;
        front.isTesting = testing;
        Host.Step();
        front.LoadInterstitialAd(); // the rewarded pool fills itself, the interstitial one on request
        Host.RunFor(0.3f);
        return front;
    }

    public int InterstitialsShown => AdsSdk.ShownAds.Count(a => a.format == AdFormat.Interstitial);

    public List<JsonElement> LedgerLines()
    {
        var path = Dir.File(Ledger.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// A level table: one row per requirement, level numbers by position, rewards of 1,000 per
    /// level, caps rising from 10,000; <paramref name="unlocks"/> maps a level to its picture name.
    /// </summary>
    public static string Table(int[] xp, Dictionary<int, string>? unlocks = null, int[]? maxBets = null)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < xp.Length; i++)
        {
            int level = i + 1;
            string path = unlocks != null && unlocks.TryGetValue(level, out var n) ? "ThemeImages/" + n : "";
            int maxBet = maxBets?[i] ?? 10_000 * level;
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $$"""{"levelNumber":{{level}},"reward":{{level * 1000}},"minBet":2000,"maxBet":{{maxBet}},"unlocksNewTheme":{{(path.Length > 0 ? "true" : "false")}},"xpToCompleteLevel":{{xp[i]}},"themeImagePath":"{{path}}","zeusThemeTarget":{{level * 100_000}}}""");
        }
        return sb.Append(']').ToString();
    }

    public static string Table(int rows, int xp = 100, Dictionary<int, string>? unlocks = null)
        => Table(Enumerable.Repeat(xp, rows).ToArray(), unlocks);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        AdsHost.ForgetSingletons();
        EngineLog.Reset();
        Ledger.maxBytes = Ledger.DefaultMaxBytes;
        // back to the shipped table for whoever comes next
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        if (_ownsDir) Dir.Dispose();
    }
}
