using System.Numerics;

namespace Orvane.Gameplay.Config;

/// <summary>The match world's gravity, stages and the friction and bounce of its static bodies (config "gameworld").</summary>
public sealed class GameWorldConfig : BaseConfig
{
    private Vector2 _gravityScale;
    private int _stageTime;
    private byte _stageCount;
    private float _environmentFriction;
    private float _environmentRestitution;

    /// <summary>World gravity (0, gravity); its y is also the g of the force constants of fields and pulls.</summary>
    public Vector2 GravityScale => _gravityScale;

    /// <summary>Length of one stage of a round, ms.</summary>
    public int StageTime => _stageTime;

    /// <summary>Stages in a round.</summary>
    public byte StageCount => _stageCount;

    /// <summary>Friction of platforms, ground, walls, stun walls and ball filter obstacles.</summary>
    public float EnvironmentFriction => _environmentFriction;

    /// <summary>Restitution of the same bodies.</summary>
    public float EnvironmentRestitution => _environmentRestitution;

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "gravity":
                _gravityScale = new Vector2(0f, ParseInt(value));
                return true;
            case "stage_time":
                _stageTime = ParseInt(value);
                return true;
            case "stage_count":
                _stageCount = ParseByte(value);
                return true;
            case "environment_friction":
                _environmentFriction = ParseFloat(value);
                return true;
            case "environment_restitution":
                _environmentRestitution = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
