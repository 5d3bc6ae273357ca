using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The answer to a login: the selected character and the characters the player may choose from.</summary>
public sealed class LoginCallbackEvent : NetworkEvent<LoginCallbackEvent>
{
    /// <summary>A <see cref="LoginResult"/>.</summary>
    public readonly ByteParam Result = new();

    public readonly ByteParam SelectedCharacterId = new();

    public readonly IntParam SelectedCharacterGrade = new();

    public readonly IntParam SelectedCharacterLevel = new();

    public readonly StringParam EnterDate = new();

    public readonly IntParam SessionNumber = new();

    public readonly DynamicTypedArrayParam<CharacterToSelectParam> CharactersInfo = new(255);

    public readonly BoolParam IsNotRecieveFirstCharacter = new();

    public LoginCallbackEvent()
        : base(Event.OperationCode.LoginCallback)
    {
        AddParam(Result);
        AddParam(SelectedCharacterId);
        AddParam(SelectedCharacterGrade);
        AddParam(SelectedCharacterLevel);
        AddParam(EnterDate);
        AddParam(SessionNumber);
        AddParam(CharactersInfo);
        AddParam(IsNotRecieveFirstCharacter);

        Result.Value = 0;
        SelectedCharacterId.Value = 0;
        SelectedCharacterGrade.Value = 0;
        SelectedCharacterLevel.Value = 0;
        EnterDate.Value = string.Empty;
        SessionNumber.Value = 0;
        IsNotRecieveFirstCharacter.Value = false;
    }
}
