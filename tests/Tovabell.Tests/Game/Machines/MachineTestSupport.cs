using System.Text.Json;
using Machines;
using Tovabell.Content;
using Tovabell.Content.Scenes;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Machines.TestTheme
{
    /// <summary>A machine of the tests' own: the Neon design, with a switch that breaks one step of its evaluation.</summary>
    public sealed class SlotManager : SlotManagerBase<SlotManager>
    {
        public bool failWhenPaying;

        protected override void OnLinePaid(LineResult line, string?[,] grid)
        {
            if (failWhenPaying) throw new InvalidOperationException("a broken step");
        }
    }

    public sealed class ReelRotation : ReelRotationBase<SlotManager> { }

    public sealed class SpinButtonHandler : SpinButtonCore { }

    public sealed class SlotSymbolScript : SlotSymbol { }
}

namespace Tovabell.Tests.Game.Machines
{
    using TestMachine = TestTheme.SlotManager;

    /// <summary>
    /// A machine scene in the headless host on top of the kept managers: the shared machine scene
    /// built with the tests' own table, whose reels a test fills with one symbol each so every
    /// spin shows what the test wants.
    /// </summary>
    internal sealed class MachineHost : IDisposable
    {
        public const string TestScene = "TestMachine";
        public const string TestTable = "machines/test";

        /// <summary>The tests' machine: Neon's art and countdown on the tests' own table.</summary>
        public static readonly MachineDefinition TestDefinition = new()
        {
            name = "Test", shownName = "Test machine", sceneName = TestScene, orientation = ScreenOrientation.Portrait,
            table = TestTable, artSet = "Neon", events = new("", "", "PLAYING_TEST_THEME", "EXITED_TEST_THEME"),
            parts = MachineParts.Of<TestMachine, TestTheme.ReelRotation, TestTheme.SlotSymbolScript, TestTheme.SpinButtonHandler>(),
            features = new[] { FeaturePart.SpinAdCountdown },
        };

        /// <summary>A table of strips that all read "STAR" (which pays nothing) and three paying symbols.</summary>
        public static string Table(int machineType = 0, int stripLength = 20) => JsonSerializer.Serialize(new
        {
            machineType,
            strips = Enumerable.Range(0, 5).Select(_ => Enumerable.Repeat("STAR", stripLength).ToArray()).ToArray(),
            rewards = new object[]
            {
                new { symbolName = "SEVEN", match3Percent = 100f, match4Percent = 200f, match5Percent = 500f },
                new { symbolName = "BAR", match3Percent = 50f, match4Percent = 100f, match5Percent = 250f },
                new { symbolName = "CHERRY", match3Percent = 10f, match4Percent = 20f, match5Percent = 40f },
            },
        });

        /// <param name="adjust">Scene data of the test's own, applied as the test scene is built.</param>
        public MachineHost(string? table = null, string? levels = null, bool withAds = false, Action<MachineHost>? beforeLoad = null,
            string scene = TestScene, bool skipCover = true, Action<MachineSceneParts>? adjust = null)
        {
            Eco = new EconomyHost(levels ?? EconomyHost.Table(3, xp: 1000), ScreenOrientation.Portrait);
            TextResources.Register(TestTable, () => table ?? Table());
            SceneManager.Register(TestScene, () =>
            {
                var parts = MachineScene.Build<TestMachine, TestTheme.ReelRotation, TestTheme.SlotSymbolScript, TestTheme.SpinButtonHandler>(TestDefinition);
                adjust?.Invoke(parts);
            }, ScreenOrientation.Portrait);
            Eco.Boot();
            if (withAds) Eco.Ads();
            beforeLoad?.Invoke(this);
            Eco.Host.Load(scene);
            Eco.Host.Step();
            if (skipCover && Machine.loadingPage.Exists()) Machine.loadingPage.SetActive(false);
            Eco.Host.Step();
        }

        public EconomyHost Eco { get; }
        public HeadlessHost Host => Eco.Host;
        public CoinsManager Coins => Eco.Coins;

        public SlotManagerCore Machine => Component.FindObjectOfType<SlotManagerCore>(includeInactive: true)!;
        public SpinButtonCore Button => Component.FindObjectOfType<SpinButtonCore>(includeInactive: true)!;
        public TestMachine Test => Component.FindObjectOfType<TestMachine>(includeInactive: true)!;

        /// <summary>Leaves the machine one payline, the first row of its table, so wins are one line's.</summary>
        public void OneLine()
        {
            var lines = Machine.GetActivePaylines();
            lines.RemoveRange(1, lines.Count - 1);
        }

        /// <summary>Makes every symbol of reel <paramref name="reel"/> read <paramref name="symbol"/>, so any shuffle shows it.</summary>
        public void Fill(int reel, string symbol)
        {
            foreach (var s in Machine.reels[reel].symbolList) s.value = symbol;
        }

        /// <summary>One symbol per reel, left to right.</summary>
        public void Show(params string[] perReel)
        {
            for (int k = 0; k < perReel.Length; k++) Fill(k, perReel[k]);
        }

        /// <summary>Taps the spin button and runs until the sequence has ended.</summary>
        public void Spin()
        {
            Host.Click("SpinButton");
            RunUntilIdle();
        }

        public void RunUntilIdle(float timeout = 10f)
        {
            Host.RunUntil(() => !Machine.isSpinning, timeout, "the spin to end");
        }

        /// <summary>The analytics and social sinks on a kept object, as the boot scene carries them.</summary>
        public void Sinks()
        {
            var o = new SceneObject("Sinks");
            SceneObject.KeepAcrossLoads(o);
            o.AddComponent<AnalyticsInit>();
            o.AddComponent<FacebookInitializer>();
        }

        /// <summary>A kept sound manager whose clips are short silences named after its fields.</summary>
        public AudioManager Sound()
        {
            var audio = Tovabell.Tests.Game.Effects.Fx.SoundManager();
            SceneObject.KeepAcrossLoads(audio.sceneObject);
            foreach (var name in new[] { "jackpot777BGM", "otherThemeSound", "slotMachineSpinningSound", "slotMachineStopSound", "bigwin" })
                typeof(AudioManager).GetField(name)!.SetValue(audio, Tovabell.Tests.Game.Effects.Fx.Clip(name));
            return audio;
        }

        public string Text(string path) => Host.Find(path).GetComponent<Text>()!.text;

        public bool Shown(string path) => SceneObject.Find(path) is { } o && o.activeInHierarchy;

        public int Spends => Eco.LedgerLines().Count(l => l.GetProperty("kind").GetString() == "coins" && l.GetProperty("op").GetString() == "spend");

        public List<JsonElement> SpinRecords => Eco.LedgerLines().Where(l => l.GetProperty("kind").GetString() == "spin").ToList();

        public void Dispose()
        {
            Eco.Dispose();
            SceneManager.ClearRegistry();
            GameContent.Register();
        }
    }
}
