/*
 * Builds two test scenes entirely in code: a sampler of world objects and interface widgets, and a
 * crowded canvas for measuring frame cost. GameContent.Register hands each builder to SceneManager
 * under the matching name constant. The builders share no state, and once they return, the
 * components and tweens they attached carry the motion and the input. Within a builder the order
 * matters, since children need their parent object first and components are given pictures that
 * must already exist.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// Scenes for maintainers, reachable with --scene only: every toolkit widget and world feature on
/// one screen ("Showcase"), and a heavy canvas for frame-cost measurements ("StressTest").
/// </summary>
public static class DevScenes
{
    /// <summary>
    /// SceneManager knows the scene by this string, so changing it also changes what has to be
    /// passed to --scene.
    /// </summary>
    public const string Showcase = "Showcase";
    public const string StressTest = "StressTest";

    public static void BuildShowcase()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // Half the view's height in world units: y runs from -5.4 to 5.4 and, at 16:9, x from -9.6
        // to 9.6. The world objects below are placed inside that range.
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = Color.Hex("#1B0E33");
        camGo.transform.position = new Vector3(0, 0, -10);

        // A column of coins tipped about x at rising angles, as reel symbols turn.
        for (int i = 0; i < 5; i++)
        {
            // The coins sit at y = 3.2, 1.6, 0, -1.6 and -3.2, tipped by 0, 20, 40, 60 and 80
            // degrees. A flat sprite vanishes edge-on at 90; at 80 about 17% of its height is
            // left.
            var s = new SceneObject($"Tilted{i}");
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = UiArt.Coin(128);
            s.transform.position = new Vector3(-7.2f, 3.2f - i * 1.6f, 0);
            s.transform.localEulerAngles = new Vector3(i * 20f, 0, 0);
        }
        var lineGo = new SceneObject("Line");
        var line = lineGo.AddComponent<LineRenderer>();
        // Four points give a zigzag with two inner corners, so the joints, the taper and the
        // colour blend can be judged on one stroke.
        line.SetPositions(new[] { new Vector3(-5.5f, -3.5f, 0), new Vector3(-3.5f, -1.5f, 0), new Vector3(-1.5f, -3.5f, 0), new Vector3(0.5f, -1.5f, 0) });
        line.startWidth = 0.25f;
        line.endWidth = 0.08f;
        line.startColor = Color.Hex("#FFD54A");
        line.endColor = Color.Hex("#FF3FA4");
        var fxGo = new SceneObject("Sparks");
        fxGo.transform.position = new Vector3(5.5f, -2.5f, 0);
        var fx = fxGo.AddComponent<ParticleEmitter>();
        // At 60 a second, with lifetimes averaging 1.1 s, about 66 sparks are alive at once.
        fx.emissionRate = 60;
        fx.looping = true;
        fx.startColor = Color.Hex("#FFE27A");
        fx.gravity = 4f;
        // world units: a camera half-height of 5.4 makes 1 unit 50 pixels on a 540-high window
        fx.startSize = new FloatRange(0.12f, 0.3f);
        fx.startSpeed = new FloatRange(3f, 5f);
        fx.startLifetime = new FloatRange(0.8f, 1.4f);

        var canvas = Ui.Canvas("ShowcaseCanvas", Ui.Landscape);
        var title = Ui.GoldTitle(canvas, "Title", "TOOLKIT", 90, new Vector2(900, 120), new Vector2(0, -80), new Vector2(0.5f, 1f));
        title.raycastTarget = false;

        var panel = Ui.Image(canvas, "Panel", UiArt.Get("panel/popup"), new Vector2(820, 760), new Vector2(150, -40));
        panel.type = Image.Type.Sliced;

        var btnImg = Ui.Image(panel.sceneObject, "PlayButton", UiArt.Button(UiColor.Green), new Vector2(320, 120), new Vector2(-180, 230));
        btnImg.type = Image.Type.Sliced;
        btnImg.sceneObject.AddComponent<Button>();
        Ui.GoldTitle(btnImg.sceneObject, "Label", "PLAY", 56, new Vector2(300, 100));

        var toggleBg = Ui.Image(panel.sceneObject, "Toggle", UiArt.Get("item/star-empty"), new Vector2(110, 110), new Vector2(120, 230));
        var check = Ui.Image(toggleBg.sceneObject, "On", UiArt.Star(), new Vector2(110, 110));
        var toggle = toggleBg.sceneObject.AddComponent<Toggle>();
        // The full star covers the empty one at the same size, so hiding this graphic for the off
        // state uncovers the empty star.
        toggle.graphic = check;
        toggle.isOn = true;

        var sliderBg = Ui.Image(panel.sceneObject, "Slider", UiArt.Get("bar/frame"), new Vector2(600, 56), new Vector2(0, 100));
        sliderBg.type = Image.Type.Sliced;
        var fill = Ui.Image(sliderBg.sceneObject, "Fill", UiArt.BarFill(UiColor.Blue), new Vector2(580, 40));
        fill.type = Image.Type.Filled;
        var handle = Ui.Image(sliderBg.sceneObject, "Handle", UiArt.Coin(96), new Vector2(80, 80));
        var slider = sliderBg.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // With the handle stretched over the 56 px track, the sizeDelta height of 14 set below is
        // added to it: 56 + 14 = 70. A different track height needs a different value there.
        slider.handleRect = handle.rectTransform;
        slider.value = 0.65f;
        // the slider stretches the handle over the track's height; this makes it a round 70 px coin
        handle.rectTransform!.sizeDelta = new Vector2(70, 14);

        var view = Ui.Image(panel.sceneObject, "List", UiArt.Get("panel/card"), new Vector2(640, 200), new Vector2(0, -60));
        view.type = Image.Type.Sliced;
        view.sceneObject.AddComponent<RectMask>();
        // At 1400 px wide inside a 640 px view, the row has 760 px hidden, which is what there is
        // to scroll.
        var content = Ui.Node(view.sceneObject, "Content", new Vector2(1400, 180), Vector2.Zero, new Vector2(0f, 0.5f));
        // Anchor and pivot are both at the left middle, so position zero lines the row's start up
        // with the view's left edge.
        content.rectTransform!.pivot = new Vector2(0f, 0.5f);
        var icons = new[] { UiIcon.SoundOn, UiIcon.Settings, UiIcon.Home, UiIcon.Share, UiIcon.Rate, UiIcon.Language, UiIcon.Mail, UiIcon.Info };
        // Items are 150 px wide at a 170 px step, leaving 20 px gaps. The last centre is 100 + 7 *
        // 170 = 1290 and its edge 1365, inside the 1400 px row; more icons need a wider row.
        // Colours repeat after five.
        for (int i = 0; i < icons.Length; i++)
            Ui.Image(content, $"Item{i}", UiArt.IconButton(icons[i], (UiColor)(i % 5)), new Vector2(150, 150), new Vector2(100 + i * 170, 0), new Vector2(0f, 0.5f));
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        scroll.content = content.rectTransform;
        scroll.vertical = false;

        var field = Ui.Image(panel.sceneObject, "Input", UiArt.Get("panel/pill"), new Vector2(600, 90), new Vector2(0, -230));
        field.type = Image.Type.Sliced;
        var fieldText = Ui.Label(field.sceneObject, "Text", "", 40, new Vector2(560, 80), font: GameFonts.Body, color: Color.white, align: TextAnchor.MiddleLeft);
        // Same box, size and alignment as the text above, so typed text starts exactly where the
        // hint stood.
        var placeholder = Ui.Label(field.sceneObject, "Placeholder", "Type your name…", 40, new Vector2(560, 80), font: GameFonts.Body, color: new Color(1f, 1f, 1f, 0.55f), align: TextAnchor.MiddleLeft);
        var input = field.sceneObject.AddComponent<InputField>();
        input.textComponent = fieldText;
        input.placeholder = placeholder;

        var radial = Ui.Image(canvas, "Timer", UiArt.Coin(192), new Vector2(200, 200), new Vector2(-160, 160), new Vector2(1f, 0f));
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillAmount = 0.7f;
        var chest = Ui.Image(canvas, "Chest", UiArt.Chest(ChestLook.OpenGlow), new Vector2(220, 220), new Vector2(-160, -160), new Vector2(1f, 1f));
        Tween.ScaleTo(chest.sceneObject, new Vector3(1.1f, 1.1f, 1), 0.8f).SetEase(Ease.InOutSine).SetLoop(LoopType.PingPong);
    }

    /// <summary>200 images, 50 texts and 100 running tweens on one canvas.</summary>
    public static void BuildStressTest()
    {
        var canvas = Ui.Canvas("StressCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = BootArt.Background();
        var coin = UiArt.Coin(96);
        for (int i = 0; i < 200; i++)
        {
            // 25 columns by 8 rows from the bottom left: x = 60 to 1836, y = 80 to 920. Coin 26,
            // for example, lands in column 1, row 1, at (134, 200).
            var img = Ui.Image(canvas, $"Coin{i}", coin, new Vector2(72, 72), new Vector2(60 + (i % 25) * 74, 80 + (i / 25) * 120), Vector2.Zero);
            // The first 100 coins, the lower four rows, move. Durations cycle through 0.6 to 1.2 s
            // in seven steps, so neighbours drift out of step.
            if (i < 100)
                Tween.MoveLocal(img.sceneObject, img.transform.localPosition + new Vector3(0, 40, 0), 0.6f + (i % 7) * 0.1f)
                    .SetEase(Ease.InOutSine).SetLoop(LoopType.PingPong);
        }
        for (int i = 0; i < 50; i++)
        {
            // Ten columns by five rows, going down from y = 1040 to 800. The amounts run from
            // 12,345 to 617,250, so the texts differ from each other.
            var t = Ui.Label(canvas, $"Amount{i}", $"{(i + 1) * 12_345:N0}", 30, new Vector2(200, 44), new Vector2(110 + (i % 10) * 190, 1040 - (i / 10) * 60), Vector2.Zero, GameFonts.Title, Color.Hex("#FFE9B0"));
            t.outlineWidth = 2;
        }
    }
}
