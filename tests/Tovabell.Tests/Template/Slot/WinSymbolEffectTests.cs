/*
 * Checks the win effects shown on one slot tile: blink, pulse, frame animation and jump, plus how
 * an effect is picked by tag and which draw order it gets. The constructor builds a fresh rig for
 * each test and keeps one tile of the first reel. A test first registers an effect prefab through
 * Effect, then Show asks the tile for that tag and steps one frame, so the order of these two
 * calls matters. Time passes through the headless host alone, and the tests then look at colour,
 * scale, tweens or the objects left over.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class WinSymbolEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SlotRig _rig;
    private readonly SlotSymbol _tile;

    public WinSymbolEffectTests()
    {
        _rig = new SlotRig(4, new[] { 3 }, _ => SlotRig.Counting(4));
        _host.Step();
        _tile = _rig.machine.reels[0].slotSymbols[1];
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds an effect prefab in code and adds it to the machine's list, where ShowWinPrefab can
    /// find it by tag. The configure callback runs after winTag is set, so it sees a complete
    /// component and could still change the tag.
    /// </summary>
    private void Effect<T>(string tag, Action<T>? configure = null) where T : WinSymbolBehavior, new()
    {
        var fx = Prefabs.Make<T>(new Blueprint(tag, o =>
        {
            o.AddComponent<SpriteRenderer>().sprite = new Sprite(Texture.White, name: "fx");
            var b = o.AddComponent<T>();
            b.winTag = tag;
            configure?.Invoke(b);
        }, ui: false), _rig.machine.sceneObject);
        // The list is an array, so adding one effect means replacing it with a longer copy;
        // earlier effects stay in front.
        _rig.machine.effects = _rig.machine.effects.Append(fx).ToArray();
    }

    /// <summary>
    /// Returns the live copy on the tile, not the prefab. With an unknown tag wsb is null, the cast
    /// lets null through, and the test fails where it first uses the result.
    /// </summary>
    private T Show<T>(string tag) where T : WinSymbolBehavior
    {
        _tile.ShowWinPrefab(tag);
        _host.Step(); // the copy starts its effect before its first frame
        return (T)_tile.wsb!;
    }

    /// <summary>
    /// Entries marked free are skipped, because a finished tween may still stand in the list with
    /// its old owner.
    /// </summary>
    private static bool OwnsTweens(SceneObject o) => SimpleTween.tweenObjects.Any(t => !t.IsFree && t.Owner == o);

    /// <summary>
    /// One fade out and in takes half a second, so three blinks last 1.5 s. Zero and negative
    /// counts are raised to one blink, hence 0.5 s for both.
    /// </summary>
    public static TheoryData<int, float> BlinkCases => new()
    {
        // count asked, seconds of blinking
        { 3, 1.5f },
        { 0, 0.5f },
        { -4, 0.5f },
    };

    [Theory, MemberData(nameof(BlinkCases))]
    public void Blink_fades_out_and_in_count_times_and_ends_opaque(int count, float seconds)
    {
        Effect<WinSpriteBlinkBehavior>("blink", b => b.count = count);
        var fx = Show<WinSpriteBlinkBehavior>("blink");
        var sr = fx.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Math.Max(1, count), fx.count);
        // A quarter second is the middle of the first blink, where alpha is near its lowest.
        _host.RunFor(0.25f);
        Assert.True(sr.color.a < 0.2f);
        // Stops 0.05 s short of the end, while a tween must still run. For three blinks that is
        // 0.25 + 1.2 = 1.45 s; the next 0.2 s then passes the end at 1.5 s.
        _host.RunFor(seconds - 0.25f - 0.05f);
        Assert.True(OwnsTweens(fx.sceneObject));
        _host.RunFor(0.2f);
        Assert.False(OwnsTweens(fx.sceneObject));
        Assert.Equal(1f, sr.color.a);
    }

    [Fact]
    public void Removing_a_blink_mid_fade_stops_its_tweens()
    {
        Effect<WinSpriteBlinkBehavior>("blink");
        var fx = Show<WinSpriteBlinkBehavior>("blink");
        _host.RunFor(0.1f);
        // The object is kept in a local because the removal clears the tile's wsb, and the tween
        // check compares owners by this reference.
        var o = fx.sceneObject;
        _tile.DestroyWinObject();
        _host.Step();
        Assert.False(OwnsTweens(o));
        Assert.Null(_tile.wsb);
    }

    [Fact]
    public void Pulse_scales_the_tile_on_x_and_y_and_gives_its_scale_back_at_the_end_or_when_removed()
    {
        Effect<WinSpriteScaleBehavior>("spritescale");
        // A start scale other than 1 shows whether the pulse is relative to the tile's own scale,
        // and the different z shows whether that axis is given back unchanged.
        _tile.transform.localScale = new Vector3(2f, 2f, 3f);
        var fx = Show<WinSpriteScaleBehavior>("spritescale");
        float high = 0f, low = float.MaxValue;
        for (int f = 0; f < 50; f++)
        {
            _host.Step();
            var s = _tile.transform.localScale;
            high = Math.Max(high, s.X);
            low = Math.Min(low, s.X);
            Assert.Equal(s.X, s.Y);
        }
        // The peak is 1.1 times the start, 2 × 1.1 = 2.2, and the low equals the start, so the
        // pulse grows the tile but does not shrink it below its own size.
        Assert.Equal(2.2f, high, 4);
        Assert.Equal(2f, low, 4);
        _host.RunFor(0.2f);
        Assert.Equal(new Vector3(2f, 2f, 3f), _tile.transform.localScale);

        // again, removed in the middle of a pulse
        fx = Show<WinSpriteScaleBehavior>("spritescale");
        _host.RunFor(0.1f);
        Assert.NotEqual(new Vector3(2f, 2f, 3f), _tile.transform.localScale);
        _tile.DestroyWinObject();
        _host.Step();
        Assert.Equal(new Vector3(2f, 2f, 3f), _tile.transform.localScale);
        // Runs on after the removal, so a tween left behind would move the scale away again and be
        // caught.
        _host.RunFor(0.5f);
        Assert.Equal(new Vector3(2f, 2f, 3f), _tile.transform.localScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Frame_animation_hides_the_symbol_unless_told_not_to_and_the_symbol_returns_after(bool hide, bool visibleDuring)
    {
        Effect<WinSpriteSeqAnimBehavior>("anim", b => b.hideSymbol = hide);
        var fx = Show<WinSpriteSeqAnimBehavior>("anim");
        Assert.Equal(visibleDuring, _tile.sR!.enabled);
        Assert.True(fx.GetComponent<SpriteRenderer>()!.sortingOrder > _tile.GetSortingOrder());
        // No frame is stepped before the next check: the symbol must be visible again when this
        // call returns.
        _tile.DestroyWinObject();
        Assert.True(_tile.sR.enabled);
    }

    [Fact]
    public void Jump_grows_a_copy_that_rises_to_the_top_point_falls_to_the_bottom_and_is_gone()
    {
        var top = new SceneObject("Top");
        top.transform.position = new Vector3(0f, 10f, 0f);
        var bottom = new SceneObject("Bottom");
        bottom.transform.position = new Vector3(0f, -10f, 0f);
        _rig.machine.TopJumpTarget = top.transform;
        _rig.machine.BottomJumpTarget = bottom.transform;
        Effect<WinJumpBehavior>("jump");
        var fx = Show<WinJumpBehavior>("jump");
        var clone = fx.tweenClone!;
        Assert.NotNull(clone);
        // Just past the top of the jump. The fall has lasted 0.02 s, so the copy is still within
        // half a unit of the top point.
        _host.RunFor(WinJumpBehavior.GrowTime + WinJumpBehavior.RiseTime + 0.02f);
        Assert.True(Vector3.Distance(top.transform.position, clone.transform.position) < 0.5f);
        _host.RunFor(WinJumpBehavior.FallTime + 0.1f);
        Assert.False(clone.Exists());
        Assert.True(_tile.sR!.enabled);

        // removed mid-jump: the copy goes with it
        fx = Show<WinJumpBehavior>("jump");
        clone = fx.tweenClone!;
        _host.RunFor(0.4f);
        _tile.DestroyWinObject();
        _host.Step();
        Assert.False(clone.Exists());
    }

    [Fact]
    public void Jump_on_a_machine_without_jump_points_makes_no_copy()
    {
        // The rig sets no jump targets by itself, so the effect has no path to follow. The one
        // renderer found is the effect's own, added in Effect; a copy would make it two.
        Effect<WinJumpBehavior>("jump");
        var fx = Show<WinJumpBehavior>("jump");
        Assert.Null(fx.tweenClone);
        Assert.Single(fx.GetComponentsInChildren<SpriteRenderer>(true));
    }

    [Fact]
    public void The_symbols_own_effect_comes_before_the_machines_and_an_unknown_tag_shows_nothing()
    {
        Effect<WinSpriteScaleBehavior>("spritescale");
        // The tag differs from the one asked for by its ending, yet the symbol's private effect is
        // chosen over the machine's exact match.
        var own = Prefabs.Make<WinSpriteSeqAnimBehavior>(new Blueprint("own", o => o.AddComponent<WinSpriteSeqAnimBehavior>().winTag = "spritescale_own", ui: false), _rig.machine.sceneObject);
        _tile.Icon!.privateWinBehaviors.Add(own);
        Assert.IsType<WinSpriteSeqAnimBehavior>(Show<WinSymbolBehavior>("spritescale"));
        // The effect from the line above is still on the tile here, so the null check also shows
        // that a failed lookup leaves no old effect behind.
        _tile.ShowWinPrefab("sparkle");
        Assert.Null(_tile.wsb);
    }

    [Fact]
    public void Draw_order_offsets_run_1_to_100_then_0_and_a_loose_effect_draws_at_10()
    {
        // The counter is static and moves on with each effect shown, so it is reset before its
        // values are compared. It steps before it returns: the first call gives 1, the hundredth
        // 100, and the next wraps to 0.
        WinSymbolBehavior.AddSortingOrder = 0;
        var seen = Enumerable.Range(0, 102).Select(_ => WinSymbolBehavior.GetNextAddSortingOrder()).ToArray();
        Assert.Equal(1, seen[0]);
        Assert.Equal(100, seen[99]);
        Assert.Equal(0, seen[100]);
        Assert.Equal(1, seen[101]);

        WinSymbolBehavior.AddSortingOrder = 0;
        var loose = new SceneObject("Loose");
        loose.AddComponent<SpriteRenderer>();
        var fx = loose.AddComponent<WinSpriteSeqAnimBehavior>();
        _host.Step();
        Assert.Null(fx.Symbol);
        // 11 is the base of 10 for an effect without a symbol plus the first offset, 1, after the
        // reset above.
        Assert.Equal(11, loose.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(0, fx.SymbolSortingLayerID);
    }
}
