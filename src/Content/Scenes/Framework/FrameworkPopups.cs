/*
 * Defines the popup templates and the helpers that other framework windows build on. Each
 * blueprint's function fills an empty root in the same order: Frame makes the background and
 * panel, a controller is added, Fader ties the animation options to both, and then the caption,
 * texts and buttons go onto the panel. Frame has to run before Fader, which needs the panel and
 * finds the background by name. Info holds what the three sample popups share, so they differ only
 * in texts and options.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>The framework's popup templates: each a dimming background and a brass-framed panel, with its fader's options.</summary>
public static class FrameworkPopups
{
    public const string FadeDescription = "fade", SlideDescription = "slide", ScaleDescription = "scale";

    private static readonly Vector2 PanelSize = new(820, 540);

    /// <summary>Fades in and out.</summary>
    public static readonly Blueprint Fade = Info("FadePopup", FadeDescription, "ALPHA FADE",
        "The whole window fades in over a third of a second, and out again when it closes.",
        o =>
        {
            // Only times and position are set here; the kind of animation is left at the default
            // of WindowOpions.
            o.inFadeAnim = new FadeAnim { time = 0.35f };
            o.outFadeAnim = new FadeAnim { time = 0.3f };
            o.instantiatePosition = Position.Center;
        });

    /// <summary>Slides in from the left edge to the middle and on out to the right.</summary>
    public static readonly Blueprint Slide = Info("SlidePopup", SlideDescription, "SLIDE IN",
        "Placed just outside the left edge, the panel slides to the middle; closing, it slides out to the right.",
        o =>
        {
            o.inAnim = o.outAnim = WinAnimType.Move;
            // The panel starts at this place outside the screen, and the two moves below name only
            // where each one ends.
            o.instantiatePosition = Position.LeftMiddleOut;
            o.inMoveAnim = new MoveAnim { toPosition = Position.Center, time = 0.45f };
            o.outMoveAnim = new MoveAnim { toPosition = Position.RightMiddleOut, time = 0.35f };
            o.inEase = EaseAnim.EaseOutCubic;
            o.outEase = EaseAnim.EaseInCubic;
        });

    /// <summary>Grows out of its middle with a little overshoot and shrinks up into its top edge.</summary>
    public static readonly Blueprint Scale = Info("ScalePopup", ScaleDescription, "SCALE IN",
        "The panel grows out of its middle with a springy overshoot; closing, it folds up into its top edge.",
        o =>
        {
            o.inAnim = o.outAnim = WinAnimType.Scale;
            o.instantiatePosition = Position.Center;
            o.inScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = 0.4f };
            // Closing uses another scale type than opening, so the panel folds towards its top
            // edge and not back into its middle.
            o.outScaleAnim = new ScaleAnim { scaleType = ScaleType.Top, time = 0.3f };
            o.inEase = EaseAnim.EaseOutBack;
            o.outEase = EaseAnim.EaseInQuad;
        });

    /// <summary>The message box: caption band, message, and Yes, Cancel and No buttons.</summary>
    public static readonly Blueprint Message = new("MessagePopup", root =>
    {
        var (panel, size) = Frame(root, new Vector2(900, 520));
        // Added before the buttons, because their click handlers are methods of this controller.
        var m = root.AddComponent<WarningMessController>();
        m.description = "message";
        ScaleFader(root, panel, 0.35f);
        // Caption and message start empty; the controller keeps both texts so they can be filled
        // for each message.
        m.caption = Band(panel, size, "Caption", "", new Vector2(600, 110), 50, new Vector2(440, 70));
        m.caption.bestFit = true;
        // Long captions shrink to fit the band, but not below 28.
        m.caption.minSize = 28;
        m.message = FrameworkUi.Body(panel.sceneObject, "Message", "", 40, new Vector2(740, 220), new Vector2(0, 30));
        // Buttons 230 wide at x -260, 0 and 260 leave gaps of 30 and stay inside the panel's half
        // width of 450. The controller keeps each of them as well as handling its click.
        m.yesButton = FrameworkUi.Button(panel.sceneObject, "Yes", "YES", FrameworkButton.Green, new Vector2(230, 100), new Vector2(-260, -160), m.Yes_Click);
        m.cancelButton = FrameworkUi.Button(panel.sceneObject, "Cancel", "CANCEL", FrameworkButton.Blue, new Vector2(230, 100), new Vector2(0, -160), m.Cancel_Click);
        m.noButton = FrameworkUi.Button(panel.sceneObject, "No", "NO", FrameworkButton.Red, new Vector2(230, 100), new Vector2(260, -160), m.No_Click);
    });

    /// <summary>The scene loader's progress window: a row of ten lamps that light as the bar fills.</summary>
    public static readonly Blueprint Progress = new("LoadingPopup", root =>
    {
        var (panel, size) = Frame(root, new Vector2(820, 400));
        root.AddComponent<PopUpsController>().description = "loading";
        Fader(root, panel, o =>
        {
            o.instantiatePosition = Position.Center;
            o.inFadeAnim = new FadeAnim { time = 0.25f };
            o.outFadeAnim = new FadeAnim { time = 0.3f };
        });
        Band(panel, size, "Caption", "LOADING", new Vector2(520, 104), 46, new Vector2(360, 64));
        var row = Ui.Node(panel.sceneObject, "Lamps", new Vector2(660, 80), new Vector2(0, 10));
        var lit = new Image[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten lamps 66 wide run from x -297 to 297 and fill the row's 660 exactly, so another
            // count needs another start value or size.
            var off = Ui.Image(row, "Lamp" + i, FrameworkArt.LampOff(), new Vector2(66, 66), new Vector2(-297 + i * 66, 0));
            off.raycastTarget = false;
            // The lit lamp is a child of the unlit one and covers it, so the dark lamp shows
            // wherever the lit one isn't drawn.
            lit[i] = Ui.Image(off.sceneObject, "Lit", FrameworkArt.LampOn(), new Vector2(66, 66));
            lit[i].raycastTarget = false;
        }
        var bar = row.AddComponent<ProgressBarSlider>();
        // The bar gets the lit lamps in order from left to right.
        bar.full = lit;
        var percent = FrameworkUi.Body(panel.sceneObject, "Percent", "0 %", 40, new Vector2(400, 60), new Vector2(0, -90));
        // The value is a fraction of one: 0.456 reads 46 %. A half rounds to the even number, so
        // 0.125 reads 12 %.
        bar.OnValueChanged.AddListener(v => percent.text = $"{MathF.Round(v * 100f):0} %");
    });

    /// <summary>
    /// Joins the parts the sample popups share. The options action is kept in the blueprint's
    /// function and runs on each build, so every popup built gets its own options object.
    /// </summary>
    private static Blueprint Info(string name, string description, string title, string body, Action<WindowOpions> options)
        => new(name, root =>
        {
            var (panel, size) = Frame(root, PanelSize);
            var ctrl = root.AddComponent<PopUpsController>();
            ctrl.description = description;
            Fader(root, panel, options);
            // The band's centre lies 14 below the panel's top edge: at a height of 540 that is y
            // 256, and the band, 110 high, stands 41 above the edge.
            var band = Ui.Image(panel.sceneObject, "Caption", FrameworkArt.Ribbon(), new Vector2(560, 110), new Vector2(0, size.Y / 2 - 14));
            band.type = Image.Type.Sliced;
            band.raycastTarget = false;
            Ui.GoldTitle(band.sceneObject, "Text", title, 50, new Vector2(400, 70), new Vector2(0, 6)).bestFit = true;
            FrameworkUi.Body(panel.sceneObject, "Body", body, 38, new Vector2(680, 200), new Vector2(0, 20));
            FrameworkUi.Button(panel.sceneObject, "Ok", "OK", FrameworkButton.Green, new Vector2(260, 104), new Vector2(0, -170), () => ctrl.CloseWindow());
            FrameworkUi.Close(panel.sceneObject, size, () => ctrl.CloseWindow());
        });

    /// <summary>The dimming background over the whole screen and the framed panel.</summary>
    internal static (Image panel, Vector2 size) Frame(SceneObject root, Vector2 size)
    {
        root.rectTransform!.Stretch();
        // The background is made before the panel so that the panel is drawn over it. Fader looks
        // it up by this name, so the two must change together.
        var dim = Ui.Fill(root, "Background").AddComponent<Image>();
        dim.color = UiArt.PopupDim;
        var panel = FrameworkUi.Panel(root, "Panel", "", size, Vector2.Zero);
        // The size comes back unchanged, so callers can place bands and buttons from the panel's
        // edges.
        return (panel, size);
    }

    /// <summary>
    /// Adds the fader to a root that Frame has already filled, then lets the caller set the fresh
    /// options.
    /// </summary>
    internal static void Fader(SceneObject root, Image panel, Action<WindowOpions> options)
    {
        var f = root.AddComponent<GuiFader_v2>();
        // A renamed or missing background gives null here and not an exception, so the slip would
        // not show at this line.
        f.backGround = root.rectTransform!.Find("Background") as RectTransform;
        f.guiPanel = panel.rectTransform;
        f.winOptions = new WindowOpions();
        options(f.winOptions);
    }

    /// <summary>The springy scale in and out of the framework's message-like popups.</summary>
    internal static void ScaleFader(SceneObject root, Image panel, float inTime) => Fader(root, panel, o =>
    {
        // Only the opening time is the caller's choice; closing takes 0.25 for each popup that
        // uses this.
        o.inAnim = o.outAnim = WinAnimType.Scale;
        o.instantiatePosition = Position.Center;
        o.inScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = inTime };
        o.outScaleAnim = new ScaleAnim { scaleType = ScaleType.CenterXY, time = 0.25f };
        o.inEase = EaseAnim.EaseOutBack;
        o.outEase = EaseAnim.EaseInBack;
    });

    /// <summary>The ribbon across a popup panel's top edge with its gold caption, shrunk to fit.</summary>
    internal static Text Band(Image panel, Vector2 panelSize, string name, string text, Vector2 bandSize, float fontSize, Vector2 textSize)
    {
        // Placed as in Info, from the panel's height: for the message box, 520 high, the centre is
        // at y 246.
        var band = Ui.Image(panel.sceneObject, name, FrameworkArt.Ribbon(), bandSize, new Vector2(0, panelSize.Y / 2 - 14));
        band.type = Image.Type.Sliced;
        band.raycastTarget = false;
        // Returned so that a caller can keep it and change the words later, as the message box
        // does with its caption.
        var t = Ui.GoldTitle(band.sceneObject, "Text", text, fontSize, textSize, new Vector2(0, 6));
        t.bestFit = true;
        return t;
    }
}
