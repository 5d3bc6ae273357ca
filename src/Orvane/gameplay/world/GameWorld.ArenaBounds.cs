using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>The text of the warning logged when a body is found outside the map's boundary and brought back.</summary>
    public const string LEFT_THE_ARENA = "left the arena";

    /// <summary>
    /// Nothing in a match puts a body outside the map's boundary on purpose: a character found there goes back to
    /// its team's spawn point at rest, the ball to a ball spawn point, each with a warning, so the match goes on and
    /// the snapshot never has to encode a position out of its range.
    /// </summary>
    private void ReturnBodiesOutsideTheArena()
    {
        MapRectangle area = CurrentMapConfig.WorldBoundary;
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character?.Body == null || IsInside(area, character.Position))
            {
                continue;
            }

            Team? team = TeamManager.GetTeamByCharacter(character.ObjectId);
            if (team == null)
            {
                continue;
            }

            Log.Warning(LogPrefix + "Character " + character.ObjectId + " " + LEFT_THE_ARENA + " at " + character.Position + ": back to its team's spawn point.");
            character.DoTeleport(team.RespawnPosition, true);
        }

        if (_ball?.Body != null && !IsInside(area, _ball.Position))
        {
            Log.Warning(LogPrefix + "The ball " + LEFT_THE_ARENA + " at " + _ball.Position + ": back to a ball spawn point.");
            _ball.ReturnToRandomSpawnPoint();
        }
    }

    private static bool IsInside(MapRectangle area, Vector2 p) =>
        p.X >= area.X && p.X <= area.X + area.Width && p.Y >= area.Y && p.Y <= area.Y + area.Height;
}
