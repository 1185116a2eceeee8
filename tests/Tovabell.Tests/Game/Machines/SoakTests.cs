using System.Diagnostics;
using System.Text.Json;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;
using Xunit.Abstractions;

namespace Tovabell.Tests.Game.Machines;

/// <summary>Each machine auto-spins 2,000 times on a fixed seed; every coin is accounted for in the ledger.</summary>
public class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const int Spins = 2_000;
    private const long StartBalance = 1_000_000_000_000_000;
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    [Theory]
    [InlineData(NeonThemeScene.Name)]
    [InlineData(ForestThemeScene.Name)]
    [InlineData(Jackpot777ThemeScene.Name)]
    [InlineData(SkeletonMachineScene.Name)]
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
        long spent = -coinLines.Where(l => Op(l) == "spend").Sum(l => l.GetProperty("amount").GetInt64());
        long credited = coinLines.Where(l => Op(l) is "add" or "force-add").Sum(l => l.GetProperty("amount").GetInt64());
        long charged = spinsSeen.Sum(l => l.GetProperty("charged").GetInt64());
        long paidAtOnce = spinsSeen.Where(l => l.GetProperty("settled").GetString() == "paid").Sum(l => l.GetProperty("total").GetInt64());
        long paidByRound = payouts.Sum(l => l.GetProperty("amount").GetInt64());

        Assert.True(spinsSeen.Count >= Spins, $"{spinsSeen.Count} spin records");
        Assert.Equal(m.Coins.coinBalance - StartBalance, credited - spent);
        Assert.Equal(spent, charged);
        Assert.Equal(credited, paidAtOnce + paidByRound);
        Assert.DoesNotContain(m.Eco.Logs.Entries, e => e.Level == LogLevel.Error);

        long pending = m.Machine.totalFreeSpinWin;
        double rtp = (double)(paidAtOnce + paidByRound + pending) / charged;
        output.WriteLine($"{scene}: {spinsSeen.Count} spins, {spinsSeen.Count(l => l.GetProperty("free").GetBoolean())} free, " +
                         $"return to player {rtp:P1} over this run, {frames} frames, {watch.Elapsed.TotalSeconds:F1} s");
        Assert.InRange(rtp, 0.5, 1.6);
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
        if (startAutoSpin && !m.Button.autoSpinEnabled && !machine.isSpinning && !machine.IsPopupOpen()) m.Button.EnableAutoSpin();
    }

    private static string? Kind(JsonElement l) => l.GetProperty("kind").GetString();

    private static string? Op(JsonElement l) => l.TryGetProperty("op", out var op) ? op.GetString() : null;
}
