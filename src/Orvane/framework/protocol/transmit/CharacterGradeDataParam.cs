using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One character's grade, its upgrade stages and what the next grade costs.</summary>
public sealed class CharacterGradeDataParam : ParamsCollection
{
    public readonly ByteParam CharacterId = new();

    public readonly ByteParam CurrentGrade = new();

    public readonly BoolParam IsMaxGrade = new();

    public readonly BoolParam IsGradeUpgradeAllowed = new();

    public readonly IntParam NextGradeCost = new();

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
    }
}
