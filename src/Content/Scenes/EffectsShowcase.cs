/*
 * Builds a scene that plays the win effects over and over, with no game round behind them. Build
 * makes the world first, then a canvas, the audio objects and the interface groups; each helper
 * creates its objects, fills in the components' fields and leaves the running to those components.
 * Timed calls stand in for the events that would normally start the fountain, the symbol effects
 * and the coin burst. The shared pieces are the canvas, passed to each interface helper, and the
 * two settings written at the start if they are missing.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Audio;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainers' scene (--scene EffectsShowcase): a big win with the coin fountain, a coin burst
/// from the collect button to the balance panel, symbol effects and the small decorative motions.
/// </summary>
public static class EffectsShowcase
{
    /// <summary>
    /// GameContent registers Build under this name, so it is also the value to pass to --scene.
    /// </summary>
    public const string Name = "EffectsShowcase";

    public static void Build()
    {
        // This scene skips the boot and the lobby, which write these first-run defaults.
        if (!Settings.HasKey("Sound")) Settings.SetInt("Sound", 1);
        // Written only when the key is missing, so a switch turned off in an earlier run stays
        // off.
        if (!Settings.HasKey("Vibration")) Settings.SetInt("Vibration", 1);
        BuildWorld();
        var canvas = Ui.Canvas("EffectsCanvas", Ui.Landscape);
        canvas.AddComponent<CanvasScaleHandler>();
        BuildAudio();
        BuildTopBar(canvas);
        BuildBigWin(canvas);
        BuildSymbols(canvas);
        BuildCollect(canvas);
    }

    /// <summary>The hall behind everything, and the fountain in front of it (the world draws under the canvases).</summary>
    private static void BuildWorld()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // Half the view's height, so the view is 10.8 units high and, at 16:9, 19.2 wide. The
        // hall's scale below is worked out from these numbers and must change with them.
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = Color.Hex("#1B0E33");
        camGo.transform.position = new Vector3(0, 0, -10);

        // The picture measures 14.4 by 8.1 units, and both scale factors come to 4/3, so it grows
        // without being distorted.
        var hall = new SceneObject("Hall");
        var bg = hall.AddComponent<SpriteRenderer>();
        bg.sprite = UiArt.LobbyBackground();
        // A low order, together with the larger z below, keeps the hall behind the coins.
        bg.sortingOrder = -100;
        // 1440×810 pixels at 100 per unit, stretched over the 19.2×10.8 units of the view
        hall.transform.localScale = new Vector3(19.2f / 14.4f, 10.8f / 8.1f, 1f);
        hall.transform.position = new Vector3(0, 0, 5);

        var spout = new SceneObject("FountainSpout");
        // The view's bottom edge is at y = -5.4, so coins start 0.2 units above it and rise
        // through the picture.
        spout.transform.position = new Vector3(0f, -5.2f, 0f);
        var fountain = new SceneObject("BigWinFountain").AddComponent<BigWinCoinFountain>();
        fountain.coinPrefab = EffectTemplates.FountainCoin;
        fountain.spawnPoint = spout.transform;
        // 60 coins at 0.025 s apart take about 1.5 s, so one launch is over before the next repeat
        // 3 s later. Keep that product below the repeat time if either number is raised.
        fountain.coinsToLaunch = 60;
        fountain.launchInterval = 0.025f;
        fountain.launchForce = 5.5f;
        // as an animation event of the big-win title would
        fountain.InvokeRepeating(nameof(BigWinCoinFountain.PlayBigWinEffect), 0.05f, 3f);
    }

    private static void BuildAudio()
    {
        var audio = new SceneObject("Audio");
        // Effects and music get a source each, so that setting or stopping one leaves the other
        // alone. Neither plays on awake; sound starts only when something asks for it.
        var effects = new SceneObject("SoundEffects", audio).AddComponent<AudioSource>();
        effects.playOnAwake = false;
        var music = new SceneObject("Music", audio).AddComponent<AudioSource>();
        music.playOnAwake = false;
        var manager = audio.AddComponent<AudioManager>();
        manager.audioSource = effects;
        manager.bgmAudioSource = music;
        // Just the two clips this scene needs are filled in, for button clicks and for collected
        // coins.
        manager.buttonSound = GameSounds.Get("buttonSound");
        manager.coinCollectSound = GameSounds.Get("coinCollectSound");
    }

    /// <summary>The top bar: the balance panel (where burst coins land), the level and the two switches.</summary>
    private static void BuildTopBar(SceneObject canvas)
    {
        // The width of 0 is no mistake: once the anchors below span the parent from left to right,
        // the size is added to the parent's width, so 0 means exactly as wide. The top pivot makes
        // the bar hang 130 px down from the upper edge.
        var bar = Ui.Image(canvas, "TopBar", UiArt.Get("panel/topbar"), new Vector2(0, 130), Vector2.Zero, new Vector2(0.5f, 1f));
        bar.type = Image.Type.Sliced;
        var brt = bar.rectTransform!;
        brt.anchorMin = new Vector2(0f, 1f);
        brt.anchorMax = new Vector2(1f, 1f);
        brt.pivot = new Vector2(0.5f, 1f);
        bar.raycastTarget = false;

        var panel = Ui.Image(bar.sceneObject, "BalancePanel", UiArt.Get("panel/pill"), new Vector2(470, 86), new Vector2(300, -8), new Vector2(0f, 0.5f));
        panel.type = Image.Type.Sliced;
        panel.raycastTarget = false;
        // Larger than its 86 px panel on purpose: at 104 px it stands out 9 px above and below,
        // and its left edge at -257 passes the panel's end at -235 by 22 px.
        Ui.Image(panel.sceneObject, "CoinIcon", UiArt.Coin(128), new Vector2(104, 104), new Vector2(-205, 0)).raycastTarget = false;
        var amount = Ui.Label(panel.sceneObject, "CoinsText", "1,250,000", 50, new Vector2(330, 70), new Vector2(25, 0), font: GameFonts.Title);
        amount.gradientTop = Color.Hex("#FFF6C2");
        amount.gradientBottom = Color.Hex("#F0A81C");
        amount.outlineWidth = 3;
        amount.outlineColor = Color.Hex("#4A1E00");
        amount.raycastTarget = false;
        // The component gets the very label made above, so the styling set here stays on whatever
        // text it writes.
        amount.sceneObject.AddComponent<CoinsDisplay>().coinsText = amount;

        var badge = Ui.Image(bar.sceneObject, "LevelBadge", UiArt.Get("item/level-badge"), new Vector2(110, 110), new Vector2(620, -6), new Vector2(0f, 0.5f));
        badge.raycastTarget = false;
        Ui.Label(badge.sceneObject, "Level", "12", 46, new Vector2(100, 60), font: GameFonts.Title).outlineWidth = 3;

        // Offsets count from the bar's right edge: centres at -230 and -100 leave 26 px between
        // two switches of 104 px.
        var sound = Switch(bar.sceneObject, "SoundSwitch", UiIcon.SoundOn, UiIcon.SoundOff, new Vector2(-230, -8));
        var soundBtn = sound.obj.AddComponent<SoundBtn>();
        soundBtn.soundON = sound.on;
        soundBtn.soundOFF = sound.off;
        // Connected after both pictures are assigned, so a click cannot reach the component while
        // its fields are empty.
        sound.button.onClick.AddListener(soundBtn.SoundBtnClicked);

        var vibration = Switch(bar.sceneObject, "VibrationSwitch", UiIcon.VibrationOn, UiIcon.VibrationOff, new Vector2(-100, -8));
        var vibrationBtn = vibration.obj.AddComponent<VibrationBtn>();
        vibrationBtn.vibrationON = vibration.on;
        vibrationBtn.vibrationOFF = vibration.off;
        vibration.button.onClick.AddListener(vibrationBtn.VibrationBtnClicked);
    }

    /// <summary>
    /// Makes the parts of a two-state switch but gives them no behaviour: the caller adds the
    /// component that flips them. Both pictures are created visible in the same spot, so that
    /// component also has to settle which one shows at first.
    /// </summary>
    private static (SceneObject obj, SceneObject on, SceneObject off, Button button) Switch(SceneObject parent, string name, UiIcon onIcon, UiIcon offIcon, Vector2 pos)
    {
        var obj = Ui.Node(parent, name, new Vector2(104, 104), pos, new Vector2(1f, 0.5f));
        // An invisible image on the root gives the button one fixed area to hit, whichever of the
        // two pictures is showing.
        var hit = obj.AddComponent<Image>();
        hit.color = Color.clear;
        var on = Ui.Image(obj, "On", UiArt.IconButton(onIcon, UiColor.Blue), new Vector2(104, 104)).sceneObject;
        var off = Ui.Image(obj, "Off", UiArt.IconButton(offIcon, UiColor.Grey), new Vector2(104, 104)).sceneObject;
        var button = obj.AddComponent<Button>();
        obj.AddComponent<UIButtonClickAnimation>();
        return (obj, on, off, button);
    }

    /// <summary>Turning rays, the pulsing title and the amount won, with sparkles that take turns.</summary>
    private static void BuildBigWin(SceneObject canvas)
    {
        var stage = Ui.Node(canvas, "BigWin", new Vector2(900, 420), new Vector2(0, 170));
        // Rays, glow, title, amount and sparkles are created from back to front, as later siblings
        // draw over earlier ones. The rays are taller than the 420 px stage, which has no mask to
        // cut them off.
        var rays = Ui.Image(stage, "Rays", UiArt.Get("fx/rays"), new Vector2(820, 820), Vector2.Zero, color: new Color(1f, 0.85f, 0.4f, 0.55f));
        rays.raycastTarget = false;
        var spin = stage.AddComponent<RotateImage>();
        // The component sits on the stage but is pointed at the rays, so the title and the glow do
        // not turn with them.
        spin.uiImage = rays;
        spin.rotationSpeed = 12f;
        var glow = Ui.Image(stage, "Glow", UiArt.Get("fx/glow"), new Vector2(760, 420), Vector2.Zero, color: new Color(1f, 0.7f, 0.2f, 0.45f));
        glow.raycastTarget = false;

        var title = Ui.GoldTitle(stage, "Title", "BIG WIN", 170, new Vector2(900, 200), new Vector2(0, 50));
        title.raycastTarget = false;
        title.sceneObject.AddComponent<PingPongAnim>().speed = 0.45f;
        var amount = Ui.GoldTitle(stage, "Amount", "+250,000", 96, new Vector2(700, 120), new Vector2(0, -95));
        amount.raycastTarget = false;

        var sparkles = new List<Image>();
        // One sparkle is made per entry, so spots can be added or removed here without touching
        // the loop.
        var spots = new[] { new Vector2(-360, 120), new Vector2(330, 150), new Vector2(-250, -130), new Vector2(380, -60), new Vector2(40, 175) };
        for (int i = 0; i < spots.Length; i++)
        {
            var s = Ui.Image(stage, $"Sparkle{i}", UiArt.Get("fx/sparkle"), new Vector2(90, 90), spots[i]);
            s.raycastTarget = false;
            sparkles.Add(s);
        }
        var looper = stage.AddComponent<ImageLooper>();
        looper.images = sparkles.ToArray();
        // With five sparkles at 0.15 s each, a full round takes 0.75 s.
        looper.interval = 0.15f;
    }

    /// <summary>A row of cards whose pictures play symbol effects, as a winning line does.</summary>
    private static void BuildSymbols(SceneObject canvas)
    {
        var row = Ui.Node(canvas, "Symbols", new Vector2(1300, 200), new Vector2(0, -170));
        var pictures = new[] { "item/gem", "item/star", "item/chest-glow", "item/coin-stack", "item/gift" };
        // Paired with the pictures by index: the gem gets Heartbeat, the gift ScaleBreathing. A
        // picture without an effect at its index would throw in the loop.
        var effects = new[]
        {
            StandardAnimationType.Heartbeat, StandardAnimationType.PulseRotate, StandardAnimationType.ElasticPop,
            StandardAnimationType.Wobble, StandardAnimationType.ScaleBreathing,
        };
        for (int i = 0; i < pictures.Length; i++)
        {
            // Centres run from -440 to 440 at a 220 px step, leaving 30 px between cards of 190
            // px. The start value centres exactly five cards; six would need -550.
            var card = Ui.Image(row, $"Card{i}", UiArt.Get("panel/card"), new Vector2(190, 190), new Vector2(-440 + i * 220, 0));
            card.type = Image.Type.Sliced;
            card.raycastTarget = false;
            var symbol = Ui.Image(card.sceneObject, "Symbol", UiArt.Get(pictures[i]), new Vector2(140, 140));
            symbol.preserveAspect = true;
            symbol.raycastTarget = false;
            var fx = symbol.sceneObject.AddComponent<EffectsAnimation>();
            // The effect's kind is set before the delayed start below, which reads it when it
            // fires.
            fx.isStandardAnimation = true;
            fx.standardAnimationType = effects[i];
            // the win display starts each symbol's effect once its line is shown
            fx.Invoke(nameof(EffectsAnimation.StartEffectAnimation), 0.01f);
        }
    }

    /// <summary>The collect button: a click (and, here, a timer) sends a coin burst to the balance panel.</summary>
    private static void BuildCollect(SceneObject canvas)
    {
        var img = Ui.Image(canvas, "CollectButton", UiArt.Button(UiColor.Green), new Vector2(420, 130), new Vector2(0, 110), new Vector2(0.5f, 0f));
        img.type = Image.Type.Sliced;
        var button = img.sceneObject.AddComponent<Button>();
        img.sceneObject.AddComponent<ButtonSound>();
        img.sceneObject.AddComponent<UIButtonClickAnimation>();
        // The label covers most of the button, so it must let pointer hits through to the image
        // beneath.
        Ui.GoldTitle(img.sceneObject, "Label", "COLLECT", 64, new Vector2(400, 110)).raycastTarget = false;

        var burst = img.sceneObject.AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = EffectTemplates.BurstCoin;
        // No click listener is added here; the burst component is handed the button instead, and
        // the timer below calls the same StartAnimation at 0.2, 3.2, 6.2 s and so on.
        burst.triggerButton = button;
        burst.coinCount = 12;
        burst.InvokeRepeating(nameof(CoinAnimationHandler.StartAnimation), 0.2f, 3f);
    }
}
