using System.Numerics;
using Tovabell.Engine;

/// <summary>Puts its rect at one anchor and position on a landscape screen and another on a portrait one.</summary>
public sealed class OrientedPlacement : Component
{
    public Vector2 landscapeAnchor = new(0.5f, 0.5f), landscapePosition;
    public Vector2 portraitAnchor = new(0.5f, 0.5f), portraitPosition;

    public override void OnEnable() => Place();

    public override void LateUpdate() => Place();

    private void Place()
    {
        var rt = rectTransform;
        if (rt == null) return;
        bool landscape = Screen.width >= Screen.height;
        var anchor = landscape ? landscapeAnchor : portraitAnchor;
        var pos = landscape ? landscapePosition : portraitPosition;
        if (rt.anchorMin != anchor) rt.anchorMin = anchor;
        if (rt.anchorMax != anchor) rt.anchorMax = anchor;
        if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
    }
}
