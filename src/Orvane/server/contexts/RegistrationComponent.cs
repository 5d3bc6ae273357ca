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
/// Registers new accounts: checks the nickname, stores the player row, then its wallet, character grades and
/// account key together, and only then answers with the key. The database's unique nickname decides a race.
/// </summary>
public sealed class RegistrationComponent : IContextComponent
{
    public const int INTERVAL_TO_CHECK_INSERTED_DATA_MS = 500;
    public const int MAX_TRY_TO_CHECK_INSERTED = 5;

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
            nickname => CheckNicknameUniqueness(
                nickname,
                () => Insert(nickname, actor, peer),
                () => Answer(actor, peer, RegistrationResult.NicknameAlreadyExist, null),
                () => Answer(actor, peer, RegistrationResult.SomethingWentWront, null)),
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

    /// <summary><paramref name="onFail"/> runs when the database cannot tell.</summary>
    public void CheckNicknameUniqueness(string nickname, Action onUnique, Action onNotunique, Action? onFail = null)
    {
        _pending.Begin();
        Facade.IsPlayerNicknameExist(nickname, Ended(onNotunique), Ended(onUnique), Ended(onFail));
    }

    /// <summary>Reads the new row by nickname up to five times, 500 ms apart, and completes the account on the first find.</summary>
    public void WaitWhilePlayerDataNotInserted(string newPlayerNickname, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        if (actor == null)
        {
            return;
        }

        _pending.Begin();
        System.Threading.Tasks.Task.Run(() => WaitForRowAsync(newPlayerNickname, actor, peer));
    }

    private void Insert(string nickname, Actor actor, IClientPeer peer)
    {
        _pending.Begin();
        Facade.InsertPlayer(
            "-1",
            nickname,
            Ended(() =>
            {
                actor.MatchMakerData.WinStreak.Value = 0;
                WaitWhilePlayerDataNotInserted(nickname, peer);
            }),
            Ended(() => Answer(actor, peer, RegistrationResult.SomethingWentWront, null)),
            Ended(() => Answer(actor, peer, RegistrationResult.NicknameAlreadyExist, null)));
    }

    private async System.Threading.Tasks.Task WaitForRowAsync(string nickname, Actor actor, IClientPeer peer)
    {
        bool found = false;
        try
        {
            // The insert has committed by now, so the first read normally finds the row; the pause only comes
            // between a read that missed and the next one.
            for (int attempt = 0; attempt < MAX_TRY_TO_CHECK_INSERTED && !found; attempt++)
            {
                if (attempt > 0)
                {
                    await System.Threading.Tasks.Task.Delay(INTERVAL_TO_CHECK_INSERTED_DATA_MS).ConfigureAwait(false);
                }

                var answer = new System.Threading.Tasks.TaskCompletionSource<PlayerParam?>(System.Threading.Tasks.TaskCreationOptions.RunContinuationsAsynchronously);
                Facade.SelectPlayer(nickname, Names.Players.NICKNAME, row => answer.TrySetResult(row), () => answer.TrySetResult(null), () => answer.TrySetResult(null));
                PlayerParam? row = await answer.Task.ConfigureAwait(false);
                if (row != null)
                {
                    found = true;
                    CompleteAccount(row, actor, peer);
                }
            }
        }
        finally
        {
            if (!found)
            {
                Answer(actor, peer, RegistrationResult.SomethingWentWront, null);
            }

            _pending.End();
        }
    }

    /// <summary>Wallet rows, one grade row per character and the key's hash go in one transaction; the key is sent after it committed.</summary>
    private void CompleteAccount(PlayerParam row, Actor actor, IClientPeer peer)
    {
        string key = PlayerParamExtension.NewAccountKey();
        var statements = new List<SqlQuery>
        {
            Queries.InsertPlayerWallet(row.Id, MetaGameConfig.Instance.InitialPlayerBalanceHard, MoneyType.Hard),
            Queries.InsertPlayerWallet(row.Id, MetaGameConfig.Instance.InitialPlayerBalanceSoft, MoneyType.Soft),
        };
        foreach (string name in GameplayConfig.CharacterConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is ICharacterConfig character)
            {
                statements.Add(Queries.InsertCharacterGrade(row.Id, character.Id));
            }
        }

        statements.Add(Queries.UpdatePlayerSecretkey(row.Id, PlayerParamExtension.HashAccountKey(key)));
        _pending.Begin();
        Facade.Helper.ExecuteNonQuery(
            SqlQuery.Batch(nameof(CompleteAccount), statements.ToArray()),
            Ended(() => Answer(actor, peer, RegistrationResult.Succes, key)),
            Ended(() =>
            {
                Log.Error("Registration of player " + row.Id + " not completed; the account has no key.");
                Answer(actor, peer, RegistrationResult.SomethingWentWront, null);
            }));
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

    private Action<T> Ended<T>(Action<T> then) => value =>
    {
        try
        {
            then(value);
        }
        finally
        {
            _pending.End();
        }
    };
}
