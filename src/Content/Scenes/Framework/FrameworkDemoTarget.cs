/*
 * Builds the scene that shows the result of a background load and offers the way back to the demo.
 * Prepare warms the art; Build then makes the managers and room, the canvas and title, and a panel
 * that holds the story text, the carousel and the return button. The build index and load time are
 * read once, while the text is made. After that only the click handlers act: the arrows and dots
 * drive one shared slider, and the return button asks the scene loader for the demo.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The scene the framework demo loads ("FrameworkDemoTarget"): it tells how it was loaded, shows a
/// carousel of cards, and loads the demo again by its build index.
/// </summary>
public static class FrameworkDemoTarget
{
    public const string Name = "FrameworkDemoTarget";

    public static Task Prepare() => FrameworkArt.Prewarm();

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var canvas = Ui.Canvas("TargetCanvas", Ui.Landscape);

        FrameworkUi.TitleRibbon(canvas, "SCENE LOADED");

        var panel = FrameworkUi.Panel(canvas, "Panel", "", new Vector2(1240, 780), new Vector2(0, -50)).sceneObject;
        // A scene that isn't registered shows as index -1, and a missing loader as 0.00 s, so the
        // text can still be built.
        var index = SceneManager.GetScene(Name)?.buildIndex ?? -1;
        var loadTime = SceneLoader.Instance?.LoadTime ?? 0f;
        FrameworkUi.Body(panel, "Story",
            $"This scene, build index {index}, was made ready in the background while the bar filled ({loadTime.ToString("0.00", CultureInfo.InvariantCulture)} s of lamps), " +
            "and held back until the bar was full.", 34, new Vector2(1060, 120), new Vector2(0, 290));

        BuildCarousel(panel);

        FrameworkUi.Button(panel, "BackButton", "BACK TO THE DEMO", FrameworkButton.Velvet, new Vector2(520, 104), new Vector2(0, -300), () =>
        {
            // The demo is looked up at the click, not while building; if it isn't found, the click
            // does nothing.
            var demo = SceneManager.GetScene(FrameworkDemo.Name);
            if (demo != null) SceneLoader.Instance?.LoadScene(demo.buildIndex);
        });
    }

    /// <summary>
    /// The length of this table sets how many slides and dots are made.
    /// </summary>
    private static readonly (string word, string colour)[] Cards =
    {
        ("CHERRY", "#C0182C"), ("BELL", "#C98A12"), ("BAR", "#2A2A2A"), ("SEVEN", "#B3121E"),
    };

    /// <summary>A ring of four cards, one on show, moved the shorter way round by the arrows or the dots.</summary>
    private static void BuildCarousel(SceneObject panel)
    {
        var view = Ui.Node(panel, "Carousel", new Vector2(560, 330), new Vector2(0, 20));
        view.AddComponent<RectMask>();
        var slides = new GuiSlide[Cards.Length];
        var dots = Ui.Node(panel, "Dots", new Vector2(260, 50), new Vector2(0, -175));
        for (int i = 0; i < Cards.Length; i++)
        {
            var slideGo = Ui.Node(view, "Slide" + i, new Vector2(560, 330));
            var card = Ui.Image(slideGo, "Card", FrameworkArt.Card(), new Vector2(300, 300));
            card.type = Image.Type.Sliced;
            card.raycastTarget = false;
            var word = Ui.Label(card.sceneObject, "Word", Cards[i].word, 64, new Vector2(260, 100), font: GameFonts.Title, color: Color.Hex(Cards[i].colour));
            word.bestFit = true;
            word.minSize = 28;
            slides[i] = slideGo.AddComponent<GuiSlide>();
            // The dots stand at x -90, -30, 30 and 90, which is centred for four cards only;
            // another count needs another start value.
            var dot = Ui.Image(dots, "Dot" + i, FrameworkArt.LampOff(), new Vector2(50, 50), new Vector2(-90 + i * 60, 0));
            slides[i].navi = Ui.Image(dot.sceneObject, "Lit", FrameworkArt.LampOn(), new Vector2(50, 50)).sceneObject;
            // The lit lamp covers its dot, so it takes no pointer hits and leaves them to the dot
            // image, which gets the Button below.
            slides[i].navi!.GetComponent<Image>()!.raycastTarget = false;
        }
        var slider = view.AddComponent<GuiSlider>();
        slider.slides = slides;
        slider.speed = 2200;
        slider.easeSlide = EaseAnim.EaseOutBack;
        // A second loop, because the click handlers need the slider, and the slider needs the full
        // slide array.
        for (int i = 0; i < slides.Length; i++)
        {
            // A copy for each turn: a handler that captured i would see its final value, 4, and
            // index past the array.
            var s = slides[i];
            // Finds the dot by child order, so nothing but the dots may be added under this node;
            // the lit lamps are children of their own dots.
            var dotButton = dots.Children[i].AddComponent<Button>();
            dotButton.onClick.AddListener(() => slider.ShowGuiSlide(s));
        }
        FrameworkUi.Button(panel, "Prev", "<", FrameworkButton.Blue, new Vector2(120, 120), new Vector2(-400, 20), slider.ShowPrevSlide);
        FrameworkUi.Button(panel, "Next", ">", FrameworkButton.Blue, new Vector2(120, 120), new Vector2(400, 20), slider.ShowNextSlide);
    }
}
