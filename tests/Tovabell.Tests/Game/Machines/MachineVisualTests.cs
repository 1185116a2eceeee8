using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Tests.Desktop;

namespace Tovabell.Tests.Game.Machines;

/// <summary>Each machine in a real window under Xvfb: mid-spin, and with a winning line on show.</summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class MachineVisualTests
{
    /// <summary>
    /// A seed whose first spin in <paramref name="scene"/> wins without the big-win popup, found by
    /// playing the scene headless the way the window plays it (the reels are the only random draws).
    /// </summary>
    private static int WinningSeed(string scene)
    {
        using var dir = new Engine.TempDir();
        for (int seed = 1; seed < 400; seed++)
        {
            using var host = new HeadlessHost(ScreenOrientation.Portrait, seed, Path.Combine(dir.Path, seed.ToString()));
            Log.Enabled = false;
            GameContent.Register();
            host.Load(scene);
            host.Step();
            var machine = Component.FindObjectOfType<global::Machines.SlotManagerCore>()!;
            machine.OnSpinButtonClicked();
            host.RunUntil(() => !machine.isSpinning, 10f);
            long bet = BetManager.instance!.GetCurrentBetValue();
            if (machine.lastResult is { total: > 0 } r && r.total <= bet && r.freeSpinsWon == 0)
            {
                Log.Enabled = true;
                return seed;
            }
        }
        Log.Enabled = true;
        throw new InvalidOperationException($"no seed below 400 wins on the first spin of {scene}");
    }

    [DisplayFact]
    public void Neon_mid_spin_and_with_a_winning_line() => Run("NeonTheme");

    [DisplayFact]
    public void Forest_mid_spin_and_with_a_winning_line() => Run("ForestTheme");

    [DisplayFact]
    public void Jackpot777_mid_spin_and_with_a_winning_line() => Run("Jackpot777Theme");

    [DisplayFact]
    public void Zeus_mid_spin_and_with_a_winning_line() => Run("ZeusTheme");

    [DisplayFact]
    public void Donut_mid_spin_and_with_a_winning_line() => Run("DonutTheme");

    [DisplayFact]
    public void The_scatter_bar_filling_and_its_claim_popup()
    {
        using var dir = new Engine.TempDir();
        var fly = VisualSmokeTests.ArtifactPath("ScatterBar-fly.png");
        var claim = VisualSmokeTests.ArtifactPath("ScatterBar-claim.png");
        File.Delete(fly);
        File.Delete(claim);
        var script = dir.File("steps.txt");
        File.WriteAllText(script, $"wait 0.75\nscreenshot {fly}\nwait 1.7\nscreenshot {claim}\nquit\n");
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", "ScatterBarShowcase", "--script", script);
        Assert.True(code == 0, $"exit {code}: {err}");
        AssertPortrait(fly);
        AssertPortrait(claim);
    }

    /// <summary>The special-symbol machines in a landscape window: each after a spin, and the undersea showcase's count and reward popup.</summary>
    [DisplayFact]
    public void Special_symbol_machines_and_their_reward_popup()
    {
        using var dir = new Engine.TempDir();
        var shots = new List<string>();
        foreach (var scene in new[] { "UnderwaterTheme", "EgyptTheme" })
        {
            var after = VisualSmokeTests.ArtifactPath($"{scene}-spin.png");
            File.Delete(after);
            var script = dir.File(scene + ".txt");
            File.WriteAllText(script, $"wait 5.5\nclick SpinButton\nwait 4.2\nscreenshot {after}\nquit\n");
            var (code, err) = VisualSmokeTests.RunGame(dir.File(scene), "--scene", scene, "--seed", "3", "--script", script);
            Assert.True(code == 0, $"exit {code}: {err}");
            shots.Add(after);
        }
        var count = VisualSmokeTests.ArtifactPath("SpecialSymbolShowcase-count.png");
        var reward = VisualSmokeTests.ArtifactPath("SpecialSymbolShowcase-reward.png");
        var steps = dir.File("showcase.txt");
        File.WriteAllText(steps, $"wait 1.9\nscreenshot {count}\nwait 1.6\nscreenshot {reward}\nquit\n");
        var (c2, e2) = VisualSmokeTests.RunGame(dir.File("showcase"), "--scene", "SpecialSymbolShowcase", "--script", steps);
        Assert.True(c2 == 0, $"exit {c2}: {e2}");
        shots.Add(count);
        shots.Add(reward);
        foreach (var png in shots)
        {
            Assert.True(File.Exists(png), $"no screenshot at {png}");
            int w, h;
            using (var bmp = SkiaSharp.SKBitmap.Decode(png)) (w, h) = (bmp.Width, bmp.Height);
            Assert.InRange((float)w / h, 1.74f, 1.81f);
            VisualSmokeTests.AssertPicture(png, w, h);
        }
        Console.WriteLine(string.Join(", ", shots));
    }

    /// <summary>The farm machine's board paying a line in a landscape window, its collect popup, and the collect tap paying it.</summary>
    [DisplayFact]
    public void The_bingo_board_mid_payout_and_its_collect_popup()
    {
        using var dir = new Engine.TempDir();
        var payout = VisualSmokeTests.ArtifactPath("BingoShowcase-payout.png");
        var popup = VisualSmokeTests.ArtifactPath("BingoShowcase-popup.png");
        File.Delete(payout);
        File.Delete(popup);
        var steps = dir.File("steps.txt");
        // the line lands at 0.5 s; the values count into the banner, then the multiplier, then the popup (about 14 s in)
        File.WriteAllText(steps, $"wait 5\nscreenshot {payout}\nwait 12\nscreenshot {popup}\nclick BingoCollect\nwait 2\nclick Claim\nwait 1\nquit\n");
        var data = dir.File("data");
        var (code, err) = VisualSmokeTests.RunGame(data, "--scene", "BingoShowcase", "--script", steps);
        Assert.True(code == 0, $"exit {code}: {err}");
        foreach (var png in new[] { payout, popup })
        {
            Assert.True(File.Exists(png), $"no screenshot at {png}");
            int w, h;
            using (var bmp = SkiaSharp.SKBitmap.Decode(png)) (w, h) = (bmp.Width, bmp.Height);
            Assert.InRange((float)w / h, 1.74f, 1.81f);
            VisualSmokeTests.AssertPicture(png, w, h);
        }
        var lines = File.ReadAllLines(Path.Combine(data, global::Ledger.FileName)).Where(l => l.Length > 0)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // above the big-win line the collect hands the bingo to the win popup, whose claim pays it
        var bingo = Assert.Single(lines, l => l.GetProperty("kind").GetString() == "bingo-payout");
        Assert.Equal("held", bingo.GetProperty("settled").GetString());
        int multiplier = bingo.GetProperty("multiplier").GetInt32();
        Assert.InRange(multiplier, 2, 4);
        long amount = 14_000L * multiplier;
        Assert.Equal(amount, bingo.GetProperty("amount").GetInt64());
        var coins = lines.Where(l => l.GetProperty("kind").GetString() == "coins").ToList();
        Assert.Equal(amount, coins[^1].GetProperty("amount").GetInt64());
        Assert.Equal(10_000L + amount, coins[^1].GetProperty("balance").GetInt64());
        Console.WriteLine($"{payout}, {popup}");
    }

    /// <summary>A portrait window's picture (the window shrinks to fit a small screen, keeping its shape), not blank.</summary>
    private static void AssertPortrait(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        int w, h;
        using (var bmp = SkiaSharp.SKBitmap.Decode(png)) (w, h) = (bmp.Width, bmp.Height);
        Assert.InRange((float)w / h, 0.55f, 0.575f);
        Assert.InRange(h, 720, 960);
        VisualSmokeTests.AssertPicture(png, w, h);
    }

    private static void Run(string scene)
    {
        int seed = WinningSeed(scene);
        using var dir = new Engine.TempDir();
        var spin = VisualSmokeTests.ArtifactPath($"{scene}-spin.png");
        var win = VisualSmokeTests.ArtifactPath($"{scene}-win.png");
        File.Delete(spin);
        File.Delete(win);
        var script = dir.File("steps.txt");
        // the cover hides itself after 5 s; the reels stand about 3.3 s after the tap
        File.WriteAllText(script, $"wait 5.5\nclick SpinButton\nwait 1.4\nscreenshot {spin}\nwait 3.2\nscreenshot {win}\nquit\n");
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", scene, "--seed", seed.ToString(), "--script", script);
        Assert.True(code == 0, $"exit {code}: {err}");
        AssertPortrait(spin);
        AssertPortrait(win);
        Console.WriteLine($"{scene} (seed {seed}): {spin}, {win}");
    }
}
