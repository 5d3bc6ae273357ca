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

        string? nickname = NicknameRules.Normalize(request.Nickname.Value);
        if (nickname == null)
        {
            Answer(actor, peer, RegistrationResult.InvalidNickname, null);
            return;
        }

        Register(nickname, actor, peer);
    }

    /// <summary>The account whole or nothing; the key is sent after the transaction committed.</summary>
    private void Register(string nickname, Actor actor, IClientPeer peer)
    {
        string key = PlayerParamExtension.NewAccountKey();
        var characters = new List<int>(GameplayConfig.CharacterConfigsKeys.Count);
        foreach (string name in GameplayConfig.CharacterConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is ICharacterConfig character)
            {
                characters.Add(character.Id);
            }
        }

        var registration = new Registration(actor, peer, key, _pending);
        _pending.Begin();
        Facade.RegisterPlayer(
            "-1",
            nickname,
            PlayerParamExtension.HashAccountKey(key),
            MetaGameConfig.Instance.InitialPlayerBalanceHard,
            MetaGameConfig.Instance.InitialPlayerBalanceSoft,
            characters,
            registration.Stored,
            registration.Failed,
            registration.NicknameTaken);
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

    /// <summary>
    /// One registration's answers, the database's callbacks (one of them runs): one object for the three, where each
    /// was a closure wrapped in another. Each answers, then ends the registration's pending work.
    /// </summary>
    private sealed class Registration
    {
        private readonly Actor _actor;
        private readonly IClientPeer _peer;
        private readonly string _key;
        private readonly PendingWork _pending;

        public Registration(Actor actor, IClientPeer peer, string key, PendingWork pending)
        {
            _actor = actor;
            _peer = peer;
            _key = key;
            _pending = pending;
        }

        public void Stored()
        {
            try
            {
                _actor.MatchMakerData.WinStreak.Value = 0;
                Answer(_actor, _peer, RegistrationResult.Succes, _key);
            }
            finally
            {
                _pending.End();
            }
        }

        public void Failed() => AnswerAndEnd(RegistrationResult.SomethingWentWront);

        public void NicknameTaken() => AnswerAndEnd(RegistrationResult.NicknameAlreadyExist);

        private void AnswerAndEnd(RegistrationResult result)
        {
            try
            {
                Answer(_actor, _peer, result, null);
            }
            finally
            {
                _pending.End();
            }
        }
    }
}
