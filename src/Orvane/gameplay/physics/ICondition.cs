namespace Orvane.Gameplay;

/// <summary>A guard a trigger tests before it runs its action.</summary>
public interface ICondition
{
    bool IsMatch();

    bool IsMatch(object? arg);
}
