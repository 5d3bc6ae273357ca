namespace Orvane.Gameplay.Units;

/// <summary>A small state holder.</summary>
public interface IState<T>
    where T : struct, Enum
{
    T Get();

    void Set(T newState);

    bool IsIn(T state);
}
