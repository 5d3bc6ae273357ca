using Orvane.Client.Gameplay;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The two characters the result screen shows, stored at round over. The round-start counter names the first
/// member of each team and each character view that joins a team overwrites its side's name, which in rooms of
/// more than two shows a mix of characters and puts the player on the wrong side whenever it is not its team's
/// first member. So, once the player's character and its team are known: the player's own character on its
/// team's side (team 0 on the left), and on the other side a member of the other team, a human player before a
/// bot and the earliest spawned (lowest object id) among equals.
/// </summary>
public static class ResultMatchUp
{
    /// <summary>Stores both sides; does nothing for a spectator or a character without a team.</summary>
    public static bool Store(Character? mine, IReadOnlyDictionary<int, Node> views)
    {
        if (mine == null || mine.IsDestroyed || mine.TeamId < 0)
        {
            return false;
        }

        bool myRight = mine.TeamId != 0;
        Character? other = null;
        foreach (Node view in views.Values)
        {
            Character? c = view.GetComponent<Character>();
            if (c == null || c.IsDestroyed || c.TeamId < 0 || (c.TeamId != 0) == myRight)
            {
                continue;
            }

            if (other == null || Better(c, other))
            {
                other = c;
            }
        }

        PreferenceStorage prefs = Preferences.Storage;
        prefs.SetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE, myRight ? 1 : 0);
        Write(prefs, myRight, mine);
        Write(prefs, !myRight, other);
        return true;
    }

    private static bool Better(Character candidate, Character chosen)
    {
        if (candidate.IsCharacterControlledByBot != chosen.IsCharacterControlledByBot)
        {
            return !candidate.IsCharacterControlledByBot;
        }

        return candidate.ObjectId < chosen.ObjectId;
    }

    private static void Write(PreferenceStorage prefs, bool right, Character? c)
    {
        prefs.SetInt(right ? PreferenceKeys.RIGHT_CHARACTER_ID : PreferenceKeys.LEFT_CHARACTER_ID, c == null ? 0 : Math.Max(0, c.CharacterId));
        prefs.SetInt(right ? PreferenceKeys.RIGHT_CHARACTER_GRADE : PreferenceKeys.LEFT_CHARACTER_GRADE, c?.GradeLevel ?? 0);
        prefs.SetString(right ? PreferenceKeys.RIGHT_CHARACTER_NICKNAME : PreferenceKeys.LEFT_CHARACTER_NICKNAME, c?.TextFollow?.GetText ?? string.Empty);
        prefs.SetInt(right ? PreferenceKeys.RIGHT_CHARACTER_LVL : PreferenceKeys.LEFT_CHARACTER_LVL, c?.Level ?? 0);
    }
}
