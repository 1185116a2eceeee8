namespace Tovabell.Services;

/// <summary>
/// A request to a service that completes later on the main loop. Continuations never run inside
/// the call that adds them: they are queued to the next frame at the earliest.
/// </summary>
public class ServiceTask
{
    private readonly List<Action> _continuations = new();

    public bool IsCompleted { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsFaulted => Exception != null;
    public bool IsCompletedSuccessfully => IsCompleted && !IsCanceled && !IsFaulted;
    public Exception? Exception { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main loop once this task is done.</summary>
    public ServiceTask ContinueWithOnMainThread(Action<ServiceTask> continuation)
    {
        var next = new ServiceTask();
        OnDone(() =>
        {
            try
            {
                continuation(this);
                next.Complete();
            }
            catch (Exception ex)
            {
                next.Fail(ex);
                throw;
            }
        });
        return next;
    }

    protected void OnDone(Action action)
    {
        if (IsCompleted) ServiceLoop.Post(action, context: "service task continuation");
        else _continuations.Add(action);
    }

    public void Complete() => Finish(null, canceled: false);
    public void Fail(Exception error) => Finish(error, canceled: false);
    public void Cancel() => Finish(null, canceled: true);

    private void Finish(Exception? error, bool canceled)
    {
        if (IsCompleted) return;
        Exception = error;
        IsCanceled = canceled;
        IsCompleted = true;
        foreach (var c in _continuations) ServiceLoop.Post(c, context: "service task continuation");
        _continuations.Clear();
    }
}

/// <summary>A service request with a result.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        if (IsCompleted) return;
        Result = result;
        Complete();
    }

    public ServiceTask ContinueWithOnMainThread(Action<ServiceTask<T>> continuation)
        => base.ContinueWithOnMainThread(t => continuation((ServiceTask<T>)t));
}
