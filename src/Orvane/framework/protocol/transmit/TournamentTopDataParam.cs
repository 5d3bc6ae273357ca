using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One row of the tournament board.</summary>
public sealed class TournamentTopDataParam : ParamsCollection
{
    public readonly StringParam NickName = new();

    public readonly IntParam Score = new();

    public readonly LongParam Position = new();

    public readonly BoolParam IsSelf = new();

    /// <summary>0 unless the row carries a reward.</summary>
    public readonly IntParam RewardValue = new();

    public TournamentTopDataParam()
    {
        Add(NickName);
        Add(Score);
        Add(Position);
        Add(IsSelf);
        Add(RewardValue);

        RewardValue.Value = 0;
    }
}
