using System.Text.Json;
using Tovabell.Content;
using Tovabell.Engine;
using Tovabell.Services;
using EngineLog = Tovabell.Engine.Log;

namespace Tovabell.Tests.Game.Economy;

/// <summary>
/// A real machine's big win, the game killed while its popup waits for the claim, and the next
/// start: the win is paid once, and no ledger line says "paid" for coins the balance lacks.
/// </summary>
public class KillWithClaimPendingTests
{
    private static HeadlessHost Start(Engine.TempDir dir, string scene)
    {
        var host = new HeadlessHost(ScreenOrientation.Portrait, seed: 5, dataDir: dir.Path);
        EngineLog.EchoToStderr = false;
        GameContent.Register();
        host.Load(scene);
        return host;
    }

    private static List<JsonElement> Ledger(Engine.TempDir dir) =>
        File.ReadAllLines(dir.File(global::Ledger.FileName)).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static long StoredBalance(Engine.TempDir dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File(Settings.FileName)));
        return long.Parse(doc.RootElement.GetProperty("values").GetProperty(CoinsManager.CoinsKey).GetProperty("v").GetString()!,
            System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Killed_with_the_win_popup_open_the_next_start_pays_the_win_once()
    {
        using var dir = new Engine.TempDir();
        long before, win;
        var first = Start(dir, "ForestTheme");
        try
        {
            first.RunFor(7f);
            before = CoinsManager.instance!.coinBalance;
            CoinsManager.instance.bigWinMultiplier = 1; // any win opens the popup
            // spin until a win waits in its popup
            for (int i = 0; i < 40 && !CoinsManager.instance.currentWinPopup.Exists(); i++)
            {
                first.Click("SpinButton");
                first.RunFor(5f);
            }
            var popup = CoinsManager.instance.currentWinPopup?.GetComponent<WinPopup>();
            Assert.NotNull(popup);
            win = popup.amount;
            before = CoinsManager.instance.coinBalance;
        }
        finally
        {
            // kill -9: no quit callback, no last save, the lock goes with the process
            Settings.Reset();
            first.Dispose();
        }

        var spins = Ledger(dir).Where(l => l.GetProperty("kind").GetString() == "spin").ToList();
        Assert.Equal("held", spins[^1].GetProperty("settled").GetString());
        Assert.Equal(before, StoredBalance(dir));

        var second = Start(dir, "MenuScene");
        try
        {
            second.RunFor(1f);
            Assert.Equal(before + win, CoinsManager.instance!.coinBalance);
        }
        finally
        {
            second.Dispose();
        }
        var third = Start(dir, "MenuScene");
        try
        {
            third.RunFor(1f);
            Assert.Equal(before + win, CoinsManager.instance!.coinBalance);
        }
        finally
        {
            third.Dispose();
        }

        var lines = Ledger(dir);
        Assert.Single(lines, l => l.GetProperty("kind").GetString() == "coins"
            && l.GetProperty("reason").GetString() == "win held at quit" && l.GetProperty("amount").GetInt64() == win);
        // the coin lines add up to the balance: nothing was paid twice or said paid and lost
        Assert.Equal(before + win, lines.Where(l => l.GetProperty("kind").GetString() == "coins").Sum(l => l.GetProperty("amount").GetInt64()));
    }
}
