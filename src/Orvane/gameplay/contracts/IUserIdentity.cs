namespace Orvane.Gameplay.Contracts;

/// <summary>Who a human player is.</summary>
public interface IUserIdentity
{
    /// <summary>The session user id given at authorization.</summary>
    int UserId { get; }

    /// <summary>The nickname; null until login.</summary>
    string? UserName { get; }
}
