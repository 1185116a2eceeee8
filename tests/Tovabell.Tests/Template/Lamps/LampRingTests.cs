/*
 * Checks the flash modes of a ring of lamps, in the sprite version and the UI version, which share
 * the base type LampsRing. The Ring helper builds the lamps and then the controller, sets sprite
 * and mode, and runs one frame. Tests then step the host and ask the ring which lamps are lit,
 * judging the modes by timing and counts. Modes can be changed on a running ring, and the change
 * shows after further frames.
 */
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Tests.Template.Lamps;

public class LampRingTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s are fine enough to time lamps that follow each other every 0.05 s, five
    /// frames apart.
    /// </summary>
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The byte count is width × height × four bytes a pixel. The tests depend on a sprite being
    /// present, not on what it shows.
    /// </summary>
    private static readonly Sprite Lit = new(new Texture(4, 4, new byte[4 * 4 * 4]), name: "lit");

    /// <summary>
    /// The lamps must be children of the root before the frame at the end, and the sprite and mode
    /// must be set by then too, since the controller builds its overlays from them. Sprite lamps
    /// get sorting order 3, which the overlay test relies on.
    /// </summary>
    private LampsRing Ring(bool ui, int lamps, LampsFlash flash, bool withSprite = true)
    {
        LampsRing ring;
        if (ui)
        {
            var root = SceneObject.CreateUI("Ring");
            root.AddComponent<Canvas>();
            for (int i = 0; i < lamps; i++) SceneObject.CreateUI("Lamp" + i, root).AddComponent<Image>();
            ring = root.AddComponent<LampsControllerGUI>();
        }
        else
        {
            var root = new SceneObject("Ring");
            for (int i = 0; i < lamps; i++)
                new SceneObject("Lamp" + i, root).AddComponent<SpriteRenderer>().sortingOrder = 3;
            ring = root.AddComponent<LampsController>();
        }
        ring.lampOn = withSprite ? Lit : null;
        ring.lampFlash = flash;
        _host.Step();
        return ring;
    }

    /// <summary>
    /// Asks the ring lamp by lamp and gives the lit indexes in rising order.
    /// </summary>
    private static int[] LitSet(LampsRing ring, int lamps) => Enumerable.Range(0, lamps).Where(ring.IsLit).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_runs_round_the_ring_lamp_by_lamp(bool ui)
    {
        const int n = 24;
        var ring = Ring(ui, n, LampsFlash.Sequence);
        var firstLit = new float?[n];
        var litFor = new float[n];
        int secondRoundOfLamp0 = 0;
        float t0 = Time.time;
        bool wasLit0 = false;
        // One round takes 24 × 0.05 = 1.2 s. In 2.2 s lamp 0 therefore starts a second round but
        // not a third, which would begin at about 2.4 s.
        while (Time.time - t0 < 2.2f)
        {
            _host.Step();
            float now = Time.time - t0;
            for (int i = 0; i < n; i++)
            {
                if (!ring.IsLit(i)) continue;
                firstLit[i] ??= now;
                // Counts lit time only within 1 s of the lamp's first lighting, so the second
                // round, about 1.2 s later, is not added to the first.
                if (now - firstLit[i] < 1f) litFor[i] += _host.frameTime;
            }
            bool lit0 = ring.IsLit(0);
            // Counts changes from dark to lit, not lit frames. The first lighting is left out by
            // the 1 s limit.
            if (lit0 && !wasLit0 && now > 1f) secondRoundOfLamp0++;
            wasLit0 = lit0;
            // A lamp stays lit for 0.34 to 0.39 s while a new one starts every 0.05 s, so seven or
            // eight overlap at most.
            Assert.True(LitSet(ring, n).Length <= 8, $"at {now}: {string.Join(",", LitSet(ring, n))}");
        }
        // Neighbours must start 0.05 s apart, give or take two frames and a little rounding. A
        // lamp that never lit has no value here and makes the test fail with an exception.
        for (int i = 1; i < n; i++)
            Assert.True(Math.Abs(firstLit[i]!.Value - firstLit[i - 1]!.Value - 0.05f) <= 0.021f, $"lamp {i} at {firstLit[i]}, {string.Join(" ", firstLit)}");
        Assert.All(litFor, t => Assert.InRange(t, 0.34f, 0.39f));
        Assert.True(secondRoundOfLamp0 == 1, $"lamp 0 lit again {secondRoundOfLamp0} times; first lit {string.Join(" ", firstLit)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_lamps_pulse_together_and_a_switch_to_dark_turns_them_off_at_once(bool ui)
    {
        const int n = 12;
        var ring = Ring(ui, n, LampsFlash.All);
        _host.RunFor(0.1f);
        Assert.Equal(n, LitSet(ring, n).Length);
        // The three samples, at about 0.1, 1.3 and 1.6 s, catch the ring lit, dark and lit again,
        // which shows a repeating pulse and not a single flash.
        _host.RunFor(1.2f);
        Assert.Empty(LitSet(ring, n));
        _host.RunFor(0.3f);
        Assert.Equal(n, LitSet(ring, n).Length);

        ring.lampFlash = LampsFlash.NoneDisabled;
        // Two frames are all the switch may take. The 300 frames that follow, 3 s, show that no
        // pulse left over from the earlier mode lights a lamp again.
        _host.RunFor(0.02f);
        Assert.Empty(LitSet(ring, n));
        for (int i = 0; i < 300; i++)
        {
            _host.Step();
            Assert.Empty(LitSet(ring, n));
        }
        Assert.Equal(0, ring.enabledCount);

        ring.lampFlash = LampsFlash.NoneEnabled;
        _host.RunFor(0.1f);
        Assert.Equal(n, LitSet(ring, n).Length);
        _host.RunFor(3f);
        Assert.Equal(n, LitSet(ring, n).Length);
    }

    [Fact]
    public void Random_lights_never_more_than_five_lamps_at_once_and_lights_them_all_in_time()
    {
        const int n = 20;
        var ring = Ring(false, n, LampsFlash.Random);
        var ever = new HashSet<int>();
        int most = 0;
        // 6000 frames are 60 s of ring time, long enough to expect each of the 20 lamps to have
        // had a turn.
        for (int i = 0; i < 6000; i++)
        {
            _host.Step();
            var lit = LitSet(ring, n);
            most = Math.Max(most, lit.Length);
            ever.UnionWith(lit);
            Assert.True(lit.Length <= LampsRing.MaxRandomLit, $"{lit.Length} lit at frame {i}");
        }
        // The limit must be reached and not merely kept, otherwise a ring lighting one lamp at a
        // time would pass.
        Assert.Equal(LampsRing.MaxRandomLit, most);
        Assert.Equal(n, ever.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlays_are_built_over_each_lamp_and_none_without_a_lit_sprite(bool ui)
    {
        var ring = Ring(ui, 6, LampsFlash.NoneEnabled);
        _host.RunFor(0.1f);
        Assert.Equal(6, LitSet(ring, 6).Length);
        // A sprite overlay is a child of its lamp and sorts one above it, 3 + 1 = 4, so it is
        // drawn over the lamp. The UI version is recognised by the overlay's name.
        if (ring is LampsController sprites)
            Assert.All(sprites.lampsOn, r => Assert.Equal((4, "Lamp"), (r.sortingOrder, r.sceneObject.parent!.name[..4])));
        else
            Assert.All(((LampsControllerGUI)ring).lampsOn, img => Assert.Equal("RingOn", img.name));

        var dark = Ring(ui, 6, LampsFlash.NoneEnabled, withSprite: false);
        _host.RunFor(0.5f);
        Assert.False(dark.IndexOk(0));
        Assert.Equal(0, dark.LitCount);

        // A light-up of a lamp that is not there only answers.
        bool answered = false;
        // The callback has to come during the call, since no frame is run before the assertion.
        // Code that waits for a lamp to finish is thus not left hanging by a bad index.
        ring.EnableLamp(99, 1f, () => answered = true);
        Assert.True(answered);
    }
}
