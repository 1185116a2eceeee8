using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Game.Machines;

/// <summary>
/// Each machine of the build auto-spins 2,000 times on a fixed seed; every coin is accounted for
/// in the ledger, and a win the ledger calls paid is in the balance. With LEDGER_DUMP_DIR
/// naming a folder, the run's ledger (without its time field) is written there, one file per
/// machine: two builds whose machines keep their results write the same files.
/// </summary>
public class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Spins = 2_000;
    private const long StartBalance = 1_000_000_000_000_000;
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    public static TheoryData<string> BuiltMachines() => new(MachineCatalog.Built.Select(d => d.sceneName));

    [Theory]
    [MemberData(nameof(BuiltMachines))]
    public void Two_thousand_auto_spins_keep_every_coin_accounted_for(string scene)
    {
        var m = _m = new MachineHost(scene: scene, beforeLoad: _ => CoinsManager.instance!.coinBalance = StartBalance);
        // one file for the whole run (the ledger would rotate past 1 MiB)
        Ledger.maxBytes = 256L << 20;
        var watch = Stopwatch.StartNew();
        // coarse frames: the machine's timings are whole frames of a quarter second
        m.Host.frameTime = 0.25f;
        int spins = 0;
        bool wasSpinning = false;
        int frames = 0;
        while (spins < Spins)
        {
            Drive(m);
            m.Host.Step();
            if (wasSpinning && !m.Machine.isSpinning) spins++;
            wasSpinning = m.Machine.isSpinning;
            Assert.True(++frames < Spins * 60, $"the machine stalled after {spins} spins");
        }
        // settle what is still open, so the balance holds everything paid
        for (int i = 0; i < 40; i++)
        {
            m.Button.DisableAutoSpin();
            Drive(m, startAutoSpin: false);
            m.Host.Step();
        }

        var ledger = m.Eco.LedgerLines();
        var coinLines = ledger.Where(l => Kind(l) == "coins").ToList();
        var spinsSeen = ledger.Where(l => Kind(l) == "spin").ToList();
        var payouts = ledger.Where(l => Kind(l) == "freespin-payout").ToList();
        // special rewards: the wallet's answer on OK ("paid" in the balance, "held" by the win popup)
        var specials = ledger.Where(l => Kind(l) == "special-reward" && l.GetProperty("settled").GetString() is "paid" or "held").ToList();
        long paidBySpecial = specials.Sum(l => l.GetProperty("amount").GetInt64());
        long spent = -coinLines.Where(l => Op(l) == "spend").Sum(l => l.GetProperty("amount").GetInt64());
        long credited = coinLines.Where(l => Op(l) is "add" or "force-add").Sum(l => l.GetProperty("amount").GetInt64());
        long charged = spinsSeen.Sum(l => l.GetProperty("charged").GetInt64());
        long paidAtOnce = spinsSeen.Where(l => l.GetProperty("settled").GetString() is "paid" or "held").Sum(l => l.GetProperty("total").GetInt64());
        long paidByRound = payouts.Sum(l => l.GetProperty("amount").GetInt64());
        long jackpots = coinLines.Where(l => l.GetProperty("reason").GetString()!.StartsWith("jackpot", StringComparison.Ordinal)).Sum(l => l.GetProperty("amount").GetInt64());
        // the scatter bar's claims: paid at once, or held by the wallet's win popup until its claim
        var claims = ledger.Where(l => Kind(l) == "scatter-claim").ToList();
        long claimsPaid = claims.Where(l => l.GetProperty("settled").GetString() == "paid").Sum(l => l.GetProperty("amount").GetInt64());
        long claimsHeld = claims.Where(l => l.GetProperty("settled").GetString() == "held").Sum(l => l.GetProperty("amount").GetInt64());
        var bingos = ledger.Where(l => Kind(l) == "bingo-payout").ToList();
        long bingoPaid = bingos.Where(l => l.GetProperty("settled").GetString() == "paid").Sum(l => l.GetProperty("amount").GetInt64());
        long jackpotsHeld = -claimsHeld + coinLines.Where(l => l.GetProperty("reason").GetString() == "win popup claim").Sum(l => l.GetProperty("amount").GetInt64())
                            - spinsSeen.Where(l => l.GetProperty("settled").GetString() == "held").Sum(l => l.GetProperty("total").GetInt64())
                            - payouts.Where(l => l.GetProperty("settled").GetString() == "held").Sum(l => l.GetProperty("amount").GetInt64())
                            - specials.Where(l => l.GetProperty("settled").GetString() == "held").Sum(l => l.GetProperty("amount").GetInt64());

        Assert.True(spinsSeen.Count >= Spins, $"{spinsSeen.Count} spin records");
        Assert.Equal(m.Coins.coinBalance - StartBalance, credited - spent);
        Assert.Equal(spent, charged);
        Assert.Equal(credited, paidAtOnce + paidByRound + paidBySpecial + jackpots + bingoPaid + jackpotsHeld + claimsPaid + claimsHeld);
        // a claimed popup pays a win the ledger holds: a spin's, a round's, (jackpot machines) a jackpot's or (bingo) a bingo's
        bool hasJackpot = MachineCatalog.ByScene(scene)!.features.Any(f => f.name is "jackpot bars" or "bingo board");
        if (hasJackpot) Assert.True(jackpotsHeld >= 0, $"{jackpotsHeld} claimed beyond the held wins");
        else Assert.Equal(0, jackpotsHeld);
        // the ledger says "paid" only of a win the balance already holds
        long balance = StartBalance;
        foreach (var l in ledger)
        {
            if (Kind(l) == "coins" && Op(l) != "reset") balance = l.GetProperty("balance").GetInt64();
            if (Kind(l) is "spin" or "freespin-payout" or "scatter-claim" or "special-reward" or "bingo-payout" && l.GetProperty("settled").GetString() == "paid")
                Assert.Equal(balance, l.GetProperty("balance").GetInt64());
        }
        Assert.DoesNotContain(m.Eco.Logs.Entries, e => e.Level == LogLevel.Error);
        Dump(m, scene);

        long pending = m.Machine.totalFreeSpinWin;
        double rtp = (double)(paidAtOnce + paidByRound + paidBySpecial + pending) / charged;
        output.WriteLine($"{scene}: {spinsSeen.Count} spins, {spinsSeen.Count(l => l.GetProperty("free").GetBoolean())} free, " +
                         $"return to player {rtp:P1} over this run, {frames} frames, {watch.Elapsed.TotalSeconds:F1} s");
        Assert.InRange(rtp, 0.5, 1.6);
    }

    /// <summary>The ledger without its time field, for a comparison of two builds.</summary>
    private static void Dump(MachineHost m, string scene)
    {
        var dir = Environment.GetEnvironmentVariable("LEDGER_DUMP_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var lines = File.ReadAllLines(m.Eco.Dir.File(Ledger.FileName)).Select(l => Regex.Replace(l, "^\\{\"utc\":\"[^\"]*\",", "{"));
        File.WriteAllLines(Path.Combine(dir, scene + ".jsonl"), lines);
    }

    /// <summary>What a player does: claims every popup and, when auto-spin has stopped, holds the button again.</summary>
    private static void Drive(MachineHost m, bool startAutoSpin = true)
    {
        var win = m.Coins.currentWinPopup?.GetComponent<WinPopup>();
        if (win != null && win.claimButton.Exists() && win.claimButton.sceneObject.activeInHierarchy) win.OnOkClicked();
        var machine = m.Machine;
        if (machine.freeSpinPopup.Exists() && machine.freeSpinPopup.activeSelf)
            machine.freeSpinPopup.transform.Find("Body/StartFreeSpins")!.sceneObject.GetComponent<Button>()!.onClick.Invoke();
        var ok = machine.freeSpinWinOkayButton;
        if (machine.freeSpinWinPopup.Exists() && machine.freeSpinWinPopup.activeSelf && ok.Exists() && ok.sceneObject.activeSelf)
            ok.onClick.Invoke();
        var scatterOk = SceneObject.Find("ScatterClaimOk");
        if (scatterOk != null && scatterOk.activeInHierarchy) scatterOk.GetComponent<Button>()!.onClick.Invoke();
        var specialOk = SceneObject.Find("SpecialSymbolOk");
        if (specialOk != null && specialOk.activeInHierarchy) specialOk.GetComponent<Button>()!.onClick.Invoke();
        var jackpotOk = SceneObject.Find("JackpotOk");
        if (jackpotOk != null && jackpotOk.activeInHierarchy) jackpotOk.GetComponent<Button>()!.onClick.Invoke();
        var bingoCollect = SceneObject.Find("BingoCollect");
        if (bingoCollect != null && bingoCollect.activeInHierarchy) bingoCollect.GetComponent<Button>()!.onClick.Invoke();
        if (startAutoSpin && !m.Button.autoSpinEnabled && !machine.isSpinning && !machine.IsPopupOpen()) m.Button.EnableAutoSpin();
    }

    private static string? Kind(JsonElement l) => l.GetProperty("kind").GetString();

    private static string? Op(JsonElement l) => l.TryGetProperty("op", out var op) ? op.GetString() : null;
}
