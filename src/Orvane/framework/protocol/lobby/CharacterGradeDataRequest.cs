using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the grade data of every character.</summary>
public sealed class CharacterGradeDataRequest : NetworkRequest<CharacterGradeDataRequest>, IReusableRequest
{
    public CharacterGradeDataRequest()
        : base(Request.OperationCode.CharacterGradeData)
    {
    }
}
