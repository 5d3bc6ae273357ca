/*
 * Prices, checks and carries out upgrades of a character's grade and four parameters, and unlocks
 * characters, in one player's records. UpgradeCharacter takes the price from GetUpgradeCost, lets
 * IsCanUpgradeCharacter allow or refuse it, then hands a snapshot of the record to
 * UpgradePurchase.Buy. The records must have been filled by SetCharacterIdGrade first, as a
 * character without one can be neither upgraded nor unlocked. Here a record changes only in a
 * success callback, so memory follows the database.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk;

namespace Orvane.Server.ActorData;

public sealed partial class CharactersData
{
    /// <summary>The hard-money price of the upgrade; -1 for an unknown character, a grade without config or an unknown type.</summary>
    public int GetUpgradeCost(byte characterId, CharacterUpgradeType upgradeType)
    {
        // The config is that of the grade the character has now, so the grade's price and the
        // parameters' base price both follow the current level, not the one being bought.
        if (!_charactersGradeInfo.TryGetValue(characterId, out CharacterUpgradableParams? info)
            || GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(info.GradeLevel)) is not CharacterGradeConfig grade)
        {
            // UpgradeCharacter must test for this before the balance: 0 is not below -1, so the
            // money check alone would let it through.
            return -1;
        }

        // A parameter is priced by the stage it would reach: with ParamStage_Speed at 2,
        // GetParamGradeCost gets 3 and the grade's base price.
        return upgradeType switch
        {
            CharacterUpgradeType.Grade => grade.GradeCost,
            CharacterUpgradeType.Param_Speed or CharacterUpgradeType.Param_Acceleration or CharacterUpgradeType.Param_Cooldown
                or CharacterUpgradeType.Param_PunchForce => CharacterGrade.Instance.GetParamGradeCost(StageOf(info, upgradeType) + 1, grade.GradeBasePrice),
            _ => -1,
        };
    }

    /// <summary>Whether the upgrade may go ahead; the money check comes first, so a character at its maximum without money reports NoMoney.</summary>
    public bool IsCanUpgradeCharacter(byte characterId, CharacterUpgradeType upgradeType, int gradeCost, ref CharacterUpgradeResult result)
    {
        if (!_charactersGradeInfo.TryGetValue(characterId, out CharacterUpgradableParams? info))
        {
            // Leaves result as the caller set it, as the default case below does; for
            // UpgradeCharacter that is Unexpected.
            return false;
        }

        // Only reads the balance; a balance equal to the price passes, so 50 against 50 goes on
        // and 49 gives NoMoney.
        if (_actor.Wallet.GetBalance(MoneyType.Hard) < gradeCost)
        {
            result = CharacterUpgradeResult.NoMoney;
            return false;
        }

        switch (upgradeType)
        {
            case CharacterUpgradeType.Grade:
                // Levels count from 0, so the top one is MaxGradeLevel - 1: if MaxGradeLevel were
                // 5, level 3 could still rise to 4 and level 4 would be refused.
                if (info.GradeLevel >= GameplayConfig.MaxGradeLevel - 1)
                {
                    result = CharacterUpgradeResult.MaximumReached;
                    return false;
                }

                // The grade rises only when all four parameters stand at the current grade's last
                // stage; with a maximum of 3, stages 3, 3, 3 and 2 give ConditionsNotCompleted.
                if (info.ParamStage_Speed == info.Max_ParamStage && info.ParamStage_Acceleration == info.Max_ParamStage
                    && info.ParamStage_Cooldown == info.Max_ParamStage && info.ParamStage_PunchForce == info.Max_ParamStage)
                {
                    return true;
                }

                result = CharacterUpgradeResult.ConditionsNotCompleted;
                return false;
            case CharacterUpgradeType.Param_Speed or CharacterUpgradeType.Param_Acceleration or CharacterUpgradeType.Param_Cooldown
                or CharacterUpgradeType.Param_PunchForce:
                if (StageOf(info, upgradeType) == info.Max_ParamStage)
                {
                    result = CharacterUpgradeResult.MaximumReached;
                    return false;
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Upgrades the grade or one parameter. The upgrade and its price are stored in one transaction, and only while the
    /// stored record is the one priced: no upgrade stays unpaid, no price is taken twice or for an upgrade not stored.
    /// <paramref name="onComplete"/> gets the result, the grade level and the character's record (0 and null when refused).
    /// </summary>
    public void UpgradeCharacter(byte characterId, CharacterUpgradeType upgradeType, Action<CharacterUpgradeResult, int, CharacterUpgradableParams?> onComplete)
    {
        // Stays Unexpected when there is no price or IsContainMoney returns false; a narrower
        // refusal comes only from IsCanUpgradeCharacter.
        CharacterUpgradeResult result = CharacterUpgradeResult.Unexpected;
        int gradeCost = GetUpgradeCost(characterId, upgradeType);
        Log.Info($"GradeCost = {gradeCost} for upgradeType = {upgradeType}");
        if (gradeCost < 0 || !_actor.Wallet.IsContainMoney(MoneyType.Hard)
            || !IsCanUpgradeCharacter(characterId, upgradeType, gradeCost, ref result))
        {
            onComplete(result, 0, null);
            Log.Info($"Cant upgrade upgradeType = {upgradeType}");
            return;
        }

        CharacterUpgradableParams info = _charactersGradeInfo[characterId];
        long dbId = _actor.UserIdentityEx.DBId;
        result = upgradeType == CharacterUpgradeType.Grade ? CharacterUpgradeResult.GradeUpgraded : CharacterUpgradeResult.ParamUpgraded;
        // Copied value by value because info is the live record, which can change before the
        // purchase is done; the copy keeps the state the price was worked out from.
        var seen = new CharacterUpgradableParams(info.GradeLevel, info.ParamStage_Speed, info.ParamStage_Acceleration, info.ParamStage_Cooldown, info.ParamStage_PunchForce, info.Max_ParamStage);
        MaxCharacterLevel = GetLevel(info);
        CharacterUpgradeResult done = result;
        UpgradePurchase.Buy(
            _actor.Wallet,
            dbId,
            characterId,
            upgradeType,
            seen,
            gradeCost,
            () =>
            {
                if (upgradeType == CharacterUpgradeType.Grade)
                {
                    info.GradeLevel++;
                    // Must follow the increment, since the stage count is looked up by the new
                    // level.
                    info.Max_ParamStage = GradeStages.Of(info.GradeLevel);
                    // Reads the rows back through SetCharacterIdGrade, which puts in the loaded
                    // record objects, drops records without a row and can raise MaxCharacterLevel.
                    // The callback below still gets info, the object changed above.
                    SQLQueriesFacade.Instance.SelectCharacterGradeData(dbId, SetCharacterIdGrade, null);
                }
                else
                {
                    // The grade stays the same, so the maximum stage holds and no reload is made.
                    RaiseStage(info, upgradeType);
                }

                onComplete(done, info.GradeLevel, info);
                Log.Info($"Succes upgrade {upgradeType}");
            },
            () =>
            {
                // The record has not been touched on this path, so there is nothing to roll back
                // in memory.
                onComplete(CharacterUpgradeResult.Unexpected, 0, null);
                Log.Info($"Fail execute non equery for save new character upgrade = {upgradeType}");
            });
    }

    /// <summary>Unlocks a known character in the database, then in memory.</summary>
    public void UnlockCharacter(long id, byte characterId, Action? onSucces, Action? onFail)
    {
        // Refused without a query, although IsCharacterUnlocked counts a character without a
        // record as unlocked.
        if (!_charactersGradeInfo.TryGetValue(characterId, out CharacterUpgradableParams? info))
        {
            Log.Warning(Log.Format("UnlockCharacter: Character {0} not found for unlock!", characterId));
            onFail?.Invoke();
            return;
        }

        SQLHelper.Instance.ExecuteNonQuery(
            Queries.UpdateCharacterUnlock(id, characterId),
            () =>
            {
                // Set only once the query has succeeded; after a failure the flag keeps its value
                // and only onFail runs.
                info.Unlocked = true;
                onSucces?.Invoke();
            },
            onFail);
    }

    /// <summary>
    /// Pass only a parameter type: anything else, Grade included, falls to the punch-force stage.
    /// Both callers get here from a case that names the four parameters.
    /// </summary>
    private static byte StageOf(CharacterUpgradableParams info, CharacterUpgradeType type) => type switch
    {
        CharacterUpgradeType.Param_Speed => info.ParamStage_Speed,
        CharacterUpgradeType.Param_Acceleration => info.ParamStage_Acceleration,
        CharacterUpgradeType.Param_Cooldown => info.ParamStage_Cooldown,
        _ => info.ParamStage_PunchForce,
    };

    /// <summary>
    /// Has no upper bound of its own and relies on IsCanUpgradeCharacter having refused a parameter
    /// at its maximum. Punch force is the default here too, so the caller handles Grade before this
    /// call.
    /// </summary>
    private static void RaiseStage(CharacterUpgradableParams info, CharacterUpgradeType type)
    {
        switch (type)
        {
            case CharacterUpgradeType.Param_Speed:
                info.ParamStage_Speed++;
                break;
            case CharacterUpgradeType.Param_Acceleration:
                info.ParamStage_Acceleration++;
                break;
            case CharacterUpgradeType.Param_Cooldown:
                info.ParamStage_Cooldown++;
                break;
            default:
                info.ParamStage_PunchForce++;
                break;
        }
    }
}
