using System.Numerics;

namespace Tovabell.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D
{
    /// <summary>Spread over the next physics step: changes velocity by force / mass × step.</summary>
    Force,
    /// <summary>At once: changes velocity by impulse / mass.</summary>
    Impulse,
}

/// <summary>
/// A 2D physics body. Dynamic bodies fall under gravity, take forces and are pushed out of static
/// and kinematic colliders; kinematic bodies move only by their velocity; static bodies never
/// move. The body moves its object's world x and y (z stays) and turns it about z.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float _mass = 1f;
    internal Vector2 pendingForce;

    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float gravityScale = 1f;
    /// <summary>World units per second.</summary>
    public Vector2 velocity;
    /// <summary>Degrees per second about z, counter-clockwise.</summary>
    public float angularVelocity;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>False takes the body and its colliders out of the simulation and of queries.</summary>
    public bool simulated = true;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Rigidbody2D on '{name}': mass {value} must be above 0; using 0.0001.");
                value = 0.0001f;
            }
            _mass = value;
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            Log.Warning($"Rigidbody2D on '{name}': ignored a force of {force}.");
            return;
        }
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) velocity += force / _mass;
        else pendingForce += force;
    }

    public override void OnEnable() => Physics2D.Register(this);

    public override void OnDisable()
    {
        Physics2D.Unregister(this);
        pendingForce = Vector2.Zero;
    }
}
