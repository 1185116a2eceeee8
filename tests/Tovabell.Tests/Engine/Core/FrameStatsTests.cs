using System.Diagnostics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

/// <summary>The stats' slowest frames: which frames count, and what a slow one's line says.</summary>
[Collection(EngineStateCollection.Name)]
public sealed class FrameStatsTests
{
    private static readonly DrawList Empty = new();

    // One frame as the host reports it: the tick's phases (the world's hook), the work, then at
    // the next frame the time this one took.
    private static void Frame(FrameStats stats, double previousMs, params (string phase, int ms)[] phases)
    {
        stats.Record(previousMs / 1000.0, Empty, 0);
        long t = Stopwatch.GetTimestamp();
        foreach (var (phase, ms) in phases)
        {
            stats.PhaseStarting(phase);
            while (Stopwatch.GetElapsedTime(t).TotalMilliseconds < ms) Thread.SpinWait(100);
            t = Stopwatch.GetTimestamp();
        }
        stats.RecordWork(Stopwatch.GetTimestamp(), 1.0, held: false, gameTime: 0);
    }

    [Fact]
    public void The_slowest_frames_leave_out_the_first_two_and_a_scene_change_is_its_load_and_the_second_after()
    {
        var stats = new FrameStats();
        Frame(stats, 500);
        Frame(stats, 400); // the window opening: not counted
        Frame(stats, 16);
        Frame(stats, 20);
        stats.SceneLoaded(); // the frame just reported loaded a scene
        Frame(stats, 16);    // how long that frame took
        Frame(stats, 30);
        for (int i = 0; i < FrameStats.SceneChangeFrames - 1; i++) Frame(stats, i == 30 ? 25 : 16);
        Frame(stats, 16);
        Frame(stats, 45); // over a second after the load: the run's, not the change's
        Frame(stats, 16);

        Assert.Equal(30, stats.worstAtSceneChangeMs, 3);
        Assert.Equal(45, stats.worstFrameMs, 3);
        Assert.Contains("at scene changes 30.0 ms", stats.FinalSummary());
    }

    [Fact]
    public void A_frame_over_two_frame_lengths_is_logged_with_its_phases_of_a_millisecond_or_more()
    {
        var stats = new FrameStats();
        var output = new StringWriter();
        var before = Console.Error;
        Console.SetError(output);
        try
        {
            Frame(stats, 16);
            Frame(stats, 16);
            Frame(stats, 16, ("input", 0), ("updates", 12), ("draw", 3));
            Frame(stats, 40);
            Frame(stats, 16);
        }
        finally { Console.SetError(before); }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("stats: slow frame 3 at 0.00 s: 40.0 ms; tick ", line);
        Assert.Contains("(updates 1", line);
        Assert.Contains("(draw ", line);
        Assert.DoesNotContain("input", line);
        Assert.Contains("render 1.0 ms", line);
    }
}
