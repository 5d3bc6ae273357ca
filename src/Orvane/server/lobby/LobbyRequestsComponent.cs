/*
 * Serves the lobby requests a player makes about their own account, one handler per operation
 * code. Apart from the league tables, which are the same for everyone, a handler first turns the
 * peer into an actor through LoggedIn and returns without a word when there is none. What passes
 * is checked against the actor's data in memory and then handed on to the wallet, the character
 * data or the database. The component keeps no state of its own. A progress reset and a character
 * selection send no event from here.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Network;
using Quenk;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// The lobby's requests about the player's own progress: balance, progress reset, grades, the selected character,
/// upgrades and the league tables. Each answers with an event; a request before login changes nothing.
/// </summary>
public sealed class LobbyRequestsComponent : IContextComponent
{
    /// <summary>The characters whose grade rows a progress reset zeroes.</summary>
    public static readonly IReadOnlyList<int> ResetCharacterIds = new[] { 0, 1, 2, 3 };

    public void Init(IContext context)
    {
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.PlayerAskBalance)]
    public void OnPlayerAskBalance(PlayerAskBalanceRequest request, IClientPeer peer)
    {
        Actor? actor = LoggedIn(peer);
        var moneyType = (MoneyType)request.MoneyType.Value;
        // The cast above accepts any number, so an undefined money type is dropped here, before
        // the wallet is asked about it.
        if (actor == null || !Enum.IsDefined(moneyType) || !actor.Wallet.IsContainMoney(moneyType))
        {
            return;
        }

        LobbyContext.SendUpdateBalance(actor, moneyType);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.ResetProgress)]
    public void OnResetProgress(ResetProgress request, IClientPeer peer)
    {
        Actor? actor = LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        // The rows in one transaction, and memory with them once it committed: upgrades are priced and checked
        // against memory, so rows zeroed under an old memory would refuse every later upgrade.
        var statements = new SqlQuery[ResetCharacterIds.Count];
        for (int i = 0; i < statements.Length; i++)
        {
            statements[i] = Queries.UpdateCharacter_AllZero(actor.UserIdentityEx.DBId, ResetCharacterIds[i]);
        }

        // Memory is reset in the success callback. The failure callback is null, so a failed batch
        // leaves the grades in memory as they were and the player is told nothing from here.
        SQLHelper.Instance.ExecuteNonQuery(
            SqlQuery.Batch(nameof(OnResetProgress), statements),
            () => actor.CharactersData.ResetProgress(ResetCharacterIds),
            null);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.CharacterGradeData)]
    public void OnCharacterGradeData(CharacterGradeDataRequest request, IClientPeer peer)
    {
        Actor? actor = LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        // The grades are gathered and sent on a pool thread, so the caller does not wait for them.
        // Nothing awaits the task, so its exceptions must be caught and logged inside or they
        // would go unnoticed.
        System.Threading.Tasks.Task.Run(() =>
        {
            try
            {
                var answer = new CharacterGradeDataEvent();
                foreach (Orvane.Gameplay.World.Transmit.CharacterGradeDataParam entry in CharacterGrade.Instance.GetGradesData(actor.CharactersData))
                {
                    answer.CharactersInfo.Add(entry);
                }

                peer.Send(answer);
            }
            catch (Exception ex)
            {
                Log.Error(ex, Log.Type.Default, false);
            }
        });
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.CharacterSelected)]
    public void OnCharacterSelected(CharacterSelectedRequest request, IClientPeer peer)
    {
        Actor? actor = LoggedIn(peer);
        int characterId = request.SelectedCharacterId.Value;
        // The range is tested before the cast because a byte wraps: 256 would become 0 and pass as
        // character 0. Only a character with an entry in the actor's grade info is stored.
        if (actor == null || characterId < 0 || characterId > byte.MaxValue || !actor.CharactersData.CharactersGradeInfo.ContainsKey((byte)characterId))
        {
            return;
        }

        SQLQueriesFacade.Instance.UpdatePlayerSelectedCharacterId(actor.UserIdentityEx.DBId, characterId, null, null);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.CharacterUpgrade)]
    public void OnCharacterUpgrade(CharacterUpgradeRequest request, IClientPeer peer)
    {
        Actor? actor = LoggedIn(peer);
        var upgradeType = (CharacterUpgradeType)request.UpgradeType.Value;
        if (actor == null)
        {
            return;
        }

        // An undefined upgrade type is answered with Unexpected and level 0, unlike a request
        // without a login, which gets no answer.
        if (!Enum.IsDefined(upgradeType))
        {
            SendUpgradeResult(peer, CharacterUpgradeResult.Unexpected, 0);
            return;
        }

        // The answer waits for the upgrade's callback; the level sent is worked out there from the
        // grade level and grade data it reports.
        actor.CharactersData.UpgradeCharacter(request.CharacterId.Value, upgradeType, (result, gradeLevel, gradeData) =>
            SendUpgradeResult(peer, result, actor.CharactersData.GetLevel(gradeLevel, gradeData)));
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.LeagueInfo)]
    public void OnLeagueInfo(LeagueInfoRequest request, IClientPeer peer)
    {
        // No login is needed, since only shared tables are read. ToArray gives the event arrays of
        // its own.
        var answer = new LeagueInfoCallbackEvent();
        answer.AvaliableLeague.Value = LeagueAndBets.AvaliableLeagueIds.ToArray();
        answer.InitialBets.Value = LeagueAndBets.InitialBets.ToArray();
        answer.BetsByLeagueCoefficients.Value = LeagueAndBets.BetsByLeagueCoefficients.ToArray();
        answer.PrizeForBetsCoefficients.Value = LeagueAndBets.PrizeForBetsCoefficients.ToArray();
        peer.Send(answer);
    }

    /// <summary>The actor behind the peer when it has logged in.</summary>
    public static Actor? LoggedIn(IClientPeer peer)
    {
        // An actor whose session has ended counts as not logged in, even while its login flag is
        // still set.
        Actor? actor = peer.GetActor();
        return actor != null && actor.UserIdentityEx.IsLoginIn && !actor.SessionEnded ? actor : null;
    }

    private static void SendUpgradeResult(IClientPeer peer, CharacterUpgradeResult result, int level)
    {
        var answer = new CharacterUpgradeCallbackEvent();
        answer.Result.Value = (byte)result;
        answer.CharacterLevel.Value = level;
        peer.Send(answer);
    }
}
