/*
 * Builds reels from SlotRig, spins them frame by frame under a headless host, and compares what
 * the rows of the window read with the strip of symbols behind them. A spin is started with a
 * target stop and a callback, the host is stepped until the callback comes, and then position,
 * turn angle and window are checked together. Other tests cover refused strips, settings kept in
 * bounds, pictures shown at speed, tiles facing away and win particles. The second class puts a
 * reel together by hand to check tiles drawn as a deformed mesh instead of a flat sprite.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class ReelCylinderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Degrees the reel swings back before it turns and runs past its stop before it settles. Both
    /// are smaller than the 12 degrees of one tile.
    /// </summary>
    private const float InAngle = 7f, OutAngle = 7f;

    /// <summary>
    /// Starts a spin with linear easing throughout, so the angles reached follow from the numbers
    /// alone. A stop of -1 leaves the target open until SetNextOrder supplies one. The callback
    /// comes at the end of the spin, or at once if the reel was never built.
    /// </summary>
    private static void Spin(SlotGroupBehavior reel, int stop, Action done, float mainTime = 1f)
        => reel.NextRotateCylinderEase(EaseAnim.EaseLinear, EaseAnim.EaseLinear, EaseAnim.EaseLinear,
            mainTime, 0.1f, 0.3f, 0.3f, InAngle, OutAngle, stop, done);

    [Fact]
    public void Builds_the_default_cylinder_and_the_window_shows_the_strip_from_the_base_row_up()
    {
        // Two reels share one strip of three entries but have three and four rows, so the same
        // cylinder is read through two window heights.
        var rig = new SlotRig(5, new[] { 3, 4 }, _ => new List<int> { 4, 1, 3 });
        var reel = rig.machine.reels[0];
        // Thirty tiles share the full circle: 360 / 30 = 12 degrees each.
        Assert.Equal(12f, reel.anglePerTileDeg, 4);
        Assert.Equal(16.555f, reel.Radius, 3);
        // a strip shorter than the tiles repeats around the cylinder
        Assert.Equal(Enumerable.Range(0, 30).Select(i => new[] { 4, 1, 3 }[i % 3]), reel.slotSymbols.Select(s => s.IconID));
        // Thirty is no multiple of seven, so plain repetition would end in 6, 0, 1. The expected
        // 4, 5, 6 shows that the tiles just below the base row are filled from the strip's end,
        // which keeps the strip unbroken across tile 0.
        var seven = new SlotRig(7, new[] { 3 }, _ => SlotRig.Counting(7)).machine.reels[0];
        // from the base row up the strip from its start, below it the strip's end
        Assert.Equal(new[] { 0, 1, 2, 3 }, seven.slotSymbols.Take(4).Select(s => s.IconID));
        Assert.Equal(new[] { 4, 5, 6 }, seven.slotSymbols.TakeLast(3).Select(s => s.IconID));
        Assert.Equal("SlotSymbol: 07", reel.slotSymbols[7].sceneObject.name);
        _host.Step();
        // the base (last) row shows strip position 0, the rows above the next ones
        Assert.Equal(new[] { 3, 1, 4 }, rig.Window(0));
        // four rows: tile 0 sits 1.5 tiles below the centre, still on the base row
        Assert.Equal(new[] { 4, 3, 1, 4 }, rig.Window(1));
    }

    [Fact]
    public void Each_row_reads_the_tile_nearest_the_camera_not_the_one_behind_it()
    {
        var rig = new SlotRig(30, new[] { 3 }, _ => SlotRig.Counting(30));
        _host.Step();
        var reel = rig.machine.reels[0];
        // Rows run from top to bottom, so the last one is the base row and holds tile 0 before any
        // spin.
        var rows = reel.RayCasters;
        // tiles 14..16 lie on the far side behind the window at the same heights
        Assert.Same(reel.slotSymbols[2], rows[0].GetSymbol());
        Assert.Same(reel.slotSymbols[1], rows[1].GetSymbol());
        Assert.Same(reel.slotSymbols[0], rows[2].GetSymbol());
    }

    /// <summary>
    /// The stops of one case run on the same reel, so each spin starts where the one before it
    /// ended.
    /// </summary>
    public static TheoryData<int, int[], int> StopCases => new()
    {
        // strip length, stops in turn, extra whole strips per spin
        { 12, new[] { 5, 5, 0, 11 }, 1 },      // same stop again is a full strip turn
        { 47, new[] { 40, 3, 46, 0, 25 }, 1 }, // strip longer than the tiles, crossing its end
        { 47, new[] { 10, 9 }, 0 },
        { 7, new[] { 6, 1, 1 }, 2 },
        { 95, new[] { 94, 93, 2 }, 0 },         // more than three cylinder turns in one spin
    };

    [Theory, MemberData(nameof(StopCases))]
    public void Each_spin_lands_its_stop_on_the_base_row_and_the_window_follows_the_strip_throughout(int length, int[] stops, int extra)
    {
        // The counting strip holds its own index at each position, so a symbol read in the window
        // is also a strip position.
        var rig = new SlotRig(length, new[] { 3 }, _ => SlotRig.Counting(length), r => r.spinSpeedMultiplier = extra);
        var reel = rig.machine.reels[0];
        _host.Step();
        double expectedTurn = 0;
        foreach (int stop in stops)
        {
            // Asked before the spin starts, since the angle is measured from the present position.
            // In the first case, going from 0 to 5 is 5 tiles or 60 degrees, and one extra strip
            // of 12 tiles adds 144, which makes 204.
            float angleX = reel.GetAngleToNextSymb(stop) + 12f * length * extra;
            double start = reel.TurnAngle, high = start, low = start;
            int calls = 0;
            Spin(reel, stop, () => calls++);
            // The limit of 400 frames turns a reel that never stops into a failed assertion
            // instead of an endless loop.
            for (int f = 0; f < 400 && calls == 0; f++)
            {
                _host.Step();
                high = Math.Max(high, reel.TurnAngle);
                low = Math.Min(low, reel.TurnAngle);
                // rows that have a tile under them show consecutive strip entries, upwards
                var w = rig.Window(0);
                // Rows are read from the top, so each must show the strip entry after the one
                // below it, wrapping at the strip's end. A negative value means that no tile is
                // under that row in this frame, and the pair is passed over.
                for (int j = 0; j + 1 < w.Length; j++)
                    if (w[j] >= 0 && w[j + 1] >= 0) Assert.Equal((w[j + 1] + 1) % length, w[j]);
            }
            // One more frame after the callback shows that it does not come a second time and that
            // the reel stays on its stop.
            _host.Step();
            Assert.Equal(1, calls);
            Assert.Equal(stop, reel.CurrOrderPosition);
            Assert.Equal(new[] { (stop + 2) % length, (stop + 1) % length, stop }, rig.Window(0));
            // back-swing up by its angle, overshoot by its angle (never further; reached to within
            // one frame, as the next step may take its first frame together with the last), and
            // the net turn exactly the stop's
            Assert.InRange(high, start + InAngle - 0.4, start + InAngle + 1e-3);
            // Turning forward lowers the angle. For the 204-degree spin from 0 the highest value
            // is about 7, the lowest about -211, and the reel then comes back to -204.
            Assert.InRange(low, start - angleX - OutAngle - 1e-3, start - angleX - OutAngle + 0.4);
            // Summed over the whole run, so a small error left by one spin would add up and show
            // in a later one. TurnAngle is not wrapped at 360 degrees.
            expectedTurn -= angleX;
            Assert.Equal(expectedTurn, reel.TurnAngle, 3);
            Assert.False(reel.IsSpinning);
        }
    }

    [Fact]
    public void A_fast_tile_shows_its_blurred_picture_and_its_normal_one_at_rest()
    {
        var rig = new SlotRig(6, new[] { 3 }, _ => SlotRig.Counting(6));
        var reel = rig.machine.reels[0];
        _host.Step();
        var front = reel.slotSymbols[1];
        Assert.Equal("s1", front.sR!.sprite!.name);
        bool sawBlur = false;
        bool done = false;
        // The longer main time gives the loop many frames in which to find tiles above the blur
        // speed.
        Spin(reel, 3, () => done = true, mainTime: 2f);
        for (int f = 0; f < 300 && !done; f++)
        {
            _host.Step();
            foreach (var s in reel.slotSymbols)
                if (s.speed > SlotSymbol.BlurSpeed)
                {
                    Assert.StartsWith("b", s.sR!.sprite!.name);
                    sawBlur = true;
                }
        }
        // Without this the test would pass even if no tile ever got fast enough to be checked in
        // the loop.
        Assert.True(sawBlur);
        // The pictures are checked two frames after the callback, so the change back to the normal
        // one need not fall in the frame of the stop.
        _host.Step();
        _host.Step();
        Assert.All(reel.slotSymbols, s => Assert.Equal("s" + s.IconID, s.sR!.sprite!.name));
    }

    [Fact]
    public void Only_tiles_turned_towards_the_camera_are_drawn_and_a_hidden_symbol_stays_hidden()
    {
        var rig = new SlotRig(6, new[] { 3 }, _ => SlotRig.Counting(6));
        var reel = rig.machine.reels[0];
        _host.Step();
        // Writes one character per tile, in tile order, so the drawn part of the cylinder can be
        // compared as a single string.
        string Drawn() => string.Concat(reel.slotSymbols.Select(s => s.sR!.enabled ? "+" : "."));
        // tile i stands at 12i - 12 degrees: tiles 0..8 and 24..29 face the camera
        Assert.Equal(new string('+', 9) + new string('.', 15) + new string('+', 6), Drawn());
        reel.slotSymbols[1].HideSymbol();
        bool done = false;
        // From 0 to 3 is three tiles and the extra strip adds six, so the reel turns 9 * 12 = 108
        // degrees. Tile 3 then stands at -84 degrees and tile 17 at 84, the last ones on either
        // side that still face the camera.
        Spin(reel, 3, () => done = true);
        _host.RunUntil(() => done, 5f, "reel stop");
        _host.Step();
        // turned down by 9 tiles: tiles 3..17 face the camera now
        Assert.Equal(new string('.', 3) + new string('+', 15) + new string('.', 12), Drawn());
        Assert.False(reel.slotSymbols[1].sR!.enabled);
        // Showing a symbol lifts the hiding but does not override the rule that tiles facing away
        // are not drawn.
        reel.slotSymbols[1].ShowSymbol();
        Assert.False(reel.slotSymbols[1].sR!.enabled); // it faces away now
    }

    [Fact]
    public void A_reel_with_no_stop_turns_until_it_is_given_one()
    {
        var rig = new SlotRig(20, new[] { 3 }, _ => SlotRig.Counting(20), r => r.spinSpeedMultiplier = 0);
        var reel = rig.machine.reels[0];
        _host.Step();
        bool done = false;
        Spin(reel, -1, () => done = true, mainTime: 0.5f);
        // Three seconds is far beyond the half-second main time, so the reel is still turning just
        // because it has no stop.
        _host.RunFor(3f);
        Assert.False(done);
        Assert.True(reel.IsSpinning);
        reel.SetNextOrder(13);
        // Had this second call counted, the window below would show 6, 5, 4 instead of 15, 14, 13.
        reel.SetNextOrder(4); // a stop once set stays
        _host.RunUntil(() => done, 5f, "reel stop");
        _host.Step();
        Assert.Equal(13, reel.CurrOrderPosition);
        Assert.Equal(new[] { 15, 14, 13 }, rig.Window(0));
    }

    [Fact]
    public void Settings_out_of_bounds_are_kept_in_them_when_a_spin_starts()
    {
        // Each value lies outside its range, and the assertions below expect 50 to come down to 20
        // and the negative delay and multiplier to rise to 0.
        var rig = new SlotRig(8, new[] { 3 }, _ => SlotRig.Counting(8), r =>
        {
            r.spinStartRandomize = 50;
            r.spinStartDelay = -2f;
            r.addRotateTime = -1f;
            r.spinSpeedMultiplier = -3;
        });
        var reel = rig.machine.reels[0];
        bool done = false;
        float angle = reel.GetAngleToNextSymb(2);
        Spin(reel, 2, () => done = true);
        // Checked before any frame has run, so the limits must be applied by the call that starts
        // the spin.
        Assert.Equal(20, reel.spinStartRandomize);
        Assert.Equal(0f, reel.spinStartDelay);
        Assert.Equal(0, reel.spinSpeedMultiplier);
        _host.RunUntil(() => done, 5f, "reel stop");
        // Two tiles forward is 24 degrees. A multiplier left at -3 would change this angle by
        // whole strips of 8 tiles.
        Assert.Equal(-angle, reel.TurnAngle, 3); // no extra strips
    }

    /// <summary>
    /// Columns are the strip, the number of symbols in the set and a piece of the expected log
    /// text. With 4 symbols the valid ids are 0 to 3, so 4 is the first one refused.
    /// </summary>
    public static TheoryData<List<int>, int, string> RefusedStrips => new()
    {
        { new List<int>(), 4, "the strip is empty" },
        { new List<int> { 0, 1, 4 }, 4, "symbol 4, outside the 4 symbols" },
        { new List<int> { 2, -1 }, 4, "symbol -1, outside" },
    };

    [Theory, MemberData(nameof(RefusedStrips))]
    public void A_strip_the_set_cannot_show_is_refused_with_a_log_line_and_the_reel_stands(List<int> strip, int symbols, string why)
    {
        // Capture has to begin before the rig is made, because the strip is checked while the
        // cylinder is being built.
        using var log = Log.Capture();
        var rig = new SlotRig(symbols, new[] { 3 }, _ => strip);
        var reel = rig.machine.reels[0];
        Assert.False(reel.IsBuilt);
        Assert.True(log.Contains(why), string.Join("\n", log.Lines));
        Assert.Empty(reel.slotSymbols);
        int calls = 0;
        // A reel that was not built cannot turn, yet it reports the end at once, without a frame
        // being stepped, so a caller waiting for the callback does not hang.
        Spin(reel, 1, () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Random_start_shows_the_drawn_position_on_the_base_row()
    {
        var rig = new SlotRig(40, new[] { 3 }, _ => SlotRig.Counting(40), r => r.randomStartPosition = true);
        var reel = rig.machine.reels[0];
        _host.Step();
        // The drawn position is read back from the reel, so the test holds for any draw. The
        // remainder covers the strip's end: for 39 the rows show 1, 0, 39.
        int p = reel.CurrOrderPosition;
        Assert.Equal(new[] { (p + 2) % 40, (p + 1) % 40, p }, rig.Window(0));
    }

    [Fact]
    public void Disabling_a_reel_mid_spin_stops_it_where_it_stands()
    {
        var rig = new SlotRig(10, new[] { 3 }, _ => SlotRig.Counting(10));
        var reel = rig.machine.reels[0];
        bool done = false;
        Spin(reel, 4, () => done = true);
        _host.RunFor(0.6f);
        // Switching the object off must end the movement without the callback, so code waiting for
        // the stop is not told that the reel arrived.
        reel.sceneObject.SetActive(false);
        double at = reel.TurnAngle;
        _host.RunFor(3f);
        Assert.False(done);
        Assert.Equal(at, reel.TurnAngle);
    }

    [Fact]
    public void Scatter_lookup_lists_every_row_showing_the_symbol_in_row_order()
    {
        // Tiles 0 and 2 carry symbol 2. The rows from top to bottom stand on tiles 2, 1 and 0, so
        // the lookup must list tile 2 before tile 0.
        var rig = new SlotRig(3, new[] { 3 }, _ => new List<int> { 2, 0, 2 });
        var reel = rig.machine.reels[0];
        _host.Step();
        Assert.True(reel.HasSymbolInAnyRayCaster(2, out var found));
        Assert.Equal(new[] { reel.slotSymbols[2], reel.slotSymbols[0] }, found);
        // Symbol 1 belongs to the set but is not on this strip; the lookup then gives an empty
        // list and not null.
        Assert.False(reel.HasSymbolInAnyRayCaster(1, out var none));
        Assert.Empty(none);
        Assert.Equal(2, reel.GetRaycasterIndex(reel.RayCasters[2]));
        Assert.Equal(-1, reel.GetRaycasterIndex(null));
        Assert.Equal("0)RC0_0; 1)RC0_1; 2)RC0_2; ", reel.CheckRaycasters());
        // A gap in the array must be named in the text and not throw.
        reel.rayCasters = new RayCaster[] { reel.RayCasters[0], null! };
        Assert.Equal("0)RC0_0; 1)raycaster - null; ", reel.CheckRaycasters());
    }

    [Theory]
    [InlineData(-2f, false)]
    [InlineData(5f, false)]
    [InlineData(-30f, true)]
    public void Base_link_puts_tile_0_level_with_the_base_row_unless_the_row_lies_off_the_cylinder(float baseY, bool outside)
    {
        // The base row is moved inside the rig's setup callback, because the link is worked out
        // while the cylinder is built. A height of -30 is beyond the radius of about 16.6, so no
        // tile could reach it; the message is logged and tile 0 keeps its usual height.
        using var log = Log.Capture();
        var rig = new SlotRig(5, new[] { 3 }, _ => SlotRig.Counting(5), r =>
        {
            r.baseLink = true;
            r.RayCasters[^1].transform.localPosition = new Vector3(0f, baseY, 0f);
        });
        var reel = rig.machine.reels[0];
        float y0 = reel.slotSymbols[0].transform.position.Y;
        Assert.Equal(outside, log.Contains("Base Rc position out of reel radius"));
        Assert.Equal(outside ? SlotRig.RowY(2, 3) : baseY, y0, 3);
    }

    [Fact]
    public void Win_particles_sit_on_the_tile_turn_with_the_reel_and_go_when_switched_off()
    {
        var rig = new SlotRig(5, new[] { 3 }, _ => SlotRig.Counting(5));
        var template = Prefabs.Make(new Blueprint("Stars", _ => { }, ui: false), rig.machine.sceneObject);
        var tile = rig.machine.reels[0].slotSymbols[2];
        tile.ShowParticles(true, template);
        var p = tile.particles!;
        // Sharing the tile's parent is what makes the particles turn along with the tile.
        Assert.Same(tile.sceneObject.parentObject, p.parentObject);
        Assert.True(Vector3.Distance(tile.transform.position, p.transform.position) < 1e-4f);
        tile.ShowParticles(true, template); // already shown: no second copy
        Assert.Same(p, tile.particles);
        // Switching off needs no template. The copy is kept in a local variable because the tile
        // drops its own reference, and a frame is run before the object is expected to be gone.
        tile.ShowParticles(false, null);
        _host.Step();
        Assert.False(p.Exists());
        Assert.Null(tile.particles);
    }

    [Fact]
    public void Probabilities_are_each_symbols_share_of_the_strip()
    {
        // The result is indexed by symbol id and not by strip position: symbol 1 fills two of four
        // places and gets 0.5, while symbol 2 is absent and still has an entry of 0.
        var rig = new SlotRig(4, new[] { 3 }, _ => new List<int> { 0, 1, 1, 3 });
        Assert.Equal(new[] { 0.25f, 0.5f, 0f, 0.25f }, rig.machine.reels[0].SymbProbabilities);
    }
}

public class IconDeformerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_deformed_tile_draws_a_grid_that_narrows_away_from_the_reel_centre_and_follows_its_icon()
    {
        // A sheet of 200 by 100 pixels at 4 bytes each, with the normal picture in the left half
        // and the blurred one in the right.
        var sheet = new Texture(200, 100, new byte[200 * 100 * 4]);
        var icons = new[]
        {
            new SlotIcon { iconSprite = new Sprite(sheet, new RectInt(0, 0, 100, 100), name: "a"), iconBlur = new Sprite(sheet, new RectInt(100, 0, 100, 100), name: "a~") },
        };
        var root = new SceneObject("Machine");
        var tile = Prefabs.Make(new Blueprint("Tile", o =>
        {
            // The order 7 is set on the sprite renderer, which is gone by the time of the checks;
            // the tile must still report it.
            o.AddComponent<SpriteRenderer>().sortingOrder = 7;
            o.AddComponent<BoxCollider2D>().size = new Vector2(3f, 3.13f);
            o.AddComponent<IconSpriteDeformerMesh>().effect = 4f;
            o.AddComponent<SlotSymbol>();
        }, ui: false), root);
        var reel = new SceneObject("Reel", root).AddComponent<SlotGroupBehavior>();
        reel.symbOrder = new List<int> { 0 };
        reel.rayCasters = new[] { new SceneObject("RC", reel.sceneObject).AddComponent<RayCaster>() };
        reel.CreateSlotCylinder(icons, 30, tile);
        _host.Step();
        _host.Step();

        var front = reel.slotSymbols[1];   // on the centre line
        // Tile 3 stands 12 * 3 - 12 = 24 degrees above the centre line, far enough for the
        // narrowing to show.
        var high = reel.slotSymbols[3];    // two tiles up
        var d = front.GetComponent<IconSpriteDeformerMesh>()!;
        Assert.Null(front.GetComponent<SpriteRenderer>());
        Assert.Equal(44, d.mesh!.vertices.Length);
        Assert.Equal(1f, d.mWidth);
        Assert.Equal(7, front.GetSortingOrder());
        // the picture's half of the sheet, not the whole sheet
        Assert.Equal(0.5f, d.mesh.uv.Max(u => u.X), 4);

        // Measures the widest spread of the mesh from left to right, in the mesh's own units.
        float Width(SlotSymbol s)
        {
            var v = s.GetComponent<IconSpriteDeformerMesh>()!.mesh!.vertices;
            return v.Max(p => p.X) - v.Min(p => p.X);
        }
        Assert.True(Width(front) > 0.9f);
        Assert.True(Width(high) < 0.85f);

        // With no sprite renderer on the tile, hiding and showing have to act on the mesh's
        // renderer.
        front.HideSymbol();
        Assert.False(d.mR!.enabled);
        front.ShowSymbol();
        Assert.True(d.mR.enabled);
    }
}
