using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// Picks how its canvas scaler weighs width against height, once, from the screen's shape:
/// fully by height up to a moderate elongation, half and half beyond.
/// </summary>
public class CanvasScaleHandler : Component
{
    public override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null)
        {
            Log.Error($"CanvasScaleHandler on '{name}' needs a canvas scaler on its object.");
            return;
        }
        int w = Screen.width, h = Screen.height;
        int longSide = h > w ? h : w, shortSide = h > w ? w : h;
        if (shortSide <= 0)
        {
            Log.Warning($"CanvasScaleHandler: the screen is {w}×{h}; the scaler keeps its match value.");
            return;
        }
        float aspect = (float)longSide / shortSide;
        Log.Info("ScreenAspect::" + aspect.ToString(CultureInfo.InvariantCulture));
        scaler.matchWidthOrHeight = aspect < 1.75f ? 1f : 0.5f;
    }
}
