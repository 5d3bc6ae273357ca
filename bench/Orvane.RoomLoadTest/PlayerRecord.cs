using System.Globalization;
using Orvane.Tests.Players;

namespace Orvane.RoomLoadTest;

/// <summary>
/// What the coordinator needs of one player at the end: its counts, whether it finished (played to its end and was
/// told its balance after the last match before it closed), the soft balance its client was last told with the
/// history of what it was told, and for a player that finished the one the database holds (the key stays in its
/// process).
/// </summary>
internal sealed record PlayerRecord(
    SimulatedPlayer.Stage Stage, int Matches, int Sessions, int Requeues, int Gifts, string? FailReason, long ToldSoft, long? StoredSoft,
    bool Finished, string History)
{
    private const int FIELDS = 10;

    public string Encode() => string.Join(
        '|', Stage, Matches, Sessions, Requeues, Gifts, ToldSoft.ToString(CultureInfo.InvariantCulture),
        StoredSoft?.ToString(CultureInfo.InvariantCulture) ?? "-", Finished ? "1" : "0", History.Replace('|', ' '), FailReason ?? string.Empty);

    public static PlayerRecord Decode(string text)
    {
        string[] f = text.Split('|', FIELDS);
        return new PlayerRecord(
            Enum.Parse<SimulatedPlayer.Stage>(f[0]),
            int.Parse(f[1], CultureInfo.InvariantCulture),
            int.Parse(f[2], CultureInfo.InvariantCulture),
            int.Parse(f[3], CultureInfo.InvariantCulture),
            int.Parse(f[4], CultureInfo.InvariantCulture),
            f[9].Length == 0 ? null : f[9],
            long.Parse(f[5], CultureInfo.InvariantCulture),
            f[6] == "-" ? null : long.Parse(f[6], CultureInfo.InvariantCulture),
            f[7] == "1",
            f[8]);
    }
}
