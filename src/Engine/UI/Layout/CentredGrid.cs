using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Lays the shown children of an object in rows of <see cref="columns"/>, left to right and top
/// down, the whole grid centred on the object; a short last row is centred too.
/// </summary>
public sealed class CentredGrid : Component
{
    public int columns = 4;
    public Vector2 step = new(200, 150);

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var shown = sceneObject.Children.Where(c => c.Exists() && c.activeSelf && !c.isBeingDestroyed && c.rectTransform != null).ToList();
        int cols = Math.Max(1, columns);
        int rows = (shown.Count + cols - 1) / cols;
        for (int k = 0; k < shown.Count; k++)
        {
            int r = k / cols, c = k % cols;
            int inRow = Math.Min(cols, shown.Count - r * cols);
            var at = new Vector2((c - (inRow - 1) / 2f) * step.X, ((rows - 1) / 2f - r) * step.Y);
            var rt = shown[k].rectTransform!;
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        }
    }
}
