using System.Numerics;
using Tovabell.Engine;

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

/// <summary>Pops a lobby popup's body in from nothing with an overshoot when it first shows, whatever the time scale.</summary>
public sealed class PopupOpen : Component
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

/// <summary>Scales its own panel in from a third of its size, with a little overshoot, each time it shows.</summary>
public sealed class PanelPopIn : Component
{
    public float scale = 0.8f;

    public override void OnEnable()
    {
        Tween.Cancel(sceneObject);
        transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        Tween.ScaleTo(sceneObject, new Vector3(scale, scale, 1f), 0.45f).SetEase(Ease.OutBack);
    }
}
