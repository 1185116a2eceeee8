/*
 * Plays the bonus demo scene by clicking its buttons by name and compares the player's coins
 * before and after. The constructor registers the content, loads the scene and lets it run for a
 * second, so each test starts from a settled scene.
 */
using Tovabell.Content;
using Tovabell.Content.Scenes.Framework;
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Tests.Template.Bonus;

/// <summary>The bonus demo played through the pointer: the wheel and the chests pay into the player's wallet.</summary>
public class FrameworkBonusDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FrameworkBonusDemoTests()
    {
        GameContent.Register();
        _host.Load(FrameworkBonusDemo.Name);
        _host.RunFor(1f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_spin_of_the_wheel_pays_the_sector_under_the_pointer_and_allows_the_next()
    {
        var player = SlotPlayer.Instance!;
        var wheel = SceneObject.FindObjectOfType<WheelController>()!;
        for (int spin = 0; spin < 3; spin++)
        {
            int before = player.Coins;
            _host.Click("SpinButton");
            Assert.True(wheel.IsSpinning);
            _host.RunUntil(() => !wheel.IsSpinning, 10f, "the wheel to stop");
            // The sector is known only once the wheel has stopped, so the expected amount is
            // looked up here.
            int expected = FrameworkBonusDemo.WheelAmounts[wheel.currSector];
            Assert.Equal(before + expected, player.Coins);
            Assert.True(wheel.spinButton!.interactable);
            // Coins changes at once, but the balance on screen is read 3.5 s later. Its commas are
            // removed before parsing, so 1,250 reads as 1250.
            _host.RunFor(3.5f);
            Assert.Equal(before + expected, int.Parse(_host.Find("BonusCanvas/Balance/Value").GetComponent<Text>()!.text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_chest_window_pays_the_picked_chest_once_and_closes()
    {
        var player = SlotPlayer.Instance!;
        int before = player.Coins;
        _host.Click("ChestButton");
        // Gives the window time to open before its chests are clicked.
        _host.RunFor(1.6f);
        var window = SceneObject.FindObjectOfType<ChestMiniGamePU>()!;
        var chests = window.chests;
        Assert.Equal(3, chests.Count);
        Assert.All(chests, c => Assert.InRange(c.Coins, 100, 2500));
        _host.Click("Chest2");
        // A second pick must pay nothing. Names count from 1 and the list from 0, so Chest2 is
        // chests[1].
        _host.Click("Chest3");
        Assert.Equal(before + chests[1].Coins, player.Coins);
        _host.RunFor(2.5f);
        Assert.False(window.Exists());
        Assert.Equal(before + chests[1].Coins, player.Coins);
    }
}
