/*
 * Plays the framework demo scene in a headless host by clicking its controls by name, running
 * simulated time and reading the results back. The constructor registers the content, starts
 * capturing the log, loads the scene and lets it run for half a second, so each test begins with a
 * settled scene. Results are read from the status text, the popup controller, the sound master or
 * the saved settings. One test goes to a second scene and back, waiting on the loader itself. The
 * last class runs the game with a window and checks a screenshot.
 */
using Tovabell.Content;
using Tovabell.Content.Scenes.Framework;
using Tovabell.Engine;
using Tovabell.Tests.Desktop;
using Vornel;

namespace Tovabell.Tests.Template;

/// <summary>The demo scene played through the normal pointer path: every control does what it says.</summary>
public class FrameworkDemoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public FrameworkDemoTests()
    {
        GameContent.Register();
        // The log is captured before the load, so the assertions on it also cover messages written
        // while the scene starts.
        _log = Log.Capture();
        _host.Load(FrameworkDemo.Name);
        _host.RunFor(0.5f);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The text is looked up again on each read and no reference is kept, so it also works after
    /// the scene has been replaced.
    /// </summary>
    private string Status => _host.Find("DemoCanvas/Status/Value").GetComponent<Text>()!.text;

    private GuiController Gui => GuiController.Instance!;

    /// <summary>
    /// Frames until the load has shown its scene and closed its popup. The scene's pictures are
    /// made ready on worker threads, which a busy machine may keep waiting, so this waits on the
    /// load itself (a minute at most) rather than on a number of frames.
    /// </summary>
    private void LoadDone()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Both conditions are needed, since the popup may still be closing when the loader has
        // finished.
        while ((SceneLoader.Instance!.IsLoading || !Gui.HasNoPopUp) && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            _host.Step();
            // Frames run without real waiting in between, so a short sleep gives the worker
            // threads time to finish their pictures.
            if (SceneLoader.Instance.IsLoading) Thread.Sleep(1);
        }
        // The loop also ends when the minute is up, and these two assertions tell which of the two
        // waits failed.
        Assert.False(SceneLoader.Instance.IsLoading, "the load did not finish");
        Assert.True(Gui.HasNoPopUp, "the progress popup is still up");
    }

    [Fact]
    public void Each_popup_button_opens_its_popup_and_ok_closes_it()
    {
        foreach (var (button, popup) in new[] { ("FadeButton", "FadePopup"), ("SlideButton", "SlidePopup"), ("ScaleButton", "ScalePopup") })
        {
            _host.Click(button);
            // The popup counts as open straight after the click. The run that follows lets its
            // opening finish before visibility and status are checked.
            Assert.False(Gui.HasNoPopUp);
            _host.RunFor(0.7f);
            var shown = Gui.GetAllPopUps().Single();
            Assert.Equal(popup, shown.name);
            Assert.True(shown.IsVisible);
            Assert.EndsWith("open.", Status);
            _host.Click("Ok");
            // Closing takes time as well, so the controller is asked only after another 0.6
            // seconds.
            _host.RunFor(0.6f);
            Assert.True(Gui.HasNoPopUp, $"{popup} did not close");
            Assert.EndsWith("closed and gone.", Status);
        }
        // Stricter than a check for errors: a single warning during the three rounds fails the
        // test.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_message_box_answers_and_the_timed_note_closes_itself()
    {
        _host.Click("MessageButton");
        _host.RunFor(0.6f);
        // The cast is a check too, because a popup of another type would throw here.
        var m = (WarningMessController)Gui.GetAllPopUps().Single();
        Assert.Equal("CASH OUT?", m.Caption);
        _host.Click("Cancel");
        _host.RunFor(0.5f);
        Assert.Equal("Message answered: CANCEL.", Status);

        _host.Click("NoteButton");
        // The note lasts two seconds, so it is looked at on both sides of that: still open after 1
        // second, gone after 2.5.
        _host.RunFor(1f);
        Assert.False(Gui.HasNoPopUp);
        _host.RunFor(1.5f);
        Assert.True(Gui.HasNoPopUp);
        Assert.Equal("The timed note has had its two seconds.", Status);
    }

    [Fact]
    public void The_sound_controls_drive_the_sound_master_and_its_settings()
    {
        var sm = SoundMaster.Instance!;
        _host.Click("SoundSwitch");
        Assert.False(sm.SoundOn);
        // The default of 1 differs from the expected 0, so the assertion passes only if the switch
        // really stored its state.
        Assert.Equal(0, Settings.GetInt("vl_soundon", 1));
        Assert.Equal("SOUND OFF", _host.Find("DemoCanvas/SoundPanel/SoundSwitch/Label").GetComponent<Text>()!.text);
        _host.Click("MusicSwitch");
        Assert.False(sm.MusicOn);
        _host.Click("SoundSwitch");
        Assert.True(sm.SoundOn);

        // a press on the volume track's left quarter
        var track = _host.Find("Volume").rectTransform!;
        var corners = track.GetWorldCorners();
        // Corner 0 is used as the bottom left, 1 as the top left and 3 as the bottom right. The
        // click goes a quarter of the way along the width at half the height, so the volume should
        // be near 0.25.
        _host.ClickAt(new System.Numerics.Vector2(corners[0].X + (corners[3].X - corners[0].X) * 0.25f, (corners[0].Y + corners[1].Y) / 2));
        Assert.InRange(sm.Volume, 0.2f, 0.3f);
        Assert.Equal(sm.Volume, Settings.GetFloat("vl_volume", 1f));
    }

    [Fact]
    public void The_meters_follow_the_buttons_and_the_sprite_buttons_toggle_and_pay()
    {
        _host.Click("More");
        _host.Click("More");
        _host.Click("Less");
        var lamps = _host.Find("DemoCanvas/SoundPanel/Lamps").GetComponent<ProgressBarSlider>()!;
        // One frame lets the lamps catch up with the clicks. Two steps up and one down leave a net
        // gain of one step.
        _host.Step();
        Assert.Equal(5, lamps.fullCount);
        Assert.Equal("50 %", _host.Find("Amount").GetComponent<Text>()!.text);

        _host.Click("Hold2");
        var hold2 = _host.Find("Hold2").GetComponent<SceneButton>()!;
        Assert.True(hold2.Pressed);
        Assert.StartsWith("HOLD 2 is held", Status);
        _host.Click("Hold2");
        Assert.False(hold2.Pressed);

        _host.Click("Collect");
        // The coin display needs time to reach its final amount, so it is read after two seconds.
        _host.RunFor(2f);
        Assert.Equal("15,000", _host.Find("DemoCanvas/Coins/Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_popup_over_the_sprite_buttons_keeps_them_from_the_touch()
    {
        _host.Click("FadeButton");
        _host.RunFor(0.6f);
        var hold1 = _host.Find("Hold1").GetComponent<SceneButton>()!;
        // The button lies under the open popup, so the click must not reach it and its state stays
        // unpressed.
        _host.Click(hold1.sceneObject);
        Assert.False(hold1.Pressed);
    }

    [Fact]
    public void The_load_button_loads_the_target_behind_the_progress_popup_and_back_again()
    {
        _host.Click("LoadButton");
        // Loading starts within the click, while the progress popup is checked only after 0.4
        // seconds.
        Assert.True(SceneLoader.Instance!.IsLoading);
        _host.RunFor(0.4f);
        Assert.Equal("LoadingPopup", Gui.GetAllPopUps().Single().name);
        _host.Click("LoadButton"); // covered by the popup: nothing more happens
        LoadDone();
        Assert.Equal(FrameworkDemoTarget.Name, SceneManager.activeScene!.name);

        _host.Click("Next");
        _host.RunFor(0.6f);
        Assert.True(_host.Find("TargetCanvas/Panel/Dots/Dot1/Lit").activeSelf);

        _host.Click("BackButton");
        LoadDone();
        Assert.Equal(FrameworkDemo.Name, SceneManager.activeScene!.name);
        // Coming back loads the demo scene a second time, which must not leave two sound masters
        // or two popup controllers.
        Assert.Single(SceneObject.FindObjectsOfType<SoundMaster>());
        Assert.Single(SceneObject.FindObjectsOfType<GuiController>());
        // Opens a popup once more to show that the remaining controller still works after both
        // loads.
        _host.Click("FadeButton");
        _host.RunFor(0.6f);
        Assert.Single(Gui.GetAllPopUps());
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this windowed run does not overlap
/// with others in it.
/// </summary>
[Collection(Tovabell.Tests.Engine.WindowedGameCollection.Name)]
public class FrameworkDemoPictureTests
{
    [DisplayFact]
    public void The_demo_renders_in_the_window()
    {
        using var dir = new Engine.TempDir();
        var png = VisualSmokeTests.ArtifactPath("framework-demo.png");
        // A picture left by an earlier run is removed first, otherwise it could pass the check
        // when the game wrote none.
        File.Delete(png);
        var (code, err) = VisualSmokeTests.RunGame(dir.File("data"), "--scene", FrameworkDemo.Name, "--screenshot", png, "--at", "2");
        Assert.True(code == 0, $"exit {code}: {err}");
        VisualSmokeTests.AssertPicture(png, 960, 540);
    }
}
