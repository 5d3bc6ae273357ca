namespace Orvane.General.MetaGame;

/// <summary>The price rules of character upgrades; holds no state.</summary>
public sealed class CharacterGrade
{
    private CharacterGrade()
    {
    }

    /// <summary>The one instance.</summary>
    public static CharacterGrade Instance { get; } = new();

    /// <summary>
    /// <paramref name="costStart"/> times the Fibonacci number F(n + 1) (factors 1, 1, 2, 3, 5, 8 … for n = 0, 1, 2 …); 0 for n below 0.
    /// A price past the 32-bit range is held at <see cref="int.MaxValue"/>: wrapping around would give a negative price
    /// that a withdrawal pays out instead of charging.
    /// </summary>
    public int GetParamGradeCost(int n, int costStart)
    {
        if (n < 0)
        {
            return 0;
        }

        long previous = 0;
        long current = costStart;
        for (int step = 0; step < n; step++)
        {
            long next = previous + current;
            previous = current;
            current = next;
            if (current > int.MaxValue || current < int.MinValue)
            {
                return current > 0 ? int.MaxValue : 0;
            }
        }

        return current < 0 ? 0 : (int)current;
    }
}
