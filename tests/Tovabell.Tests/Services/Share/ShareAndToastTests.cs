/*
 * Tests sharing, which copies text and link to the clipboard and reports the outcome in a toast,
 * and the toast overlay itself. The constructor points the static ClipboardSink at a list the
 * tests read, and Dispose clears it because a static outlives the test instance. The overlay tests
 * move time with RunFor and find the toast's quads in the rendered draw list by texture name.
 */
using System.Numerics;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Share;

public class ShareAndToastTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clipboard = new();

    public ShareAndToastTests()
    {
        global::Tovabell.Content.GameContent.Register();
        Tovabell.Services.Share.ClipboardSink = _clipboard.Add;
    }

    public void Dispose()
    {
        Tovabell.Services.Share.ClipboardSink = null;
        _host.Dispose();
    }

    /// <summary>
    /// Text and link are joined with one space, except where the text already contains the link
    /// (third case) or is empty (fourth), so the copy neither repeats the link nor starts with a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("Come spin with me!", null, "Come spin with me!")]
    [InlineData("Come spin with me!", "https://t.example/x", "Come spin with me! https://t.example/x")]
    [InlineData("Try it: https://t.example/x", "https://t.example/x", "Try it: https://t.example/x")]
    [InlineData("", "https://t.example/x", "https://t.example/x")]
    public void Share_copies_the_text_and_link_and_says_so_in_a_toast(string text, string? link, string copied)
    {
        Tovabell.Services.Share.SendText("Tovabell", text, link);
        Assert.Equal(new[] { copied }, _clipboard);
        Assert.Equal(copied, Clipboard.text);
        Assert.Equal(new[] { Tovabell.Services.Share.CopiedToast }, Toasts.Shown);
        // The recorded request keeps text and link apart, as they were given, although the
        // clipboard holds them joined.
        Assert.Equal(new ShareRequest("Tovabell", text, link), Assert.Single(Tovabell.Services.Share.sent));
    }

    [Fact]
    public void Without_a_clipboard_the_toast_says_sharing_is_not_available()
    {
        // A null sink stands for a machine with no clipboard; the user gets the failure toast and
        // the log gets the reason.
        Tovabell.Services.Share.ClipboardSink = null;
        using var log = Log.Capture();
        Tovabell.Services.Share.SendText("Tovabell", "hello");
        Assert.Equal(new[] { Tovabell.Services.Share.FailedToast }, Toasts.Shown);
        Assert.True(log.Contains("no clipboard"));
    }

    [Fact]
    public void Nothing_to_share_is_refused()
    {
        using var log = Log.Capture();
        // Empty text with no link stops before the copy and before any toast. Empty text alone is
        // not enough for a refusal, as the last case of the theory above shows.
        Tovabell.Services.Share.SendText("Tovabell", "", null);
        Assert.Empty(_clipboard);
        Assert.Empty(Toasts.Shown);
        Assert.True(log.Contains("nothing to share"));
    }

    /// <summary>The overlay's quads: after every canvas, near the bottom, centred.</summary>
    private static List<DrawCommand> ToastCommands(DrawList list)
        => list.Commands.Where(c => c.Texture.Name.StartsWith("toast", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_toast_shows_at_the_bottom_over_every_canvas_for_about_two_seconds_and_survives_a_scene_load()
    {
        _host.Load(MenuScene.Name);
        Time.timeScale = 0f; // unscaled: it goes away while the game is stopped too
        AndroidToast.ShowToast("Not Enough Coins.");
        var list = _host.Render();
        var toast = ToastCommands(list);
        Assert.Equal(2, toast.Count); // panel, then text
        // Commands are drawn in list order, so being the last two puts the toast over everything
        // else in the frame.
        Assert.Equal(list.Commands.TakeLast(2), toast);
        var ys = list.Vertices.Skip(toast[0].VertexStart).Take(toast[0].VertexCount).Select(v => v.pos).ToList();
        // Y grows upwards here, so a highest point within 0.3 of the screen height keeps the whole
        // panel near the bottom.
        Assert.InRange(ys.Max(p => p.Y), 0, Screen.height * 0.3f);
        Assert.Equal(Screen.width / 2f, (ys.Min(p => p.X) + ys.Max(p => p.X)) / 2f, 1f);

        SceneManager.LoadScene("Init");
        // Still showing at 1.8 s and gone at 2.1 s, which brackets the two-second life. The scene
        // load must neither cut it short nor show it again, hence the single entry in Shown at the
        // end.
        _host.RunFor(1.8f);
        Assert.Equal("Not Enough Coins.", Toasts.current);
        Assert.Equal(2, ToastCommands(_host.Render()).Count);
        _host.RunFor(0.3f);
        Assert.Null(Toasts.current);
        Assert.Empty(ToastCommands(_host.Render()));
        Assert.Equal(new[] { "Not Enough Coins." }, Toasts.Shown);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing()
    {
        Toasts.Show("first");
        _host.RunFor(1.5f);
        Toasts.Show("second");
        // This is 3 s after the first toast but 1.5 s after the second. If the second had kept the
        // first one's timer, nothing would be showing now.
        _host.RunFor(1.5f);
        Assert.Equal("second", Toasts.current);
        Assert.Equal(new[] { "first", "second" }, Toasts.Shown);
    }

    [Fact]
    public void A_toast_never_takes_a_click()
    {
        var canvas = Ui.Canvas("Canvas", Ui.Landscape);
        Toasts.Show("hello");
        var under = SceneObject.CreateUI("Under", canvas);
        under.rectTransform!.Stretch();
        under.AddComponent<Image>();
        var button = under.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The point lies inside the bottom 30% of the screen that the toast keeps to, and the
        // button fills the canvas, so the click has to pass through the overlay to count.
        _host.ClickAt(new Vector2(Screen.width / 2f, Screen.height * 0.12f));
        Assert.Equal(1, clicks);
    }
}
