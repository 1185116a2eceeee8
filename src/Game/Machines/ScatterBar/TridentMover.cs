using System.Numerics;
using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A scatter icon on its way to the bar: it flies there in <see cref="moveDuration"/>, swelling to
/// one and a half times its size over the first half and shrinking back over the second, and
/// calls its arrival action as it lands.
/// </summary>
public sealed class TridentMover : Component
{
    public float moveDuration = 1f;
    public Action? onArrival;
    public Vector3 originalScale = Vector3.One;

    public void MoveToTarget(Transform targetTransform, Action onComplete)
    {
        onArrival = onComplete;
        originalScale = transform.localScale;
        Tween.MoveTo(sceneObject, targetTransform.position, moveDuration).SetEase(Ease.InOutSine).OnComplete(sceneObject, nameof(OnMoveComplete));
        Tween.ScaleTo(sceneObject, originalScale * 1.5f, moveDuration * 0.5f).SetEase(Ease.OutSine).OnComplete(sceneObject, nameof(ScaleBack));
    }

    public void ScaleBack() => Tween.ScaleTo(sceneObject, originalScale, moveDuration * 0.5f).SetEase(Ease.InSine);

    public void OnMoveComplete()
    {
        var arrived = onArrival;
        onArrival = null;
        arrived?.Invoke();
        if (sceneObject.Exists()) Destroy(sceneObject);
    }
}
