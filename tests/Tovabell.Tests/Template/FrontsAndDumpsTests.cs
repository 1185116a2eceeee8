/*
 * Tests the advertising and social fronts, which have no service behind them, and the helper that
 * prints buffers as text. The front tests create the components on bare scene objects, step the
 * host so that they start, and then check which log messages, events and callbacks follow a
 * request. The print tests need no scene objects and compare the returned lines with exact
 * strings, including trailing separators.
 */
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class AdsFrontTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Interstitials_are_asked_for_on_the_first_start_and_every_third_and_only_log()
    {
        new SceneObject("Ads").AddComponent<AdsControl>();
        var asked = new List<int>();
        for (int start = 1; start <= 7; start++)
        {
            using var log = Log.Capture();
            var root = new SceneObject("Level");
            var o = new SceneObject("Interstitial");
            o.transform.SetParent(root.transform);
            // The object is switched off before the component is added, so the component cannot
            // start with its default interval. It wakes only after startsPerShow has been set to
            // 3.
            o.SetActive(false);
            var ad = o.AddComponent<ShowInterstitialAd>();
            ad.startsPerShow = 3;
            o.SetActive(true);
            _host.Step();
            _host.Step();
            if (log.Entries.Any(e => e.Text == AdsControl.NoService)) asked.Add(start);
            // The logged counter is the number of earlier starts, so it is 0 on the first. It
            // keeps counting although each round destroys the object and builds a new one.
            Assert.Contains(log.Entries, e => e.Text == $"loadsCounter: {start - 1} id: -1InterstitialLevel");
            SceneObject.Destroy(root);
            // A step lets the destruction take effect before the next round creates objects with
            // the same names.
            _host.Step();
        }
        // A request is made when the counter divides by 3: the counts 0, 3 and 6 belong to starts
        // 1, 4 and 7.
        Assert.Equal(new[] { 1, 4, 7 }, asked);
    }

    [Fact]
    public void A_second_interstitial_placement_and_a_second_ads_control_remove_themselves()
    {
        // Creation order decides who stays: the first of each pair survives and the later one
        // removes itself within the two steps.
        var ads = new SceneObject("Ads").AddComponent<AdsControl>();
        var again = new SceneObject("Ads2").AddComponent<AdsControl>();
        var first = new SceneObject("A").AddComponent<ShowInterstitialAd>();
        var second = new SceneObject("B").AddComponent<ShowInterstitialAd>();
        _host.Step();
        _host.Step();
        Assert.Same(ads, AdsControl.Instance);
        Assert.False(again.Exists());
        Assert.True(first.Exists());
        Assert.False(second.Exists());
    }

    [Fact]
    public void Rewarded_videos_log_that_no_service_exists_and_raise_nothing()
    {
        new SceneObject("Ads").AddComponent<AdsControl>();
        var r = new SceneObject("Reward").AddComponent<ShowRewardedAd>();
        int fired = 0;
        // Both events raise the same counter, so a single zero proves that neither completion nor
        // failure was reported.
        r.CompleteEvent.AddListener(() => fired++);
        r.FailedEvent.AddListener(() => fired++);
        using var log = Log.Capture();
        r.Show();
        AdsControl.Instance!.ShowBanner();
        _host.RunFor(1f);
        Assert.Equal(0, fired);
        // One message comes from the rewarded video and one from the banner, even after a further
        // second has passed.
        Assert.Equal(2, log.Entries.Count(e => e.Text == AdsControl.NoService));
        Assert.Equal("", new RewardAd().Name);
    }
}

public class SocialFrontTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Logging_in_says_no_service_refreshes_the_panel_and_grants_no_coins()
    {
        var player = new SceneObject("Player").AddComponent<SlotPlayer>();
        new SceneObject("FB").AddComponent<FBholder>();
        var label = SceneObject.CreateUI("Login").AddComponent<Text>();
        var name = SceneObject.CreateUI("Name").AddComponent<Text>();
        var avatar = new SceneObject("Avatar");
        var panel = new SceneObject("Panel").AddComponent<FaceBookGUIController>();
        panel.loginText = label;
        panel.fbName = name;
        panel.avatarGroup = avatar;
        panel.connectString = "CONNECT";
        _host.Step();
        // Marker texts are written after the panel has started, so the values found later can only
        // come from the refresh that the click causes.
        label.text = "?";
        name.text = "someone";
        var logins = new List<(bool, string)>();
        FBholder.LoginEvent += (ok, m) => logins.Add((ok, m));
        using var log = Log.Capture();
        // The coins are noted before the click, so the later comparison does not depend on the
        // player's starting amount.
        int coins = player.Coins;
        panel.FaceBook_Click();
        // Exactly one login event is expected, and it reports failure with this text, including
        // its trailing space.
        Assert.Equal(new[] { (false, "no facebook ") }, logins);
        Assert.Contains(log.Entries, e => e.Text == FBholder.NoService);
        Assert.Equal(("CONNECT", ""), (label.text, name.text));
        Assert.False(avatar.activeSelf);
        Assert.Equal(coins, player.Coins);
        Assert.False(FBholder.IsLogined);
    }

    [Fact]
    public void Requests_complete_their_callbacks_and_logout_is_announced()
    {
        new SceneObject("FB").AddComponent<FBholder>();
        int done = 0, outs = 0;
        // The handler is kept in a variable so that the same delegate can be taken off the static
        // event again below.
        Action logout = () => outs++;
        FBholder.LogoutEvent += logout;
        FBholder.GetPlayerPhoto(() => done++);
        FBholder.TryGetPlayerTextInfo(() => done++);
        FBholder.FBlogOut(() => done++);
        // No frame is run before this check, so the three callbacks and the logout event must all
        // have happened inside the calls.
        Assert.Equal((3, 1), (done, outs));
        FBholder.LogoutEvent -= logout;
        FBholder.FBlogOut();
        // The second logout is called without a callback and must not reach the removed handler,
        // so the count stays at 1.
        Assert.Equal(1, outs);
    }

    [Fact]
    public void The_last_login_flag_is_written_as_zero_on_first_read()
    {
        // The key has to be checked before the property is read, because that first read creates
        // it.
        Assert.False(Settings.HasKey(FBholder.LastLoginedKey));
        Assert.False(FBholder.LastSessionLogined);
        // With a default of -1, a result of 0 shows that the value was stored and is not merely
        // missing.
        Assert.Equal(0, Settings.GetInt(FBholder.LastLoginedKey, -1));
        FBholder.LastSessionLogined = true;
        Assert.True(FBholder.LastSessionLogined);
    }
}

public class PrintDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Integer_rows_take_the_prefix_and_end_with_the_separator()
    {
        using var log = Log.Capture();
        // The two sizes are the row length and the number of rows. The same lines are returned and
        // written to the log, one entry per row.
        Assert.Equal(new[] { "p:1,2,", "p:3,4," }, PrintData.BufTostring(new[] { 1, 2, 3, 4 }, 2, 2, "p:", ','));
        Assert.Equal(new[] { "p:1,2,", "p:3,4," }, log.Entries.Select(e => e.Text));
        // rows beyond the data stop where it ends
        Assert.Equal(new[] { "1;2;", "3;" }, PrintData.BufTostring(new[] { 1, 2, 3 }, 2, 2, "", ';'));
    }

    // floats keep the space inside their format and add one after it
    public static TheoryData<Func<List<string>>, string[]> DumpCases => new()
    {
        { () => PrintData.BufTostring(new[,] { { 1, 2 }, { 3, 4 } }), new[] { "int[,] buffer", "1 2 ", "3 4 " } },
        { () => PrintData.BufTostring(new long[] { 5, 6 }, 2, 1), new[] { "long [] buffer", "5 6 " } },
        { () => PrintData.BufTostring(new[] { 0.5f, 1f }, 1, 2), new[] { "float [] buffer", "0.500  ", "1.000  " } },
        { () => PrintData.BufTostring(new[,] { { 0.25f } }), new[] { "float [,] buffer", "0.25  " } },
        { () => PrintData.BufTostring(new[] { 1, 2, 3, 4 }, 2, 2, 1, 0), new[] { "int[] buffer", "buffer row: 1 3 4 ", "buffer column: 0 1 3 " } },
        // outside the data: only the header and what is inside
        { () => PrintData.BufTostring(new[] { 1, 2, 3, 4 }, 2, 2, 5, 1), new[] { "int[] buffer", "buffer column: 1 2 4 " } },
        { () => PrintData.Texture2DToString(new Texture(1, 1, new byte[] { 255, 0, 51, 255 }), 2), new[] { "texture component plot", "0.200  " } },
    };

    /// <summary>
    /// Each case is a function, so the dump runs inside the test. In the 2 by 2 buffer 1 2 / 3 4,
    /// row 1 reads 3 4 and column 0 reads 1 3, while row 5 is outside and left out. The texture
    /// case picks component 2 of its only pixel, 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [MemberData(nameof(DumpCases))]
    public void Dumps_write_a_header_then_their_rows(Func<List<string>> dump, string[] expected) => Assert.Equal(expected, dump());

    [Fact]
    public void Chars_and_floats_join_into_one_string()
    {
        // The separator characters go between items only, and the closing character follows the
        // last one. Floats are written with two decimals.
        Assert.Equal("a, b, c.", PrintData.CharsToString(new[] { 'a', 'b', 'c' }, new[] { ',', ' ' }, '.'));
        Assert.Equal("1.50;2.00!", PrintData.FloatsToString(new[] { 1.5f, 2f }, new[] { ';' }, '!'));
    }
}
