/*
 * Runs the prize wheel through its page template on a simulated host and checks which piece is
 * picked, where the disc stops, what is paid and which buttons show. A test makes an EconomyHost,
 * passes fixed pieces and scripted draws to Open, then spins and advances the host's frames before
 * reading the page, the coin balance and the stored settings. The balance starts at 10,000, so the
 * sum above that identifies the piece that paid. Settings, the device clock's zone and the lobby
 * callback are reached through static members, which makes the order of setup matter.
 */
using System.Globalization;
using Lumato.RondelleUI;
using Quarnby.Ads;
using Tovabell.Services;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;
using Xunit;

namespace Tovabell.Tests.Game.Lobby.PrizeWheel;

/// <summary>Hands out the given draws in turn, then repeats the last.</summary>
internal sealed class FixedDraws(params double[] draws) : Random
{
    /// <summary>
    /// Grows with each call and is clamped only when used as an index. At least one draw must be
    /// given: with none the index would be -1 and the first call would throw.
    /// </summary>
    private int _next;
    /// <summary>
    /// Only NextDouble is scripted; Next and the other Random methods still use the base generator.
    /// </summary>
    public override double NextDouble() => draws[Math.Min(_next++, draws.Length - 1)];
}

public class PrizeWheelTests
{
    /// <summary>
    /// Piece i is worth (i + 1) * 1000, so the amounts are distinct and a payment of 4,000 can only
    /// come from piece 3.
    /// </summary>
    private static WheelPiece[] Pieces(params float[] chances) =>
        chances.Select((c, i) => new WheelPiece { Amount = ((i + 1) * 1000).ToString(CultureInfo.InvariantCulture), Chance = c }).ToArray();

    /// <summary>
    /// The chances add up to 100, so a draw d becomes r = 100 * d, and the cumulative bounds are
    /// 10, 20, 30, 40, 50, 60, 70 and 100.
    /// </summary>
    private static readonly float[] EightSkewed = { 10, 10, 10, 10, 10, 10, 10, 30 };

    /// <summary>The managers, the page from its template with the given pieces, started.</summary>
    private static (SpinWheelPage page, Rondelle wheel) Open(EconomyHost e, WheelPiece[]? pieces = null, Random? rand = null, bool boot = true)
    {
        // UTC is set here on each call, so a test that needs another zone has to set it after Open
        // returns.
        DeviceClock.Zone = TimeZoneInfo.Utc;
        if (boot) e.Boot();
        var root = SceneObject.Instantiate(PrizeWheelTemplate.Blueprint);
        var wheel = root.GetComponentInChildren<Rondelle>()!;
        // Pieces and random source are replaced between Instantiate and the first Step, because
        // the wheel builds its wedges and sums its chances when it starts in that step. A null
        // argument keeps the template's own value.
        if (pieces != null) wheel.wheelPieces = pieces;
        if (rand != null) wheel.rand = rand;
        e.Host.Step();
        return (root.GetComponent<SpinWheelPage>()!, wheel);
    }

    private static void SpinToEnd(EconomyHost e, Rondelle wheel)
    {
        // Calls the wheel directly instead of clicking the button, so it also works while the page
        // hides that button. The extra 0.3 seconds carries the host past the last frame of the
        // turn, when the prize is paid.
        wheel.Spin();
        e.Host.RunFor(wheel.spinDuration + 0.3f);
    }

    /// <summary>
    /// Each draw is multiplied by the total of 100 and compared with the cumulative bounds. 0.1001
    /// gives r = 10.01, just past piece 0's bound of 10, so piece 1 wins; 0.7 gives 70 and stays on
    /// piece 6, while 0.7001 falls to piece 7.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.1, 0)]      // r = 10 sits on piece 0's bound: the lower piece wins
    [InlineData(0.1001, 1)]
    [InlineData(0.7, 6)]
    [InlineData(0.7001, 7)]
    [InlineData(0.9999, 7)]
    public void Pick_is_the_first_piece_whose_cumulative_chance_reaches_the_draw(double draw, int expected)
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(draw));
        Assert.Equal(100.0, wheel.accumulatedWeight);
        Assert.Equal(expected, wheel.GetRandomPieceIndex());
    }

    [Fact]
    public void Picks_follow_the_chances()
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(EightSkewed), new Random(7));
        // Piece 7 holds 30 of 100, so about 6,000 of the 20,000 picks are expected and 5,600 to
        // 6,400 are accepted. The fixed seed makes the result repeatable.
        int eighth = Enumerable.Range(0, 20_000).Count(_ => wheel.GetRandomPieceIndex() == 7);
        Assert.InRange(eighth / 20_000.0, 0.28, 0.32);
    }

    [Fact]
    public void A_spin_turns_eight_seconds_to_the_fixed_angle_and_pays_the_piece()
    {
        using var e = new EconomyHost();
        var (page, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(0.35)); // piece 3
        // Pins the angle formula for piece 3 of eight. The disc turns the other way, so it should
        // end at -3097.5, which is 142.5 once wrapped.
        Assert.Equal(3097.5f, wheel.TargetAngle(3));
        wheel.Spin();
        Assert.True(wheel.IsSpinning);
        Assert.False(page.spinBtn!.interactable);
        // Two tenths short of eight seconds the wheel must still turn and the balance must be
        // untouched, which proves that payment waits for the stop. The next 0.4 seconds cross the
        // end.
        e.Host.RunFor(7.8f);
        Assert.True(wheel.IsSpinning);
        Assert.Equal(10_000, e.Coins.coinBalance);
        e.Host.RunFor(0.4f);
        Assert.False(wheel.IsSpinning);
        // Subtracting the expected -3097.5 leaves a difference that should be a whole number of
        // turns; the remainder by 360 turns a wrapped result of exactly 360 into 0.
        Assert.Equal(0f, MathUtil.Wrap360(wheel.wheelCircle!.localZAngle - -3097.5f) % 360f, 2);
        Assert.Equal(14_000, e.Coins.coinBalance);
        Assert.Equal(4_000, page.amount);
        Assert.True(e.Logged("spin completed4000"));
        Assert.False(page.spinBtn.sceneObject.activeSelf);
        Assert.True(page.resetSpinBtn!.sceneObject.activeSelf);
        Assert.True(page.get2XBtn!.sceneObject.activeSelf && page.get2XBtn.interactable);

        // the same pick stops at the same place wherever the disc stood
        var again = wheel.wheelCircle.localZAngle;
        // FixedDraws repeats 0.35, so piece 3 is picked again, this time from a disc that doesn't
        // stand at its starting angle. An angle added to the current one instead of a fixed target
        // would end elsewhere.
        SpinToEnd(e, wheel);
        Assert.Equal(again, wheel.wheelCircle.localZAngle, 2);
    }

    [Fact]
    public void Each_wedge_carries_its_prize_from_the_table_inside_its_coloured_face()
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e);
        var table = PrizeWheelTemplate.DefaultPieces();
        var disc = wheel.wheelCircle!;
        // Radii in the disc's own units. The face radius is computed from the template's disc
        // size, and the 40 units taken off at both ends below keep the label's centre clear of hub
        // and rim.
        float face = PrizeWheelTemplate.DiscSize * 0.47f * 0.86f, hub = 75f;
        Assert.Equal(table.Length, wheel.Pieces.Count);
        for (int i = 0; i < table.Length; i++)
        {
            var label = wheel.Pieces[i].GetComponentInChildren<Text>()!;
            Assert.Equal(table[i].Amount, label.text);
            // the label's centre in the disc's own units: between hub and rim, on its wedge's middle
            var centre = label.rectTransform!.rect.center;
            // Going through world space and back into the disc's space takes in the rotation and
            // offset of each parent between label and disc.
            var world = label.transform.TransformPoint(new System.Numerics.Vector3(centre, 0));
            var local = disc.InverseTransformPoint(world);
            float r = MathF.Sqrt(local.X * local.X + local.Y * local.Y);
            Assert.InRange(r, hub + 40, face - 40);
            // Swapping the arguments and negating X measures the angle from straight up, growing
            // counterclockwise. A point straight to the right gives Atan2(-1, 0) = -90, wrapped to
            // 270. Wedge i lies at -pieceAngle * i, so the wedges run clockwise.
            float angle = MathUtil.Wrap360(MathF.Atan2(-local.X, local.Y) * 180f / MathF.PI);
            Assert.Equal(MathUtil.Wrap360(-wheel.pieceAngle * i), angle, 1);
        }
    }

    [Fact]
    public void The_stop_calls_out_the_prize_over_the_wheel_until_the_next_spin()
    {
        using var e = new EconomyHost();
        var (page, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(0.35, 0.0)); // piece 3, then piece 0
        Assert.False(page.resultCallout!.activeInHierarchy);
        wheel.Spin();
        // Still turning at 7.5 seconds, so no callout yet. At 9 seconds the wheel has stopped and
        // the callout has also finished growing to full scale.
        e.Host.RunFor(7.5f);
        Assert.False(page.resultCallout.activeInHierarchy);
        e.Host.RunFor(1.5f);
        Assert.True(page.resultCallout.activeInHierarchy);
        Assert.Equal("+4,000", page.resultText!.text);
        Assert.Equal(1f, page.resultCallout.transform.localScale.X, 2);

        wheel.Spin();
        // Checked without advancing a frame: the old prize must vanish in the Spin call itself,
        // not when the wheel next stops.
        Assert.False(page.resultCallout.activeInHierarchy);
        e.Host.RunFor(wheel.spinDuration + 0.5f);
        Assert.Equal("+1,000", page.resultText.text);
    }

    [Fact]
    public void A_second_spin_while_turning_is_ignored()
    {
        using var e = new EconomyHost();
        // The second draw would pick piece 7, worth 8,000. A final balance of 14,000 shows that
        // only the first spin's 4,000 was paid.
        var (_, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(0.35, 0.99));
        wheel.Spin();
        e.Host.RunFor(1f);
        wheel.Spin();
        e.Host.RunFor(8f);
        Assert.Equal(14_000, e.Coins.coinBalance);
    }

    [Fact]
    public void Seven_pieces_get_51_degrees_each()
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(1, 1, 1, 1, 1, 1, 1));
        // 360 / 7 is about 51.43, and the wheel uses the whole number 51. Seven wedges then cover
        // 357 degrees, with the last one at 306.
        Assert.Equal(51f, wheel.pieceAngle);
        // The wedges are rotated by negative angles, so the sign is flipped before wrapping.
        // Rounding followed by the remainder keeps a value of 360 from standing in for 0.
        var angles = wheel.Pieces.Select(p => MathUtil.Wrap360(-p.transform.GetChild(0).localZAngle)).ToArray();
        Assert.Equal(new[] { 0f, 51f, 102f, 153f, 204f, 255f, 306f }, angles.Select(a => MathF.Round(a, 2) % 360f));
    }

    [Theory]
    [InlineData(2, 144f, 213f)]
    [InlineData(12, 81f, 146f)]
    public void Pieces_grow_as_they_get_fewer(int count, float width, float height)
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(Enumerable.Repeat(1f, count).ToArray()));
        // The sized body is child 0 of each piece, and all pieces share the same layout, so
        // checking the first is enough for the size rule.
        var body = (RectTransform)wheel.Pieces[0].transform.GetChild(0);
        Assert.Equal(new System.Numerics.Vector2(width, height), body.sizeDelta);
    }

    [Fact]
    public void A_drawn_piece_with_no_chance_is_redrawn_among_the_others()
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(0, 10), new FixedDraws(0.0)); // r = 0 lands on piece 0
        // The raw pick does return the piece without a chance, since its cumulative bound of 0 is
        // reached by r = 0. Spin has to replace it, and the 2,000 paid below belongs to piece 1.
        Assert.Equal(0, wheel.GetRandomPieceIndex());
        SpinToEnd(e, wheel);
        Assert.Equal(12_000, e.Coins.coinBalance);
    }

    [Fact]
    public void All_chances_zero_logs_and_always_gives_the_first_piece()
    {
        using var e = new EconomyHost();
        var (_, wheel) = Open(e, Pieces(0, 0, 0), new FixedDraws(0.5));
        // With a total of 0 there is nothing to weigh. The message is logged while the wheel
        // starts, before any spin, and the spin then pays piece 0's 1,000.
        Assert.True(e.Logged("You can't set all pieces chance to zero"));
        SpinToEnd(e, wheel);
        Assert.Equal(11_000, e.Coins.coinBalance);
    }

    [Fact]
    public void An_unreadable_prize_shows_no_label_and_pays_nothing()
    {
        using var e = new EconomyHost();
        var pieces = new[] { new WheelPiece { Amount = "lots" }, new WheelPiece { Amount = "2.5K" } };
        var (page, wheel) = Open(e, pieces, new FixedDraws(0.1));
        // The label is child 0 of the piece's body. "lots" can't be read as an amount, so its
        // label is switched off, while "2.5K" is readable and keeps its text as written.
        Assert.False(wheel.Pieces[0].transform.GetChild(0).GetChild(0).sceneObject.activeSelf);
        var label = wheel.Pieces[1].transform.GetChild(0).GetChild(0).sceneObject;
        Assert.True(label.activeSelf);
        Assert.Equal("2.5K", label.GetComponent<Text>()!.text);
        SpinToEnd(e, wheel);
        Assert.Equal(10_000, e.Coins.coinBalance);
        Assert.Equal(0, page.amount);
    }

    [Fact]
    public void A_free_spin_records_its_local_time_and_tells_the_lobby()
    {
        using var e = new EconomyHost();
        int told = 0;
        SpinWheelPage.lobbyCooldownCheck = () => told++;
        try
        {
            var (_, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(0.35));
            // Set after Open, which resets the zone to UTC. The two-hour offset makes local and
            // UTC ticks differ, so the checks below can tell which of them was stored.
            DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
            SpinToEnd(e, wheel);
            var stored = long.Parse(Settings.GetString(SpinWheelPage.LastSpinKey), CultureInfo.InvariantCulture);
            // The spin ends up to 0.3 seconds before the host stops running, so the stored time
            // lies slightly in the past but by less than a second.
            Assert.InRange(DeviceClock.Now.Ticks - stored, 0, TimeSpan.FromSeconds(1).Ticks);
            Assert.Equal(DeviceClock.UtcNow.AddHours(2).Ticks, stored, (double)TimeSpan.FromSeconds(1).Ticks);
            Assert.Equal(1, told);
        }
        finally
        {
            // The callback is static and would otherwise stay in place and count for later tests.
            SpinWheelPage.lobbyCooldownCheck = null;
        }
    }

    public static TheoryData<string, bool, bool> StoredTimes => new()
    {
        // stored value relative to now (minutes ago, or raw), spin shown, key kept
        { "3", false, true },
        { "6", true, false },
        { "-10", false, true },   // clock set back: still locked
        { "garbled", true, false },
        { "", true, false },
    };

    [Theory]
    [MemberData(nameof(StoredTimes))]
    public void Opening_the_page_checks_the_five_minute_cooldown(string stored, bool spinShown, bool kept)
    {
        using var e = new EconomyHost();
        e.Boot();
        DeviceClock.Zone = TimeZoneInfo.Utc;
        // Numbers are minutes before now, so "-10" gives a time ten minutes ahead. Text that isn't
        // a whole number is stored raw to exercise the unreadable path.
        var value = int.TryParse(stored, out var minutesAgo)
            ? DeviceClock.Now.AddMinutes(-minutesAgo).Ticks.ToString(CultureInfo.InvariantCulture)
            : stored;
        // Written before Open because the page reads the key as it starts. Boot has already run
        // above, hence boot: false.
        Settings.SetString(SpinWheelPage.LastSpinKey, value);
        var (page, _) = Open(e, boot: false);
        Assert.Equal(spinShown, page.spinBtn!.sceneObject.activeSelf && page.spinBtn.interactable);
        Assert.Equal(!spinShown, page.resetSpinBtn!.sceneObject.activeSelf);
        Assert.Equal(kept, Settings.HasKey(SpinWheelPage.LastSpinKey));
        Assert.False(page.get2XBtn!.sceneObject.activeSelf);
        if (!int.TryParse(stored, out _)) Assert.True(e.Logged("is unreadable"));
    }

    [Fact]
    public void An_extra_spin_for_a_video_pays_again_and_leaves_the_stored_time()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 2);
        var (page, wheel) = Open(e, Pieces(EightSkewed), new FixedDraws(0.35));
        SpinToEnd(e, wheel);
        var stored = Settings.GetString(SpinWheelPage.LastSpinKey);

        e.Host.Click(page.resetSpinBtn!.sceneObject);
        Assert.NotNull(AdsSdk.ShowingAd);
        Assert.False(page.spinBtn!.sceneObject.activeSelf);
        // The reward comes after 2 seconds of video, while the ad is still on screen; it has to be
        // closed before the spin button is clicked.
        e.Host.RunFor(2.2f);
        Assert.True(page.extraSpin);
        Assert.True(page.spinBtn.sceneObject.activeSelf && page.spinBtn.interactable);
        Assert.False(page.resetSpinBtn.sceneObject.activeSelf);
        Assert.True(page.resetSpinBtn.interactable);

        e.Host.Click("AdClose");
        e.Host.Click(page.spinBtn.sceneObject);
        Assert.True(wheel.IsSpinning);
        e.Host.RunFor(8.3f);
        Assert.Equal(18_000, e.Coins.coinBalance);
        Assert.False(page.extraSpin);
        // The second spin pays another 4,000 but keeps the first spin's time, so an extra spin
        // doesn't push back the next free one.
        Assert.Equal(stored, Settings.GetString(SpinWheelPage.LastSpinKey));
        Assert.True(page.get2XBtn!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Doubling_pays_the_prize_once_more_and_hides_the_button(bool testing)
    {
        using var e = new EconomyHost();
        e.Ads(testing: testing, rewardedSeconds: 2);
        var pieces = new[] { new WheelPiece { Amount = "50K" } };
        var (page, wheel) = Open(e, pieces);
        SpinToEnd(e, wheel);
        Assert.Equal(60_000, e.Coins.coinBalance);
        e.Host.Click(page.get2XBtn!.sceneObject);
        // The button goes at the click, before any reward, so it can't be pressed twice for one
        // prize.
        Assert.False(page.get2XBtn.sceneObject.activeSelf);
        // In testing mode the prize is paid during the click, so no time passes before the balance
        // check. Otherwise the two-second video must run first.
        if (!testing) e.Host.RunFor(2.2f);
        Assert.Equal(110_000, e.Coins.coinBalance);
        Assert.False(page.get2XBtn.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_a_shown_video_neither_double_nor_extra_spin_happens()
    {
        using var e = new EconomyHost();
        e.Ads(rewardedSeconds: 2);
        AdsSimulation.Current.FailShows = true;
        var (page, wheel) = Open(e, new[] { new WheelPiece { Amount = "50K" } });
        SpinToEnd(e, wheel);
        // Both handlers are called directly, so the failed show is reached whatever state the
        // buttons are in. Three seconds would have been enough for a two-second video to pay.
        page.OnGet2XClicked();
        page.OnResetSpinPressed();
        e.Host.RunFor(3f);
        Assert.Equal(60_000, e.Coins.coinBalance);
        Assert.False(page.get2XBtn!.sceneObject.activeSelf);
        Assert.False(page.extraSpin);
        Assert.False(page.spinBtn!.sceneObject.activeSelf);
    }
}
