using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Contracts;
using Orvane.General.MetaGame;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Gameplay.AI;

/// <summary>
/// How strong a bot plays against a room's first human: its grade, upgrade stages, the abilities it uses and its
/// punch reload, from that human's difficulty cycle entry, the room's league and the human's bet. Every preset
/// falls back to the plainest bot (and logs why) when the data it needs is missing.
/// </summary>
public sealed class AiPresets
{
    private const float EASY_PUNCH_RELOAD_MULTIPLIER_MIN_BET = 2.0f;
    private const float EASY_PUNCH_RELOAD_MULTIPLIER_OTHER_BET = 1.5f;

    private static readonly IReadOnlyList<Names> _punchOnly = Array.AsReadOnly(new[] { Names.Punch });

    private readonly GameWorld _gameWorld;

    public AiPresets(GameWorld gameWorld)
    {
        _gameWorld = gameWorld;
    }

    /// <summary>The room's league; 0 without a room.</summary>
    private byte League => _gameWorld.GameplayComponent.RoomContext?.Identity.LeagueId ?? 0;

    public byte GetGradeLevel(Player? otherRealPlayer, AiDifficulty difficulty)
    {
        try
        {
            if (otherRealPlayer == null || difficulty == AiDifficulty.Easy || League == 0)
            {
                return 0;
            }

            if (League <= 2)
            {
                return (otherRealPlayer.Character ?? throw new InvalidOperationException("The player has no character.")).GradeLevel;
            }

            return (byte)Math.Max(0, GameplayConfig.MaxGradeLevel - 1);
        }
        catch (Exception ex)
        {
            LogFallback(ex);
            return 0;
        }
    }

    public CharacterUpgradableParams GetCharacterAIParams(byte gradeLevel, byte maxGradeStages, Player? otherRealPlayer, AiDifficulty difficulty)
    {
        try
        {
            if (otherRealPlayer?.Actor == null || difficulty == AiDifficulty.Easy || League == 0)
            {
                return Stages(gradeLevel, 0, 0, 0, 0, maxGradeStages);
            }

            if (League <= 2)
            {
                int characterId = (otherRealPlayer.Character ?? throw new InvalidOperationException("The player has no character.")).Id;
                CharacterUpgradableParams stored = otherRealPlayer.Actor.CharactersData.CharactersGradeInfo[(byte)characterId];
                return Stages(gradeLevel, stored.ParamStage_Speed, stored.ParamStage_Acceleration, stored.ParamStage_Cooldown, stored.ParamStage_PunchForce, maxGradeStages);
            }

            return Stages(gradeLevel, maxGradeStages, maxGradeStages, maxGradeStages, maxGradeStages, maxGradeStages);
        }
        catch (Exception ex)
        {
            LogFallback(ex);
            return Stages(gradeLevel, 0, 0, 0, 0, maxGradeStages);
        }
    }

    /// <summary>The abilities the bot may use; null means one strategy per ability of its character.</summary>
    public IReadOnlyList<Names>? GetAbilitysForAI(Player? otherRealPlayer, AiDifficulty difficulty)
    {
        try
        {
            if (otherRealPlayer?.Actor == null)
            {
                return null;
            }

            if (difficulty == AiDifficulty.Easy)
            {
                return _punchOnly;
            }

            return League == 0 && BetType(otherRealPlayer) == BetTypes.Min ? _punchOnly : null;
        }
        catch (Exception ex)
        {
            LogFallback(ex);
            return null;
        }
    }

    /// <summary>An Easy bot in league 0 reloads its punch slower: twice as slow against a minimum bet.</summary>
    public void SetPunchReloadTime(CharacterAI bot, Player? otherRealPlayer, AiDifficulty difficulty)
    {
        try
        {
            if (otherRealPlayer?.Actor == null || difficulty != AiDifficulty.Easy || League != 0)
            {
                return;
            }

            float multiplier = BetType(otherRealPlayer) == BetTypes.Min ? EASY_PUNCH_RELOAD_MULTIPLIER_MIN_BET : EASY_PUNCH_RELOAD_MULTIPLIER_OTHER_BET;
            (bot.GetAbilitys().Get(Names.Punch) as IReloadTimeMultiplier)?.SetMultiplier(multiplier);
        }
        catch (Exception ex)
        {
            LogFallback(ex);
        }
    }

    private static BetTypes BetType(Player player) =>
        (player.Actor!.MatchMakerData.CurrentBet ?? throw new InvalidOperationException("The player has no current bet.")).Type;

    private static CharacterUpgradableParams Stages(byte gradeLevel, byte speed, byte acceleration, byte cooldown, byte punchForce, byte maxGradeStages) =>
        new(gradeLevel, speed, acceleration, cooldown, punchForce, maxGradeStages);

    private static void LogFallback(Exception ex) => Log.Warning(ex.StackTrace + " / " + ex.Message + " / " + ex.Source);
}
