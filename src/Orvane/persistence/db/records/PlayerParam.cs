/*
 * Holds a player's row as plain mutable values; setters check nothing and store nothing, so a
 * change stays in this object.
 */
namespace Orvane.General.DB;

/// <summary>One Players row as the server reads it (the account key is never read back).</summary>
public sealed class PlayerParam
{
    /// <summary>
    /// Leaves both texts empty, the numbers 0 and both dates at DateTime.MinValue until set.
    /// </summary>
    public PlayerParam()
    {
    }

    /// <summary>
    /// Adjacent strings and adjacent dates share a type, so swapped arguments still compile.
    /// </summary>
    public PlayerParam(long id, string socialId, string nickName, DateTime enterDate, DateTime lastSeenDate, int sessionNumber, byte selectedCharacterId)
    {
        Id = id;
        SocialId = socialId;
        NickName = nickName;
        EnterDate = enterDate;
        LastSeenDate = lastSeenDate;
        SessionNumber = sessionNumber;
        SelectedCharacterId = selectedCharacterId;
    }

    public long Id { get; set; }

    public string SocialId { get; set; } = string.Empty;

    public string NickName { get; set; } = string.Empty;

    public DateTime EnterDate { get; set; }

    public DateTime LastSeenDate { get; set; }

    public int SessionNumber { get; set; }

    /// <summary>
    /// Same type as the keys of LoginSession.Grades, so it can index them without a cast.
    /// </summary>
    public byte SelectedCharacterId { get; set; }
}
