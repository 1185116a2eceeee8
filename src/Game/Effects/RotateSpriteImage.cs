using System.Collections;
using Tovabell.Engine;

/// <summary>An image that makes one eased turn, rests a second, and repeats while <see cref="play"/> is set.</summary>
public class RotateSpriteImage : Component
{
    public Image? uiImage;
    /// <summary>Seconds per turn.</summary>
    public float rotationSpeed = 2f;
    public bool play;

    private Routine? _rotation;

    public override void OnEnable()
    {
        if (play) StartRotation();
    }

    public override void OnDisable() => StopRotation();

    public void StartRotation()
    {
        if (_rotation != null) return;
        if (!uiImage.Exists())
        {
            Log.Warning($"RotateSpriteImage on '{name}' has no image to turn.");
            return;
        }
        var r = StartRoutine(Rotate());
        // A routine that ended at once (play cleared) leaves nothing to hold.
        _rotation = r.isRunning ? r : null;
    }

    /// <summary>Stops the turn where it is.</summary>
    public void StopRotation()
    {
        if (_rotation == null) return;
        StopRoutine(_rotation);
        _rotation = null;
        if (uiImage.Exists()) Tween.Cancel(uiImage.sceneObject);
    }

    public void TogglePlay(bool isPlaying)
    {
        play = isPlaying;
        if (isPlaying) StartRotation();
        else StopRotation();
    }

    private IEnumerator Rotate()
    {
        while (true)
        {
            if (!play || !uiImage.Exists())
            {
                _rotation = null;
                yield break;
            }
            var target = uiImage.sceneObject;
            Tween.RotateByTurns(target, 1f, rotationSpeed).SetEase(Ease.InOutSine);
            yield return new WaitForSeconds(rotationSpeed);
            Tween.Cancel(target);
            yield return new WaitForSeconds(1f);
        }
    }
}
