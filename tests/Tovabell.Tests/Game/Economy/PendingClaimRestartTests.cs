using Tovabell.Engine;

namespace Tovabell.Tests.Game.Economy;

/// <summary>
/// Each popup that holds coins until a tap, the game quit (or killed) with it open, and two
/// starts after: the coins are paid once, with a ledger line, and the ledger adds up.
/// </summary>
public class PendingClaimRestartTests
{
    public static TheoryData<string, bool> Popups => new()
    {
        { "win", false }, { "win", true }, { "level-up", false }, { "level-up", true },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Quit_with_the_popup_open_and_the_next_start_pays_it_once(string popup, bool killed)
    {
        using var dir = new Engine.TempDir();
        var table = EconomyHost.Table(3, xp: 25);
        long held, before;
        var first = new EconomyHost(table, dir: dir);
        first.Boot();
        if (popup == "win")
        {
            first.Coins.currentBetValue = 2_000;
            Assert.False(first.Coins.AddCoins(60_000));
            Assert.NotNull(first.Coins.currentWinPopup);
            held = 60_000;
        }
        else
        {
            first.Levels.AddXP(25f);
            first.Levels.CheckLevelUp();
            Assert.NotNull(Component.FindObjectOfType<LevelUpPopup>());
            held = 1_000; // the first level's reward
        }
        before = first.Coins.coinBalance;
        if (killed) first.Kill();
        else
        {
            Runtime.Quit();
            Settings.Close();
            first.Dispose();
        }

        for (int start = 0; start < 2; start++)
        {
            using var next = new EconomyHost(table, dir: dir);
            next.Boot();
            Assert.Equal(before + held, next.Coins.coinBalance);
            var coins = next.LedgerLines().Where(l => l.GetProperty("kind").GetString() == "coins").ToList();
            Assert.Single(coins, l => l.GetProperty("reason").GetString()!.EndsWith("held at quit", StringComparison.Ordinal));
            Assert.Equal(next.Coins.coinBalance, coins.Sum(l => l.GetProperty("amount").GetInt64()));
            Settings.Close();
        }
    }
}
