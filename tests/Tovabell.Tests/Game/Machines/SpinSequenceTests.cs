using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

public class SpinSequenceTests : IDisposable
{
    private MachineHost? _m;

    private MachineHost Start(Action<MachineHost>? beforeLoad = null, bool withAds = false, string? table = null)
        => _m = new MachineHost(table, withAds: withAds, beforeLoad: beforeLoad);

    public void Dispose() => _m?.Dispose();

    [Fact]
    public void A_paid_spin_charges_the_bet_once_after_all_reels_start_and_adds_experience()
    {
        var m = Start();
        long before = m.Coins.coinBalance;
        float xpBefore = m.Eco.Levels.currentXP;
        m.Host.Click("SpinButton");
        // the five reels start 0.2 s apart; the bet is charged once the last has started
        m.Host.RunFor(0.9f);
        Assert.Equal(before, m.Coins.coinBalance);
        m.Host.RunFor(0.2f);
        Assert.Equal(before - 2_000, m.Coins.coinBalance);
        Assert.Equal(xpBefore + 25f, m.Eco.Levels.currentXP);
        m.RunUntilIdle();
        Assert.Equal(1, m.Spends);
        Assert.Equal(before - 2_000, m.Coins.coinBalance);
    }
}
