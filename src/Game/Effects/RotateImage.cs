using Tovabell.Engine;

/// <summary>Turns an image endlessly at a constant speed.</summary>
public class RotateImage : Component
{
    public Image? uiImage;
    /// <summary>Seconds per turn.</summary>
    public float rotationSpeed = 2f;

    public override void Start()
    {
        if (!uiImage.Exists())
        {
            Log.Warning($"RotateImage on '{name}' has no image to turn.");
            return;
        }
        Tween.RotateByTurns(uiImage.sceneObject, 1f, rotationSpeed).SetEase(Ease.Linear).SetLoop(LoopType.Restart);
    }
}
