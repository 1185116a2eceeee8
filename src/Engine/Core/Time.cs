namespace Tovabell.Engine;

/// <summary>Frame time as the game sees it. The host advances it; nothing reads the real clock here.</summary>
public static class Time
{
    internal static double timeD, unscaledTimeD, realtimeD;

    /// <summary>Scaled seconds the current frame took, capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float deltaTime { get; internal set; } = 1f / 60f;
    public static float unscaledDeltaTime { get; internal set; } = 1f / 60f;
    /// <summary>Scaled seconds since the start, as of this frame.</summary>
    public static float time => (float)timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double timeAsDouble => timeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float realtimeSinceStartup => (float)realtimeD;
    public static float timeScale { get; set; } = 1f;
    public static float maximumDeltaTime { get; set; } = 0.25f;
    public static int frameCount { get; internal set; }

    internal static void Advance(double dt)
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

    internal static void Reset()
    {
        timeD = unscaledTimeD = realtimeD = 0;
        deltaTime = unscaledDeltaTime = 1f / 60f;
        timeScale = 1f;
        maximumDeltaTime = 0.25f;
        frameCount = 0;
    }
}
