using System.Globalization;
using Orvane.Tests.Players;

namespace Orvane.RoomLoadTest;

/// <summary>
/// What the coordinator needs of one player at the end: its counts and, for a player that stayed connected to the
/// end, the soft balance its client was last told and the one the database holds (the key stays in its process).
/// </summary>
internal sealed record PlayerRecord(SimulatedPlayer.Stage Stage, int Matches, int Sessions, int Requeues, int Gifts, string? FailReason, long ToldSoft, long? StoredSoft)
{
    public string Encode() => string.Join(
        '|', Stage, Matches, Sessions, Requeues, Gifts, ToldSoft.ToString(CultureInfo.InvariantCulture),
        StoredSoft?.ToString(CultureInfo.InvariantCulture) ?? "-", FailReason ?? string.Empty);

    public static PlayerRecord Decode(string text)
    {
        string[] f = text.Split('|', 8);
        return new PlayerRecord(
            Enum.Parse<SimulatedPlayer.Stage>(f[0]),
            int.Parse(f[1], CultureInfo.InvariantCulture),
            int.Parse(f[2], CultureInfo.InvariantCulture),
            int.Parse(f[3], CultureInfo.InvariantCulture),
            int.Parse(f[4], CultureInfo.InvariantCulture),
            f[7].Length == 0 ? null : f[7],
            long.Parse(f[5], CultureInfo.InvariantCulture),
            f[6] == "-" ? null : long.Parse(f[6], CultureInfo.InvariantCulture));
    }
}
