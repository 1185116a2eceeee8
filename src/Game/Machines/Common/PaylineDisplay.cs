using System.Numerics;
using Tovabell.Engine;

namespace Machines;

/// <summary>One winning line as the win display draws it: the centres of its cells on every reel, and what it paid.</summary>
public sealed record PaylineShow(int number, Vector3[] cells, int runLength, long amount);

/// <summary>
/// Draws the winning line the win display is showing: a glowing strip through its cells, from the
/// reels' left edge to their right, and its amount on a plate over the run's middle cell.
/// </summary>
public class PaylineDisplay : Component
{
    public UILine? line;
    /// <summary>The wider, darker strip under the line that keeps it readable over any symbol.</summary>
    public UILine? glow;
    public SceneObject? amountPlate;
    public Text? amountText;
    /// <summary>The line's colours by line number, so neighbouring lines tell apart.</summary>
    public Color[] colors = { Color.Hex("#FFE14A") };

    public PaylineShow? shown { get; private set; }

    // nothing drawn until a win shows; the scene may fill the fields after creation
    public override void Start()
    {
        if (shown == null) Hide();
    }

    public void Show(PaylineShow? win)
    {
        if (win == null || win.cells.Length < 2)
        {
            Hide();
            return;
        }
        shown = win;
        var local = win.cells.Select(ToLocal).ToList();
        // run past the first and last cells to the reels' edges, half a cell each way
        var first = local[0] - (local[1] - local[0]) * 0.5f;
        var last = local[^1] + (local[^1] - local[^2]) * 0.5f;
        var points = new List<Vector2> { first };
        points.AddRange(local);
        points.Add(last);

        var color = colors.Length > 0 ? colors[(Math.Max(win.number, 1) - 1) % colors.Length] : Color.white;
        if (line.Exists())
        {
            line.points = points;
            line.color = color;
            line.enabled = true;
        }
        if (glow.Exists())
        {
            glow.points = points.ToList();
            glow.enabled = true;
        }
        if (amountPlate.Exists())
        {
            bool paid = win.amount > 0;
            amountPlate.SetActive(paid);
            int middle = Math.Clamp((Math.Max(win.runLength, 1) - 1) / 2, 0, local.Count - 1);
            var rt = amountPlate.rectTransform;
            if (paid && rt != null) rt.anchoredPosition = Inside(local[middle], rt.sizeDelta);
            if (paid && amountText.Exists()) amountText.text = win.amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void Hide()
    {
        shown = null;
        if (line.Exists()) line.enabled = false;
        if (glow.Exists()) glow.enabled = false;
        if (amountPlate.Exists()) amountPlate.SetActive(false);
    }

    /// <summary>Keeps a plate of <paramref name="size"/> centred at <paramref name="at"/> within this rect, so the mask never cuts it.</summary>
    private Vector2 Inside(Vector2 at, Vector2 size)
    {
        if (rectTransform is not { } rt) return at;
        var r = rt.rect;
        float x = r.width > size.X ? Math.Clamp(at.X, r.x + size.X / 2, r.x + r.width - size.X / 2) : at.X;
        float y = r.height > size.Y ? Math.Clamp(at.Y, r.y + size.Y / 2, r.y + r.height - size.Y / 2) : at.Y;
        return new Vector2(x, y);
    }

    private Vector2 ToLocal(Vector3 world)
    {
        var p = transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
