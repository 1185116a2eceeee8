/*
 * Checks the ledger, a text log with one JSON object per line. The tests write through
 * Ledger.Append or its shortcut Ledger.Coins, then read the lines back from the data folder of the
 * EconomyHost. Whole lines are compared as text, time included, so they rely on the host's clock
 * standing still.
 */
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Economy;

public class LedgerTests
{
    /// <summary>
    /// The parameter names are lower case because they appear unchanged as the field names in the
    /// written line.
    /// </summary>
    private sealed record Spin(string machine, long bet, long win);

    /// <summary>
    /// The payload decides the fields: an object adds its own after time and kind, a plain string
    /// goes under "value", and null adds nothing, leaving two. The win is beyond 32 bits and must
    /// come out whole.
    /// </summary>
    [Fact]
    public void A_record_of_any_kind_is_one_line_of_time_kind_and_its_own_fields()
    {
        using var e = new EconomyHost();
        Ledger.Append("spin", new Spin("NeonTheme", 2_000, 5_000_000_000));
        Ledger.Append("note", "free text");
        Ledger.Append("empty", null);
        var lines = e.LedgerLines();
        Assert.Equal(3, lines.Count);
        Assert.Equal("""{"utc":"2026-03-02T12:00:00.000Z","kind":"spin","machine":"NeonTheme","bet":2000,"win":5000000000}""",
            File.ReadAllLines(e.Dir.File(Ledger.FileName))[0]);
        Assert.Equal("free text", lines[1].GetProperty("value").GetString());
        Assert.Equal(2, lines[2].EnumerateObject().Count());
    }

    [Fact]
    public void A_balance_change_is_written_as_the_same_line_a_record_of_its_fields_gives()
    {
        using var e = new EconomyHost();
        // Quotes must be escaped while the accented letter and the tick stay as they are, so both
        // ways of writing have to agree on escaping.
        const string reason = "bonus \"día\" 1 ✓";
        Ledger.Coins("add", -250, 1_000_000, reason);
        var scene = SceneManager.activeScene?.name ?? "";
        Ledger.Append("coins", new { op = "add", amount = -250L, balance = 1_000_000L, scene, reason });
        var written = File.ReadAllLines(e.Dir.File(Ledger.FileName));
        Assert.Equal(2, written.Length);
        Assert.Equal(written[1], written[0]);
        Assert.Equal($$"""{"utc":"2026-03-02T12:00:00.000Z","kind":"coins","op":"add","amount":-250,"balance":1000000,"scene":"{{scene}}","reason":"bonus \"día\" 1 ✓"}""", written[0]);
    }

    [Fact]
    public void It_rotates_before_growing_past_its_limit_and_keeps_three_old_files()
    {
        using var e = new EconomyHost();
        Ledger.maxBytes = 400;
        // The amount doubles as a line number from 0 to 59. A line takes over 100 bytes, so a
        // 400-byte limit is reached many times and the oldest files drop out.
        for (int i = 0; i < 60; i++) Ledger.Coins("add", i, i, "test");
        var files = Directory.GetFiles(e.Dir.Path, "ledger*.jsonl").Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "ledger.1.jsonl", "ledger.2.jsonl", "ledger.3.jsonl", "ledger.jsonl" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(e.Dir.File(f!)).Length < 400 + 200));
        // the newest line is in the live file, the oldest kept ones in ledger.3
        Assert.Equal(59, e.LedgerLines()[^1].GetProperty("amount").GetInt64());
        var oldest = File.ReadAllLines(e.Dir.File("ledger.3.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("amount").GetInt64()).ToList();
        var newerStart = File.ReadAllLines(e.Dir.File("ledger.2.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("amount").GetInt64()).First();
        // The last line of ledger.3 and the first of ledger.2 must be neighbours: no line is lost
        // or doubled when the file changes.
        Assert.Equal(oldest[^1] + 1, newerStart);
    }

    [Fact]
    public void With_no_data_folder_nothing_is_written_and_nothing_breaks()
    {
        // A bare HeadlessHost sets no data folder, so the path stays null and the write must
        // return quietly.
        using var host = new HeadlessHost();
        Ledger.Coins("spend", -5, 0, "bet");
        Assert.Null(Ledger.path);
    }

    [Fact]
    public void A_ledger_that_cannot_be_written_says_so_once()
    {
        using var e = new EconomyHost();
        Directory.CreateDirectory(e.Dir.File(Ledger.FileName)); // a folder where the file should be
        Ledger.Coins("add", 1, 1, "x");
        Ledger.Coins("add", 1, 2, "x");
        // Both writes fail, but only the first may log; Single also rejects no message at all.
        Assert.Single(e.Logs.Entries, l => l.Text.StartsWith("Ledger:"));
    }
}
