using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>A goal owned by a team.</summary>
public sealed record StubGoal(ITeam OwnedByTeam) : IGoal;
