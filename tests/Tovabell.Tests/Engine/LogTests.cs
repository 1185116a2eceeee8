/*
 * Tests the log's three outlets: the stderr echo, the log file and in-memory captures. The log and
 * Console.Error are shared by the whole process, so the constructor resets one and redirects the
 * other into a StringWriter, and Dispose restores both. Tests then set the switches, write
 * messages and compare what each outlet received. File contents are read while the log still has
 * the file open, which shows that lines are written through at once.
 */
using System.Text.RegularExpressions;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine;

[Collection(EngineStateCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Anchored only at the start, so any message may follow; the thread test appends its own
    /// ending to this pattern.
    /// </summary>
    private static readonly Regex LinePattern =
        new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(INFO|WARN|ERROR)\] ", RegexOptions.CultureInvariant);

    private readonly TestWorld _world = new();
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the real writer when
    /// SetError replaces it.
    /// </summary>
    private readonly TextWriter _realStderr = Console.Error;
    private readonly StringWriter _stderr = new();

    public LogTests()
    {
        Log.Reset();
        Console.SetError(_stderr);
    }

    public void Dispose()
    {
        // The log is reset first, while the folder of its file and the redirected stderr still
        // exist.
        Log.Reset();
        Console.SetError(_realStderr);
        _dir.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Sharing must allow writing: a reader that refused it could not open the file while the log
    /// holds it for writing.
    /// </summary>
    private string ReadShared(string path)
    {
        // The log keeps the file open for appending.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    /// <summary>
    /// Output is written when either switch is on; only with both off is the entry marked as
    /// suppressed, and the capture holds it even then.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Switches_decide_output_but_capture_always_records(bool enabled, bool verbose, bool written)
    {
        var file = _dir.File("game.log");
        Log.OpenFile(file);
        Log.Enabled = enabled;
        Log.Verbose = verbose;
        using var capture = Log.Capture();

        Log.Warning("reel stuck");

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal("reel stuck", entry.Text);
        Assert.Equal(!written, entry.Suppressed);
        Assert.Equal(written, _stderr.ToString().Contains("[WARN] reel stuck"));
        Assert.Equal(written, ReadShared(file).Contains("[WARN] reel stuck"));
    }

    [Fact]
    public void File_gets_formatted_lines_flushed_at_once_and_appends_across_opens()
    {
        // The nested folders are not there yet, so OpenFile has to create them.
        var file = System.IO.Path.Combine(_dir.Path, "nested", "logs", "game.log");
        Log.EchoToStderr = false;

        Log.OpenFile(file);
        Log.Info("first");
        Log.CloseFile();
        Log.OpenFile(file);
        Log.Error("second");
        Log.Info("third");

        // Read while still open: every line must already be on disk.
        var lines = ReadShared(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines prove that the second open appended: a file started afresh would hold only
        // two.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern, l));
        Assert.EndsWith("[INFO] first", lines[0]);
        Assert.EndsWith("[ERROR] second", lines[1]);
        Assert.Equal("", _stderr.ToString());
    }

    [Fact]
    public void Exception_is_an_error_with_context_type_message_and_stack()
    {
        using var capture = Log.Capture();
        // The exception is really thrown, because .NET fills in the stack trace only on a throw;
        // the last check looks for this method's name in it.
        try
        {
            throw new InvalidOperationException("payout table empty");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading paytable");
        }

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("loading paytable: ", entry.Text);
        Assert.Contains("System.InvalidOperationException", entry.Text);
        Assert.Contains("payout table empty", entry.Text);
        Assert.Contains(nameof(Exception_is_an_error_with_context_type_message_and_stack), entry.Text);
    }

    [Fact]
    public void Nested_captures_each_see_what_happened_while_they_were_open()
    {
        using var outer = Log.Capture();
        Log.Info("a");
        // The inner capture closes before "c" is logged, while the outer one spans all three
        // messages and also gets "b".
        using (var inner = Log.Capture())
        {
            Log.Info("b");
            Assert.Equal(["b"], inner.Entries.Select(e => e.Text));
        }
        Log.Info("c");

        Assert.Equal(["a", "b", "c"], outer.Entries.Select(e => e.Text));
        Assert.All(outer.Lines, l => Assert.Matches(LinePattern, l));
        Assert.True(outer.Contains("b"));
    }

    // /dev/full accepts the open and fails every write with "no space".
    [FileFact("/dev/full")]
    public void A_file_that_cannot_be_written_turns_file_logging_off_and_says_so_once()
    {
        Log.EchoToStderr = false;
        using var capture = Log.Capture();

        Log.OpenFile("/dev/full");
        Log.Info("one");
        // The second message must not cause a second report, as file logging is already off by
        // then.
        Log.Info("two");

        Assert.Null(Log.FilePath);
        var report = Assert.Single(capture.Entries, e => e.Text.Contains("/dev/full"));
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.Contains("could not be written", report.Text);
        // The echo is off, yet one line still reaches stderr for the failure, and only one
        // although two messages were logged.
        Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        var file = _dir.File("threads.log");
        Log.EchoToStderr = false;
        Log.OpenFile(file);

        Parallel.For(0, 8, t =>
        {
            // The long tail of x makes torn or mixed lines likely to show.
            for (var i = 0; i < 200; i++) Log.Info($"worker {t} line {i} " + new string('x', 64));
        });

        var lines = ReadShared(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Eight workers with 200 lines each give 1600. A lost or merged line changes this count,
        // and the pattern, closed with $, catches lines that were cut or mixed.
        Assert.Equal(8 * 200, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern.ToString() + @"worker \d line \d+ x{64}$", l));
    }
}
