using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// A thrown fountain coin: flips as it flies and goes back to its pool (switches itself off)
/// once it has fallen below the view or its time is up.
/// </summary>
public class FountainCoin : Component
{
    /// <summary>The picture that flips; the body stays unscaled.</summary>
    public Transform? face;
    /// <summary>Flips per second.</summary>
    public float flipRate = 2.5f;
    /// <summary>Seconds before the coin is put away whatever happens.</summary>
    public float lifetime = 4f;
    /// <summary>World units below the view's bottom edge where the coin is put away.</summary>
    public float margin = 1f;

    private static int _thrown { get => ThrownSlot.Value; set => ThrownSlot.Value = value; }

    private static readonly PerWorld<int> ThrownSlot = new();
    private float _age, _phase;
    private Vector3 _faceScale = Vector3.One;
    private bool _faceCached;

    public override void OnEnable()
    {
        if (face.Exists() && !_faceCached)
        {
            _faceScale = face.localScale;
            _faceCached = true;
        }
        _age = 0f;
        // Spread the flips without drawing on the shared random numbers.
        _phase = (_thrown++ * 0.37f) % 1f;
    }

    public override void Update()
    {
        _age += Time.deltaTime;
        if (face.Exists())
        {
            float turn = MathF.Cos((_age * flipRate + _phase) * MathF.PI * 2f);
            face.localScale = new Vector3(_faceScale.X * MathF.Max(0.12f, MathF.Abs(turn)), _faceScale.Y, _faceScale.Z);
        }
        if (_age >= lifetime || BelowView()) sceneObject.SetActive(false);
    }

    private bool BelowView()
    {
        // on a canvas the world is the screen, its bottom edge at 0
        if (sceneObject.rectTransform is { } rt)
            return transform.position.Y < -rt.sizeDelta.Y * transform.lossyScale.Y;
        var cam = Camera.main;
        if (cam == null) return false;
        float bottom = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 10f)).Y;
        return transform.position.Y < bottom - margin;
    }
}
