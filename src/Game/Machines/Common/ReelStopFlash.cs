/*
 * Watches the reel on the same object and, when its spin ends, lights the image and fades it out
 * linearly over the duration.
 */
using Tovabell.Engine;

namespace Machines;

/// <summary>A light flash over a reel at the moment it stops.</summary>
public sealed class ReelStopFlash : Component
{
    public Image? flash;
    public float duration = 0.3f;

    private ReelRotationCore? _reel;
    private bool _wasSpinning;
    private float _left;

    public override void Awake() => _reel = GetComponent<ReelRotationCore>();

    public override void Update()
    {
        bool spinning = _reel.Exists() && _reel.isSpinning;
        if (_wasSpinning && !spinning) _left = duration;
        _wasSpinning = spinning;
        if (!flash.Exists()) return;
        if (_left > 0f) _left -= Time.deltaTime;
        // Alpha starts near 0.8 and falls with the time left: 0.15 of 0.3 s gives 0.4. A zero
        // duration never reaches the division.
        float a = _left > 0f ? 0.8f * _left / duration : 0f;
        if (flash.color.a != a) flash.color = flash.color.WithAlpha(a);
    }
}
