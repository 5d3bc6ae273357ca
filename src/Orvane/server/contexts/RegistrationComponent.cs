using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>Registers new accounts: checks the nickname, stores the player and answers with the account key once it is stored.</summary>
public sealed partial class RegistrationComponent : IContextComponent
{
    public const int INTERVAL_TO_CHECK_INSERTED_DATA_MS = 500;
    public const int MAX_TRY_TO_CHECK_INSERTED = 5;

    public void Init(IContext context)
    {
    }
}
