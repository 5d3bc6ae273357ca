/*
 * Writes quest progress and saves as lines into the record passed in by its creator, and keeps no
 * totals of its own.
 */
using Orvane.General.MetaGame;

namespace Orvane.Tests.Support;

/// <summary>A daily-quest tracker that records each counted event.</summary>
public sealed class RecordingTracker : ITracker<DailyQuestTypes>
{
    private readonly EventRecord _events;
    private readonly int _userId;

    internal RecordingTracker(EventRecord events, int userId)
    {
        _events = events;
        _userId = userId;
    }

    /// <summary>
    /// Forwards with a count of one, so both overloads produce the same kind of line.
    /// </summary>
    public void Update(DailyQuestTypes type) => Update(type, 1);

    public void Update(DailyQuestTypes type, int n) => _events.Add($"Quest user={_userId} {type} +{n}");

    public void SaveState() => _events.Add($"QuestSave user={_userId}");
}
