using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Steps run one after another. A step is handed a continuation, starts its work (as a rule a
/// tween whose completion is that continuation) and calls the continuation once when done.
/// </summary>
public sealed class TweenSeq
{
    private readonly List<Action<Action>> seqL = new();
    private readonly List<Action> callBackL = new();
    private Action? fullComplete;
    private Action? complCallBack;
    private bool breakSeq;

    /// <summary>The sequence ran to its end or was broken.</summary>
    public bool IsComplete { get; set; }

    public int Count => seqL.Count;

    public void Add(Action<Action> tweenAction)
    {
        if (tweenAction != null) seqL.Add(tweenAction);
    }

    public void Remove(Action<Action> tweenAction) => seqL.Remove(tweenAction);

    public void Clear()
    {
        seqL.Clear();
        callBackL.Clear();
    }

    /// <summary>Replaces the callback run once the last step has finished.</summary>
    public void OnComplete(Action? complCallBack) => this.complCallBack = complCallBack;

    /// <summary>Runs the steps once; step 0 begins inside this call.</summary>
    public void Start()
    {
        breakSeq = false;
        IsComplete = false;
        fullComplete = () => IsComplete = true;
        if (seqL.Count == 0)
        {
            fullComplete();
            complCallBack?.Invoke();
            return;
        }
        BuildChain();
        RunStep(0);
    }

    /// <summary>Runs the steps in an endless loop; only <see cref="Break"/> ends it.</summary>
    public void StartCycle()
    {
        if (seqL.Count == 0)
        {
            Log.Warning("TweenSeq.StartCycle on a sequence without steps: nothing to repeat.");
            return;
        }
        BuildChain();
        fullComplete = () =>
        {
            if (!breakSeq) RunStep(0);
        };
        if (!breakSeq) RunStep(0);
    }

    /// <summary>Stops the sequence: running tweens go on, but their continuations do nothing.</summary>
    public void Break()
    {
        breakSeq = true;
        seqL.Clear();
        callBackL.Clear();
        IsComplete = true;
    }

    private void BuildChain()
    {
        callBackL.Clear();
        int n = seqL.Count;
        for (int i = 0; i < n; i++)
        {
            int next = i + 1;
            if (next < n)
                callBackL.Add(() =>
                {
                    if (!breakSeq) RunStep(next);
                });
            else
                callBackL.Add(() =>
                {
                    if (breakSeq) return;
                    fullComplete?.Invoke();
                    if (!breakSeq) complCallBack?.Invoke();
                });
        }
    }

    private void RunStep(int i)
    {
        // Looked up now: a step may have been removed since the chain was built.
        if (i >= seqL.Count || i >= callBackL.Count) return;
        seqL[i](callBackL[i]);
    }
}

/// <summary>Steps started together; the callback runs once every one has finished. Started once.</summary>
public sealed class ParallelTween
{
    private readonly List<Action<Action>> seqL = new();
    private int count;
    private int ended;

    public void Add(Action<Action> tA)
    {
        if (tA == null) return;
        seqL.Add(tA);
        count++;
    }

    public void Start(Action? completeAction)
    {
        if (seqL.Count == 0)
        {
            completeAction?.Invoke();
            return;
        }
        void Done()
        {
            ended++;
            if (ended == count) completeAction?.Invoke();
        }
        foreach (var step in seqL.ToArray()) step(Done);
    }
}

/// <summary>Whole sequences chained: each starts when the one before completes.</summary>
public sealed class TweenSeqGruop
{
    private readonly List<TweenSeq> tSqL = new();
    private Action? complCallBack;

    public void Add(TweenSeq tS)
    {
        if (tS != null) tSqL.Add(tS);
    }

    public void OnComplete(Action? complCallBack) => this.complCallBack = complCallBack;

    public void Start()
    {
        if (tSqL.Count == 0) return;
        for (int i = 0; i < tSqL.Count; i++)
        {
            int next = i + 1;
            if (next < tSqL.Count) tSqL[i].OnComplete(() => tSqL[next].Start());
            else tSqL[i].OnComplete(() => complCallBack?.Invoke());
        }
        tSqL[0].Start();
    }
}
