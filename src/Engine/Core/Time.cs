namespace Tovabell.Engine;

/// <summary>A world's frame clock. The host advances it; nothing reads the real clock here.</summary>
internal sealed class TimeState
{
    internal double timeD, unscaledTimeD, realtimeD;
    internal float deltaTime = 1f / 60f, unscaledDeltaTime = 1f / 60f;
    internal float timeScale = 1f, maximumDeltaTime = 0.25f;
    internal int frameCount;

    internal void Advance(double dt)
    {
        if (dt < 0) dt = 0;
        double capped = Math.Min(dt, maximumDeltaTime);
        float scale = Math.Max(0f, timeScale);
        unscaledDeltaTime = (float)capped;
        deltaTime = (float)(capped * scale);
        unscaledTimeD += capped;
        timeD += capped * scale;
        realtimeD += dt;
        frameCount++;
    }
}

/// <summary>Frame time as the game sees it, from the current world.</summary>
public static class Time
{
    private static TimeState S => EngineWorld.Current.time;

    /// <summary>Scaled seconds the current frame took, capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Scaled seconds since the start, as of this frame.</summary>
    public static float time => (float)S.timeD;
    public static float unscaledTime => (float)S.unscaledTimeD;
    public static double timeAsDouble => S.timeD;
    public static double unscaledTimeAsDouble => S.unscaledTimeD;
    public static float realtimeSinceStartup => (float)S.realtimeD;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static int frameCount => S.frameCount;
}
