/*
 * Checks how AiPresets chooses a bot's grade, upgrade stages, ability list and punch reload
 * multiplier from the difficulty, the league and the human's bet and character. Three of the tests
 * call the preset methods directly on a BotArena's world; the last lets the bot manager fill the
 * room and inspects the bot it made. BotArena swaps static config tables while it lives, so these
 * tests must not run beside others that use them, which the shared collection ensures within its
 * own classes.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.AI;
using Orvane.General.MetaGame;
using Orvane.Tests.Match;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Bots;

[Collection(MatchCollection.NAME)]
public sealed class AiPresetsTests
{
    private const byte MAX_STAGES = 6;
    /// <summary>
    /// A marker that differs from the 2.0 and 1.5 the presets are expected to write, so reading it
    /// back shows that the preset left the multiplier alone.
    /// </summary>
    private const float UNCHANGED = 0.77f;

    /// <summary>
    /// The human plays character 0 at grade 2 with stages 1, 2, 3, 1. "all" abilities means one strategy per ability
    /// of the bot's character; a multiplier of <see cref="UNCHANGED"/> means the grade's one stays.
    /// </summary>
    [Theory]
    [InlineData(AiDifficulty.Easy, 0, BetTypes.Min, 0, "0,0,0,0", "Punch", 2.0f)]
    [InlineData(AiDifficulty.Easy, 0, BetTypes.Mid, 0, "0,0,0,0", "Punch", 1.5f)]
    [InlineData(AiDifficulty.Easy, 2, BetTypes.Min, 0, "0,0,0,0", "Punch", UNCHANGED)]
    [InlineData(AiDifficulty.Hard, 0, BetTypes.Min, 0, "0,0,0,0", "Punch", UNCHANGED)]
    [InlineData(AiDifficulty.Hard, 0, BetTypes.Max, 0, "0,0,0,0", "all", UNCHANGED)]
    [InlineData(AiDifficulty.Hard, 1, BetTypes.Mid, 2, "1,2,3,1", "all", UNCHANGED)]
    [InlineData(AiDifficulty.Hard, 2, BetTypes.Min, 2, "1,2,3,1", "all", UNCHANGED)]
    [InlineData(AiDifficulty.Hard, 4, BetTypes.Max, 4, "6,6,6,6", "all", UNCHANGED)]
    public void Presets_follow_the_difficulty_the_league_and_the_bet(AiDifficulty difficulty, byte league, BetTypes bet, byte grade, string stages, string abilities, float multiplier)
    {
        using var arena = new BotArena(leagueId: league);
        arena.AddHuman(1, bet, stages: new CharacterUpgradableParams(2, 1, 2, 3, 1, 4));
        Player human = arena.World.GetPlayer(1)!;
        var presets = new AiPresets(arena.World);

        // The grade is fetched first because the stage call takes it as input. Against the human's
        // grade 2 and stages 1, 2, 3, 1, a Hard bot in league 1 with a Mid bet gets exactly those,
        // while league 4 with a Max bet gives grade 4 and every stage at the cap of 6.
        byte gradeLevel = presets.GetGradeLevel(human, difficulty);
        CharacterUpgradableParams result = presets.GetCharacterAIParams(gradeLevel, MAX_STAGES, human, difficulty);
        IReadOnlyList<Names>? list = presets.GetAbilitysForAI(human, difficulty);

        Assert.Equal(grade, gradeLevel);
        Assert.Equal(stages, $"{result.ParamStage_Speed},{result.ParamStage_Acceleration},{result.ParamStage_Cooldown},{result.ParamStage_PunchForce}");
        Assert.Equal(gradeLevel, result.GradeLevel);
        Assert.Equal(MAX_STAGES, result.Max_ParamStage);
        // A null list stands for no restriction, which the rows write as "all".
        Assert.Equal(abilities, list == null ? "all" : string.Join(",", list));
        Assert.Equal(multiplier, PunchMultiplierAfterPreset(arena, presets, human, difficulty), 3);
    }

    [Theory]
    [InlineData(AiDifficulty.Easy)]
    [InlineData(AiDifficulty.Hard)]
    public void Without_a_human_every_preset_gives_the_plainest_bot_using_its_whole_set(AiDifficulty difficulty)
    {
        using var arena = new BotArena(leagueId: 4);
        var presets = new AiPresets(arena.World);

        // No human has joined this arena and null is passed instead, so the league of 4 must not
        // raise the grade or the stages, even for Hard.
        Assert.Equal(0, presets.GetGradeLevel(null, difficulty));
        Assert.Equal(0, presets.GetCharacterAIParams(0, MAX_STAGES, null, difficulty).GetStageSumm());
        Assert.Null(presets.GetAbilitysForAI(null, difficulty));
        Assert.Equal(UNCHANGED, PunchMultiplierAfterPreset(arena, presets, null, difficulty), 3);
    }

    [Fact]
    public void A_hard_bot_against_a_human_without_a_record_of_its_character_gets_zero_stages_and_the_failure_is_logged()
    {
        using var arena = new BotArena(leagueId: 1);
        // The record is emptied only after the join has run, so the player exists in the world but
        // the lookup of its character's grade fails.
        arena.AddHuman(1, BetTypes.Mid, gradeLevel: 3).Grades.Clear();
        Player human = arena.World.GetPlayer(1)!;
        var presets = new AiPresets(arena.World);

        using LogCapture log = LogCapture.Begin();
        CharacterUpgradableParams result = presets.GetCharacterAIParams(3, MAX_STAGES, human, AiDifficulty.Hard);

        Assert.Equal(0, result.GetStageSumm());
        // The grade is the one passed in, so it survives the failed lookup; only the stages fall
        // back to zero.
        Assert.Equal(3, result.GradeLevel);
        // This is wording from .NET's KeyNotFoundException: the miss ends up in the log as a
        // warning and doesn't reach the caller.
        Assert.True(log.Contains("was not present in the dictionary", Log.Level.Warning));
    }

    [Fact]
    public void A_hard_bot_in_a_high_league_is_one_grade_below_the_highest_loaded_grade_with_full_stages()
    {
        // Two seats and at most one bot leave room for exactly one bot beside the human, which
        // Single relies on below.
        using var arena = new BotArena(maxPlayers: 2, maxBots: 1, leagueId: 4);
        arena.AddHuman(1, BetTypes.Max);
        arena.World.GetPlayer(1)!.Actor!.MatchMakerData.GetCurrentAiDifficulty(); // the human's cycle now stands at Hard
        using (LogCapture.Begin())
        {
            arena.Bots.FillRoomByAI();
        }

        CharacterAI bot = arena.BotCharacters().Single();
        Assert.Equal(GameplayConfig.MaxGradeLevel - 1, bot.GradeLevel);
        // There are four upgradable stages, so a full set sums to four times the grade's stage
        // count; with 5 stages per grade that would be 20.
        Assert.Equal(4 * bot.CharacterGrade!.GradeConfig.GradeStages, bot.CharacterGrade.UpgradableParams.GetStageSumm());
    }

    /// <summary>
    /// Adds an idle bot to the arena, marks its Punch with UNCHANGED, runs the preset and reads the
    /// multiplier back. The mark is set after the bot is made, so it overwrites whatever its
    /// creation left there.
    /// </summary>
    private static float PunchMultiplierAfterPreset(BotArena arena, AiPresets presets, Player? human, AiDifficulty difficulty)
    {
        Player bot;
        using (LogCapture.Begin())
        {
            bot = arena.Bots.AddAI(1, 0, null, CharacterAI.AITarget.Idle)!;
        }

        var punch = (IReloadTimeMultiplier)bot.Character!.GetAbilitys().Get(Names.Punch)!;
        punch.SetMultiplier(UNCHANGED);
        presets.SetPunchReloadTime((CharacterAI)bot.Character, human, difficulty);
        return punch.GetMultiplier();
    }
}
