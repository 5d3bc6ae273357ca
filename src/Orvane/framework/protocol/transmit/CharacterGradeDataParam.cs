/*
 * Describes one character's upgrade state as a flat record. The constructor first registers the
 * fields in a fixed order, then gives the scalar ones a default, so a sender has to set only what
 * differs from zero or false. The grade's own parameters travel as a list of KeyValueParam text
 * pairs.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One character's grade, its upgrade stages and what the next grade costs; a new record is all zero, false and empty.</summary>
public sealed class CharacterGradeDataParam : ParamsCollection
{
    public readonly ByteParam CharacterId = new();

    public readonly ByteParam CurrentGrade = new();

    public readonly BoolParam IsMaxGrade = new();

    public readonly BoolParam IsGradeUpgradeAllowed = new();

    public readonly IntParam NextGradeCost = new();

    /// <summary>
    /// Gets no default in the constructor: a new record simply has no entries here.
    /// </summary>
    public readonly DynamicTypedArrayParam<KeyValueParam> CurrentGradeParams = new(255);

    public readonly ByteParam Stage_Acceleration = new();

    public readonly ByteParam Stage_Speed = new();

    public readonly ByteParam Stage_Cooldown = new();

    public readonly ByteParam Stage_PunchForce = new();

    public readonly ByteParam MaxStage = new();

    public readonly IntParam Level = new();

    public readonly BoolParam Unlocked = new();

    public CharacterGradeDataParam()
    {
        // A new field needs its own Add call here as well as a default below; the declaration
        // alone does not register it.
        Add(CharacterId);
        Add(CurrentGrade);
        Add(IsMaxGrade);
        Add(IsGradeUpgradeAllowed);
        Add(NextGradeCost);
        Add(CurrentGradeParams);
        Add(Stage_Acceleration);
        Add(Stage_Speed);
        Add(Stage_Cooldown);
        Add(Stage_PunchForce);
        Add(MaxStage);
        Add(Level);
        Add(Unlocked);

        CharacterId.Value = 0;
        CurrentGrade.Value = 0;
        IsMaxGrade.Value = false;
        IsGradeUpgradeAllowed.Value = false;
        NextGradeCost.Value = 0;
        Stage_Acceleration.Value = 0;
        Stage_Speed.Value = 0;
        Stage_Cooldown.Value = 0;
        Stage_PunchForce.Value = 0;
        MaxStage.Value = 0;
        Level.Value = 0;
        Unlocked.Value = false;
    }
}
