/*
 * Checks the drawing of reel stops, the twister generator, and the check that strips pass before
 * play. An RNG is made for a set of strips; Update draws one position per reel and GetRandSymbols
 * hands out the array that holds them, so a caller updates first and reads afterwards. The draw is
 * tested for range, evenness and repeatability, and the generator is tested directly for its seeds
 * and ranges.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class RngTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 2024);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Symbols cycle through 0, 1 and 2, so these strips are valid for a set of three.
    /// </summary>
    private static ReelData Strip(int length) => new(Enumerable.Range(0, length).Select(i => i % 3).ToList());

    [Theory]
    [InlineData(RNGType.Engine)]
    [InlineData(RNGType.MersenneTwister)]
    public void Stops_stay_on_the_strip_and_cover_it_evenly(RNGType type)
    {
        var reels = new[] { Strip(1), Strip(7), Strip(32), new ReelData() };
        var rng = new RNG(type, reels);
        // Before the first Update the positions are already readable and stand at 0.
        Assert.All(rng.GetRandSymbols(), p => Assert.Equal(0, p));
        // The empty strip gets one counter as well, because its position is reported as 0 and is
        // counted there.
        var counts = reels.Select(r => new int[Math.Max(1, r.Length)]).ToArray();
        const int draws = 64_000;
        for (int n = 0; n < draws; n++)
        {
            rng.Update();
            var pos = rng.GetRandSymbols();
            for (int i = 0; i < reels.Length; i++)
            {
                Assert.InRange(pos[i], 0, Math.Max(0, reels[i].Length - 1));
                counts[i][pos[i]]++;
            }
        }
        Assert.Equal(draws, counts[0][0]);   // a one-entry strip always stops at 0
        Assert.Equal(draws, counts[3][0]);   // an empty strip gives 0, never a crash
        foreach (var i in new[] { 1, 2 })
        {
            // For 32 entries this is 64,000 / 32 = 2,000, so counts from 1,700 to 2,300 pass.
            // Chance alone moves a count by some 45, which leaves the limits wide enough not to
            // fail by luck.
            double expected = (double)draws / reels[i].Length;
            Assert.All(counts[i], c => Assert.InRange(c, expected * 0.85, expected * 1.15));
        }
    }

    [Fact]
    public void The_engine_draw_repeats_for_a_fixed_seed()
    {
        int[] Run()
        {
            // Seeding comes before the RNG is made, so both runs start from the same state.
            Rng.Seed(77);
            var rng = new RNG(RNGType.Engine, new[] { Strip(30), Strip(30), Strip(30) });
            var seen = new List<int>();
            for (int n = 0; n < 20; n++) { rng.Update(); seen.AddRange(rng.GetRandSymbols()); }
            return seen.ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_held_position_written_into_the_array_lasts_until_the_next_draw()
    {
        var rng = new RNG(RNGType.Engine, new[] { Strip(1000), Strip(1000) });
        rng.Update();
        var arr = rng.GetRandSymbols();
        // The same array comes back on each read, which is why a position written into it is seen
        // by later readers.
        Assert.Same(arr, rng.GetRandSymbols());
        arr[1] = 1000 - 1;
        Assert.Equal(999, rng.GetRandSymbols()[1]);
        int changed = 0;
        for (int n = 0; n < 5; n++) { rng.Update(); if (rng.GetRandSymbols()[1] != 999) changed++; }
        // A draw may land on 999 by chance, once in a thousand, so one of the five is allowed to.
        Assert.True(changed >= 4);
    }

    [Fact]
    public void The_twister_is_deterministic_across_refills_and_its_ranges_hold()
    {
        var a = new RandomMT();
        var b = new RandomMT(RandomMT.DEFAULT_SEED);
        Assert.Equal(4357UL, b.seedValue);
        // Seeds that differ only in the lowest bit start the same way.
        var c = new RandomMT(4356);
        // The standard twister refills its state after 624 numbers, so 2,000 draws cross several
        // refills.
        for (int i = 0; i < 2000; i++)
        {
            uint x = a.RandomInt();
            Assert.Equal(x, b.RandomInt());
            Assert.Equal(x, c.RandomInt());
        }
        var other = new RandomMT(1);
        Assert.NotEqual(new RandomMT().RandomInt(), other.RandomInt());

        var mt = new RandomMT(99);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(mt.RandomRange(-3, 4), -3, 4);
            Assert.InRange(mt.D6(2), 2, 12);
            Assert.InRange(mt.D25(1), 1, 25);
            Assert.InRange(mt.HeadsOrTails(), -1, 1);
        }
        Assert.Equal(5, mt.RandomRange(5, 5));
        Assert.Equal(5, mt.RandomRange(5, 4));     // empty range: the low end
        Assert.Equal(5, mt.RandomRange(5, -20));   // never above the high end's side either
        // The span between these ends does not fit in an int, so the point is that the call
        // returns without failing.
        Assert.InRange(mt.RandomRange(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
    }

    [Fact]
    public void Empty_strips_and_unknown_symbols_are_refused_at_start_with_a_log_line()
    {
        using var log = Log.Capture();
        Assert.True(ReelData.CheckStrips(new[] { Strip(5), Strip(3) }, 3));
        // Both bad strips must be logged, so the check may not end at the first one it finds.
        Assert.False(ReelData.CheckStrips(new[] { Strip(5), new ReelData(), new ReelData(new List<int> { 0, 4, 1 }) }, 3));
        Assert.True(log.Contains("Reel 1 has an empty strip"));
        Assert.True(log.Contains("Reel 2 position 1 holds symbol 4"));
        Assert.False(ReelData.CheckStrips(Array.Empty<ReelData>(), 3));
        Assert.True(log.Contains("no reel strips"));
    }
}
