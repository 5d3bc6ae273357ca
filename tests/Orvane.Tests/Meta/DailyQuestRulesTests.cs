/*
 * Checks the rules of daily quests: how large a target is drawn, what it pays, how the quest pool
 * is searched, and that progress added from many threads completes a quest once. Targets come from
 * a manager with a seeded random source, so each run draws the same numbers.
 */
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Tests.Support;

namespace Orvane.Tests.Meta;

public class DailyQuestRulesTests
{
    /// <summary>
    /// Up to level 10 a target is 1 to 3, and up to level 30 it is 3 to 5, both ends included. At
    /// 31 and 80 it is fixed at half the level, rounded down: 15 and 40.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(10, 1, 3)]
    [InlineData(11, 3, 5)]
    [InlineData(30, 3, 5)]
    [InlineData(31, 15, 15)]
    [InlineData(80, 40, 40)]
    public void Targets_grow_with_the_best_character_level(int level, int min, int max)
    {
        var manager = new DailyQuestManager(new UnusedDatabase(), random: new Quenk.Random(7));
        var seen = new HashSet<int>();

        for (int i = 0; i < 300; i++)
        {
            seen.Add(manager.GetXCFForReward(level));
        }

        // Equality demands that every value in the range was drawn and none outside it; 300 draws
        // are plenty for at most three values.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Theory]
    [InlineData(DailyQuestDifficulty.Hard, 15, 450)]
    [InlineData(DailyQuestDifficulty.Easy, 3, 30)]
    [InlineData(DailyQuestDifficulty.Easy, 1, 10)]
    public void Hard_quests_pay_thirty_and_easy_ones_ten_per_unit_of_target(DailyQuestDifficulty difficulty, int target, int reward)
    {
        Assert.Equal(reward, DailyQuestManager.GetReward(difficulty, target));
    }

    [Fact]
    public void The_pool_is_looked_up_by_type_and_by_difficulty_in_pool_order()
    {
        Assert.Equal(DailyQuestDifficulty.Hard, DailyQuestManager.GetByQuestType(DailyQuestTypes.WinXGames).Difficulty);
        Assert.Equal(
            new[] { DailyQuestTypes.PlayXGames, DailyQuestTypes.PlayXTime, DailyQuestTypes.MakeBetXTimes, DailyQuestTypes.PunchEnemyXTimes },
            DailyQuestManager.GetDailyQuestIdentitysInArray(DailyQuestDifficulty.Easy).Select(q => q.QuestType));
        // A type that is not in the pool throws; the lookup gives no null to check for.
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyQuestManager.GetByQuestType((DailyQuestTypes)9));
    }

    [Fact]
    public void Racing_updates_complete_a_quest_exactly_once()
    {
        // Repeated, since a race may not show in a single round.
        for (int round = 0; round < 50; round++)
        {
            var quest = new DailyQuestInfo(DailyQuestManager.GetByQuestType(DailyQuestTypes.PlayXGames), 0, 5, 50);
            int completers = 0;

            Parallel.For(0, 64, _ =>
            {
                // Of 64 steps towards a target of 5, only the one that reaches it may report
                // completedNow; the surplus must not raise the progress above 5.
                if (quest.TryAddProgress(1, out bool completedNow) && completedNow)
                {
                    Interlocked.Increment(ref completers);
                }
            });

            Assert.Equal(1, completers);
            Assert.Equal(5, quest.CurrentProgress);
            Assert.True(quest.IsCompleted);
        }
    }
}
