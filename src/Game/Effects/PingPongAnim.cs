using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>Pulses its object to 1.1× its scale and back, endlessly, from its first start.</summary>
public class PingPongAnim : Component
{
    private Vector3 _cachedScale = Vector3.One;
    /// <summary>Seconds of one half of the pulse.</summary>
    public float speed;
    private Routine? _routine;

    public override void Start()
    {
        _cachedScale = transform.localScale;
        _routine = StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        Tween.ScaleTo(sceneObject, _cachedScale * 1.1f, speed).SetEase(Ease.InOutSine).SetLoop(LoopType.PingPong);
        yield break;
    }

    /// <summary>Stops the pulse where it is.</summary>
    public void StopPingPongAnim()
    {
        if (_routine != null) StopRoutine(_routine);
        Tween.Cancel(sceneObject);
    }
}
