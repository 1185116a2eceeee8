using System.Numerics;
using Tovabell.Engine;

/// <summary>A pressed button squashes for a moment and springs back to unit scale.</summary>
public class UIButtonClickAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        // Our engine has no state-machine animator that could fight the tweens, so nothing to disable.
        Tween.ScaleTo(sceneObject, new Vector3(0.85f, 0.85f, 0.7f), 0.05f).SetEase(Ease.Linear);
        Tween.ScaleTo(sceneObject, Vector3.One, 0.05f).SetDelay(0.05f).SetEase(Ease.OutBounce);
    }

    public void OnPointerUp(PointerEventData e) { }
}
