using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// Where the stand-in services deliver their callbacks: the world's main-thread queue, so they run
/// on the main loop after the frame, never inside the call that asked, and at least one frame
/// later (after an optional latency).
/// </summary>
public static class ServiceLoop
{
    /// <summary>Queues a callback for a later frame; <paramref name="delaySeconds"/> is unscaled time.</summary>
    public static void Post(Action callback, double delaySeconds = 0, string context = "service callback")
        => EngineWorld.Current.mainThread.Post(callback, context, delaySeconds);

    /// <summary>Callbacks still waiting (the services' and any other main-thread work).</summary>
    public static int pendingCount => EngineWorld.Current.mainThread.pendingCount;
}
