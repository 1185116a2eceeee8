/*
 * Cycles sprites on an image from a single routine, whose handle in _play lets StopAnimation and
 * Restart end it before another begins.
 */
using System.Collections;
using Tovabell.Engine;

/// <summary>Plays a list of sprites as frames on one image at a fixed rate, pausing between passes.</summary>
public class AnimationLoop : Component
{
    public List<Sprite> sprites = new();
    public Image? targetImage;
    public float frameRate = 10f;
    public float waitTimeBetweenLoops = 1f;
    public bool loopForever = true;

    private Routine? _play;

    public override void Start()
    {
        if (targetImage == null) targetImage = GetComponent<Image>();
        if (sprites == null || sprites.Count == 0 || targetImage == null)
        {
            Log.Warning("AnimationLoop: Missing sprites or Image reference.");
            return;
        }
        _play = StartRoutine(Play());
    }

    public void StopAnimation()
    {
        if (_play == null) return;
        StopRoutine(_play);
        _play = null;
    }

    /// <summary>
    /// Stops the old routine first, so two never write frames to the same image.
    /// </summary>
    public void Restart()
    {
        StopAnimation();
        _play = StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        float rate = frameRate;
        // Written as a negation so that NaN is caught too, along with zero and negatives.
        if (!(rate > 0f) || float.IsInfinity(rate))
        {
            Log.Warning($"AnimationLoop on '{name}': frame rate {frameRate} must be above 0; using 10.");
            rate = 10f;
        }
        // A rate of 10 gives 0.1 s per frame. It is worked out once per routine, so a new
        // frameRate needs a Restart.
        float frameWait = 1f / rate;
        while (loopForever)
        {
            // The list is checked again before each frame, so it may shrink or become null during
            // a pass.
            for (int i = 0; sprites != null && i < sprites.Count; i++)
            {
                if (targetImage.Exists()) targetImage.sprite = sprites[i];
                yield return new WaitForSeconds(frameWait);
            }
            yield return new WaitForSeconds(waitTimeBetweenLoops);
        }
    }
}
