using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Network;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Registers new accounts: checks the nickname against the rules, stores the player row with its wallet, character
/// grades and account key in one transaction, and only then answers with the key. The database's unique nickname
/// decides a race, and a taken nickname leaves nothing stored.
/// </summary>
public sealed class RegistrationComponent : IContextComponent
{
    private readonly LobbyContext _lobbyContext;
    private readonly PendingWork _pending;

    public RegistrationComponent(LobbyContext lobbyContext)
    {
        _lobbyContext = lobbyContext;
        _pending = lobbyContext.Pending;
    }

    public SQLQueriesFacade Facade { get; set; } = SQLQueriesFacade.Instance;

    public void Init(IContext context)
    {
    }

    /// <summary>Answers with a RegistrationCallback later; one registration of a peer runs at a time.</summary>
    [RequestHandler(Orvane.Network.Request.OperationCode.RegistrationRequest)]
    public void OnRegistration(RegistrationRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        if (actor == null || actor.SessionEnded || _lobbyContext.IsClosing || !actor.TryBeginRegistration())
        {
            return;
        }

        CheckNicknameByRules(
            request.Nickname.Value,
            nickname => Register(nickname, actor, peer),
            () => Answer(actor, peer, RegistrationResult.InvalidNickname, null));
    }

    /// <summary>Calls <paramref name="onCorrect"/> with the trimmed nickname when it passes the rules.</summary>
    public void CheckNicknameByRules(string? nickname, Action<string> onCorrect, Action onNotCorrect)
    {
        string? normalized = NicknameRules.Normalize(nickname);
        if (normalized == null)
        {
            onNotCorrect();
            return;
        }

        onCorrect(normalized);
    }

    /// <summary>The account whole or nothing; the key is sent after the transaction committed.</summary>
    private void Register(string nickname, Actor actor, IClientPeer peer)
    {
        string key = PlayerParamExtension.NewAccountKey();
        var characters = new List<int>();
        foreach (string name in GameplayConfig.CharacterConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is ICharacterConfig character)
            {
                characters.Add(character.Id);
            }
        }

        _pending.Begin();
        Facade.RegisterPlayer(
            "-1",
            nickname,
            PlayerParamExtension.HashAccountKey(key),
            MetaGameConfig.Instance.InitialPlayerBalanceHard,
            MetaGameConfig.Instance.InitialPlayerBalanceSoft,
            characters,
            Ended(() =>
            {
                actor.MatchMakerData.WinStreak.Value = 0;
                Answer(actor, peer, RegistrationResult.Succes, key);
            }),
            Ended(() => Answer(actor, peer, RegistrationResult.SomethingWentWront, null)),
            Ended(() => Answer(actor, peer, RegistrationResult.NicknameAlreadyExist, null)));
    }

    private static void Answer(Actor actor, IClientPeer peer, RegistrationResult result, string? key)
    {
        actor.EndRegistration();
        if (peer.Destroying)
        {
            return;
        }

        var answer = new RegistrationCallback();
        answer.SecretKey.Value = key ?? string.Empty;
        answer.Result.Value = (byte)result;
        peer.Send(answer);
    }

    private Action Ended(Action? then) => () =>
    {
        try
        {
            then?.Invoke();
        }
        finally
        {
            _pending.End();
        }
    };
}
