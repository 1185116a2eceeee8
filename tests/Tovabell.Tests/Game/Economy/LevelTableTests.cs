/*
 * Checks the level table and machine pictures that ship with the game, not a table made for a
 * test. ShippedRows registers the game content, loads the levels text and parses it; the tests
 * then walk the rows and look up each unlock's picture and scene. A change to the table, the art
 * or the scene lookup that leaves the others behind fails here.
 */
using Tovabell.Content;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Economy;

/// <summary>The shipped level table against the rules the game relies on.</summary>
public class LevelTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own world and disposes it at
    /// the end.
    /// </summary>
    private readonly Tovabell.Tests.Engine.TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The order matters: it is the order in which the table must unlock the machines.
    /// </summary>
    private static readonly string[] Machines = { "Neon", "Forest", "Pirates", "Chinese", "Underwater", "Egypt", "Zeus", "Donut" };

    private static LevelData[] ShippedRows()
    {
        // Content has to be registered before the load, which finds only registered resources.
        GameContent.Register();
        var json = TextResources.Load(LevelHandler.LevelsResource);
        Assert.NotNull(json);
        return JsonHelper.FromJson<LevelData>(json!) ?? throw new Xunit.Sdk.XunitException("levels is not valid JSON");
    }

    [Fact]
    public void Rows_are_numbered_by_position_with_sane_requirements_bets_and_rewards()
    {
        var rows = ShippedRows();
        Assert.True(rows.Length >= 100, $"only {rows.Length} levels");
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            Assert.Equal(i + 1, r.levelNumber);
            // Experience is capped at 100, so a row asking for more could never be completed, and
            // one asking for 0 would complete at once.
            Assert.InRange(r.xpToCompleteLevel, 1, 100);
            Assert.True(r.minBet >= 2_000, $"level {r.levelNumber}: minBet {r.minBet}");
            Assert.True(r.maxBet >= r.minBet, $"level {r.levelNumber}: maxBet {r.maxBet} below minBet");
            // int fields in the record: a value beyond 32 bits would not have parsed at all
            Assert.True(r.reward > 0 && r.zeusThemeTarget > 0, $"level {r.levelNumber}: reward {r.reward}, target {r.zeusThemeTarget}");
            if (i > 0) Assert.True(r.maxBet >= rows[i - 1].maxBet, $"level {r.levelNumber}: the cap goes down");
        }
    }

    [Fact]
    public void The_eight_machines_unlock_once_each_at_rising_levels_with_pictures_the_machine_table_knows()
    {
        var unlocks = ShippedRows().Where(r => r.unlocksNewTheme).ToList();
        Assert.Equal(Machines.Length, unlocks.Count);
        Assert.Equal(Machines.Select(m => "ThemeImages/" + m), unlocks.Select(r => r.themeImagePath));
        // Sorting and removing duplicates must change nothing: 5, 5, 12 would become 5, 12 and
        // fail, as would 12, 5.
        Assert.True(unlocks.Select(r => r.levelNumber).SequenceEqual(unlocks.Select(r => r.levelNumber).OrderBy(n => n).Distinct()), "unlock levels must rise");
        foreach (var row in unlocks)
        {
            var picture = SpriteResources.Load(row.themeImagePath);
            Assert.NotNull(picture);
            var name = picture!.name;
            // An unknown picture name gets the fallback scene, so a missing entry would otherwise
            // send the player to the wrong machine without an error.
            Assert.NotEqual(LevelUpPopup.FallbackScene, LevelUpPopup.GetSceneNameForTheme(name));
            Assert.Equal(name + "Theme", LevelUpPopup.GetSceneNameForTheme(name));
        }
        // A picture path on a row that unlocks nothing points to a forgotten flag or a leftover
        // path.
        Assert.DoesNotContain(ShippedRows(), r => !r.unlocksNewTheme && r.themeImagePath.Length > 0);
    }

    [Fact]
    public void Every_machine_picture_is_painted_at_its_size_and_named_after_its_path()
    {
        GameContent.Register();
        foreach (var name in ThemeArt.Names)
        {
            var sprite = SpriteResources.Load(ThemeArt.PathOf(name));
            Assert.NotNull(sprite);
            Assert.Equal(name, sprite!.name);
            Assert.Equal((ThemeArt.Width, ThemeArt.Height), (sprite.texture.Width, sprite.texture.Height));
            // opaque in the middle, clear in the corner: a card, not a blank
            var px = sprite.texture.Pixels;
            // Pixels take four bytes each, row by row, with alpha last. In a 4 by 4 picture the
            // middle pixel starts at (2 x 4 + 2) x 4 = 40, so its alpha is byte 43.
            int mid = ((ThemeArt.Height / 2) * ThemeArt.Width + ThemeArt.Width / 2) * 4;
            Assert.Equal(255, px[mid + 3]);
            Assert.Equal(0, px[3]);
        }
        // This picture belongs to the fallback machine, which no row of the table unlocks.
        Assert.Contains("Jackpot777", ThemeArt.Names);
    }
}
