/*
 * Checks how holding reels sets the bet multiplier. Make builds a feature with one button per reel
 * and a text label, Toggle plays a player's click, and the tests compare the held reels, the label
 * and the multipliers raised through ChangeBetMultiplierEvent, which are collected in _raised.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

public class HoldFeatureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<int> _raised = new();
    private SceneButton[] _buttons = Array.Empty<SceneButton>();
    private TextMesh _label = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The configure callback runs before the first step, so the feature starts with the test's
    /// values already in place. It may replace holdButtons, but _buttons keeps the full set, so
    /// Toggle still works by reel index.
    /// </summary>
    private HoldFeature Make(int reels = 5, Action<HoldFeature>? configure = null)
    {
        _buttons = Enumerable.Range(0, reels)
            .Select(i => new SceneObject($"Hold{i}").AddComponent<SceneButton>())
            .ToArray();
        foreach (var b in _buttons) b.canFixed = true;
        _label = new SceneObject("Mult").AddComponent<TextMesh>();
        var h = new SceneObject("Hold").AddComponent<HoldFeature>();
        h.holdButtons = _buttons;
        h.multiplierText = new[] { _label };
        configure?.Invoke(h);
        h.ChangeBetMultiplierEvent.AddListener(_raised.Add);
        _host.Step();
        return h;
    }

    /// <summary>A toggle click as the button itself delivers it: the new state, then the click.</summary>
    private void Toggle(int reel)
    {
        var b = _buttons[reel];
        if (b.Pressed) b.Release(); else b.SetPressed();
        b.clickEventAction.Invoke(b);
    }

    /// <summary>
    /// One character per reel, so "...HH" means that reels 3 and 4 are held.
    /// </summary>
    private static string Held(HoldFeature h) => string.Concat(h.GetHoldReels().Select(f => f ? 'H' : '.'));

    [Fact]
    public void Starts_with_nothing_held_and_a_multiplier_of_1()
    {
        var h = Make();
        Assert.Equal(5, h.Length);
        Assert.Equal(".....", Held(h));
        Assert.Equal(1, h.GetMultiplier());
        Assert.Equal("1", _label.text);
    }

    [Fact]
    public void A_press_past_the_limit_lets_the_oldest_go_and_releasing_all_returns_to_1()
    {
        var h = Make();
        Toggle(0);
        Toggle(3);
        Toggle(4);
        Assert.Equal("...HH", Held(h));
        Assert.False(_buttons[0].Pressed);
        // Each click raises one event, even when the multiplier stays the same. The third press
        // keeps the count at two by letting reel 0 go, so 4 is raised again, and the forced
        // release adds no event of its own.
        Assert.Equal(new[] { 2, 4, 4 }, _raised);
        Assert.Equal("4", _label.text);
        Toggle(3);
        Toggle(4);
        Assert.Equal(".....", Held(h));
        Assert.Equal(1, h.multiplier);
        Assert.Equal("1", _label.text);
    }

    public static TheoryData<int, int[], int> MultiplierCases => new()
    {
        // reels held, multipliers configured (1..4 held), multiplier expected
        { 1, new[] { 2, 4, 6, 8 }, 2 },
        { 3, new[] { 2, 4, 6, 8 }, 6 },
        { 5, new[] { 2, 4, 6, 8 }, 8 },   // four or more use the last step
        { 2, new[] { 2, 0, 6, 8 }, 1 },   // zero counts as 1
        { 1, new[] { -3, 4, 6, 8 }, 1 },  // so does a negative one
    };

    [Theory]
    [MemberData(nameof(MultiplierCases))]
    public void The_number_of_held_reels_picks_the_multiplier(int held, int[] mult, int expected)
    {
        var h = Make(configure: q =>
        {
            // Raised to the number of reels, or the limit would release the oldest buttons and the
            // cases with three and five held could not be reached.
            q.maxHold = 5;
            (q.betMultiplier_1, q.betMultiplier_2, q.betMultiplier_3, q.betMultiplier_4) = (mult[0], mult[1], mult[2], mult[3]);
        });
        for (int i = 0; i < held; i++) Toggle(i);
        Assert.Equal(expected, h.GetMultiplier());
        Assert.Equal(expected, _raised[^1]);
        Assert.Equal(held, h.GetHoldReels().Count(f => f));
    }

    [Fact]
    public void With_no_hold_allowed_a_pressed_button_springs_back_and_holds_nothing()
    {
        var h = Make(configure: q => q.maxHold = 0);
        Toggle(2);
        Assert.False(_buttons[2].Pressed);
        Assert.Equal(".....", Held(h));
        // The refused press still raises one event, with the multiplier of 1 for nothing held.
        Assert.Equal(new[] { 1 }, _raised);
    }

    [Fact]
    public void A_missing_button_is_logged_and_its_reel_is_never_held()
    {
        // Capturing starts before Make, because the missing button is reported while the feature
        // is being set up.
        using var log = Log.Capture();
        var h = Make(reels: 3, configure: q => q.holdButtons = new SceneButton?[] { _buttons[0], null, _buttons[2] });
        Assert.True(log.Contains("Hold button 1 is missing"));
        Toggle(2);
        // The empty entry keeps its place, so the button after it still stands for reel 2 and
        // doesn't move down to 1.
        Assert.Equal("..H", Held(h));
    }
}
