using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services;

/// <summary>Records written behind the frames arrive whole, in order, and before anything reads them.</summary>
public sealed class ServiceFilesSoonTests : IDisposable
{
    private readonly ServiceHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Lines_appended_from_several_threads_arrive_whole_and_each_thread_in_its_order()
    {
        const int Threads = 4, Each = 200;
        Parallel.For(0, Threads, t =>
        {
            for (int i = 0; i < Each; i++) ServiceFiles.AppendLineSoon("soon.jsonl", $"{{\"t\":{t},\"i\":{i}}}");
        });
        var lines = _s.Lines("soon.jsonl");
        Assert.Equal(Threads * Each, lines.Count);
        for (int t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, Each), lines.Where(l => l.GetProperty("t").GetInt32() == t).Select(l => l.GetProperty("i").GetInt32()));
    }

    [Fact]
    public void A_file_replaced_soon_holds_the_latest_text_a_read_sees_at_once_and_leaves_no_temp_file()
    {
        for (int i = 0; i < 50; i++) ServiceFiles.WriteAtomicSoon("soon.json", $"{{\"n\":{i}}}");
        // a read on the same thread right after: it waits for the writer
        Assert.Equal("{\"n\":49}", ServiceFiles.ReadText("soon.json"));
        Assert.False(File.Exists(_s.File("soon.json.tmp")));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_queued_and_a_removed_folder_is_not_made_again()
    {
        using (var none = new HeadlessHost())
            Assert.False(ServiceFiles.AppendLineSoon("soon.jsonl", "{}"));

        // queued, then the folder goes before the worker gets to it (or just after): nothing is left behind
        var gone = new ServiceHost();
        string dir = gone.Dir.Path;
        Assert.True(ServiceFiles.AppendLineSoon("soon.jsonl", "{}"));
        gone.Dispose();
        ServiceFiles.Drain();
        Assert.False(Directory.Exists(dir));
    }
}
