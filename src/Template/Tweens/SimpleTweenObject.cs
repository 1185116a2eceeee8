using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// One record of the tween pool: a float or a 3-vector from a start to an end value over a
/// duration, with easing, delay, cycling and callbacks. A caller that wants to cancel later keeps
/// the <see cref="ID"/> or the owner, not the record: a finished record is rebuilt for other tweens.
/// </summary>
public sealed class SimpleTweenObject
{
    public enum STT { FloatTween = 0, Vector3Tween = 1, Vector3TweenMove = 2 }

    private static readonly PerWorld<int> LastId = new(() => 1);

    /// <summary>The last ID handed out in this world.</summary>
    public static int lastID { get => LastId.Value; private set => LastId.Value = value; }

    internal SceneObject? owner;
    // An ownerless tween runs to its end; an owned one stops with its owner.
    private bool hasOwner;

    public EaseAnim easeAnim;
    public float startValue, endValue, dValue, currValue;
    public Vector3 startPosition, endPosition, dPosition, currPosition;
    public float tweenTime;
    public float currTime;
    public float delay;
    public readonly List<Action> completeCallBack = new();
    public Action<float>? UpdateCallBack;
    public Action<Vector3>? UpdateCallBackV3;
    public EaseFunc EaseFunc = EaseFunctions.For(EaseAnim.EaseLinear);
    public float minValue, maxValue;
    public STT stt;
    public bool timeLeft;
    private bool completing;

    public int ID { get; set; }
    public bool IsFree { get; set; } = true;
    public bool IsCycled { get; set; }

    /// <summary>The object the tween belongs to (null for none).</summary>
    public SceneObject? Owner => owner;

    internal SimpleTweenObject Build(SceneObject? gO, float time, float start, float end)
    {
        Reset(gO, time, STT.FloatTween);
        startValue = start;
        endValue = end;
        dValue = end - start;
        currValue = start;
        minValue = Math.Min(start, end);
        maxValue = Math.Max(start, end);
        return this;
    }

    internal SimpleTweenObject Build(SceneObject? gO, float time, Vector3 start, Vector3 end, bool move)
    {
        Reset(gO, time, move ? STT.Vector3TweenMove : STT.Vector3Tween);
        startPosition = start;
        endPosition = end;
        dPosition = end - start;
        currPosition = start;
        return this;
    }

    private void Reset(SceneObject? gO, float time, STT kind)
    {
        owner = gO;
        hasOwner = gO != null;
        tweenTime = time;
        lastID += 1;
        ID = lastID;
        EaseFunc = EaseFunctions.For(EaseAnim.EaseLinear);
        stt = kind;
        IsFree = false;
        IsCycled = false;
        currTime = 0;
        delay = 0;
        timeLeft = false;
        completing = false;
        completeCallBack.Clear();
        UpdateCallBack = null;
        UpdateCallBackV3 = null;
    }

    // ---- settings (take effect from the next pass) ----

    public SimpleTweenObject SetEase(EaseAnim ease)
    {
        easeAnim = ease;
        EaseFunc = EaseFunctions.For(ease);
        return this;
    }

    public SimpleTweenObject SetDelay(float delay)
    {
        this.delay = delay;
        return this;
    }

    public SimpleTweenObject SetOnUpdate(Action<float>? callback)
    {
        UpdateCallBack = callback;
        return this;
    }

    public SimpleTweenObject SetOnUpdate(Action<Vector3>? callback)
    {
        UpdateCallBackV3 = callback;
        return this;
    }

    public SimpleTweenObject AddCompleteCallBack(Action? callback)
    {
        if (callback != null) completeCallBack.Add(callback);
        return this;
    }

    public SimpleTweenObject SetCycled()
    {
        IsCycled = true;
        return this;
    }

    // ---- the pass ----

    internal void Advance(float dt)
    {
        if (IsFree) return;
        if (hasOwner && !owner.Exists())
        {
            // Its owner is gone: nothing is left for the tween to move or tell.
            IsFree = true;
            IsCycled = false;
            return;
        }
        if (delay > 0)
        {
            delay -= dt;
            return;
        }
        currTime += dt;
        timeLeft = currTime >= tweenTime;
        UpdateValue();
        if (!timeLeft || IsFree) return;

        int id = ID;
        RunCompletion(id);
        if (ID != id || IsFree) return; // cancelled or rebuilt by a callback
        if (IsCycled) Restart();
        else IsFree = true;
    }

    private void UpdateValue()
    {
        switch (stt)
        {
            case STT.FloatTween:
                currValue = timeLeft ? endValue : startValue + EaseFunc(currTime, dValue, tweenTime);
                Report();
                break;
            default:
                currPosition = timeLeft
                    ? endPosition
                    : startPosition + new Vector3(EaseFunc(currTime, dPosition.X, tweenTime),
                        EaseFunc(currTime, dPosition.Y, tweenTime), EaseFunc(currTime, dPosition.Z, tweenTime));
                Report();
                break;
        }
    }

    private void Report()
    {
        if (stt == STT.FloatTween)
        {
            if (UpdateCallBack is { } u) Safe(() => u(currValue), "tween update");
            return;
        }
        if (stt == STT.Vector3TweenMove && owner.Exists()) owner!.transform.position = currPosition;
        if (UpdateCallBackV3 is { } v) Safe(() => v(currPosition), "tween update");
    }

    private void RunCompletion(int id)
    {
        completing = true;
        try
        {
            foreach (var cb in completeCallBack.ToArray())
            {
                if (ID != id) break; // the record was rebuilt for another tween
                Safe(cb, "tween completion");
            }
        }
        finally
        {
            if (ID == id) completing = false;
        }
    }

    private void Restart()
    {
        currTime = 0;
        delay = 0;
        currValue = startValue;
        currPosition = startPosition;
        dValue = endValue - startValue;
        dPosition = endPosition - startPosition;
        IsFree = false;
    }

    // One failing callback must not stop the frame's other tweens.
    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Runtime.Report(ex, what); }
    }

    // ---- cancelling ----

    public void Cancel(bool OnComplete) => Cancel(OnComplete, CancelCondition.AsIs);

    public void Cancel(bool OnComplete, CancelCondition cancelCondition)
    {
        if (IsFree) return;
        IsFree = true;
        IsCycled = false;
        switch (cancelCondition)
        {
            case CancelCondition.SetEndValue:
                currValue = endValue;
                currPosition = endPosition;
                break;
            case CancelCondition.SetStartValue:
                currValue = startValue;
                currPosition = startPosition;
                break;
        }
        int id = ID;
        Report();
        // A cancel from inside its own completion frees it; the completion is already under way.
        if (OnComplete && !completing && ID == id) RunCompletion(id);
    }

    public void Cancel(bool OnComplete, float val)
    {
        if (IsFree) return;
        startValue = endValue = currValue = val;
        Cancel(OnComplete, CancelCondition.AsIs);
    }

    public void Cancel(bool OnComplete, Vector3 val)
    {
        if (IsFree) return;
        currPosition = val;
        Cancel(OnComplete, CancelCondition.AsIs);
    }
}
