/*
 * Holds what surrounds the wheel: the ticking pointer, the blinking arrow, the window that opens
 * and closes a wheel, a starter for a wheel placed in a scene, and the ring layout. The wheel
 * drives the pointer by setting PointerAnimator's speed, and the animator messages PointerBehavior
 * at each tick. The instantiator copies a wheel, scales it in, passes its result on and scales it
 * out, with createInProcess and closeInProcess keeping the two phases apart. The wheel does not
 * unblock itself, so the instantiator's Create and WheelStarter do it.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace VornelFW;

/// <summary>
/// The pointer's tick: a short kick of the pointer played over and over at <see cref="speed"/>,
/// telling the pointer at each kick (as a tick animation's event would).
/// </summary>
public sealed class PointerAnimator : Component
{
    /// <summary>Ticks per second at speed 1.</summary>
    public float ticksPerSecond = 1.5f;
    public float kickAngle = -22f;
    /// <summary>
    /// Set by the wheel during its main turn to the degrees just turned; at 0 or below the pointer
    /// is left as it stands.
    /// </summary>
    public float speed;
    private float phase;

    public override void Update()
    {
        if (speed <= 0f) return;
        // At speed 4 and a frame of 0.02 s, phase grows by 0.02 * 4 * 1.5 = 0.12. On reaching 1
        // only the fraction is kept, so 1.1 goes on from 0.1; a frame that passes several ticks
        // still sends one message.
        phase += Time.deltaTime * speed * ticksPerSecond;
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
            SendMessage(nameof(PointerBehavior.Hithandler));
        }
        // A quick kick out, then a slower fall back onto the pegs.
        float k = phase < 0.25f ? phase / 0.25f : 1f - (phase - 0.25f) / 0.75f;
        // Phase 0.125 gives k = 0.5 and -11 degrees, 0.25 gives the full -22, and 0.625 is back at
        // -11.
        transform.localRotation = MathUtil.FromZ(kickAngle * k);
    }

    public override void OnDisable() => phase = 0f;
}

/// <summary>The pointer's click: never restarted while the last one still plays.</summary>
public sealed class PointerBehavior : Component
{
    public AudioClip? pointerHit;
    private AudioSource? source;

    public override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source.Exists() && pointerHit != null)
        {
            source.volume = SoundMaster.Instance?.Volume ?? 1f;
            source.clip = pointerHit;
        }
    }

    public override void Start()
    {
        // Scene data may set the clip after creation.
        if (source.Exists() && pointerHit != null && source.clip == null) source.clip = pointerHit;
    }

    public void Hithandler()
    {
        var sound = SoundMaster.Instance;
        if (sound != null && !sound.SoundOn) return;
        if (pointerHit == null || !source.Exists() || source.isPlaying) return;
        source.Play();
    }
}

/// <summary>The arrow that blinks to invite a spin.</summary>
public sealed class ArrowBeviour : Component
{
    public bool showArrow = true;
    public EaseAnim ease = EaseAnim.EaseInElastic;
    public float fadeTime = 0.25f;
    public float stayTime = 0.8f;
    private SpriteRenderer? sprite;
    private TweenSeq? seq;

    public override void OnDestroy() => CancelTween();

    private void SetAlpha(float a)
    {
        // An elastic ease runs outside 0 to 1, so the alpha is clamped.
        if (sprite.Exists()) sprite.color = new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
    }

    public void Show(int count, float delay)
    {
        sprite ??= GetComponent<SpriteRenderer>();
        // A running sequence is left alone, so a second call does not restart the blinks.
        if (!showArrow || seq != null || !sprite.Exists()) return;
        SetAlpha(0f);
        ArrowTween(count, delay, null);
    }

    public void ArrowTween(int count, float delay, Action? completeCallBack)
    {
        sprite ??= GetComponent<SpriteRenderer>();
        var s = new TweenSeq();
        seq = s;
        // At the default times one blink takes delay + 0.25 + 0.8 + 0.25 s, so 1.4 s with the
        // wheel's delay of 0.1. A count of 0 leaves just the closing step, which hides the arrow
        // and runs the callback.
        for (int i = 0; i < count; i++)
        {
            s.Add(next => SimpleTween.Value(sceneObject, 0f, 1f, fadeTime).SetDelay(delay).SetEase(ease)
                .SetOnUpdate(SetAlpha).AddCompleteCallBack(next));
            s.Add(next => SimpleTween.Value(sceneObject, 1f, 0f, fadeTime).SetDelay(stayTime).SetEase(ease)
                .SetOnUpdate(SetAlpha).AddCompleteCallBack(next));
        }
        s.Add(next =>
        {
            SetAlpha(0f);
            // Clears only its own reference; a later ArrowTween call may have put another sequence
            // there.
            if (seq == s) seq = null;
            completeCallBack?.Invoke();
            next();
        });
        s.Start();
    }

    public void CancelTween()
    {
        seq?.Break();
        seq = null;
        SimpleTween.Cancel(sceneObject, false);
        SetAlpha(0f);
    }
}

/// <summary>Owns the wheel window: scales it in, can start it by itself, and scales it out.</summary>
public sealed class FortuneWheelInstantiator : Component
{
    public WheelController? fortuneWheelPrefab;
    public WheelController? fortuneWheel;
    public EaseAnim ease = EaseAnim.EaseOutBack;
    public bool autoClose;
    public float autoCloseTime = 5f;
    public bool closeInProcess, createInProcess;
    public Vector3 sourceScale = Vector3.One;
    public readonly SlotEvent<int, bool> SpinResultEvent = new();
    public readonly UIEvent<WheelController> CreateEvent = new();
    public readonly UIEvent CreateWheelEvent = new(), CloseEvent = new();

    public WheelController? MiniGame => fortuneWheel.Exists() ? fortuneWheel : null;

    public void Create(bool autoStart)
    {
        if (autoStart) CreateAutoStart();
        else Create();
    }

    private WheelController? MakeWheel(float scaleTime, Action onScaled)
    {
        // Null means no new wheel: the template is missing, or one is open, opening or closing.
        // onScaled is then not run.
        if (fortuneWheelPrefab == null || MiniGame != null || createInProcess || closeInProcess) return null;
        var copy = Prefabs.Instantiate(fortuneWheelPrefab.sceneObject, null);
        var wheel = copy?.GetComponent<WheelController>();
        if (wheel == null)
        {
            Log.Error("The fortune wheel template has no WheelController; no wheel is shown.");
            if (copy.Exists()) Destroy(copy);
            return null;
        }
        createInProcess = true;
        fortuneWheel = wheel;
        // Kept for Close, which scales down from it. Only X is used, for all three axes.
        sourceScale = fortuneWheelPrefab.transform.localScale;
        var t = wheel.transform;
        t.localScale = Vector3.Zero;
        wheel.sceneObject.SetActive(true);
        wheel.SpinResultEvent.AddListener(ResultEventHandler);
        wheel.SetBlocked(true, true);
        SimpleTween.Value(wheel.sceneObject, 0f, sourceScale.X, scaleTime).SetEase(ease)
            .SetOnUpdate(v => t.localScale = new Vector3(v))
            .AddCompleteCallBack(() =>
            {
                // Cleared before the callbacks, so a listener may already call Close.
                createInProcess = false;
                onScaled();
                CreateEvent.Invoke(wheel);
                CreateWheelEvent.Invoke();
            });
        return wheel;
    }

    public void Create() => MakeWheel(0.5f, () => MiniGame?.SetBlocked(false, false));

    /// <summary>Opens the wheel and spins it by itself; the player cannot press its button.</summary>
    public void CreateAutoStart()
    {
        var wheel = MakeWheel(0.25f, () => { });
        if (wheel == null) return;
        // The delay counts from creation and the scaling takes 0.25 s, so the spin starts about
        // 0.25 s after the wheel has reached its size. The wheel may be gone by then, hence the
        // test.
        TweenExt.DelayAction(sceneObject, 0.5f, () =>
        {
            if (wheel.Exists()) wheel.StartSpin(() => { if (wheel.Exists()) wheel.SetBlocked(true, true); });
        });
    }

    public void Close() => Close(autoCloseTime, null);

    public void ForceClose() => Close(0f, null);

    /// <summary>
    /// While a wheel is opening or closing, the call is ignored and its callback is not run; with
    /// no wheel the callback runs at once. closeInProcess covers the delay too, so a Close or
    /// Create made in that time is turned away.
    /// </summary>
    public void Close(float delay, Action? completeCallBack)
    {
        if (createInProcess || closeInProcess) return;
        var wheel = MiniGame;
        if (wheel == null)
        {
            completeCallBack?.Invoke();
            return;
        }
        closeInProcess = true;
        wheel.SetBlocked(true, true);
        wheel.SpinResultEvent.RemoveListener(ResultEventHandler);
        var t = wheel.transform;
        // From the size it was shown at, so a template smaller than one does not jump first.
        SimpleTween.Value(wheel.sceneObject, sourceScale.X, 0f, 0.25f).SetDelay(Math.Max(0f, delay))
            .SetOnUpdate(v => t.localScale = new Vector3(v))
            .AddCompleteCallBack(() =>
            {
                Destroy(wheel.sceneObject);
                // The fields are cleared before the events, so a CloseEvent listener can create
                // the next wheel straight away.
                fortuneWheel = null;
                closeInProcess = false;
                CloseEvent.Invoke();
                completeCallBack?.Invoke();
            });
    }

    private void ResultEventHandler(int coins, bool isBigWin)
    {
        SpinResultEvent.Invoke(coins, isBigWin);
        if (autoClose) Close(autoCloseTime, null);
    }
}

/// <summary>Spins a wheel placed in a scene on its own and pays each result into the player's wallet.</summary>
public sealed class WheelStarter : Component
{
    public WheelController? wheelController;

    public override void Start() => StartRoutine(Begin());

    private System.Collections.IEnumerator Begin()
    {
        yield return WaitForNextFrame.Instance;
        var wheel = wheelController.Exists() ? wheelController : GetComponent<WheelController>();
        if (wheel == null) yield break;
        wheelController = wheel;
        wheel.SetBlocked(false, true);
        // Earlier listeners are dropped here, so whatever else wants the result must subscribe
        // after this step.
        wheel.SpinResultEvent.RemoveAllListeners();
        wheel.SpinResultEvent.AddListener((coins, _) =>
        {
            SlotPlayer.Instance?.AddCoins(coins);
            // StartSpin blocked the wheel, so without this call the spin button would stay off
            // after the first spin.
            if (wheel.Exists()) wheel.SetBlocked(false, true);
        });
    }
}

/// <summary>Handlers for the wheel's scene events, each writing one line.</summary>
public sealed class WheelEvent : Component
{
    public void TestEvent_1() => Log.Info("Test Event _1");
    public void HitEvent_2500000() => Log.Info("Hit Event 2 500 000");
    public void HitEvent_10000000() => Log.Info("Hit Event 10 000 000");
    public void ResultEvent() => Log.Info("Result event");
    public void CloseWheel() { }
}

/// <summary>Lays the sectors round a circle, sector 0 at the top and the rest clockwise.</summary>
public sealed class SetTextPosition : Component
{
    public float dist = 2.5f;

    public void SetPostion()
    {
        var items = GetComponentsInChildren<Sector>(true).Select(s => s.transform).ToList();
        RingLayout.Place(transform, items, dist, 0f);
    }
}

/// <summary>Lays the lamps round a circle between the sectors' directions.</summary>
public sealed class LampsPositions : Component
{
    public float dist = 7f;

    public void SetPostion()
    {
        transform.localPosition = Vector3.Zero;
        var items = sceneObject.AllDescendants().Select(o => o.transform).ToList();
        // With 10 lamps the step is 36, and the first lamp stands 18 degrees clockwise of the top.
        // The test avoids dividing by zero.
        float step = items.Count > 0 ? 360f / items.Count : 0f;
        RingLayout.Place(transform, items, dist, step / 2f);
    }
}

/// <summary>
/// Goes clockwise from the top in list order and turns each item to its own angle; an empty list
/// does nothing. With 8 items and no offset, item 0 stands at 90 degrees, item 1 at 45 and item 2
/// at 0, to the right of the centre.
/// </summary>
internal static class RingLayout
{
    public static void Place(Transform centre, List<Transform> items, float dist, float startOffset)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            float a = 90f - startOffset - i * 360f / n;
            float r = a * MathUtil.Deg2Rad;
            var t = items[i];
            var parent = t.parent;
            // Detached first, so that the local rotation is set free of the parent's turn; the
            // same parent is put back afterwards.
            t.SetParent(null);
            t.position = centre.position + dist * new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
            t.localRotation = MathUtil.FromZ(a);
            t.SetParent(parent);
        }
    }

    /// <summary>
    /// Walks depth first, giving a child before its own children and leaving out the starting
    /// object. LampsPositions turns it into a list first, because Place changes parents while it
    /// runs.
    /// </summary>
    public static IEnumerable<SceneObject> AllDescendants(this SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in c.AllDescendants()) yield return d;
        }
    }
}
