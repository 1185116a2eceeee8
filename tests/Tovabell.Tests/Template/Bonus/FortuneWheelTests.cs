/*
 * Exercises the prize wheel, the owner that opens and closes its window, the pointer click and the
 * blinking arrow, on a headless host with 0.01 s frames. The wheels come from one blueprint with
 * eight sectors, so a sector spans 45° and its index decides both its coins and the reel's resting
 * angle. Spin starts a wheel, steps frames until the result event arrives and returns how far the
 * reel turned. The window tests go through the owner, which creates the wheel from a prefab and
 * passes its result on.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Tests.Template.Bonus;

public class FortuneWheelTests : IDisposable
{
    private readonly HeadlessHost _host = new() { frameTime = 0.01f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The amounts all differ, so the coins in a result identify the sector that paid. The list
    /// index is also the sector index.
    /// </summary>
    private static readonly int[] Amounts = { 100, 250, 500, 1000, 150, 300, 750, 5000 };

    private static Blueprint WheelBlueprint(Action<WheelController>? configure = null) => new("Wheel", root =>
    {
        var reel = new SceneObject("Reel", root);
        for (int i = 0; i < Amounts.Length; i++)
        {
            var s = new SceneObject("Sector" + i, reel);
            var sector = s.AddComponent<Sector>();
            sector.coins = Amounts[i];
            sector.bigWin = i == 7;
            sector.Text = s.AddComponent<TextMesh>();
        }
        var w = root.AddComponent<WheelController>();
        w.Reel = reel;
        // Runs after the reel is assigned, so a test can adjust a wheel that is otherwise
        // complete.
        configure?.Invoke(w);
    }, ui: false);

    private WheelController Wheel(Action<WheelController>? configure = null)
    {
        var w = WheelBlueprint(configure).Create(null).GetComponent<WheelController>()!;
        _host.Step();
        return w;
    }

    /// <summary>Runs one spin to its end, giving the reel's turn summed frame by frame and its extremes.</summary>
    private (float net, float least, float most, int coins, bool big) Spin(WheelController w)
    {
        float total = 0, least = 0, most = 0;
        float last = w.Reel!.transform.localZAngle;
        (int coins, bool big)? result = null;
        // A named function, so that the same listener can be removed at the end; the wheel is spun
        // again by some tests.
        void OnResult(int c, bool b) => result = (c, b);
        w.SpinResultEvent.AddListener(OnResult);
        w.StartSpin();
        // At 0.01 s a frame this allows 10 s, so a wheel that never reports fails the null check
        // below instead of hanging the test.
        for (int i = 0; i < 1000 && result == null; i++)
        {
            _host.Step();
            float now = w.Reel.transform.localZAngle;
            float d = now - last;
            // Undoes the jump where the angle wraps: from 350° to 10° d is −340, which rounds to
            // −1 turn and becomes +20. This holds while a frame turns the reel by less than 180°.
            d -= 360f * MathF.Round(d / 360f);
            total += d;
            least = Math.Min(least, total);
            most = Math.Max(most, total);
            last = now;
        }
        w.SpinResultEvent.RemoveListener(OnResult);
        Assert.NotNull(result);
        return (total, least, most, result!.Value.coins, result.Value.big);
    }

    /// <summary>
    /// Each net turn equals (to − from) × 45° give or take whole turns. From 2 to 5 that is 135°,
    /// reached as 135 + 360 = 495 or 135 − 360 = −225; from 5 to 2 it is −135°, reached as −135 −
    /// 720 = −855.
    /// </summary>
    public static TheoryData<string, RotDir, int, int, float> Turns => new()
    {
        // why, direction, from, to, net turn in degrees (positive is counter-clockwise)
        { "three sectors on plus a whole turn", RotDir.Counter, 2, 5, 495f },
        { "the same sector again is two whole turns", RotDir.Counter, 3, 3, 720f },
        { "clockwise to a later sector turns less than a whole turn", RotDir.ClockWise, 2, 5, -225f },
        { "clockwise to an earlier sector adds a turn", RotDir.ClockWise, 5, 2, -855f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_spin_swings_back_turns_and_settles_onto_its_sector(string why, RotDir dir, int from, int to, float net)
    {
        var w = Wheel(c =>
        {
            c.simulate = true;
            c.rotDir = dir;
        });
        // A first spin brings the wheel to the starting sector, so that the measured second spin
        // has a known origin.
        w.simPos = from;
        Spin(w);
        Assert.Equal(from, w.currSector);

        w.simPos = to;
        var (turn, least, most, coins, big) = Spin(w);
        // Lets one check serve both directions. Clockwise, the back-swing is the highest total and
        // the overshoot the lowest: a net −225 should reach about +5 and −230.
        float sign = dir == RotDir.Counter ? 1f : -1f;
        Assert.True(Math.Abs(turn - net) < 0.05f, $"{why}: turned {turn}");
        // 5° back first, 5° past, then 5° back onto the sector (seen frame by frame, so within a frame's turn).
        Assert.True(Math.Abs((sign > 0 ? least : -most) + 5f) < 1f, $"{why}: back-swing {least} / {most}");
        Assert.True(Math.Abs((sign > 0 ? most : -least) - (Math.Abs(net) + 5f)) < 1f, $"{why}: overshoot {least} / {most}");
        Assert.Equal((to, Amounts[to], to == 7), (w.currSector, coins, big));
        Assert.Same(w.sectors[to], w.WinSector);
    }

    [Fact]
    public void Sectors_are_drawn_evenly_and_every_spin_lands_with_its_sector_under_the_pointer()
    {
        var w = Wheel(c =>
        {
            // Very short phases keep the forty spins below to a few frames each.
            c.mainRotTime = 0.1f;
            c.inRotTime = 0f;
            c.outRotTime = 0f;
        });
        var counts = new int[Amounts.Length];
        // 16000 draws over 8 sectors give 2000 each on average. The spread is about 42, so the
        // allowed 200 either way is nearly five times that and an even draw hardly ever fails.
        for (int i = 0; i < 16000; i++)
        {
            w.UpdateRand();
            counts[w.rand]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 1800, 2200));

        var landed = new HashSet<int>();
        for (int spin = 0; spin < 40; spin++)
        {
            var (_, _, _, coins, _) = Spin(w);
            landed.Add(w.currSector);
            Assert.Equal(Amounts[w.currSector], coins);
            // Sector k sits k sectors clockwise of the top, so the reel has turned k × 45° from the start.
            float angle = MathUtil.Wrap360(w.Reel!.transform.localZAngle);
            float expected = MathUtil.Wrap360(w.currSector * 45f);
            // Angles are compared around the circle: 359.95° against 0° differs by 359.95 one way
            // but only 0.05 the other, and the smaller counts.
            float diff = MathF.Abs(angle - expected);
            Assert.True(Math.Min(diff, 360f - diff) < 0.1f, $"spin {spin}: sector {w.currSector} at {angle}°");
        }
        // Forty random spins may miss a sector or two, so six different ones are enough to show
        // that the wheel is not stuck.
        Assert.True(landed.Count >= 6, $"landed on {landed.Count} sectors");
    }

    [Fact]
    public void A_start_during_a_spin_is_ignored_and_blocking_only_locks_the_buttons()
    {
        var spinButton = new SceneObject("Spin").AddComponent<SceneButton>();
        var bg = new SceneObject("Bg").AddComponent<SceneButton>();
        var w = Wheel(c =>
        {
            c.spinButton = spinButton;
            c.backGroundButton = bg;
        });
        int results = 0;
        w.SpinResultEvent.AddListener((_, _) => results++);
        w.StartSpin();
        _host.RunFor(0.3f);
        Assert.True(w.IsSpinning);
        Assert.False(spinButton.interactable || bg.interactable);
        // This second start comes in mid-spin. The 3 s that follow let the first spin finish, and
        // a queued or restarted spin would show up as a second result or as a wheel still turning.
        w.StartSpin();
        _host.RunFor(3f);
        Assert.Equal(1, results);
        Assert.False(w.IsSpinning);
        // The wheel never unblocks itself; the owner does.
        Assert.False(spinButton.interactable);
        w.SetBlocked(false, true);
        Assert.Equal((true, false), (spinButton.interactable, bg.interactable));
    }

    [Fact]
    public void The_window_refuses_to_close_while_opening_and_closes_at_once_or_after_its_wait()
    {
        var owner = new SceneObject("Owner").AddComponent<FortuneWheelInstantiator>();
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(WheelBlueprint());
        _host.Step();
        bool closed = false;
        owner.Create(false);
        var wheel = owner.MiniGame!;
        Assert.NotNull(wheel);
        // Asked while the window is still opening, so the request is dropped and its callback does
        // not run. The full scale checked below shows that the opening went on undisturbed.
        owner.Close(0f, () => closed = true);
        _host.RunFor(1f);
        Assert.False(closed);
        Assert.True(wheel.Exists());
        Assert.Equal(Vector3.One, wheel.transform.localScale);
        Assert.False(wheel.blocked);

        owner.ForceClose();
        _host.RunFor(0.3f);
        Assert.False(wheel.Exists());
        Assert.Null(owner.MiniGame);

        owner.Create(false);
        // Long enough for the window to finish opening, so that this Close is accepted.
        _host.RunFor(0.6f);
        wheel = owner.MiniGame!;
        owner.Close();
        // Close without arguments waits before closing: the window is still there after 4.9 s and
        // gone by 5.3 s.
        _host.RunFor(4.9f);
        Assert.True(wheel.Exists());
        _host.RunFor(0.4f);
        Assert.False(wheel.Exists());
    }

    [Fact]
    public void An_auto_started_wheel_spins_by_itself_and_reports_through_its_owner()
    {
        var owner = new SceneObject("Owner").AddComponent<FortuneWheelInstantiator>();
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(WheelBlueprint());
        owner.autoClose = true;
        owner.autoCloseTime = 1f;
        _host.Step();
        var results = new List<int>();
        owner.SpinResultEvent.AddListener((c, _) => results.Add(c));
        owner.Create(true);
        var wheel = owner.MiniGame!;
        _host.RunFor(2.5f);
        var r = Assert.Single(results);
        Assert.Contains(r, Amounts);
        // The wheel stays blocked after its automatic spin, and the owner's auto-close then
        // removes it without any call from the test.
        Assert.True(wheel.blocked);
        _host.RunFor(1.5f);
        Assert.False(wheel.Exists());
    }

    [Fact]
    public void The_pointer_click_never_overlaps_itself_and_the_arrow_blinks_as_often_as_asked()
    {
        var pointerGo = new SceneObject("Pointer");
        pointerGo.AddComponent<AudioSource>().playOnAwake = false;
        var pointer = pointerGo.AddComponent<PointerBehavior>();
        // 4410 samples at 44100 per second last 0.1 s, the length that the waits below are
        // measured against.
        pointer.pointerHit = AudioClip.FromSamples("tick", new float[4410], 44100);
        var arrowGo = new SceneObject("Arrow");
        var arrow = arrowGo.AddComponent<SpriteRenderer>();
        var hint = arrowGo.AddComponent<ArrowBeviour>();
        _host.Step();

        int Ticks() => AudioLog.PlaysOf("tick").Count();
        int before = Ticks();
        pointer.Hithandler();
        // Half the click has played, so the next hit makes no sound. After a further 0.1 s it is
        // over and a hit is heard again.
        _host.RunFor(0.05f);
        pointer.Hithandler();
        Assert.Equal(before + 1, Ticks());
        _host.RunFor(0.1f);
        pointer.Hithandler();
        Assert.Equal(before + 2, Ticks());

        // Two blinks: 0.1 s wait, 0.25 s in, 0.8 s lit, 0.25 s out, each.
        hint.Show(2, 0.1f);
        int blinks = 0;
        bool lit = false;
        // 400 frames cover 4 s, while two blinks take 2 × 1.4 = 2.8 s, so a third blink would be
        // caught.
        for (int i = 0; i < 400; i++)
        {
            _host.Step();
            bool now = arrow.color.a > 0.5f;
            // Counts only the change from dark to lit, so the many lit frames of one blink count
            // once.
            if (now && !lit) blinks++;
            lit = now;
        }
        Assert.Equal(2, blinks);
        Assert.Equal(0f, arrow.color.a);
        hint.Show(2, 0.1f);
        // At 0.5 s the arrow is past its wait and fade-in (0.35 s) and fully lit, so the cancel
        // has to put it out itself.
        _host.RunFor(0.5f);
        hint.CancelTween();
        _host.Step();
        Assert.Equal(0f, arrow.color.a);
    }

    [Theory]
    [InlineData(2500000, "2 500 000")]
    [InlineData(750, "750")]
    [InlineData(0, "0")]
    public void Sector_labels_group_by_threes_with_spaces(int coins, string label) => Assert.Equal(label, Sector.Label(coins));
}
