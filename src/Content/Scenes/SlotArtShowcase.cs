using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene SlotArtShowcase): every machine in a column of its own, cut from
/// its background, with its logo, its reel frame holding all its symbols, and the jackpot bars
/// and fly icons where it has them, so the art can be judged in one picture.
/// </summary>
public static class SlotArtShowcase
{
    public const string Name = "SlotArtShowcase";

    private const float ColumnWidth = 376, ColumnHeight = 1040, Gap = 8;

    public static void Build()
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#0C0818");
        camGo.transform.position = new Vector3(0, 0, -10);

        var canvas = Ui.Canvas("SlotArtCanvas", Ui.Landscape);
        var machines = SlotArt.Machines;
        float width = machines.Count * ColumnWidth + (machines.Count - 1) * Gap;
        // every machine on screen: the row shrinks when there are more than the canvas holds
        var row = Ui.Node(canvas, "Machines", new Vector2(width, ColumnHeight));
        float scale = Math.Min(1f, (Ui.Landscape.X - 2 * Gap) / width);
        row.transform.localScale = new Vector3(scale, scale, 1f);
        float left = -width / 2 + ColumnWidth / 2;
        for (int i = 0; i < machines.Count; i++)
            Column(row, machines[i], left + i * (ColumnWidth + Gap));
    }

    private static void Column(SceneObject canvas, string machine, float x)
    {
        var column = Ui.Node(canvas, machine, new Vector2(ColumnWidth, ColumnHeight), new Vector2(x, 0));
        column.AddComponent<RectMask>();

        // the background covers the column, cropped at its sides
        var bg = SlotArt.Background(machine);
        float aspect = bg.rect.Width / (float)bg.rect.Height;
        Ui.Image(column, "Background", bg, new Vector2(ColumnHeight * aspect, ColumnHeight));

        Ui.Image(column, "Logo", SlotArt.Logo(machine), new Vector2(360, 112), new Vector2(0, -66), new Vector2(0.5f, 1f));

        var names = SlotArt.SymbolNames(machine);
        const int cols = 3;
        const float cell = 92, well = 52;
        int rows = (names.Count + cols - 1) / cols;
        var frameSize = new Vector2(cols * cell + well * 2, rows * cell + well * 2);
        var frame = Ui.Image(column, "ReelFrame", SlotArt.ReelFrame(machine), frameSize, new Vector2(0, -130 - frameSize.Y / 2), new Vector2(0.5f, 1f));
        frame.type = Image.Type.Sliced;
        // the painted border is 120 px; at 2 the rim is drawn at half that, as on a reel window this size
        frame.pixelsPerUnitMultiplier = 2.2f;
        for (int i = 0; i < names.Count; i++)
        {
            float sx = (i % cols - (cols - 1) / 2f) * cell, sy = ((rows - 1) / 2f - i / cols) * cell;
            Ui.Image(frame.sceneObject, names[i], SlotArt.Symbol(machine, names[i]), new Vector2(cell, cell), new Vector2(sx, sy));
        }

        if (!names.Contains("GRAND")) return;
        float top = -130 - frameSize.Y - 16;
        for (int t = 0; t < SlotArt.JackpotTiers.Count; t++)
        {
            var tier = SlotArt.JackpotTiers[t];
            float y = top - 32 - t * 70;
            var bar = Ui.Image(column, "Bar" + tier, SlotArt.JackpotBarFrame(machine, tier), new Vector2(290, 58), new Vector2(-30, y), new Vector2(0.5f, 1f));
            // the fill sits in the frame's dark slot, part full
            var slot = SlotArt.JackpotBarSlot;
            float k = 290f / SlotArt.BarWidth;
            var fill = Ui.Image(bar.sceneObject, "Fill", SlotArt.JackpotBarFill(machine, tier),
                new Vector2(slot.Width * k, slot.Height * k * 0.72f),
                new Vector2((slot.X + slot.Width / 2f - SlotArt.BarWidth / 2f) * k, -(slot.Y + slot.Height / 2f - SlotArt.BarHeight / 2f) * k));
            fill.type = Image.Type.Filled;
            fill.fillAmount = 0.35f + 0.18f * t;
            Ui.Image(column, "Fly" + tier, SlotArt.FlyIcon(machine, tier), new Vector2(58, 58), new Vector2(150, y), new Vector2(0.5f, 1f));
        }
    }
}
