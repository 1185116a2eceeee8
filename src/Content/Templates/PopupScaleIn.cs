using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>Scales a popup's body in with a small overshoot each time the popup shows.</summary>
public sealed class PopupScaleIn : Component
{
    public SceneObject? body;
    private Vector3? _full;

    public override void OnEnable()
    {
        if (!body.Exists()) return;
        _full ??= body.transform.localScale;
        var full = _full.Value;
        body.transform.localScale = new Vector3(0f, 0f, full.Z);
        Tween.ScaleTo(body, full, 0.45f).SetEase(Ease.OutBack);
    }
}
