using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Audio;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>Short-hands for the slot framework's screens, in its brass-and-velvet look.</summary>
internal static class FrameworkUi
{
    public static readonly Color Cream = Color.Hex("#FFF3D6");

    /// <summary>A velvet panel in its brass frame, with a title band across its top.</summary>
    public static Image Panel(SceneObject parent, string name, string title, Vector2 size, Vector2 pos)
    {
        var panel = Ui.Image(parent, name, FrameworkArt.Panel(), size, pos);
        panel.type = Image.Type.Sliced;
        panel.pixelsPerUnitMultiplier = 1.2f;
        if (title.Length > 0)
        {
            var band = Ui.Image(panel.sceneObject, "Title", FrameworkArt.Ribbon(), new Vector2(Math.Min(size.X - 20, 520), 104), new Vector2(0, size.Y / 2 - 16));
            band.type = Image.Type.Sliced;
            band.raycastTarget = false;
            var t = Ui.GoldTitle(band.sceneObject, "Text", title, 44, new Vector2(band.rectTransform!.sizeDelta.X - 150, 64), new Vector2(0, 6));
            t.bestFit = true;
            t.minSize = 28;
        }
        return panel;
    }

    /// <summary>A brass-rimmed button with its word; a click plays the framework's click first.</summary>
    public static Button Button(SceneObject parent, string name, string label, FrameworkButton face, Vector2 size, Vector2 pos, Action onClick)
    {
        var img = Ui.Image(parent, name, FrameworkArt.Button(face), size, pos);
        img.type = Image.Type.Sliced;
        var b = img.sceneObject.AddComponent<Button>();
        b.onClick.AddListener(() => SoundMaster.Instance?.SoundPlayClick(0f, null));
        b.onClick.AddListener(onClick);
        var text = Ui.Label(img.sceneObject, "Label", label, Math.Min(44, size.Y * 0.42f), new Vector2(size.X - 48, size.Y - 34), new Vector2(0, 4), font: GameFonts.Title, color: Cream);
        text.outlineWidth = 3;
        text.outlineColor = Color.Hex("#1A0A04");
        text.bestFit = true;
        text.minSize = 28;
        return b;
    }

    /// <summary>The round red close button in a popup's top-right corner.</summary>
    public static Button Close(SceneObject panel, Vector2 panelSize, Action onClick)
    {
        var img = Ui.Image(panel, "Close", FrameworkArt.Close(), new Vector2(96, 96), new Vector2(panelSize.X / 2 - 30, panelSize.Y / 2 - 30));
        var b = img.sceneObject.AddComponent<Button>();
        b.onClick.AddListener(() => SoundMaster.Instance?.SoundPlayClick(0f, null));
        b.onClick.AddListener(onClick);
        return b;
    }

    public static Text Body(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 pos)
    {
        var t = Ui.Label(parent, name, text, size, box, pos, font: GameFonts.Body, color: Cream);
        t.shadowOffset = new Vector2(0, -2);
        t.shadowColor = new Color(0, 0, 0, 0.6f);
        return t;
    }

    /// <summary>A number in gold on a dark plate, with an optional coin before it.</summary>
    public static Text Plate(SceneObject parent, string name, string text, Vector2 size, Vector2 pos, bool coin)
    {
        var plate = Ui.Image(parent, name, FrameworkArt.Plate(), size, pos);
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        if (coin)
        {
            var c = Ui.Image(plate.sceneObject, "Coin", FrameworkArt.Coin(), new Vector2(84, 84), new Vector2(-size.X / 2 + 52, 2));
            c.raycastTarget = false;
        }
        float left = coin ? 90 : 30;
        var t = Ui.GoldTitle(plate.sceneObject, "Value", text, 46, new Vector2(size.X - left - 30, size.Y - 20), new Vector2((left - 30) / 2f, 2));
        t.bestFit = true;
        t.minSize = 28;
        return t;
    }

    /// <summary>The wall behind a framework scene: its camera and the painted cabinet, in the world.</summary>
    /// <summary>The gold-lettered ribbon across the top of a framework screen.</summary>
    public static Image TitleRibbon(SceneObject canvas, string text)
    {
        var title = Ui.Image(canvas, "Title", FrameworkArt.Ribbon(), new Vector2(820, 130), new Vector2(0, 460));
        title.type = Image.Type.Sliced;
        title.raycastTarget = false;
        Ui.GoldTitle(title.sceneObject, "Text", text, 60, new Vector2(600, 80), new Vector2(0, 8));
        return title;
    }

    public static Camera Room(string name)
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = Color.Hex("#1A0D06");
        camGo.transform.position = new Vector3(0, 0, -10);
        var bg = new SceneObject(name + "Wall");
        bg.transform.position = new Vector3(0, 0, 5);
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.sprite = FrameworkArt.Background();
        sr.sortingOrder = -100;
        return cam;
    }

    /// <summary>
    /// The managers the framework's scenes share, kept across loads: sound, touch routing, the scene
    /// loader, and the popup manager on a canvas above the scene's own. A scene built again makes
    /// them again; the copies remove themselves in favour of the first.
    /// </summary>
    public static void Managers()
    {
        var m = new SceneObject("FrameworkManagers");
        SceneObject.KeepAcrossLoads(m);
        var sound = m.AddComponent<SoundMaster>();
        sound.music = GameSounds.Get("music_777");
        sound.buttonClick = GameSounds.Get("buttonClick");
        sound.openWindow = GameSounds.Get("openWindow");
        sound.closeWindow = GameSounds.Get("closeWindow");
        sound.musicVolumeMult = 0.5f;
        m.AddComponent<TouchPadS>();
        var loader = m.AddComponent<SceneLoader>();

        var popups = Ui.Canvas("FrameworkPopups", Ui.Landscape, sortingOrder: 20);
        SceneObject.KeepAcrossLoads(popups);
        var gui = popups.AddComponent<GuiController>();
        gui.MessageWindowPrefab = Prefabs.Make<WarningMessController>(FrameworkPopups.Message, popups);
        loader.LoadGroupPrefab = Prefabs.Make<PopUpsController>(FrameworkPopups.Progress, popups);
    }
}
