/*
 * Guards the built-in payline tables and the choice between them by machine type. Each table is
 * checked by its length, a weighted checksum and its exact set of repeated lines, so an edit to a
 * single digit or a swap of two lines shows up. The other tests follow a type to its row count,
 * reel window and active lines. The running type is static in each machine namespace, so the
 * constructor and Dispose both put it back to the default.
 */
using Machines;
using SlotMachineType = Machines.SlotManagerCore.SlotMachineType;

namespace Tovabell.Tests.Game.Machines;

public class PaylineTablesTests : IDisposable
{
    // The running type is a static per machine namespace, left behind by whatever ran before: every
    // test starts and ends on the default.
    public PaylineTablesTests() => ResetRunningTypes();

    public void Dispose() => ResetRunningTypes();

    private static void ResetRunningTypes()
    {
        // Each theme has its own static, so setting one leaves the others alone. A theme used by a
        // test in this class has to be reset here too.
        NeonTheme.SlotManager.currentMachineType = SlotMachineType.ThreeByFive;
        ForestTheme.SlotManager.currentMachineType = SlotMachineType.ThreeByFive;
        Jackpot777Theme.SlotManager.currentMachineType = SlotMachineType.ThreeByFive;
    }

    /// <summary>Each line's rows read as a base-5 number, weighted by its place: catches a changed, moved or dropped line.</summary>
    private static long Checksum(IReadOnlyList<string> table)
    {
        long sum = 0;
        for (int i = 0; i < table.Count; i++)
        {
            long v = 0;
            foreach (var ch in table[i]) v = v * 5 + (ch - '0');
            sum += (i + 1) * v;
        }
        return sum;
    }

    /// <summary>
    /// Columns are the table name, the number of lines, the checksum and the pairs of equal lines,
    /// with line numbers from 1. A deliberate change to a table needs its checksum, and perhaps its
    /// pairs, updated here.
    /// </summary>
    public static TheoryData<string, int, long, int[][]> Tables => new()
    {
        { "3x5", 50, 1_013_025, new[] { new[] { 4, 22 }, new[] { 5, 23 } } },
        { "4x5", 48, 1_395_232, Array.Empty<int[]>() },
        { "5x5", 49, 1_936_601, new[] { new[] { 8, 46 }, new[] { 9, 47 } } },
    };

    /// <summary>
    /// Any name other than the first two falls through to the five-row table, so a new entry in
    /// Tables needs its own arm.
    /// </summary>
    private static IReadOnlyList<string> TableNamed(string name) => name switch
    {
        "3x5" => PaylineTables.ThreeByFive,
        "4x5" => PaylineTables.FourByFive,
        _ => PaylineTables.FiveByFive,
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Built_in_tables_hold_their_lines_in_order_with_the_repeats(string name, int count, long checksum, int[][] repeats)
    {
        var table = TableNamed(name);
        Assert.Equal(count, table.Count);
        Assert.Equal(checksum, Checksum(table));
        Assert.All(table, line => Assert.Equal(5, line.Length));
        var expectedRepeats = repeats.Select(r => (r[0], r[1])).ToHashSet();
        // Every pair is compared once and must be equal exactly when it is listed, so an
        // accidental new repeat fails just as a lost one does. The + 1 turns list indexes into
        // line numbers.
        for (int a = 0; a < table.Count; a++)
            for (int b = a + 1; b < table.Count; b++)
                Assert.Equal(expectedRepeats.Contains((a + 1, b + 1)), table[a] == table[b]);
    }

    [Theory]
    [InlineData(SlotMachineType.ThreeByFive, 3, 7, 50)]
    [InlineData(SlotMachineType.FourByFive, 4, 7, 48)]
    [InlineData(SlotMachineType.FiveByFive, 5, 6, 49)]
    public void Machine_type_gives_rows_window_and_table(SlotMachineType type, int rows, int firstPlace, int lines)
    {
        Assert.Equal(rows, SlotManagerCore.GetRowCountForType(type));
        // The window is its first place on the strip and its number of rows: three rows show
        // places 7 to 9, four show 7 to 10 and five show 6 to 10.
        Assert.Equal((firstPlace, rows), ReelRotationCore.WindowFor(type));
        var machine = new NeonTheme.SlotManager();
        NeonTheme.SlotManager.currentMachineType = type;
        Assert.Equal(lines, machine.GetActivePaylines().Count);
        // Same compares references, so the machine must hand out its own list for the type and not
        // an equal copy.
        Assert.Same(type switch
        {
            SlotMachineType.FourByFive => machine.all4by5Paylines,
            SlotMachineType.FiveByFive => machine.all5by5Paylines,
            _ => machine.all3by5Paylines,
        }, machine.GetActivePaylines());
        // The first line runs along the middle row: index 1 of three rows, index 2 of five.
        Assert.Equal("11111", machine.all3by5Paylines[0].Digits());
        Assert.Equal("22222", machine.all5by5Paylines[0].Digits());
    }

    [Fact]
    public void Odd_values_give_nothing_rather_than_a_guess()
    {
        var machine = new ForestTheme.SlotManager();
        // An enum accepts any integer by a cast, so 7 stands for a value with no case of its own.
        // It gives no paylines, while the row count falls back to 3.
        ForestTheme.SlotManager.currentMachineType = (SlotMachineType)7;
        Assert.Empty(machine.GetActivePaylines());
        Assert.Equal(3, SlotManagerCore.GetRowCountForType((SlotMachineType)7));

        var reward = new SymbolReward { symbolName = "A", match3Percent = 1, match4Percent = 2, match5Percent = 3 };
        // Runs of 2 and 6 lie just outside the paid lengths of 3 to 5 and must give 0 instead of
        // throwing.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 0f }, new[] { 2, 3, 4, 5, 6 }.Select(reward.GetRewardPercentage));
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, new Payline().positions);
    }

    [Fact]
    public void Each_machine_namespace_keeps_its_own_running_type()
    {
        // Two themes are changed and the third is left alone, so a static shared between them
        // would show up in at least one of the three checks.
        NeonTheme.SlotManager.currentMachineType = SlotMachineType.FiveByFive;
        Jackpot777Theme.SlotManager.currentMachineType = SlotMachineType.FourByFive;
        Assert.Equal(SlotMachineType.FiveByFive, NeonTheme.SlotManager.currentMachineType);
        Assert.Equal(SlotMachineType.FourByFive, Jackpot777Theme.SlotManager.currentMachineType);
        Assert.Equal(SlotMachineType.ThreeByFive, ForestTheme.SlotManager.currentMachineType);
    }
}
