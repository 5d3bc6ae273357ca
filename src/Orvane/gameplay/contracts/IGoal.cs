namespace Orvane.Gameplay.Contracts;

/// <summary>A goal as the room reads it when a ball goes in.</summary>
public interface IGoal
{
    /// <summary>The team that defends this goal.</summary>
    ITeam OwnedByTeam { get; }
}
