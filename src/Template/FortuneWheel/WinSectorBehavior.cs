using Tovabell.Engine;
using VornelFW;

namespace Vornel;

/// <summary>The base of the effects shown on the winning sector: plays when made, stops when destroyed.</summary>
public class WinSectorBehavior : Component
{
    public Sector? WinSector { get; protected set; }
    public WheelController? Wheel { get; protected set; }

    public override void Start()
    {
        Wheel = GetComponentInParent<WheelController>();
        WinSector = Wheel?.WinSector;
        if (WinSector.Exists()) PlayWin();
    }

    public override void OnDestroy() => Cancel();

    public virtual void PlayWin() { }
    public virtual void Cancel() { }
}

/// <summary>A light over the winning sector that pulses once a second.</summary>
public sealed class WinLightSector : WinSectorBehavior
{
    private SpriteRenderer? sprite;
    private ColorFlasher? flasher;

    public override void PlayWin()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (!sprite.Exists()) return;
        flasher = new ColorFlasher(sceneObject, null, null, new[] { sprite }, null, 1f);
        flasher.FlashingAlpha();
    }

    public override void Cancel()
    {
        flasher?.Cancel();
        SimpleTween.Cancel(sceneObject, false);
        if (sprite.Exists()) sprite.color = new Color(1f, 1f, 1f, 0f);
    }
}

/// <summary>
/// Gives the winning sector's label the win font and colour and pulses it; the label gets its own
/// look back when the effect ends. The engine's text meshes have no material, so only font and
/// colour change.
/// </summary>
public sealed class WinText : WinSectorBehavior
{
    public FontFace? winFont;
    public Color winTextColor = Color.white;
    private TextMesh? label;
    private FontFace? sourceFont;
    private Color sourceColor;
    private ColorFlasher? flasher;

    public override void PlayWin()
    {
        label = WinSector?.Text;
        if (!label.Exists()) return;
        sourceFont = label.font;
        sourceColor = label.color;
        if (winFont != null) label.font = winFont;
        label.color = winTextColor;
        flasher = new ColorFlasher(sceneObject, new[] { label }, null, null, null, 1f);
        flasher.FlashingAlpha();
    }

    public override void Cancel()
    {
        flasher?.Cancel();
        SimpleTween.Cancel(sceneObject, false);
        if (!label.Exists()) return;
        label.font = sourceFont;
        label.color = sourceColor;
    }
}
