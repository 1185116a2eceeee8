using Tovabell.Engine;

namespace Quarnby.Ads;

/// <summary>
/// How long a pool waits before loading again after failed loads: 2 s after the first failure,
/// doubling with each further one up to a minute; a success starts over.
/// </summary>
public static class AdLoadBackoff
{
    public const float FirstDelaySeconds = 2f;
    public const float MaxDelaySeconds = 60f;

    public static float DelayAfter(int failuresInARow)
    {
        if (failuresInARow <= 0) return 0f;
        int doublings = Math.Min(failuresInARow - 1, 16);
        return Math.Min(MaxDelaySeconds, FirstDelaySeconds * (1 << doublings));
    }
}
