namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>An ability that can be ended for good: nothing it made or scheduled stays in the world.</summary>
public interface IReleasable
{
    /// <summary>Undoes what the ability holds in the world and withdraws its timed work; sends no reload.</summary>
    void Release();
}
