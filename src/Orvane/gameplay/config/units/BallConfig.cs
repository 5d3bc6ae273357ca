/*
 * Collects the ball's physical settings from text key/value pairs and exposes them read-only.
 * SetParam receives a key, parses the value with a helper inherited from BaseConfig, stores it in
 * the matching field and reports whether the key was known. Keys may come in any order because no
 * field is derived from another, and a field whose key is absent stays at 0.
 */
using System.Numerics;

namespace Orvane.Gameplay.Config;

/// <summary>The ball's body, fixture and push-up force (config "unit_ball").</summary>
public sealed class BallConfig : BaseConfig
{
    private Vector2 _pushForce;
    private float _slowDownFactor;
    private float _mass;
    private float _inertia;
    private float _linearDamping;
    private float _angularDamping;
    private float _radius;
    private float _restitution;
    private float _friction;
    private float _initialScale;

    public BallConfig()
    {
        // Each push key later writes just one component, so a config with only "push_up_force" of
        // 50 ends as (0, 50).
        _pushForce = Vector2.Zero;
    }

    /// <summary>The ball's push-up force: x from "push_away_force", y from "push_up_force".</summary>
    public Vector2 PushForce => _pushForce;

    /// <summary>Slow-down of characters inside the ball's trigger area.</summary>
    public float SlowDownFactor => _slowDownFactor;

    public float Mass => _mass;

    public float Inertia => _inertia;

    public float LinearDamping => _linearDamping;

    public float AngularDamping => _angularDamping;

    /// <summary>Radius of the ball's fixture, trigger area, throw and teleport positions.</summary>
    public float Radius => _radius;

    public float Restitution => _restitution;

    public float Friction => _friction;

    /// <summary>Scale at creation.</summary>
    public float InitialScale => _initialScale;

    /// <summary>
    /// Overrides SetParam directly, as this class has no reload time; a repeated key overwrites the
    /// earlier value.
    /// </summary>
    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "push_away_force":
                // Parsed as a whole number, then widened to float; magnitudes above 16,777,216 may
                // be rounded. The write goes to the field because the PushForce property returns a
                // copy of the struct.
                _pushForce.X = ParseInt(value);
                return true;
            case "push_up_force":
                _pushForce.Y = ParseInt(value);
                return true;
            case "slowdown_factor":
                _slowDownFactor = ParseFloat(value);
                return true;
            case "mass":
                _mass = ParseFloat(value);
                return true;
            case "inertia":
                _inertia = ParseFloat(value);
                return true;
            case "linear_damping":
                _linearDamping = ParseFloat(value);
                return true;
            case "angular_damping":
                _angularDamping = ParseFloat(value);
                return true;
            case "radius":
                _radius = ParseFloat(value);
                return true;
            case "restitution":
                _restitution = ParseFloat(value);
                return true;
            case "friction":
                _friction = ParseFloat(value);
                return true;
            case "initial_scale":
                _initialScale = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
