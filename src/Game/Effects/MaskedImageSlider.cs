using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>Slides a mask across its image, rests, jumps back and sweeps again: a passing shine.</summary>
public class MaskedImageSlider : Component
{
    /// <summary>The mask, a child of the masked image.</summary>
    public RectTransform? maskImage;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public float moveDuration = 1.5f;
    public float delayBetweenMoves = 1f;

    public override void Start()
    {
        if (!maskImage.Exists())
        {
            Log.Error("MaskMover: Assign the mask image (child RectTransform).");
            return;
        }
        StartRoutine(Sweep());
    }

    public void OnMaskPositionUpdate(Vector2 position)
    {
        if (maskImage.Exists()) maskImage.anchoredPosition = position;
    }

    private IEnumerator Sweep()
    {
        while (true)
        {
            OnMaskPositionUpdate(startPosition);
            Tween.Value(sceneObject, startPosition, endPosition, moveDuration)
                .SetEase(Ease.Linear)
                .OnUpdate(sceneObject, nameof(OnMaskPositionUpdate));
            yield return new WaitForSeconds(moveDuration + delayBetweenMoves);
        }
    }
}
