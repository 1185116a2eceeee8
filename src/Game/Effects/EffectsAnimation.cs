/*
 * Plays one effect at a time on a symbol's image, either a tween loop picked by type or a run of
 * sprite frames. StartEffectAnimation clears whatever was running, restores the pose that
 * CachePose recorded once, and starts the chosen loop as a routine. The tween loops use that pose
 * or fixed values as their rest state, so the pose must be cached before an effect disturbs it.
 * StopEffectAnimation ends both the routine and its tweens, then resets the symbol.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>The tween loops a winning symbol can play; 0 means none is chosen.</summary>
public enum StandardAnimationType
{
    None = 0,
    Heartbeat = 1,
    PingPongScale = 2,
    RotateLoop = 3,
    PulseRotate = 4,
    ScalePop = 5,
    StretchBounce = 6,
    ScaleFlicker = 7,
    FadeFlicker = 8,
    AlphaPulse = 9,
    ColorPulse = 10,
    FlashWhite = 11,
    Wobble = 12,
    ShakeScale = 13,
    ScaleBreathing = 14,
    ElasticPop = 15,
}

/// <summary>
/// The effect a winning symbol plays while its line is shown: one of the endless tween loops, or
/// a run through a list of sprites. It drives the image on its own object.
/// </summary>
public class EffectsAnimation : Component
{
    /// <summary>Overwritten at start with the image's sprite; put back by a stop.</summary>
    public Sprite? defaultSprite;
    public Sprite[] animationSprites = Array.Empty<Sprite>();
    /// <summary>Sprite mode: repeat the frames; otherwise play them once.</summary>
    public bool ContinueAnimation;
    /// <summary>Overwritten at start with the image on this object.</summary>
    public Image? animationRenderer;
    /// <summary>Sprite mode: passes through the whole frame list per second.</summary>
    public float speed = 1f;
    /// <summary>Sprite mode: show each frame, and hide the image after a single pass.</summary>
    public bool needSpriteChange = true;
    public bool isStandardAnimation;
    /// <summary>
    /// Read only when isStandardAnimation is set; otherwise the sprite frames play.
    /// </summary>
    public StandardAnimationType standardAnimationType = StandardAnimationType.None;

    private Routine? _running;
    private Vector3 _cachedScale = Vector3.One;
    private Quaternion _cachedRotation = Quaternion.Identity;
    private Color _cachedColor = Color.white;
    /// <summary>
    /// Stays false when CachePose finds no image, so the next start tries again.
    /// </summary>
    private bool _cached;

    public override void Start()
    {
        // An effect started before the first frame has cached the pose already; now it is mid-effect.
        if (!_cached) CachePose();
    }

    private void CachePose()
    {
        animationRenderer = GetComponent<Image>();
        if (animationRenderer == null)
        {
            Log.Error($"EffectsAnimation on '{name}' needs an image on its object; it shows nothing.");
            return;
        }
        defaultSprite = animationRenderer.sprite;
        _cachedScale = transform.localScale;
        _cachedRotation = transform.rotation;
        _cachedColor = animationRenderer.color;
        _cached = true;
    }

    public void StartEffectAnimation()
    {
        // A symbol started before its first frame caches its pose now.
        if (!_cached) CachePose();
        // Covers both a failed CachePose and an image destroyed since it was cached.
        if (!animationRenderer.Exists()) return;
        var image = animationRenderer;
        // A single sprite pass may have ended by hiding the image.
        image.enabled = true;
        // The order matters: routines stop first so none can launch another tween after the
        // cancel, and the pose is restored last because a live tween would overwrite it.
        StopAllRoutines();
        Tween.Cancel(image.sceneObject);
        transform.localScale = _cachedScale;
        transform.rotation = _cachedRotation;
        image.color = _cachedColor;

        IEnumerator? loop;
        if (isStandardAnimation)
        {
            loop = LoopFor(standardAnimationType);
            if (loop == null)
            {
                Log.Warning("Standard animation is enabled, but no type is selected.");
                return;
            }
        }
        else loop = SpriteFrames();
        _running = StartRoutine(loop);
    }

    public void StopEffectAnimation()
    {
        if (_running != null)
        {
            StopRoutine(_running);
            _running = null;
        }
        // Stopping the routine is not enough: PingPongScale, RotateLoop and ScaleBreathing finish
        // their routine at once and leave an endless tween behind.
        Tween.Cancel(sceneObject);
        // The unit pose, not the cached one: every symbol ends a line at scale 1.
        if (rectTransform != null)
        {
            transform.localScale = Vector3.One;
            transform.localRotation = Quaternion.Identity;
        }
        // Looked up afresh, so the tint is cleared even if no pose was ever cached.
        if (GetComponent<Image>() is { } own) own.color = Color.white;
        if (animationRenderer.Exists()) animationRenderer.sprite = defaultSprite;
    }

    /// <summary>
    /// Gives null for None and for values outside the list, which StartEffectAnimation turns into a
    /// warning. A new enum member needs an arm here to play.
    /// </summary>
    private IEnumerator? LoopFor(StandardAnimationType type) => type switch
    {
        StandardAnimationType.Heartbeat => Heartbeat(),
        StandardAnimationType.PingPongScale => PingPongScale(),
        StandardAnimationType.RotateLoop => RotateLoop(),
        StandardAnimationType.PulseRotate => PulseRotate(),
        StandardAnimationType.ScalePop => ScalePop(),
        StandardAnimationType.StretchBounce => StretchBounce(),
        StandardAnimationType.ScaleFlicker => ScaleFlicker(),
        StandardAnimationType.FadeFlicker => FadeFlicker(),
        StandardAnimationType.AlphaPulse => AlphaPulse(),
        StandardAnimationType.ColorPulse => ColorPulse(),
        StandardAnimationType.FlashWhite => FlashWhite(),
        StandardAnimationType.Wobble => Wobble(),
        StandardAnimationType.ShakeScale => ShakeScale(),
        StandardAnimationType.ScaleBreathing => ScaleBreathing(),
        StandardAnimationType.ElasticPop => ElasticPop(),
        _ => null,
    };

    // ---- the tween loops; each wait starts with the tween launched just before it ----

    private TweenHandle ScaleTo(Vector3 to, float time, Ease ease) => Tween.ScaleTo(sceneObject, to, time).SetEase(ease);

    private TweenHandle RotateTo(float z, float time, Ease ease) => Tween.RotateToZ(sceneObject, z, time).SetEase(ease);

    private static WaitForSeconds Wait(float seconds) => new(seconds);

    private static Vector3 Uniform(float s) => new(s, s, s);

    /// <summary>
    /// A 0.4 s beat: 0.1 s up, 0.1 s down, and 0.2 s at rest, because the second wait outlasts its
    /// tween.
    /// </summary>
    private IEnumerator Heartbeat()
    {
        while (true)
        {
            ScaleTo(_cachedScale * 1.2f, 0.1f, Ease.OutQuad);
            yield return Wait(0.1f);
            ScaleTo(_cachedScale, 0.1f, Ease.InQuad);
            yield return Wait(0.3f);
        }
    }

    /// <summary>
    /// The looping tween does all the work, so the routine only launches it and ends.
    /// </summary>
    private IEnumerator PingPongScale()
    {
        ScaleTo(_cachedScale * 1.1f, 0.5f, Ease.InOutSine).SetLoop(LoopType.PingPong);
        yield break;
    }

    private IEnumerator RotateLoop()
    {
        Tween.RotateByTurns(sceneObject, 1f, 2f).SetEase(Ease.Linear).SetLoop(LoopType.Restart);
        yield break;
    }

    /// <summary>
    /// Swings to 15 degrees, across to -15 and back to 0. The middle tween gets 0.2 s because it
    /// covers twice the angle; the last wait leaves 0.2 s of rest, 0.6 s in all.
    /// </summary>
    private IEnumerator PulseRotate()
    {
        while (true)
        {
            RotateTo(15f, 0.1f, Ease.OutSine);
            yield return Wait(0.1f);
            RotateTo(-15f, 0.2f, Ease.InOutSine);
            yield return Wait(0.2f);
            RotateTo(0f, 0.1f, Ease.InSine);
            yield return Wait(0.3f);
        }
    }

    private IEnumerator ScalePop()
    {
        // Read after StartEffectAnimation has put the cached scale back, so the pop grows from the
        // rest size and returns to it.
        var start = transform.localScale;
        while (true)
        {
            ScaleTo(start * 1.3f, 0.1f, Ease.OutExpo);
            yield return Wait(0.1f);
            ScaleTo(start, 0.1f, Ease.OutExpo);
            yield return Wait(0.3f);
        }
    }

    /// <summary>
    /// Uses absolute scales, unlike Heartbeat: the symbol settles at 1 whatever its cached scale.
    /// One cycle takes 0.5 s, the last 0.05 s of it at rest.
    /// </summary>
    private IEnumerator StretchBounce()
    {
        while (true)
        {
            ScaleTo(new Vector3(1.3f, 0.7f, 1f), 0.15f, Ease.OutExpo);
            yield return Wait(0.15f);
            ScaleTo(new Vector3(0.7f, 1.3f, 1f), 0.15f, Ease.OutExpo);
            yield return Wait(0.15f);
            ScaleTo(Vector3.One, 0.15f, Ease.OutExpo);
            yield return Wait(0.2f);
        }
    }

    /// <summary>
    /// Also absolute, flicking between 1.05 and 1 every 0.05 s with no rest.
    /// </summary>
    private IEnumerator ScaleFlicker()
    {
        while (true)
        {
            ScaleTo(Uniform(1.05f), 0.05f, Ease.OutExpo);
            yield return Wait(0.05f);
            ScaleTo(Vector3.One, 0.05f, Ease.OutExpo);
            yield return Wait(0.05f);
        }
    }

    private IEnumerator FadeFlicker()
    {
        var image = animationRenderer!;
        while (true)
        {
            // Read again on each pass, so a colour set from elsewhere is kept; only alpha is
            // replaced, ending at 1 and not at the cached alpha.
            var c = image.color;
            image.color = c.WithAlpha(0.3f);
            yield return Wait(0.05f);
            image.color = c.WithAlpha(1f);
            yield return Wait(0.05f);
        }
    }

    private IEnumerator AlphaPulse()
    {
        var image = animationRenderer!;
        const float period = 1f;
        float t = 0f;
        while (true)
        {
            while (t < period)
            {
                // Half a sine wave per period: alpha is 0.5 at t = 0, 1 at t = 0.5 and back near
                // 0.5 at t = 1, so passes join without a jump.
                float k = MathUtil.Clamp01(MathF.Sin(MathF.PI * t / period));
                image.color = image.color.WithAlpha(0.5f + k * (1f - 0.5f));
                t += Time.deltaTime;
                yield return null;
            }
            t = 0f;
        }
    }

    private IEnumerator ColorPulse()
    {
        var image = animationRenderer!;
        const float period = 1f;
        float t = 0f;
        while (true)
        {
            while (t < period)
            {
                // The same half wave as AlphaPulse: white at the ends, full red at t = 0.5. It
                // replaces the image's own tint while it runs.
                image.color = Color.Lerp(Color.white, Color.red, MathUtil.Clamp01(MathF.Sin(MathF.PI * t / period)));
                t += Time.deltaTime;
                yield return null;
            }
            t = 0f;
        }
    }

    private IEnumerator FlashWhite()
    {
        var image = animationRenderer!;
        // Taken before the first flash, so each cycle returns to the true tint and not to white.
        // An image that is already white shows no change.
        var rest = image.color;
        while (true)
        {
            image.color = Color.white;
            yield return Wait(0.05f);
            image.color = rest;
            yield return Wait(0.2f);
        }
    }

    private IEnumerator Wobble()
    {
        while (true)
        {
            RotateTo(20f, 0.1f, Ease.OutExpo);
            yield return Wait(0.1f);
            RotateTo(-20f, 0.1f, Ease.OutExpo);
            yield return Wait(0.1f);
            RotateTo(0f, 0.1f, Ease.OutExpo);
            yield return Wait(0.3f);
        }
    }

    private IEnumerator ShakeScale()
    {
        var start = transform.localScale;
        while (true)
        {
            // One random offset for all three axes keeps the proportions. It is added to the fixed
            // start, not to the current scale, so the shakes cannot drift.
            float r = Rng.Range(-0.05f, 0.05f);
            transform.localScale = start + Uniform(r);
            yield return Wait(0.05f);
            transform.localScale = start;
            yield return Wait(0.05f);
        }
    }

    /// <summary>
    /// Breathes between the current scale and an absolute 1.05, 1.5 s each way.
    /// </summary>
    private IEnumerator ScaleBreathing()
    {
        ScaleTo(Uniform(1.05f), 1.5f, Ease.InOutSine).SetLoop(LoopType.PingPong);
        yield break;
    }

    private IEnumerator ElasticPop()
    {
        var start = transform.localScale;
        while (true)
        {
            // The elastic tween takes 0.4 s of a 0.6 s wait, so the enlarged symbol holds for 0.2
            // s; the return holds as long, for a 1 s cycle.
            ScaleTo(start * 1.5f, 0.4f, Ease.OutElastic);
            yield return Wait(0.6f);
            ScaleTo(start, 0.2f, Ease.InOutQuad);
            yield return Wait(0.4f);
        }
    }

    // ---- the sprite-frame animation ----

    private IEnumerator SpriteFrames()
    {
        var image = animationRenderer!;
        var frames = animationSprites ?? Array.Empty<Sprite>();
        // The negated test also rejects NaN. Zero frames or zero speed would divide by zero below,
        // and an infinite speed would leave no wait between frames.
        if (frames.Length == 0 || !(speed > 0f) || float.IsInfinity(speed))
        {
            Log.Warning($"EffectsAnimation on '{name}': the sprite animation needs frames and a speed above 0 (has {frames.Length} frames, speed {speed}); nothing plays.");
            yield break;
        }
        // Speed counts whole passes, so more frames means shorter ones: speed 2 with 10 frames
        // gives 0.05 s each.
        float frameWait = 1f / speed / frames.Length;
        int i = 0;
        while (true)
        {
            // Checked at the top, after the last frame's wait, so that frame stays up for its full
            // time before the image hides or the run repeats.
            if (i >= frames.Length)
            {
                if (!ContinueAnimation)
                {
                    if (needSpriteChange) image.enabled = false;
                    yield break;
                }
                i = 0;
            }
            if (needSpriteChange) image.sprite = frames[i];
            yield return Wait(frameWait);
            i++;
        }
    }
}
