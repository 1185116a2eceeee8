/*
 * Builds one screen where each control exercises a part of the slot framework and reports in a
 * shared status line. Build creates the managers, the room and the canvas, then defines two local
 * functions, Say for messages and Win for coins, and passes them to the three panel builders. The
 * builders only wire handlers; later clicks go through GuiController, SoundMaster or SceneLoader
 * by their Instance. Canvas controls and sprite buttons live side by side, the latter placed in
 * world space with 2D colliders.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The slot framework's demo ("FrameworkDemo"): popups with their three animations, a message box
/// and a timed note, the sound master's volume and switches, slider displays, sprite buttons on 2D
/// colliders routed by the touch router, a count-up and a countdown, and a scene load by build
/// index behind the progress popup.
/// </summary>
public static class FrameworkDemo
{
    public const string Name = "FrameworkDemo";

    public static Task Prepare() => FrameworkArt.Prewarm();

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var canvas = Ui.Canvas("DemoCanvas", Ui.Landscape);

        FrameworkUi.TitleRibbon(canvas, "SLOT FRAMEWORK");

        var status = FrameworkUi.Plate(canvas, "Status", "Pick anything: every control does something.", new Vector2(1240, 70), new Vector2(0, -470), coin: false);
        status.fontSize = 34;
        status.font = GameFonts.Body;
        // Clears both gradient colours in one assignment, so the plain cream colour set next is
        // what tints the text.
        status.gradientTop = status.gradientBottom = null;
        status.color = FrameworkUi.Cream;
        status.outlineWidth = 0;
        void Say(string text) => status.text = text;

        // ---- coins that count up, and a bonus countdown ----
        var coinsText = FrameworkUi.Plate(canvas, "Coins", "12,500", new Vector2(400, 96), new Vector2(-690, 460), coin: true);
        // The starting value and the plate's "12,500" are set separately and must agree, or the
        // label would jump on the first win. The callback writes each step of the count to the
        // label.
        var coins = new TweenIntValue(coinsText.sceneObject, 12_500, 0.5f, 2f, false, v => coinsText.text = v.ToString("0,0", CultureInfo.InvariantCulture));
        void Win(int amount, string why)
        {
            // Counts from tValue and not from the label, which may be halfway through a count.
            // From 12,500 the timer's bonus of 500 gives a target of 13,000.
            coins.Tween(coins.tValue + amount, 2_000);
            Say($"{why}: +{amount.ToString("0,0", CultureInfo.InvariantCulture)} coins, counting up.");
        }
        var timerText = FrameworkUi.Plate(canvas, "Bonus", "BONUS 0:20", new Vector2(400, 96), new Vector2(690, 460), coin: false);
        var bonus = new SceneObject("BonusTimer").AddComponent<SessionLocalTimer>();
        bonus.seconds = 20;
        bonus.dontDestroy = false;
        bonus.singleTon = false;
        bonus.debugTime = false;
        // The cast drops the fraction and :00 pads to two digits, so 9.8 seconds left reads 0:09.
        // Only minutes and seconds are shown, which is enough for a 20 second countdown.
        bonus.TickRestDaysHourMinSecEvent.AddListener(t => timerText.text = $"BONUS {t.minutes}:{(int)t.seconds:00}");
        // Pays through the same Win as the COLLECT button, so the count-up and the message stay
        // alike.
        bonus.TimePassedEvent.AddListener(() => Win(500, "The bonus timer ran out"));

        BuildPopupPanel(canvas, Say);
        BuildSoundPanel(canvas, Say);
        // The only builder that also receives Win, because its COLLECT button pays coins.
        BuildScenePanel(canvas, Say, Win);
    }

    private static void BuildPopupPanel(SceneObject canvas, Action<string> say)
    {
        var panel = FrameworkUi.Panel(canvas, "PopupPanel", "POPUPS", new Vector2(580, 740), new Vector2(-650, -20)).sceneObject;
        // The three templates are made while the panel is built, so a click only has to show one.
        // They differ in the blueprint; the handling in Show is shared.
        var fade = Prefabs.Make<PopUpsController>(FrameworkPopups.Fade);
        var slide = Prefabs.Make<PopUpsController>(FrameworkPopups.Slide);
        var scale = Prefabs.Make<PopUpsController>(FrameworkPopups.Scale);
        var size = new Vector2(440, 98);

        void Show(PopUpsController template, string what)
        {
            // The two callbacks report the end of the opening and of the closing. The "opening…"
            // message is written after this call returns, so the messages read in order only if
            // the open callback fires later than that. A null result leaves the status untouched.
            var shown = GuiController.Instance?.ShowPopUp(template, () => say($"{what}: open."), () => say($"{what}: closed and gone."));
            if (shown != null) say($"{what}: opening…");
        }

        FrameworkUi.Button(panel, "FadeButton", "FADE IN", FrameworkButton.Blue, size, new Vector2(0, 220), () => Show(fade, "Fading popup"));
        FrameworkUi.Button(panel, "SlideButton", "SLIDE IN", FrameworkButton.Blue, size, new Vector2(0, 100), () => Show(slide, "Sliding popup"));
        FrameworkUi.Button(panel, "ScaleButton", "SCALE IN", FrameworkButton.Blue, size, new Vector2(0, -20), () => Show(scale, "Scaling popup"));
        FrameworkUi.Button(panel, "MessageButton", "MESSAGE", FrameworkButton.Velvet, size, new Vector2(0, -140), () =>
        {
            // The answer callbacks are positional, and their order is yes, cancel, no, not the
            // order in the method's name. Swapping the last two would report the wrong answer.
            GuiController.Instance?.ShowMessageWithYesNoCloseButton("CASH OUT?", "Take your coins to the bank now?",
                () => say("Message answered: YES."), () => say("Message answered: CANCEL."), () => say("Message answered: NO."));
        });
        FrameworkUi.Button(panel, "NoteButton", "TIMED NOTE", FrameworkButton.Velvet, size, new Vector2(0, -260), () =>
        {
            // Written before the note is requested, so the closing callback's message replaces
            // this one and not the other way round.
            say("A note that closes itself in two seconds…");
            GuiController.Instance?.ShowMessage("NOTE", "Good luck! This note closes by itself.", 2f, () => say("The timed note has had its two seconds."));
        });
    }

    private static void BuildSoundPanel(SceneObject canvas, Action<string> say)
    {
        var panel = FrameworkUi.Panel(canvas, "SoundPanel", "SOUND & METERS", new Vector2(580, 740), new Vector2(0, -20)).sceneObject;

        // the sound master's volume, on the toolkit's slider
        FrameworkUi.Body(panel, "VolumeLabel", "VOLUME", 34, new Vector2(220, 50), new Vector2(-110, 245)).font = GameFonts.Title;
        var percent = FrameworkUi.Body(panel, "VolumePercent", "100 %", 34, new Vector2(200, 50), new Vector2(130, 245));
        percent.font = GameFonts.Title;
        // The track is the slider's own object and stays a raycast target, while the fill turns
        // its own off so that it does not intercept the drag.
        var track = Ui.Image(panel, "Volume", FrameworkArt.Track(), new Vector2(440, 48), new Vector2(0, 190));
        track.type = Image.Type.Sliced;
        var fill = Ui.Image(track.sceneObject, "Fill", FrameworkArt.BarFill(), new Vector2(440, 48));
        fill.type = Image.Type.Sliced;
        fill.raycastTarget = false;
        var knob = Ui.Image(track.sceneObject, "Knob", FrameworkArt.Knob(), new Vector2(84, 84));
        var volume = track.sceneObject.AddComponent<Slider>();
        volume.fillRect = fill.rectTransform;
        volume.handleRect = knob.rectTransform;
        // the slider stretches the fill from the track's start and the knob over its height
        fill.rectTransform!.sizeDelta = Vector2.Zero;
        knob.rectTransform!.sizeDelta = new Vector2(84, 36);
        // Sets the stored volume, or full volume if none is stored, without raising the change
        // event. Showing the saved value therefore does not send it back to the SoundMaster, and
        // the percentage has to be written by hand on the next line.
        volume.SetValueWithoutNotify(Settings.GetFloat("vl_volume", 1f));
        percent.text = $"{MathF.Round(volume.value * 100):0} %";
        volume.onValueChanged.AddListener(v =>
        {
            SoundMaster.Instance?.SetVolume(v);
            percent.text = $"{MathF.Round(v * 100):0} %";
        });

        // sound and music switches
        Switch(panel, "SoundSwitch", "SOUND", new Vector2(-130, 80), Settings.GetInt("vl_soundon", 1) > 0, on =>
        {
            // Applied before the message is shown. By then Switch has already asked for the click
            // sound, so switching sound off can still be heard.
            SoundMaster.Instance?.SetSound(on);
            say(on ? "Sound is on." : "Sound is off: no clicks or popup sounds.");
        });
        // A missing setting counts as 1, so music shows as on until something has been stored.
        Switch(panel, "MusicSwitch", "MUSIC", new Vector2(130, 80), Settings.GetInt("vl_musicon", 1) > 0, on =>
        {
            SoundMaster.Instance?.SetMusic(on);
            say(on ? "Music fades in." : "Music fades out over a second.");
        });

        // two slider displays on one amount
        FrameworkUi.Body(panel, "MetersLabel", "METERS", 34, new Vector2(440, 50), new Vector2(0, -45)).font = GameFonts.Title;
        var row = Ui.Node(panel, "Lamps", new Vector2(460, 50), new Vector2(0, -100));
        var lit = new Image[10];
        for (int i = 0; i < 10; i++)
        {
            // Lamps are 46 wide and centred from -207 to -207 + 9 * 46 = 207. With half a lamp on
            // each side that spans -230 to 230, exactly the row's 460.
            var off = Ui.Image(row, "Lamp" + i, FrameworkArt.LampOff(), new Vector2(46, 46), new Vector2(-207 + i * 46, 0));
            off.raycastTarget = false;
            // The lit picture is a child of the dark lamp at the same size, so it covers it when
            // shown and reveals it when hidden. Only the lit images go to the ProgressBarSlider.
            lit[i] = Ui.Image(off.sceneObject, "Lit", FrameworkArt.LampOn(), new Vector2(46, 46));
            lit[i].raycastTarget = false;
        }
        var lamps = row.AddComponent<ProgressBarSlider>();
        lamps.full = lit;
        var barTrack = Ui.Image(panel, "Bar", FrameworkArt.Track(), new Vector2(440, 44), new Vector2(0, -160));
        barTrack.type = Image.Type.Sliced;
        barTrack.raycastTarget = false;
        var barFill = Ui.Image(barTrack.sceneObject, "Fill", FrameworkArt.BarFill(), new Vector2(440, 44));
        // Filled and not Sliced like the volume bar, because SimpleSlider shows its amount through
        // this image's fill.
        barFill.type = Image.Type.Filled;
        barFill.raycastTarget = false;
        var bar = barTrack.sceneObject.AddComponent<SimpleSlider>();
        bar.fillImage = barFill;
        var amount = FrameworkUi.Body(panel, "Amount", "40 %", 40, new Vector2(160, 60), new Vector2(0, -255));
        amount.font = GameFonts.Title;
        // Both meters start from the same amount, which must match the "40 %" written on the label
        // above.
        lamps.fillAmount = bar.fillAmount = 0.4f;
        // Moves both meters by the same step, then reads the results back: the percentage from the
        // bar, the lamp count from the lamps. From 0.4, one press of + gives 50 %. The reads must
        // follow both AddAmount calls, or the text would lag a press behind.
        void Add(float d)
        {
            lamps.AddAmount(d);
            bar.AddAmount(d);
            amount.text = $"{MathF.Round(bar.FillAmount * 100):0} %";
            say($"The meters read {amount.text}: {lamps.fullCount} of ten lamps lit.");
        }
        FrameworkUi.Button(panel, "Less", "−", FrameworkButton.Red, new Vector2(150, 96), new Vector2(-160, -255), () => Add(-0.1f));
        FrameworkUi.Button(panel, "More", "+", FrameworkButton.Green, new Vector2(150, 96), new Vector2(160, -255), () => Add(0.1f));
    }

    /// <summary>
    /// Builds a labelled on/off switch. The first sprite and caption are picked here from the same
    /// value as isOn, so the look and the state agree before any click.
    /// </summary>
    private static void Switch(SceneObject parent, string name, string label, Vector2 pos, bool on, Action<bool> changed)
    {
        var img = Ui.Image(parent, name, on ? FrameworkArt.SwitchOn() : FrameworkArt.SwitchOff(), new Vector2(170, 85), pos);
        var text = FrameworkUi.Body(img.sceneObject, "Label", "", 30, new Vector2(220, 44), new Vector2(0, -64));
        text.font = GameFonts.Title;
        var t = img.sceneObject.AddComponent<ToggleButton>();
        t.onSprite = FrameworkArt.SwitchOn();
        t.offSprite = FrameworkArt.SwitchOff();
        t.onOffText = text;
        t.onText = label + " ON";
        t.offText = label + " OFF";
        t.isOn = on;
        text.text = on ? t.onText : t.offText;
        // The handler reads IsOn when clicked, so it relies on the toggle having flipped before
        // clickEvent is raised. The click sound comes before the change, while the old sound
        // setting still applies.
        t.clickEvent.AddListener(() =>
        {
            SoundMaster.Instance?.SoundPlayClick(0f, null);
            changed(t.IsOn);
        });
    }

    private static void BuildScenePanel(SceneObject canvas, Action<string> say, Action<int, string> win)
    {
        var panel = FrameworkUi.Panel(canvas, "ScenePanel", "SCENES", new Vector2(580, 360), new Vector2(650, 170)).sceneObject;
        FrameworkUi.Button(panel, "LoadButton", "LOAD SCENE", FrameworkButton.Green, new Vector2(440, 104), new Vector2(0, 20), () =>
        {
            var target = SceneManager.GetScene(FrameworkDemoTarget.Name);
            var loader = SceneLoader.Instance;
            // Without a registered target scene or a loader the click does nothing and leaves the
            // status line as it was.
            if (target == null || loader == null) return;
            // Keeps a second click from starting another load while one is running.
            if (loader.IsLoading) { say("A load is already under way."); return; }
            say($"Loading {target.name} by its build index {target.buildIndex}…");
            loader.LoadScene(target.buildIndex);
        });
        FrameworkUi.Body(panel, "LoadNote", "Loads the next scene by build index behind a paced progress popup.", 28,
            new Vector2(480, 80), new Vector2(0, -100));

        // sprites on 2D colliders, for the touch router rather than the UI
        var caption = FrameworkUi.Body(canvas, "SpriteCaption", "SPRITE BUTTONS", 32, new Vector2(560, 44), new Vector2(650, -50));
        caption.font = GameFonts.Title;
        // Declared before the loop because each handler counts over the whole array. The slots are
        // all filled by the time a button can be clicked, so the count never meets a null.
        var holds = new SceneButton[3];
        for (int i = 0; i < 3; i++)
        {
            // A fresh variable for each pass, so each handler keeps its own number; capturing i
            // itself would make all three say the loop's final value.
            int n = i + 1;
            // The buttons stand at x 4.65, 6.5 and 8.35, which centres the row over COLLECT at
            // 6.5.
            holds[i] = WorldButton("Hold" + n, FrameworkArt.Hold(false), FrameworkArt.Hold(true), new Vector3(4.65f + i * 1.85f, -1.5f, 0f), toggle: true);
            holds[i].clickEventAction.AddListener(b => say($"HOLD {n} is {(b.Pressed ? "held" : "let go")}: {holds.Count(h => h.Pressed)} of 3 held."));
        }
        var collect = WorldButton("Collect", FrameworkArt.Collect(false), FrameworkArt.Collect(true), new Vector3(6.5f, -3.1f, 0f), toggle: false);
        // COLLECT asks for its own click sound here, because WorldButton adds one only to toggling
        // buttons.
        collect.clickEvent.AddListener(() =>
        {
            SoundMaster.Instance?.SoundPlayClick(0f, null);
            win(2_500, "COLLECT");
        });
    }

    /// <summary>
    /// Makes a clickable sprite in world space, outside the canvas. With toggle set, the button may
    /// stay pressed, which is what the HOLD count reads through Pressed.
    /// </summary>
    private static SceneButton WorldButton(string name, Sprite normal, Sprite pressed, Vector3 at, bool toggle)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = normal;
        sr.sortingOrder = 10;
        // Turns the sprite's pixel size into world units so that the collider matches the picture:
        // 200 by 100 pixels at 100 pixels per unit gives 2 by 1. Only the normal sprite is
        // measured, so the pressed one should be the same size.
        o.AddComponent<BoxCollider2D>().size = new Vector2(normal.rect.Width, normal.rect.Height) / normal.pixelsPerUnit;
        var b = o.AddComponent<SceneButton>();
        b.normalSprite = normal;
        b.pressedSprite = pressed;
        b.canFixed = toggle;
        if (toggle) b.clickEvent.AddListener(() => SoundMaster.Instance?.SoundPlayClick(0f, null));
        return b;
    }
}
