using Orvane.Gameplay.AI;

namespace Orvane.Gameplay.Contracts;

/// <summary>
/// The difficulties of the bots a player meets, in turn: Easy, Hard, Hard, then again from the start.
/// Advanced only on the fiber of the room the player is in.
/// </summary>
public sealed class AiDifficultyCycle
{
    private readonly AiDifficulty[] _aiDifficulties = { AiDifficulty.Easy, AiDifficulty.Hard, AiDifficulty.Hard };
    private int _aiDifficultiesCursor;

    /// <summary>The entry at the cursor; the cursor moves on, back to the first after the last.</summary>
    public AiDifficulty Next()
    {
        AiDifficulty current = _aiDifficulties[_aiDifficultiesCursor];
        _aiDifficultiesCursor = (_aiDifficultiesCursor + 1) % _aiDifficulties.Length;
        return current;
    }
}
