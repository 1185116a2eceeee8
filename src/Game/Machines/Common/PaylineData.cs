using System.Globalization;

namespace Machines;

/// <summary>One payline: the visible row read on each reel, reel 0 (leftmost) first, row 0 at the top.</summary>
[Serializable]
public class Payline
{
    public int[] positions = new int[5];

    public Payline() { }

    public Payline(params int[] rows) => positions = rows ?? new int[5];

    /// <summary>A line written as its rows, one digit per reel ("01210").</summary>
    public static Payline FromDigits(string digits)
    {
        var rows = new int[digits.Length];
        for (int k = 0; k < digits.Length; k++) rows[k] = digits[k] - '0';
        return new Payline(rows);
    }

    public string Digits() => string.Concat(positions.Select(p => p.ToString(CultureInfo.InvariantCulture)));

    public override string ToString() => Digits();
}

/// <summary>One row of a machine's reward table: what a run of 3, 4 or 5 of the symbol pays, in percent of the bet.</summary>
[Serializable]
public class SymbolReward
{
    public string symbolName = "";
    public float match3Percent;
    public float match4Percent;
    public float match5Percent;

    public float GetRewardPercentage(int matchCount) => matchCount switch
    {
        3 => match3Percent,
        4 => match4Percent,
        5 => match5Percent,
        _ => 0f,
    };
}

/// <summary>The machines' built-in payline tables, in evaluation order, repeated lines included.</summary>
public static class PaylineTables
{
    public static readonly IReadOnlyList<string> ThreeByFive = Split(
        "11111 00000 22222 01210 21012 00100 22122 10001 12221 01110 " +
        "21112 11011 11211 01222 21000 10101 12121 01010 21212 01112 " +
        "21110 01210 21012 00122 22100 10011 12211 00112 22110 11100 " +
        "11122 01212 21010 02020 20202 12021 10201 02120 20102 01012 " +
        "21210 02220 20002 01201 21021 10210 12012 00221 22001 12101");

    public static readonly IReadOnlyList<string> FourByFive = Split(
        "11111 00000 22222 33333 01210 32123 10101 23232 02320 31013 " +
        "11223 22110 00112 33221 12321 21012 01110 32223 10001 23332 " +
        "12121 21212 01310 32023 00223 33110 12333 21000 02120 31213 " +
        "13131 20202 01010 32323 03030 30303 12021 21312 02220 31113 " +
        "01230 32103 11011 22322 03120 30213 13201 20132");

    public static readonly IReadOnlyList<string> FiveByFive = Split(
        "22222 00000 11111 33333 44444 01234 43210 02420 42024 13131 " +
        "31313 20202 24242 12321 32123 01110 43334 23432 21012 00244 " +
        "44200 02120 42324 10201 34243 03430 41014 11331 33113 13210 " +
        "31234 21232 23212 02020 42424 04040 40404 12343 32101 04130 " +
        "40314 20242 24202 14201 30243 02420 42024 12121 32323");

    /// <summary>A fresh list of the table's lines (the machine may change its own copy).</summary>
    public static List<Payline> Build(IReadOnlyList<string> table) => table.Select(Payline.FromDigits).ToList();

    private static string[] Split(string lines) => lines.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
