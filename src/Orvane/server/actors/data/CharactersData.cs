using System.Collections.Concurrent;
using Orvane.Gameplay.Contracts;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server.ActorData;

/// <summary>The player's progress with each character, filled at login.</summary>
public sealed partial class CharactersData : ICharactersData
{
    private readonly Actor _actor;
    // Written by one login's or one upgrade's callback at a time and read from the rooms: one lock is enough, and
    // room for the game's eight characters spares every login the default's lock and bucket arrays per core.
    private readonly ConcurrentDictionary<byte, CharacterUpgradableParams> _charactersGradeInfo = new(1, 8);
    private int _maxCharacterLevel;

    public CharactersData(Actor actor)
    {
        _actor = actor;
    }

    public IReadOnlyDictionary<byte, CharacterUpgradableParams> CharactersGradeInfo => _charactersGradeInfo;

    /// <summary>The highest summary level among the player's characters; it only ever rises.</summary>
    public int MaxCharacterLevel
    {
        get => Volatile.Read(ref _maxCharacterLevel);
        set
        {
            int seen = Volatile.Read(ref _maxCharacterLevel);
            while (value > seen)
            {
                int found = Interlocked.CompareExchange(ref _maxCharacterLevel, value, seen);
                if (found == seen)
                {
                    return;
                }

                seen = found;
            }
        }
    }

    internal Actor Actor => _actor;

    /// <summary>A character the player has no record of counts as unlocked.</summary>
    public bool IsCharacterUnlocked(byte characterId)
    {
        if (_charactersGradeInfo.TryGetValue(characterId, out CharacterUpgradableParams? info))
        {
            return info.Unlocked;
        }

        Log.Warning(Log.Format("UnlockCharacter: Character {0} not found!", characterId));
        return true;
    }

    /// <summary>
    /// Replaces the records with the given ones, setting each one's stage count from its grade config. Every login
    /// does it for a new actor: the records are walked in place (the dictionary's key list is a copy per call) and
    /// only when there are some, and the rows read come as their own dictionary, not boxed behind its interface.
    /// </summary>
    public void SetCharacterIdGrade(Dictionary<byte, CharacterUpgradableParams> charactersGradeInfo)
    {
        if (!_charactersGradeInfo.IsEmpty)
        {
            foreach (KeyValuePair<byte, CharacterUpgradableParams> record in _charactersGradeInfo)
            {
                if (!charactersGradeInfo.ContainsKey(record.Key))
                {
                    _charactersGradeInfo.TryRemove(record.Key, out _);
                }
            }
        }

        foreach (KeyValuePair<byte, CharacterUpgradableParams> pair in charactersGradeInfo)
        {
            pair.Value.Max_ParamStage = GradeStages.Of(pair.Value.GradeLevel);
            _charactersGradeInfo[pair.Key] = pair.Value;
            MaxCharacterLevel = GetLevel(pair.Value);
        }
    }

    /// <summary>The characters' grades and stages back to 0, as a progress reset stores them (unlocks stay).</summary>
    public void ResetProgress(IEnumerable<int> characterIds)
    {
        foreach (int id in characterIds)
        {
            if (id is >= 0 and <= byte.MaxValue && _charactersGradeInfo.TryGetValue((byte)id, out CharacterUpgradableParams? info))
            {
                _charactersGradeInfo[(byte)id] = new CharacterUpgradableParams(0, 0, 0, 0, 0, GradeStages.Of(0)) { Unlocked = info.Unlocked };
            }
        }
    }

    /// <summary>The summary level with the given grade; 0 without a record.</summary>
    public int GetLevel(int characterGradeLevel, CharacterUpgradableParams? paramsData)
    {
        if (paramsData == null)
        {
            return 0;
        }

        try
        {
            return paramsData.GetSummaryLevel(characterGradeLevel);
        }
        catch (Exception ex)
        {
            Log.Error("trace: " + ex.StackTrace + ", msg: " + ex.Message);
            return 0;
        }
    }

    public int GetLevel(CharacterUpgradableParams? paramsData) => paramsData == null ? 0 : GetLevel(paramsData.GradeLevel, paramsData);
}
