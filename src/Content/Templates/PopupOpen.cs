using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>Pops a lobby popup's body in from nothing with an overshoot when it first shows.</summary>
internal sealed class PopupOpen : Component
{
    public SceneObject? body;
    public float scale = 1f;

    public override void Start()
    {
        if (body == null) return;
        body.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        Tween.ScaleTo(body, new Vector3(scale, scale, 1f), 0.45f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
