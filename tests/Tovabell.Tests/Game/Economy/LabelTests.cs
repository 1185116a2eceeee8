/*
 * Checks that the balance, level and experience labels follow the economy managers as time passes.
 * Each test opens an EconomyHost, builds the three labels with Scene, moves time on with Step or
 * RunFor, and reads back the texts and the bar's fill. Stored settings are written before the
 * managers start, so that they begin from those values. Most tests boot the managers first; one
 * builds the labels first to cover the wait for a manager that is not there yet.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;
using UiKit = Tovabell.Content.Scenes.Ui;

namespace Tovabell.Tests.Game.Economy;

public class LabelTests
{
    private sealed record Labels(CoinsDisplay coins, LevelDisplay level, XPDisplay xp);

    /// <summary>A balance, a level and an experience label, built as a scene builds them.</summary>
    private static Labels Scene(bool xpText = true)
    {
        // The text and image fields are filled in only after AddComponent, so the build scope
        // stays open until the method returns, with all the labels wired.
        using var _ = Runtime.BeginBuild();
        var canvas = UiKit.Canvas("HudCanvas", UiKit.Landscape);
        var coins = UiKit.Node(canvas, "Balance", new Vector2(400, 80)).AddComponent<CoinsDisplay>();
        coins.coinsText = UiKit.Label(coins.sceneObject, "Text", "", 40, new Vector2(400, 80));
        var level = UiKit.Node(canvas, "Level", new Vector2(100, 80)).AddComponent<LevelDisplay>();
        level.levelText = UiKit.Label(level.sceneObject, "Text", "", 40, new Vector2(100, 80));
        var xp = UiKit.Node(canvas, "XP", new Vector2(300, 40)).AddComponent<XPDisplay>();
        xp.fillImage = UiKit.Image(xp.sceneObject, "Fill", null, new Vector2(300, 40));
        xp.fillImage.type = Image.Type.Filled;
        if (xpText) xp.xpText = UiKit.Label(xp.sceneObject, "Text", "", 30, new Vector2(300, 40));
        return new Labels(coins, level, xp);
    }

    /// <summary>
    /// Accepts digits and thousands separators only, so a label that is still empty fails the test
    /// with a format error instead of counting as zero.
    /// </summary>
    private static long Shown(CoinsDisplay d) => long.Parse(d.coinsText!.text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1_234_567L, "1,234,567")]
    [InlineData(5_000_000_123L, "5,000,000,123")] // beyond 32 bits and beyond float precision
    public void The_balance_counts_up_over_half_a_second_and_ends_exactly(long balance, string text)
    {
        using var e = new EconomyHost();
        e.Boot();
        e.Coins.coinBalance = balance;
        var labels = Scene();
        e.Host.Step();
        var seen = new List<long>();
        // Reads before it steps, so the index in seen is the number of frames since the first one:
        // half a second at 60 frames a second puts the exact balance near index 30. If it never
        // appears, IndexOf gives -1 and the range check fails.
        for (int i = 0; i < 40; i++)
        {
            seen.Add(Shown(labels.coins));
            e.Host.Step();
        }
        Assert.Equal(text, labels.coins.coinsText!.text);
        Assert.True(seen.Count(v => v > 0 && v < balance) >= 25, "it counts through the values on the way");
        // the start-up refresh restarts the count from where it began, then it only goes up
        Assert.Equal(seen.Skip(1).OrderBy(v => v), seen.Skip(1));
        int firstExact = seen.IndexOf(balance);
        Assert.InRange(firstExact, 28, 32); // about 0.5 s of 60 frames a second
    }

    /// <summary>
    /// The start of the count is kept until a count ends. From 10,000 towards 100,000, half the
    /// time shows about 55,000; spending 50,000 then puts the label back to 10,000, and another
    /// quarter second brings it to about 30,000, halfway to 50,000.
    /// </summary>
    [Fact]
    public void A_change_during_a_count_up_starts_again_from_where_the_last_one_began()
    {
        using var e = new EconomyHost();
        e.Boot();
        var labels = Scene();
        e.Host.RunFor(1f);
        Assert.Equal("10,000", labels.coins.coinsText!.text);
        e.Coins.ForceAddCoins(90_000);
        e.Host.RunFor(0.25f);
        long midway = Shown(labels.coins);
        Assert.InRange(midway, 40_000, 70_000);
        e.Coins.SpendCoins(50_000); // now counting from 10,000 towards 50,000
        Assert.Equal(10_000, labels.coins.displayedCoins);
        e.Host.RunFor(0.25f);
        Assert.InRange(Shown(labels.coins), 25_000, 35_000);
        e.Host.RunFor(0.3f);
        Assert.Equal("50,000", labels.coins.coinsText.text);
    }

    /// <summary>
    /// Without managers the labels keep their built state: empty texts and a full bar. Afterwards
    /// 62.5 of 100 fills 0.625 and reads 62%, as the percent is cut, not rounded. The balance is
    /// checked later than the others because it still has to count up.
    /// </summary>
    [Fact]
    public void Labels_made_before_the_managers_wait_for_the_level_manager_then_refresh_within_a_fifth_of_a_second()
    {
        using var e = new EconomyHost(EconomyHost.Table(5));
        Settings.SetInt("CurrentLevel", 3);
        Settings.SetFloat("CurrentXP", 62.5f);
        var labels = Scene();
        e.Host.RunFor(1f);
        Assert.Equal(("", "", 1f), (labels.coins.coinsText!.text, labels.level.levelText!.text, labels.xp.fillImage!.fillAmount));

        var boot = new SceneObject("Boot");
        Tovabell.Content.Scenes.InitEconomy.AddTo(boot);
        e.Host.RunFor(0.2f);
        Assert.Equal("3", labels.level.levelText.text);
        Assert.Equal(0.625f, labels.xp.fillImage.fillAmount);
        Assert.Equal("62%", labels.xp.xpText!.text);
        e.Host.RunFor(0.6f);
        Assert.Equal("10,000", labels.coins.coinsText.text);
        // The repeated wait must have ended once the managers were found.
        Assert.False(labels.coins.IsInvoking(nameof(CoinsDisplay.DelayedInit)));
    }

    [Fact]
    public void Only_enabled_labels_are_refreshed_and_destroyed_ones_are_skipped()
    {
        using var e = new EconomyHost(EconomyHost.Table(5));
        e.Boot();
        var labels = Scene();
        e.Host.RunFor(0.7f);
        labels.level.sceneObject.SetActive(false);
        Assert.DoesNotContain(labels.level, LevelDisplay.instances);
        e.Levels.currentLevel = 4;
        // The label left the instances list when it was disabled, so this refresh passes it by and
        // it keeps the old "1".
        LevelDisplay.UpdateAllDisplays();
        Assert.Equal("1", labels.level.levelText!.text);
        labels.level.sceneObject.SetActive(true); // enabling refreshes
        Assert.Equal("4", labels.level.levelText.text);

        SceneObject.Destroy(labels.xp.sceneObject);
        e.Host.Step();
        // Adding experience refreshes the bars, so this call would fail here if the destroyed one
        // were still used.
        e.Levels.AddXP(10f);
        Assert.DoesNotContain(labels.xp, XPDisplay.instances);
    }

    [Theory]
    [InlineData(99.9f, "99%", 0.999f)]
    [InlineData(100f, "100%", 1f)]
    [InlineData(0f, "0%", 0f)]
    public void The_experience_bar_shows_the_fraction_and_a_truncated_percent(float xp, string text, float fill)
    {
        using var e = new EconomyHost(EconomyHost.Table(5));
        Settings.SetInt("CurrentLevel", 2);
        Settings.SetFloat("CurrentXP", xp);
        e.Boot();
        var labels = Scene();
        e.Host.Step();
        Assert.Equal(text, labels.xp.xpText!.text);
        Assert.Equal(fill, labels.xp.fillImage!.fillAmount, 4);
    }

    /// <summary>
    /// An empty table leaves only the row that asks for 999,999 experience. The 250 added is capped
    /// at 100, so the fill is 100 / 999,999, about 0.0001, which is why six decimals are compared.
    /// </summary>
    [Fact]
    public void With_the_stand_by_row_the_bar_stays_nearly_empty_and_a_bar_without_text_still_fills()
    {
        using var e = new EconomyHost("[]");
        e.Boot();
        var labels = Scene(xpText: false);
        e.Levels.AddXP(250f);
        Assert.Equal(100f, e.Levels.currentXP);
        Assert.Equal(100f / 999_999f, labels.xp.fillImage!.fillAmount, 6);
    }
}
