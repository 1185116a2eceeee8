using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// Texts bent by the framework's text deformer ("FrameworkText"): an arch, a wave whose letters
/// turn with it, and a line with extra letter spacing.
/// </summary>
public static class FrameworkText
{
    public const string Name = "FrameworkText";

    public static Task Prepare() => FrameworkArt.Prewarm();

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var canvas = Ui.Canvas("TextCanvas", Ui.Landscape);

        var title = Ui.Image(canvas, "Title", FrameworkArt.Ribbon(), new Vector2(820, 130), new Vector2(0, 460));
        title.type = Image.Type.Sliced;
        title.raycastTarget = false;
        Ui.GoldTitle(title.sceneObject, "Text", "BENT TEXT", 60, new Vector2(600, 80), new Vector2(0, 8));

        var panel = FrameworkUi.Panel(canvas, "Panel", "", new Vector2(1240, 780), new Vector2(0, -50)).sceneObject;

        // an arch over the panel's top: the centred line sits on the middle of the curve
        var arch = Ui.GoldTitle(panel, "Arch", "LUCKY SEVENS", 96, new Vector2(1000, 260), new Vector2(0, 170));
        Bend(arch, rotate: true, y => new List<Vector3>
        {
            new(-460, y - 40, 0), new(-170, y + 110, 0), new(170, y + 110, 0), new(460, y - 40, 0),
        });

        // a wave with its letters turned along it
        var wave = FrameworkUi.Body(panel, "Wave", "spin the reels and ride the wave", 56, new Vector2(1100, 200), new Vector2(0, -60));
        Bend(wave, rotate: true, y => new List<Vector3>
        {
            new(-520, y, 0), new(-260, y + 60, 0), new(0, y - 40, 0), new(260, y + 60, 0), new(520, y, 0),
        });

        // straight, with extra space between the letters
        var spaced = FrameworkUi.Body(panel, "Spaced", "JACKPOT", 64, new Vector2(1000, 120), new Vector2(0, -260));
        var d = spaced.sceneObject.AddComponent<EasyTextDeformer>();
        d.useCurve = false;
        d.Spacing = 18;
    }

    /// <summary>A deformer whose handles run through the text's baseline height.</summary>
    private static void Bend(Text text, bool rotate, Func<float, List<Vector3>> handles)
    {
        var d = text.sceneObject.AddComponent<EasyTextDeformer>();
        d.rotateSymbols = rotate;
        // a centred line's baseline lies about a third of the font size below the middle
        d.handlesPositions = handles(-text.fontSize * 0.3f);
        d.curveCreated = true;
    }
}
