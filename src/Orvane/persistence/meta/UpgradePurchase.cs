using Orvane.General.DB;
using Orvane.Network.Lobby;
using Orvane.Server;
using C = Orvane.General.DB.Names.PlayerCharacterGrade;

namespace Orvane.General.MetaGame;

/// <summary>
/// Buys one character upgrade: the hard money and the raised grade or stage land in one transaction, and only while
/// the stored record is still the one the price was made for. So a purchase is never had for free (a balance that
/// dropped meanwhile refuses it whole) and the same purchase racing itself is charged once.
/// </summary>
public static class UpgradePurchase
{
    private const string WHERE_RECORD =
        " WHERE " + C.ID + " = @id AND " + C.CHARACTER_ID + " = @character AND " + C.CHARACTER_GRADE + " = @grade AND " + C.SPEED_STAGE + " = @speed AND " +
        C.ACCELERATION_STAGE + " = @acceleration AND " + C.COOLDOWN_STAGE + " = @cooldown AND " + C.PUNCH_STAGE + " = @punch LIMIT 1;";

    private const string RAISE_GRADE =
        "UPDATE " + Names.PLAYER_CHARACTER_GRADE + " SET " + C.CHARACTER_GRADE + " = " + C.CHARACTER_GRADE + " + 1, " + C.SPEED_STAGE + " = 0, " +
        C.ACCELERATION_STAGE + " = 0, " + C.COOLDOWN_STAGE + " = 0, " + C.PUNCH_STAGE + " = 0" + WHERE_RECORD;

    /// <summary>
    /// Charges <paramref name="cost"/> hard money and raises what <paramref name="upgradeType"/> names, provided the stored
    /// record of the character still equals <paramref name="seen"/>. <paramref name="onBought"/> runs after both landed
    /// (the caller then raises its record in memory); <paramref name="onNotBought"/> when the money did not cover it,
    /// the record had moved on, or the database failed: then nothing was charged or raised. Exactly one runs.
    /// </summary>
    public static void Buy(Wallet wallet, long dbId, byte characterId, CharacterUpgradeType upgradeType, CharacterUpgradableParams seen, int cost, Action? onBought, Action? onNotBought)
    {
        string? statement = Statement(upgradeType);
        if (statement == null || cost < 0)
        {
            onNotBought?.Invoke();
            return;
        }

        wallet.Apply(
            new[] { (MoneyType.Hard, -cost) },
            async (tx, _) => await tx.ExecuteAsync(statement, ("id", dbId), ("character", (int)characterId), ("grade", seen.GradeLevel),
                ("speed", seen.ParamStage_Speed), ("acceleration", seen.ParamStage_Acceleration), ("cooldown", seen.ParamStage_Cooldown),
                ("punch", seen.ParamStage_PunchForce)) == 1,
            onBought,
            onNotBought);
    }

    private static string? Statement(CharacterUpgradeType upgradeType) => upgradeType switch
    {
        CharacterUpgradeType.Grade => RAISE_GRADE,
        CharacterUpgradeType.Param_Speed => RaiseStage(C.SPEED_STAGE),
        CharacterUpgradeType.Param_Acceleration => RaiseStage(C.ACCELERATION_STAGE),
        CharacterUpgradeType.Param_Cooldown => RaiseStage(C.COOLDOWN_STAGE),
        CharacterUpgradeType.Param_PunchForce => RaiseStage(C.PUNCH_STAGE),
        _ => null,
    };

    private static string RaiseStage(string column) =>
        "UPDATE " + Names.PLAYER_CHARACTER_GRADE + " SET " + column + " = " + column + " + 1" + WHERE_RECORD;
}
