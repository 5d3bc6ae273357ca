using System.Globalization;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.World.Transmit;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Network;
using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Logs players in with their account key: finds the player row by the key's stored form, ends any other session
/// of that account, loads the player's records into the actor and answers with the login event. The client
/// repeats its request every second until answered: a repeat while a login runs is left to it, a repeat after it
/// is answered again without counting a session or reloading the wallet.
/// </summary>
public sealed class LoginComponent : IContextComponent
{
    private const int ABILITY_SLOTS = 3;
    private const int MAX_LOGGED_NICKNAME = 64;

    private readonly LobbyContext _lobbyContext;

    public LoginComponent(LobbyContext lobbyContext)
    {
        _lobbyContext = lobbyContext;
    }

    public SQLQueriesFacade Facade { get; set; } = SQLQueriesFacade.Instance;

    public void Init(IContext context)
    {
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.LoginRequest)]
    public void OnLogin(LoginRequest request, IClientPeer peer)
    {
        Actor? actor = peer.GetActor();
        if (actor == null || actor.SessionEnded || _lobbyContext.IsClosing)
        {
            return;
        }

        string? key = request.AccountCryptedSecretKey.Value;
        string nickname = ForLog(request.Nickname.Value);
        if (!PlayerParamExtension.IsWellFormedAccountKey(key))
        {
            Log.Info($"OnPlayerLogin: Player {nickname}");
            Send(peer, new LoginCallbackEvent { Result = { Value = (byte)LoginResult.InvalidSecretKey } });
            return;
        }

        string keyHash = PlayerParamExtension.HashAccountKey(key!);
        if (actor.UserIdentityEx.IsLoginIn && keyHash != actor.AccountKeyHash)
        {
            // One connection speaks for one account: a second account on it is refused, the first stays logged in.
            Send(peer, new LoginCallbackEvent { Result = { Value = (byte)LoginResult.Failed } });
            return;
        }

        if (!actor.TryBeginLogin())
        {
            return;
        }

        _lobbyContext.Pending.Begin();
        System.Threading.Tasks.Task.Factory.StartNew(
            static attempt => ((LoginAttempt)attempt!).Run(),
            new LoginAttempt(this, keyHash, nickname, actor, peer),
            CancellationToken.None,
            TaskCreationOptions.DenyChildAttach,
            TaskScheduler.Default);
    }

    /// <summary>
    /// The login event of a player whose session this connection loaded already, sent once the grade rows and the
    /// database's date are in; when the database fails on the way, <paramref name="failed"/> runs instead.
    /// </summary>
    private void AnswerAgain(IClientPeer peer, Actor actor, PlayerParam plInDb, Action done, Action failed) =>
        Facade.SelectCharacterGradeData(
            actor.UserIdentityEx.DBId,
            grades => Facade.SelectCurrentDate(
                now =>
                {
                    Send(peer, Answer(actor, plInDb, grades, now));
                    done();
                },
                failed),
            failed);

    /// <summary>
    /// The login event of the player's row, the calling thread's record (<see cref="LobbyEvents"/>): send it before
    /// the thread is given up. The actor takes the grade rows.
    /// </summary>
    private static LoginCallbackEvent Answer(Actor actor, PlayerParam plInDb, Dictionary<byte, CharacterUpgradableParams> grades, DateTime now)
    {
        LobbyEvents events = LobbyEvents.OfThisThread;
        LoginCallbackEvent answer = events.LoginAnswer;
        answer.IsNotRecieveFirstCharacter.Value = actor.DailyGiftData.IsFirstTime;
        actor.CharactersData.SetCharacterIdGrade(grades);
        answer.Result.Value = (byte)LoginResult.Succes;
        answer.SelectedCharacterId.Value = plInDb.SelectedCharacterId;
        answer.SessionNumber.Value = plInDb.SessionNumber;
        if (actor.CharactersData.CharactersGradeInfo.TryGetValue(plInDb.SelectedCharacterId, out CharacterUpgradableParams? selected))
        {
            answer.SelectedCharacterGrade.Value = selected.GradeLevel;
            answer.SelectedCharacterLevel.Value = actor.CharactersData.GetLevel(selected);
        }
        else
        {
            answer.SelectedCharacterGrade.Value = 0;
            answer.SelectedCharacterLevel.Value = 0;
        }

        FillCharacters(answer, events.LoginCharacters);
        answer.EnterDate.Value = (plInDb.EnterDate == default ? now : plInDb.EnterDate).ToString(CultureInfo.InvariantCulture);
        return answer;
    }

    private void Login(LoginAttempt attempt)
    {
        bool handedOn = false;
        try
        {
            Log.Info($"OnPlayerLogin: Player {attempt.Nickname}");
            handedOn = true;
            Facade.SelectPlayer(attempt.KeyHash, Names.Players.SECRET_KEY, attempt.Found, attempt.NotFound, attempt.Failed);
        }
        finally
        {
            if (!handedOn)
            {
                attempt.Done();
            }
        }
    }

    private void OnPlayerFound(PlayerParam row, string keyHash, Actor actor, IClientPeer peer, Action done, Action failed)
    {
        if (actor.UserIdentityEx.IsLoginIn)
        {
            if (actor.SessionLoaded)
            {
                row.SessionNumber = actor.UserIdentityEx.SessionNumber;
                AnswerAgain(peer, actor, row, done, failed);
                return;
            }

            // The login before on this connection failed on its way: the account is claimed and the id set, and
            // the session is loaded (and counted) now.
            LoadWalletAndSession(row, actor, peer, done, failed);
            return;
        }

        Log.Info($"OnPlayerLogin: Player (dbID = {row.Id}) exist !");
        _lobbyContext.Sessions.Claim(row.Id, actor);
        actor.UserIdentityEx.SetId(row.Id);
        actor.AccountKeyHash = keyHash;
        actor.UserIdentity.SetUserName(row.NickName);
        LoadWalletAndSession(row, actor, peer, done, failed);
    }

    // The login is answered once the wallet is read: a request the client sends at the answer (the first gift,
    // a bet) finds the balances, instead of a wallet that cannot take the gift's money yet. The wallet's rows come in
    // the session's command, read when the wallet's turn comes (after any write of it still under way).
    private void LoadWalletAndSession(PlayerParam row, Actor actor, IClientPeer peer, Action done, Action failed)
    {
        LoginSession? loaded = null;
        actor.Wallet.Refresh(
            (rows, readFailed) => Facade.LoadSession(
                row.Id,
                session =>
                {
                    loaded = session;
                    rows(session.Wallet);
                },
                readFailed),
            () =>
            {
                try
                {
                    _lobbyContext.WalletLoaded(actor);
                    SessionLoaded(row, actor, peer, loaded!);
                }
                catch (Exception ex)
                {
                    // As a failure of the command: the client is answered and its next try loads the session again.
                    Log.Error(ex);
                    failed();
                    return;
                }

                done();
            },
            failed);
    }

    /// <summary>
    /// The player's records and the session's count came in one command; a failure of any part failed the login and
    /// left the session uncounted, and the client's next try loads it all.
    /// </summary>
    private void SessionLoaded(PlayerParam row, Actor actor, IClientPeer peer, LoginSession session)
    {
        if (session.TournamentScore is int score)
        {
            actor.MatchMakerData.WinStreak.Value = score;
        }

        actor.DailyGiftData.SetDailyGiftParam(session.Gift);
        row.SessionNumber++;
        actor.UserIdentityEx.SessionNumber = row.SessionNumber;
        // The thread's record: only this player's quests are loaded before it is sent.
        LoginCallbackEvent answer = Answer(actor, row, session.Grades, session.Now);
        bool stored = LoadQuests(actor, session);
        actor.SessionLoaded = true;
        Send(peer, answer);

        // Paying the queued quest rewards tells the client of them: after the login's answer.
        if (stored)
        {
            _lobbyContext.QuestNotificationCheck?.Invoke(actor);
        }
    }

    /// <summary>No stored quests: the day's quests are issued (false); stored ones are loaded with their unpaid rewards (true).</summary>
    private bool LoadQuests(Actor actor, LoginSession session)
    {
        if (session.Quests.Count == 0)
        {
            _lobbyContext.DailyQuests?.FillQuestInfos(actor.DailyQuestData, actor.UserIdentityEx.SessionNumber, actor.CharactersData.MaxCharacterLevel);
            return false;
        }

        actor.DailyQuestData.LoadQuestInfos(session.Quests.ToArray());
        actor.DailyQuestData.AddUnpaidReward((int)Math.Clamp(session.UnpaidQuestReward, 0, int.MaxValue));
        return true;
    }

    /// <summary>Every character in the answer, in entries of <paramref name="kept"/> (made once per thread and character).</summary>
    private static void FillCharacters(LoginCallbackEvent answer, List<CharacterToSelectParam> kept)
    {
        answer.CharactersInfo.Clear();
        int used = 0;
        foreach (string name in GameplayConfig.CharacterConfigsKeys)
        {
            if (GameplayConfig.GetConfig(name) is not ICharacterConfig config)
            {
                continue;
            }

            if (used == kept.Count)
            {
                kept.Add(new CharacterToSelectParam { AbilityIds = { Value = new byte[ABILITY_SLOTS] } });
            }

            CharacterToSelectParam entry = kept[used++];
            byte[] abilities = entry.AbilityIds.Value!;
            Array.Clear(abilities);
            for (int i = 0; i < abilities.Length && i < config.Abilitys.Count; i++)
            {
                abilities[i] = (byte)config.Abilitys[i];
            }

            entry.Id.Value = config.Id;
            entry.IsAvaliable.Value = config.IsAvaliable;
            answer.CharactersInfo.Add(entry);
        }
    }

    private static void Send(IClientPeer peer, LoginCallbackEvent answer)
    {
        if (!peer.Destroying)
        {
            peer.Send(answer);
        }
    }

    /// <summary>The nickname as it may appear in a log line: cut short, control characters replaced.</summary>
    private static string ForLog(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname))
        {
            return string.Empty;
        }

        string cut = nickname.Length > MAX_LOGGED_NICKNAME ? nickname[..MAX_LOGGED_NICKNAME] : nickname;
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
    }

    /// <summary>
    /// One login from its start on the pool to its end: the task's state and the database callbacks' target, where a
    /// closure for the task and one for the callbacks made a holder and a delegate each per login. It ends once
    /// (<see cref="Done"/>), whichever of its answers comes first.
    /// </summary>
    private sealed class LoginAttempt
    {
        private readonly LoginComponent _component;
        private readonly Actor _actor;
        private readonly IClientPeer _peer;
        private int _ended;

        public LoginAttempt(LoginComponent component, string keyHash, string nickname, Actor actor, IClientPeer peer)
        {
            _component = component;
            KeyHash = keyHash;
            Nickname = nickname;
            _actor = actor;
            _peer = peer;
            Done = End;
            Failed = Fail;
        }

        public string KeyHash { get; }

        public string Nickname { get; }

        /// <summary>Ends the login (the actor may log in again, the lobby's count of logins under way drops); only the first call counts.</summary>
        public Action Done { get; }

        /// <summary>
        /// A database that fails on the way is answered: the client would otherwise wait on a login that never ends.
        /// A login that ended already is not answered again.
        /// </summary>
        public Action Failed { get; }

        public void Run() => _component.Login(this);

        public void Found(PlayerParam row) => _component.OnPlayerFound(row, KeyHash, _actor, _peer, Done, Failed);

        public void NotFound()
        {
            Send(_peer, new LoginCallbackEvent { Result = { Value = (byte)LoginResult.InvalidSecretKey } });
            Done();
        }

        private void End()
        {
            if (Interlocked.Exchange(ref _ended, 1) == 0)
            {
                _actor.EndLogin();
                _component._lobbyContext.Pending.End();
            }
        }

        private void Fail()
        {
            if (Volatile.Read(ref _ended) == 0)
            {
                Log.Warning(Log.Format("OnPlayerLogin: the database failed; login of {0} answered {1}.", Nickname, LoginResult.Failed));
                Send(_peer, new LoginCallbackEvent { Result = { Value = (byte)LoginResult.Failed } });
            }

            End();
        }
    }
}
