using System.Numerics;

namespace Tovabell.Engine;

/// <summary>Lays the shown children of a row side by side around its centre, so one child sits in the middle.</summary>
public sealed class CentredRow : Component
{
    public float spacing = 180;

    public override void LateUpdate()
    {
        int shown = 0;
        foreach (var child in sceneObject.Children)
            if (child.Exists() && child.activeSelf) shown++;
        int i = 0;
        foreach (var child in sceneObject.Children)
        {
            if (!child.Exists() || !child.activeSelf || child.rectTransform == null) continue;
            var at = new Vector2((i++ - (shown - 1) / 2f) * spacing, 0);
            if (child.rectTransform.anchoredPosition != at) child.rectTransform.anchoredPosition = at;
        }
    }
}
