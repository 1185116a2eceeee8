/*
 * Drives the memory upkeep with a clock that moves only when told and a collector that only counts
 * requests, so no real collection runs. A test builds a Fixture, then calls After to pass time,
 * add allocated bytes and tick once. The assertions read the fake's counters: young collections
 * follow a byte budget, and compaction follows a scene load once it has settled and its uploads
 * are done. A last theory checks how the raster thread count is derived from the cores.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

/// <summary>The memory upkeep's rules, on a fake collector and clock (no runtime collections).</summary>
public sealed class ProcessMemoryTests
{
    private sealed class FakeCollector : ProcessMemory.ICollector
    {
        public long AllocatedBytes { get; set; }
        public int YoungCollections { get; set; }
        public bool UploadsWaiting { get; set; }
        public int Compactions;
        public readonly List<long> YoungAt = new();

        public void CollectYoung()
        {
            YoungCollections++;
            YoungAt.Add(AllocatedBytes);
        }

        public void Compact() => Compactions++;
    }

    private sealed class Fixture
    {
        public DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public readonly FakeCollector gc = new();
        public readonly ProcessMemory.Upkeep upkeep;

        public Fixture(long budget = 1000) => upkeep = new ProcessMemory.Upkeep(new ProcessMemory.Clock(() => now), gc, budget);

        public void After(double seconds, long allocate = 0)
        {
            // Time and bytes change before the tick, so the upkeep sees both in the same look.
            now += TimeSpan.FromSeconds(seconds);
            gc.AllocatedBytes += allocate;
            upkeep.Tick();
        }
    }

    [Fact]
    public void The_young_generation_is_collected_each_budget_counted_from_the_last_collection_of_any_kind()
    {
        var f = new Fixture(budget: 1000);
        f.After(0);            // first look: counts from here
        f.After(0.05, 600);
        Assert.Empty(f.gc.YoungAt);
        f.After(0.05, 500);    // 1100 since the start
        Assert.Equal(new long[] { 1100 }, f.gc.YoungAt);
        f.After(0.05, 900);
        Assert.Single(f.gc.YoungAt);
        // the runtime collected by itself: the count starts again there
        f.gc.YoungCollections++;
        // This tick first sees the outside collection and restarts the count at 2200 bytes. The
        // next one, at 3100, is therefore only 900 in; counting from 1100 or 2000 would have
        // passed the budget by then.
        f.After(0.05, 200);
        f.After(0.05, 900);
        Assert.Single(f.gc.YoungAt);
        f.After(0.05, 200);
        Assert.Equal(new long[] { 1100, 3300 }, f.gc.YoungAt);
        Assert.Equal(0, f.gc.Compactions);
    }

    [Fact]
    public void A_loaded_scene_is_compacted_once_after_it_settles_and_its_uploads_are_done()
    {
        var f = new Fixture();
        f.upkeep.SceneLoaded();
        f.After(1.0);
        Assert.Equal(0, f.gc.Compactions);
        // the scene's art still going to the GPU: wait for it
        f.gc.UploadsWaiting = true;
        f.After(1.0);
        Assert.Equal(0, f.gc.Compactions);
        Assert.True(f.upkeep.CompactionPending);
        f.gc.UploadsWaiting = false;
        // The settling time ran out while the uploads held the compaction back, so the first tick
        // without them compacts.
        f.After(0.05);
        Assert.Equal(1, f.gc.Compactions);
        f.After(5);
        Assert.Equal(1, f.gc.Compactions);
        Assert.False(f.upkeep.CompactionPending);
    }

    [Fact]
    public void A_second_load_before_the_first_settles_moves_the_compaction_on()
    {
        var f = new Fixture();
        f.upkeep.SceneLoaded();
        f.After(1.0);
        f.upkeep.SceneLoaded();
        // Two seconds after the first load but one after the second: a delay still counted from
        // the first would have compacted here.
        f.After(1.0);
        Assert.Equal(0, f.gc.Compactions);
        f.After(0.6);
        Assert.Equal(1, f.gc.Compactions);
    }

    /// <summary>
    /// One core still gives one thread although half of it rounds to zero, and 15 cores give 7,
    /// capped to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(15, 4)]
    [InlineData(64, 4)]
    public void The_rasteriser_gets_half_the_cores_up_to_four(int cores, int threads)
        => Assert.Equal(threads, ProcessMemory.RasterThreads(cores));
}
