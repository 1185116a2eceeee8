// TEMPORARY — DELETE AT MERGE
using Tovabell.Engine;

/// <summary>Compile-only stand-in for the sound manager being built elsewhere.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;
    public object? bigwin;
    public void PlaySound(object? clip) { }
}

/// <summary>Compile-only stand-in for the coin burst being built elsewhere.</summary>
public class CoinAnimationHandler : Component
{
    public void StartAnimation() { }
}
