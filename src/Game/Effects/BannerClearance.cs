using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// Keeps a popup's body clear of the banner strip, which lies across the top of a landscape
/// screen and the bottom of a portrait one: the body moves by half the strip's height away from
/// it, so a popup that fits the rest of the screen shows whole beside the banner.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>The strip's height as a share of the screen's short side (a standard banner's).</summary>
    public float stripShare = 150f / 1080f;
    private Vector2? _base;

    public override void OnEnable() => Place();

    public override void LateUpdate() => Place();

    private void Place()
    {
        var rt = rectTransform;
        if (rt == null) return;
        _base ??= rt.anchoredPosition;
        Canvas? root = null;
        for (var o = sceneObject; o != null; o = o.parentObject)
            if (o.GetComponent<Canvas>() is { } c) root = c;
        float scale = root?.scaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        float shift = Math.Min(Screen.width, Screen.height) * stripShare / 2f / scale;
        var want = _base.Value + new Vector2(0f, Screen.width >= Screen.height ? -shift : shift);
        if (rt.anchoredPosition != want) rt.anchoredPosition = want;
    }
}
