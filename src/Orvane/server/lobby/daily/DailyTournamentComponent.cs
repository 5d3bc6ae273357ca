/*
 * Shows lobby players the tournament table and triggers payment of their tournament rewards. The
 * constructor ties the parts together: the manager gets a callback that zeroes connected players'
 * win streaks, and the notifications object pays through that manager. Payment is checked on two
 * paths, a logged-in peer joining the lobby and the lobby's event for a wallet loaded at login.
 * StartLoading must be called for the reward queue to be read, and the lobby's stop ends both the
 * load and the manager.
 */
using Orvane.General;
using Orvane.General.DB;
using Quenk;
using Orvane.General.MetaGame;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using Orvane.Server.Network;
using Orvane.Server.Notification;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>The lobby's tournament table and the payment of tournament rewards when a player enters the lobby or logs in.</summary>
public sealed class DailyTournamentComponent : IContextComponent
{
    /// <summary>
    /// Both limits go to the table query. The answer is also capped by TopInfo.MaxSize, so raising
    /// them alone cannot lengthen the list beyond that.
    /// </summary>
    public const short TOP_COUNT = 10;
    public const short WINDOW = 5;

    private readonly LobbyContext _lobby;
    private RetriedLoad? _load;

    public DailyTournamentComponent(LobbyContext lobby)
    {
        _lobby = lobby;
        Manager = new DailyTournamentManager(ActorParts.MetaDatabase, ResetConnectedScores);
        Notification = new DailyTournamentNotifications(Manager);
        // Covers the player who logs in after entering: the join handler skipped that peer because
        // it was not logged in yet.
        lobby.OnLoginWalletLoaded += Notification.CheckFor;
    }

    public DailyTournamentManager Manager { get; }

    public DailyTournamentNotifications Notification { get; }

    public void Init(IContext context)
    {
    }

    /// <summary>Loads the reward queue and then starts the day check, trying the load again after each failure.</summary>
    public void StartLoading(ITimerSource? timers = null)
    {
        // A second call does nothing, so one load is made per component.
        if (_load != null)
        {
            return;
        }

        _load = new RetriedLoad("The tournament reward queue", (loaded, failed) => Manager.Load(startTimer: true, loaded, failed), null, timers);
        _load.Start();
    }

    [OnStopContextHandler]
    private void OnLobbyStop()
    {
        _load?.Stop();
        Manager.Stop();
    }

    [OnPeerJoinedHandler]
    private void OnPeerJoined(IClientPeer peer, object[]? data)
    {
        Actor? actor = peer.GetActor();
        if (actor == null || !actor.UserIdentityEx.IsLoginIn)
        {
            return;
        }

        Notification.CheckFor(actor);
    }

    [RequestHandler(Orvane.Network.Request.OperationCode.TournamentInfoRequest)]
    public void OnTournamentInfo(TournamentInfoRequest request, IClientPeer peer)
    {
        Actor? actor = LobbyRequestsComponent.LoggedIn(peer);
        if (actor == null)
        {
            return;
        }

        SQLQueriesFacade.Instance.SelectTournamentTopInfo(
            actor.UserIdentityEx.DBId,
            top =>
            {
                // Read when the query answers, not when the request came, so a streak changed
                // meanwhile is sent with its newer value.
                WinStreakScore streak = actor.MatchMakerData.WinStreak;
                var answer = new TournamentInfoCallbackEvent();
                answer.Score.Value = streak.Value;
                answer.NextSavedScore.Value = LeagueAndBets.GetNextSavedWinStreakScore(streak);
                answer.CurrentSavedScore.Value = LeagueAndBets.GetSavedWinStreakScore(streak);
                answer.SeasonInfo.Value = LeagueAndBets.GetSeasonInfo();
                foreach (TournamentTopDataParam entry in top)
                {
                    // Entries with a score of 0 get no reward set here, whatever their position.
                    if (entry.Score.Value > 0)
                    {
                        entry.RewardValue.Value = Manager.GetRewardForPosition(entry.Position.Value);
                    }

                    // A full list takes no more entries, so the later rows of the result are the
                    // ones left out.
                    if (answer.TopInfo.Count < answer.TopInfo.MaxSize)
                    {
                        answer.TopInfo.Add(entry);
                    }
                }

                // Sent in milliseconds, unlike the quest timer's seconds.
                answer.TimeToResetInMS.Value = Manager.GetTimeToResetInMS();
                peer.Send(answer);
            },
            null,
            TOP_COUNT,
            WINDOW);
    }

    /// <summary>After the day's reset cleared the stored scores: every connected player's score is 0 too.</summary>
    private void ResetConnectedScores()
    {
        // Players in matches are peers of their room, so the lobby's list alone would miss them.
        // Rooms returns a copy, so the matchmaker's lock is not held during this loop.
        var peers = new List<IClientPeer>(_lobby.Peers);
        foreach (Room.RoomContext room in _lobby.Matchmaker.Rooms.Values)
        {
            peers.AddRange(room.Peers);
        }

        foreach (IClientPeer peer in peers)
        {
            if (peer.GetActor() is { } actor)
            {
                actor.MatchMakerData.WinStreak.Value = 0;
            }
        }
    }
}
