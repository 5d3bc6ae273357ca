/*
 * Holds the names under which the client's local values are saved, as constants with no logic of
 * their own. What identifies a saved entry is the constant's text, so a constant can be renamed
 * freely, while a changed text no longer finds what was saved under the old one. The texts are all
 * different, and a new one must be too, or two settings would overwrite each other. The account
 * key's constant serves as a file name instead, joined to the configuration folder by the account
 * key store.
 */
namespace Orvane.Client;

/// <summary>The keys of the client's local preferences; the stored key is the constant's value.</summary>
public static class PreferenceKeys
{
    /// <summary>The account key. Never kept in the shared preferences: see <see cref="AccountKeyStore"/>, which stores it under this name.</summary>
    public const string PLAYER_ACCT_PSSWD_CRYPTED_KEY = "PLAYER_ACCT_PSSWD_CRYPTED_KEY";
    public const string IS_SHOWN_NICKNAME_INPUT_FIRST_TIME = "IS_SHOWN_NICKNAME_INPUT_FIRST_TIME";
    /// <summary>
    /// The text here is shorter than the constant's name, so copy the text and not the name when
    /// looking for the saved entry.
    /// </summary>
    public const string LOCAL_STORED_NICKNAME = "LOCAL_NICKNAME";
    public const string LOCAL_PLAYER_SELECTED_CHARACTER_ID = "SELECTED_CHARACTER_ID";
    public const string LOCAL_PLAYER_SELECTED_CHARACTER_GRADE = "LOCAL_PLAYER_SELECTED_CHARACTER_GRADE";
    public const string LOCAL_PLAYER_SELECTED_CHARACTER_LEVEL = "LOCAL_PLAYER_SELECTED_CHARACTER_LEVEL";
    public const string DAILY_GIFT_LAST_TIME_TO_OPEN = "LastTimeToOpenGiftInSec";
    public const string DAILY_TOURNAMENT_LAST_TIME_TO_RESET = "LastTimeToTournamentReset";
    public const string DAILY_QUEST_LAST_TIME_TO_REFRESH = "DAILY_QUEST_LAST_TIME_TO_REFRESH";

    /// <summary>Followed by the money type's member name (Hard or Soft).</summary>
    public const string LAST_BALANCE_INFO = "SavedLocalBalance";
    /// <summary>
    /// The texts of this group carry no common prefix, so a new key elsewhere must not reuse a
    /// plain word such as "IsWinner".
    /// </summary>
    public const string GAMEOVER_IS_WINNER = "IsWinner";
    public const string GAMEOVER_ROUND_OVER_TYPE = "RoundOverType";
    public const string GAMEOVER_ROUND_REWARD_VALUE = "RoundRewardValue";
    public const string GAMEOVER_ROUND_OVER_SCORE = "RoundOverScore";
    public const string GAMEOVER_LEAVED_GAME = "LeavedGame";
    public const string LEFT_CHARACTER_ID = "LEFT_CHARACTER_ID";
    public const string RIGHT_CHARACTER_ID = "RIGHT_CHARACTER_ID";
    public const string LEFT_CHARACTER_GRADE = "LEFT_CHARACTER_GRADE";
    public const string RIGHT_CHARACTER_GRADE = "RIGHT_CHARACTER_GRADE";
    public const string LEFT_CHARACTER_NICKNAME = "LEFT_CHARACTER_NICKNAME";
    public const string RIGHT_CHARACTER_NICKNAME = "RIGHT_CHARACTER_NICKNAME";
    public const string LEFT_CHARACTER_LVL = "LEFT_CHARACTER_LVL";
    public const string RIGHT_CHARACTER_LVL = "RIGHT_CHARACTER_LVL";
    public const string IS_MY_CHARACTER_ON_RIGHT_SIDE = "IS_MY_CHARACTER_ON_RIGHT_SIDE";
    public const string LAST_SELECTED_LEAGUE = "LastSelectedLeague";
    public const string BACKGROUND_MUSIC_MUTE = "BACKGROUND_MUSIC_MUTE";
    public const string SOUNDFX_MUTE = "SOUNDFX_MUTE";
    public const string TUTORIAL_PROGRESS = "TUTORIAL_PROGRESS";
    public const string HAPTIC = "HAPTIC";
    public const string MAX_PLAYED_LEAGUE = "MAX_PLAYED_LEAGUE";
}
