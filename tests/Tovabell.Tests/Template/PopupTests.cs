/*
 * Builds popup templates in code and uses them to check placement, opening and closing animations,
 * and the popup manager. TestPopups supplies the templates and a manager on a canvas; HudTests
 * uses that manager too. The geometry tests follow a panel frame by frame, and the manager tests
 * follow a popup from showing to removal. Opening and closing both take simulated time: buttons
 * answer only once a popup is open, and a closed popup stays listed until its animation ends, so
 * the tests run frames between the two.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

/// <summary>Popup templates for the tests: a dimming background and a 400 × 300 panel, as scene data builds them.</summary>
internal static class TestPopups
{
    /// <summary>
    /// Describes a popup as a build action, so the options are applied when an object is built from
    /// it. The message flag picks the controller type and adds texts and buttons. Leaving out the
    /// fader gives a popup that has nothing to close it, which the manager refuses.
    /// </summary>
    public static Blueprint Popup(string description, Action<WindowOpions>? options = null, bool message = false, bool fader = true)
        => new("Popup " + description, root =>
        {
            root.rectTransform!.Stretch();
            PopUpsController ctrl = message ? root.AddComponent<WarningMessController>() : root.AddComponent<PopUpsController>();
            ctrl.description = description;
            var bg = SceneObject.CreateUI("Background", root);
            bg.rectTransform!.Stretch();
            // The alpha of 0.6 is the value the fade test expects as the background's top.
            bg.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
            var panel = SceneObject.CreateUI("Panel", root);
            panel.rectTransform!.sizeDelta = new Vector2(400, 300);
            panel.AddComponent<Image>();
            if (fader)
            {
                var f = root.AddComponent<GuiFader_v2>();
                f.backGround = bg.rectTransform;
                f.guiPanel = panel.rectTransform;
                // Centred by default. The caller's options run afterwards and may replace the
                // position or add animations.
                f.winOptions = new WindowOpions { instantiatePosition = Position.Center };
                options?.Invoke(f.winOptions);
            }
            // The buttons are bound to the controller built in this same run. Three buttons of 110
            // at -130, 0 and 130 leave gaps of 20 and span 370 of the panel's 400.
            if (ctrl is WarningMessController m)
            {
                m.caption = Label(panel, "Caption", 100);
                m.message = Label(panel, "Message", 20);
                m.yesButton = Button(panel, "Yes", -130, m.Yes_Click);
                m.cancelButton = Button(panel, "Cancel", 0, m.Cancel_Click);
                m.noButton = Button(panel, "No", 130, m.No_Click);
            }
        });

    private static Text Label(SceneObject parent, string name, float y)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(380, 60);
        o.rectTransform.anchoredPosition = new Vector2(0, y);
        return o.AddComponent<Text>();
    }

    /// <summary>
    /// Places the button in the row 100 below the panel's centre, so with a height of 60 it ends at
    /// -130, inside the panel's lower edge at -150.
    /// </summary>
    private static Button Button(SceneObject parent, string name, float x, Action click)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(110, 60);
        o.rectTransform.anchoredPosition = new Vector2(x, -100);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>A screen canvas carrying the popup manager, with a message template.</summary>
    public static GuiController Manager()
    {
        var canvas = SceneObject.CreateUI("PopupCanvas");
        canvas.AddComponent<Canvas>();
        var gui = canvas.AddComponent<GuiController>();
        // Without this template the manager would have nothing to build its messages from. The
        // level display in HudTests borrows the same one.
        gui.MessageWindowPrefab = Prefabs.Make<WarningMessController>(Popup("message", message: true));
        return gui;
    }
}

public class FaderGeometryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Half the panel is 200 × 150. "Out" puts the centre that far beyond an edge, as in 0 - 200 =
    /// -200 or 540 + 150 = 690; "In" puts it that far inside, as in 960 - 200 = 760. The panel thus
    /// just touches the edge from either side. The last argument passes through as z.
    /// </summary>
    [Theory]
    [InlineData(Position.LeftMiddleOut, -200, 270)]
    [InlineData(Position.RightMiddleOut, 1160, 270)]
    [InlineData(Position.MiddleBottomOut, 480, -150)]
    [InlineData(Position.MiddleTopOut, 480, 690)]
    [InlineData(Position.LeftMiddleIn, 200, 270)]
    [InlineData(Position.RightMiddleIn, 760, 270)]
    [InlineData(Position.MiddleBottomIn, 480, 150)]
    [InlineData(Position.MiddleTopIn, 480, 390)]
    [InlineData(Position.Center, 480, 270)]
    public void Placement_against_the_popups_rectangle(Position position, float x, float y)
    {
        // a 960 × 540 rectangle and a 400 × 300 panel
        Assert.Equal(new Vector3(x, y, 5), PopupGeometry.Place(position, 0, 0, 960, 540, 400, 300, 5));
    }

    /// <summary>
    /// Null means that no place was worked out, and the caller must decide. The value 42 is outside
    /// the named positions and must not throw.
    /// </summary>
    [Theory]
    [InlineData(Position.CustomPosition)]
    [InlineData(Position.AsIs)]
    [InlineData((Position)42)]
    public void Custom_as_is_and_unknown_positions_are_the_callers_to_handle(Position position)
        => Assert.Null(PopupGeometry.Place(position, 0, 0, 960, 540, 400, 300, 0));

    /// <summary>
    /// Shows a popup without running a frame, so the caller can check the state it starts from.
    /// </summary>
    private (PopUpsController popup, RectTransform panel) Show(Action<WindowOpions> options)
    {
        var gui = TestPopups.Manager();
        var template = Prefabs.Make<PopUpsController>(TestPopups.Popup("p", options));
        var popup = gui.ShowPopUp(template)!;
        return (popup, popup.GetComponent<GuiFader_v2>()!.guiPanel!);
    }

    [Fact]
    public void A_panel_placed_out_at_the_left_slides_in_to_the_centre_and_back_out()
    {
        var (popup, panel) = Show(o =>
        {
            o.inAnim = o.outAnim = WinAnimType.Move;
            o.instantiatePosition = Position.LeftMiddleOut;
            o.inMoveAnim = new MoveAnim { toPosition = Position.Center, time = 0.5f };
            // AsIs as the target of the way out means the place the panel was created at, so it
            // returns to x = -200.
            o.outMoveAnim = new MoveAnim { toPosition = Position.AsIs, time = 0.5f };
        });
        Assert.Equal(new Vector2(-200, 270), Xy(panel.position));
        var xs = new List<float>();
        // The 40 frames outlast the half second of the slide. Comparing the record with its sorted
        // copy proves that the panel never moves back on its way.
        for (int i = 0; i < 40; i++) { _host.Step(); xs.Add(panel.position.X); }
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(new Vector2(480, 270), Xy(panel.position));
        Assert.True(popup.IsVisible);

        popup.CloseWindow();
        _host.RunFor(0.6f);
        Assert.False(popup.Exists()); // closed, removed and destroyed
        // The destroyed panel still keeps its last position, which shows that the slide out was
        // completed before the popup was removed.
        Assert.Equal(-200, panel.position.X, 3);
    }

    [Fact]
    public void A_top_scale_in_grows_down_from_a_fixed_top_edge_and_a_top_scale_out_shrinks_back_into_it()
    {
        var (popup, panel) = Show(o =>
        {
            o.inAnim = o.outAnim = WinAnimType.Scale;
            o.inScaleAnim = new ScaleAnim { scaleType = ScaleType.Top, time = 0.5f };
            o.outScaleAnim = new ScaleAnim { scaleType = ScaleType.Top, time = 0.5f };
        });
        // Corner 1 is at the top and corner 0 at the bottom. For a 300-high panel centred at 270
        // they end at 420 and 120.
        float Top() => panel.GetWorldCorners()[1].Y;
        float Bottom() => panel.GetWorldCorners()[0].Y;
        Assert.Equal(420f, Top(), 2); // the centred panel's top edge, from the first frame on
        var bottoms = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            _host.Step();
            Assert.Equal(420f, Top(), 2);
            bottoms.Add(Bottom());
        }
        // Sorted downwards, because the bottom edge falls while the panel grows. The top is
        // checked on each frame, since scaling about the centre would move it.
        Assert.Equal(bottoms.OrderByDescending(b => b), bottoms);
        Assert.Equal(120f, Bottom(), 2);
        Assert.Equal(new Vector2(480, 270), Xy(panel.position));

        popup.CloseWindow();
        for (int i = 0; i < 40; i++)
        {
            _host.Step();
            // Measured only while the panel is there and active; once the popup has closed there
            // is no edge left to hold.
            if (popup.Exists() && panel.sceneObject.activeSelf) Assert.Equal(420f, Top(), 2);
        }
        Assert.False(popup.Exists());
    }

    [Fact]
    public void An_alpha_fade_keeps_each_objects_own_alpha_as_its_top_and_switches_them_off_at_the_end()
    {
        var (popup, _) = Show(o => { o.inFadeAnim = new FadeAnim { time = 0.5f }; o.outFadeAnim = new FadeAnim { time = 0.5f }; });
        var fader = popup.GetComponent<GuiFader_v2>()!;
        var bg = fader.backGround!.sceneObject.GetComponent<Image>()!;
        Assert.Equal(0f, bg.color.a);
        float top = 0;
        // Keeps the highest alpha seen, so going past 0.6 during the fade would be caught as well
        // as falling short of it.
        for (int i = 0; i < 40; i++) { _host.Step(); top = Math.Max(top, bg.color.a); }
        Assert.Equal(0.6f, top, 4);

        // the fader alone (no manager to destroy the popup): out switches off, in switches on again from 0
        bool outDone = false;
        fader.FadeOut(0f, () => outDone = true);
        _host.RunFor(0.6f);
        Assert.True(outDone);
        Assert.False(fader.backGround!.sceneObject.activeSelf);
        Assert.False(fader.guiPanel!.sceneObject.activeSelf);
        // The objects are switched on within the call and begin at alpha 0. The fade then has to
        // rise to 0.6 again, so the object's own alpha must be remembered and not taken from its
        // faded value.
        fader.FadeIn(0f, null);
        Assert.True(fader.backGround.sceneObject.activeSelf);
        Assert.True(fader.guiPanel.sceneObject.activeSelf);
        Assert.Equal(0f, bg.color.a);
        _host.RunFor(0.6f);
        Assert.Equal(0.6f, bg.color.a, 4);
    }

    /// <summary>
    /// Drops z, which these placement checks do not judge.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}

public class PopupManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GuiController _gui;

    public PopupManagerTests()
    {
        _gui = TestPopups.Manager();
        // One frame lets the manager start before a test shows a popup or adds a second manager.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private PopUpsController Template(string description, bool fader = true) => Prefabs.Make<PopUpsController>(TestPopups.Popup(description, fader: fader));

    [Fact]
    public void A_popup_is_listed_from_its_creation_until_its_closing_animation_ends()
    {
        Assert.True(_gui.HasNoPopUp);
        var p = _gui.ShowPopUp(Template("a"))!;
        Assert.False(_gui.HasNoPopUp);
        _host.RunFor(0.3f);
        Assert.True(p.IsVisible);
        p.CloseWindow();
        // At 0.1 s the closing animation is still running, so the popup stays listed; 0.2 s later
        // it has been removed and destroyed.
        _host.RunFor(0.1f);
        Assert.False(_gui.HasNoPopUp);
        _host.RunFor(0.2f);
        Assert.True(_gui.HasNoPopUp);
        Assert.False(p.Exists());
    }

    [Fact]
    public void A_yes_no_message_hides_cancel_and_no_answers_after_the_message_has_gone()
    {
        var answers = new List<string>();
        // The answer records whether a popup is listed at the moment of the callback. False proves
        // that the callback runs after removal, so it may open another popup and find the list
        // empty.
        var m = _gui.ShowMessageWithYesNoButton("", "Quit?", () => answers.Add("yes"), () => answers.Add($"no, listed: {!_gui.HasNoPopUp}"))!;
        Assert.Equal("Quit?", m.Message);
        Assert.True(m.yesButton!.sceneObject.activeSelf);
        Assert.True(m.noButton!.sceneObject.activeSelf);
        Assert.False(m.cancelButton!.sceneObject.activeSelf);
        _host.RunFor(0.3f); // open: its buttons answer now
        _host.Click(m.noButton.sceneObject);
        _host.RunFor(0.3f);
        Assert.Equal(new[] { "no, listed: False" }, answers);
        Assert.Equal(MessageAnswer.No, m.Answer);
    }

    [Fact]
    public void Buttons_of_a_popup_answer_only_once_it_is_open()
    {
        int yes = 0;
        var m = _gui.ShowMessageWithYesCloseButton("Title", "Sure?", () => yes++, null)!;
        // This click must be dropped and not kept for later, as the count of one at the end
        // confirms.
        _host.Click(m.yesButton!.sceneObject); // still opening: locked
        Assert.Equal(MessageAnswer.None, m.Answer);
        _host.RunFor(0.3f);
        _host.Click(m.yesButton.sceneObject);
        _host.RunFor(0.3f);
        Assert.Equal(1, yes);
    }

    [Fact]
    public void A_timed_message_shows_no_button_calls_back_after_its_time_and_then_closes()
    {
        int called = 0;
        float at = -1;
        var m = _gui.ShowMessage("", "Please select a any line.", 1.5f, () => { called++; at = Time.time; })!;
        float asked = Time.time;
        Assert.False(m.yesButton!.sceneObject.activeSelf);
        Assert.False(m.noButton!.sceneObject.activeSelf);
        Assert.False(m.cancelButton!.sceneObject.activeSelf);
        // Just after the 1.5 s the callback has run but the closing animation has not finished, so
        // the message is still listed. Running out of time is not an answer, hence None at the
        // end.
        _host.RunFor(1.55f);
        Assert.Equal(1, called);
        Assert.Equal(asked + 1.5f, at, 1);
        Assert.False(_gui.HasNoPopUp); // closing
        _host.RunFor(0.3f);
        Assert.True(_gui.HasNoPopUp);
        Assert.Equal(MessageAnswer.None, m.Answer);
    }

    [Fact]
    public void The_first_template_of_a_description_is_shown_and_an_unknown_one_is_logged()
    {
        var first = Template("same");
        var second = Template("same");
        // Two templates share a description, so the order in the list decides and the first is
        // taken.
        _gui.popUpPrefabs.AddRange(new[] { first, second });
        Assert.Same(first, _gui.GetPopUpPrefabByDescription("same"));
        var shown = _gui.ShowPopUpByDescription("same");
        Assert.NotNull(shown);
        Assert.Same(shown, _gui.GetPopUpWindowByDescription("same"));
        using var log = Log.Capture();
        Assert.Null(_gui.ShowPopUpByDescription("missing"));
        Assert.Contains(log.Entries, e => e.Text == "Prefab not found : missing");
        Assert.Null(_gui.GetPopUpPrefabByDescription(""));
    }

    [Fact]
    public void Closing_a_popup_while_it_opens_cancels_the_opening()
    {
        int opened = 0, closed = 0;
        var p = _gui.ShowPopUp(Template("a"), () => opened++, () => closed++)!;
        // Stops partway through the opening, before the opened callback is due. Only the closed
        // callback may then come, and the popup must not become visible even for one frame.
        _host.RunFor(0.1f);
        p.CloseWindow();
        bool everVisible = false;
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            everVisible |= p.Exists() && p.IsVisible;
        }
        Assert.Equal((0, 1), (opened, closed));
        Assert.False(everVisible);
        Assert.True(_gui.HasNoPopUp);
    }

    [Fact]
    public void A_template_that_could_never_close_is_refused_with_a_log_line()
    {
        using var log = Log.Capture();
        // Refused before anything is listed. Otherwise the popup would stay in the list for good
        // and HasNoPopUp would never be true again.
        Assert.Null(_gui.ShowPopUp(Template("stuck", fader: false)));
        Assert.True(_gui.HasNoPopUp);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could never close"));
    }

    [Fact]
    public void A_popup_the_manager_did_not_make_is_not_listed_nor_destroyed_by_it()
    {
        // Created straight from the blueprint, though under the manager's object. Being a child is
        // therefore not enough: the manager handles popups it has shown itself. After closing,
        // this one is hidden but still exists.
        var own = TestPopups.Popup("own").Create(_gui.sceneObject).GetComponent<PopUpsController>()!;
        own.ShowWindow();
        Assert.True(_gui.HasNoPopUp);
        _host.RunFor(0.3f);
        own.CloseWindow();
        _host.RunFor(0.3f);
        Assert.True(own.Exists());
        Assert.False(own.IsVisible);
    }

    [Fact]
    public void Opening_and_closing_twice_plays_each_sound_once_and_raises_one_close()
    {
        var sm = new SceneObject("Sound").AddComponent<SoundMaster>();
        // 4410 samples at 44100 a second make a clip of a tenth of a second. The log counts clips
        // by name, so their content does not matter.
        sm.openWindow = AudioClip.FromSamples("open", new float[4410], 44100);
        sm.closeWindow = AudioClip.FromSamples("close", new float[4410], 44100);
        _host.Step();
        var p = Prefabs.Instantiate(Template("a").sceneObject, _gui.sceneObject)!.GetComponent<PopUpsController>()!;
        int closes = 0;
        p.CloseEvent.AddListener(_ => closes++);
        p.ShowWindow();
        // The repeated call comes while the popup is still opening and must change nothing; the
        // second close below is tested the same way.
        p.ShowWindow();
        _host.RunFor(0.5f);
        p.CloseWindow();
        p.CloseWindow();
        _host.RunFor(0.5f);
        Assert.Equal(1, AudioLog.Count("open"));
        Assert.Equal(1, AudioLog.Count("close"));
        Assert.Equal(1, closes);

        var quiet = Prefabs.Instantiate(Template("b").sceneObject, _gui.sceneObject)!.GetComponent<PopUpsController>()!;
        quiet.playOpen = false;
        quiet.ShowWindow();
        _host.RunFor(0.5f);
        Assert.Equal(1, AudioLog.Count("open"));
        var loud = Prefabs.Instantiate(Template("c").sceneObject, _gui.sceneObject)!.GetComponent<PopUpsController>()!;
        loud.playOpen = false;
        // The argument overrides the popup's own silent setting and is kept in it, so playOpen is
        // true afterwards. The count goes from 1 to 2 because the quiet popup added nothing.
        loud.ShowWindow(true);
        _host.RunFor(0.5f);
        Assert.Equal(2, AudioLog.Count("open"));
        Assert.True(loud.playOpen);
    }

    [Fact]
    public void A_delayed_close_calls_back_first_then_closes()
    {
        var order = new List<string>();
        var p = _gui.ShowPopUp(Template("a"))!;
        p.CloseEvent.AddListener(_ => order.Add("closed"));
        _host.RunFor(0.3f);
        p.CloseWindow(2f, () => order.Add("callback"));
        // At 1.9 s nothing may have happened yet. The next half second covers both the callback at
        // 2 s and the closing animation after it.
        _host.RunFor(1.9f);
        Assert.Empty(order);
        _host.RunFor(0.5f);
        Assert.Equal(new[] { "callback", "closed" }, order);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var other = SceneObject.CreateUI("Other").AddComponent<GuiController>();
        // The newcomer gives way when it starts, so a frame is needed before it is gone. The first
        // manager keeps its place as the shared instance.
        _host.Step();
        Assert.False(other.Exists());
        Assert.Same(_gui, GuiController.Instance);
    }
}
