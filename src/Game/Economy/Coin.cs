using System.Numerics;
using Tovabell.Engine;

/// <summary>One coin of the wallet's coin fly: flies to a point and is gone.</summary>
public class Coin : Component
{
    public void MoveToTarget(Vector3 target, float duration)
        => Tween.MoveTo(sceneObject, target, duration).SetEase(Ease.InOutSine).OnComplete(sceneObject, nameof(OnReachTarget));

    public void OnReachTarget() => Destroy(sceneObject);
}
