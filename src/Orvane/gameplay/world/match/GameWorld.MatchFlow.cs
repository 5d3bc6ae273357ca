using System.Numerics;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>The round: its start, timed stages, what a goal does, its end and the rewards.</summary>
public partial class GameWorld
{
    /// <summary>How long play pauses after a goal, ms.</summary>
    public const int GOAL_PAUSE_MS = 2000;

    // Queued at every stage and goal: one work each, run on the world it is queued with.
    private static readonly QueuedWork _nextStage = new(nameof(NextStage), static o => ((GameWorld)o).NextStage());
    private static readonly QueuedWork _actionsAfterGoal = new(nameof(ActionsAfterGoal), static o => ((GameWorld)o).ActionsAfterGoal());

    private static readonly GameplayConfig.Ability.Names[] _keptAfterGoal =
    {
        GameplayConfig.Ability.Names.HomeTeleport, GameplayConfig.Ability.Names.Stun,
    };

    /// <summary>Ends the countdown: the ball, the first stage, free characters, and the world plays.</summary>
    public void StartRound()
    {
        try
        {
            if (_state != State.WaitForPlayer)
            {
                // A late ready request may run a second countdown; the round must not start (and stage) twice.
                Log.Info($"{LogPrefix}> StartRound ignored, the round already started");
                return;
            }

            if (GameplayComponent.RoomContext is { } room)
            {
                room.IsLocked = true;
            }

            if (CalledActionsIfPlayerWaitOthersTooLong != null)
            {
                PostUpdate.ActionInTime? pending = CalledActionsIfPlayerWaitOthersTooLong;
                PostUpdateManager.RemovePostUpdateInTime(ref pending);
                CalledActionsIfPlayerWaitOthersTooLong = pending;
            }

            CreateBall();
            NextStage();
            SetCharactersCanMove(true);
            AIManager.SetAllBotsTryMakeGoal();

            // A round of no stages is over at its first stage: it must not be reopened, with no stage left to end it.
            if (_state != State.GameOver)
            {
                _state = State.Playing;
            }

            // Every character and the ball are in by now.
            NoteEngineWorldNeeds(_pool);

            Log.Info($"{LogPrefix}> StartRound");
        }
        catch (Exception ex)
        {
            Log.Error(ex.StackTrace + "|" + ex.Message);
        }
    }

    /// <summary>Starts the next stage, or ends the round after the last one has run its full time.</summary>
    public void NextStage()
    {
        try
        {
            byte stage = _currentStage;
            byte stageCount = WorldConfig.StageCount;
            // The stage number is a byte: past a last stage of 255 it wraps to 0, which is past the last stage too.
            if (stage > stageCount || stage == 0)
            {
                RoundOver();
                return;
            }

            GameplayComponent.OnNextStage(stage == stageCount, stage, stageCount, WorldConfig.StageTime / 1000);
            DropBall(GetRandomBallSpawnPoint());
            Ball?.SetProtect();
            PostUpdateManager.AddPostUpdate(_actionsAfterGoal, this);
            _currentStage = (byte)(stage + 1);
            _nextStageTime = PostUpdateManager.Now + WorldConfig.StageTime;
            PostUpdateManager.AddPostUpdateInTime(_nextStageTime, _nextStage, this, false);
            Log.Info($"{LogPrefix}> NextStage");
        }
        catch (Exception ex)
        {
            Log.Error(ex.StackTrace + "|" + ex.Message);
        }
    }

    /// <summary>Play resumes (after a goal pause, and at each stage start): reloads, spawns, the ball back in play.</summary>
    public void ActionsAfterGoal()
    {
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character?.Body == null)
            {
                continue;
            }

            character.GetAbilitys().SetAbilitysToReload(_keptAfterGoal);
            character.GetAbilitys().ReloadAbility(GameplayConfig.Ability.Names.HomeTeleport);
        }

        SetCharactersCanMove(true);
        PostUpdateManager.AddPostUpdate(TeamManager.TeleportCharactersToTeamGoal);
        for (int i = 0; i < StunWalls.Count; i++)
        {
            StunWalls[i].ForcedDeactivate();
        }

        Ball? ball = Ball;
        if (ball?.Body != null)
        {
            ball.ResetCharactersCountInBallArea();
            ball.ReturnToRandomSpawnPoint();
            CollisionCategory.ChangeCollisionCategory(ball, CollisionCategory.Ball, CollisionCategory.BallCollideWith, true, true);
            ball.State = 0;
            PostUpdateManager.AddPostUpdate(ball.ResetProtect);
        }
        else
        {
            Log.Info($"{LogPrefix}Ball body is null!");
            DropBall(GetRandomBallSpawnPoint());
        }

        AIManager.SetAllBotsTryMakeGoal();
    }

    /// <summary>
    /// The ball went into <paramref name="goal"/>: the other team scores, play pauses, the ball leaves play. A goal
    /// with no known scorer still counts and is still announced.
    /// </summary>
    public void OnGoal(Ball ball, Goal goal)
    {
        if (ball.IsProtected() || _state != State.Playing)
        {
            return;
        }

        Log.Info($"{LogPrefix} OnBallCollideStartWithGoal");
        ball.SetProtect();
        SetCharactersCanMove(false);
        long resumeTime = PostUpdateManager.Now + GOAL_PAUSE_MS;
        if (_nextStageTime - resumeTime > TimeToNotCallBallRespawn)
        {
            PostUpdateManager.AddPostUpdateInTime(resumeTime, _actionsAfterGoal, this, false);
        }

        PostUpdateManager.AddPostUpdate(_returnBallToSpawnPoint, ball);
        CollisionCategory.ChangeCollisionCategory(ball, CollisionCategory.Inactive, CollisionCategory.InactiveCollideWith, true, true);
        ball.ResetCharactersCountInBallArea();
        ball.State = 1;

        Team? owner = goal.OwnedByTeam as Team;
        Team? scoring = owner == null ? null : TeamManager.GetTeam(owner.Id == 0 ? (byte)1 : (byte)0);
        scoring?.AddScore();
        Player? scorer = _lastCharacterWithBall != null ? GetPlayer(_lastCharacterWithBall) : null;
        GameplayComponent.OnPlayerScoredBall(ScoreOf(0), ScoreOf(1), goal, scorer, false);
        AIManager.SetAllBotsIdle();
    }

    /// <summary>The round ends: a draw gives back every bet, else the winners get the prize and the losers a compensation.</summary>
    public void RoundOver()
    {
        try
        {
            Log.Info($"{LogPrefix}> RoundOver");
            if (Players.Count == 0)
            {
                Log.Info($"{LogPrefix}> No players found");
                return;
            }

            Team? first = TeamManager.GetTeam(0);
            Team? second = TeamManager.GetTeam(1);
            Team? winner = null;
            if (ScoreOf(0) == ScoreOf(1))
            {
                for (int i = 0; i < Players.Count; i++)
                {
                    Player player = Players[i];
                    player.Character?.Movable.Stop();
                    if (player.CurrentType == Player.Type.Human && _settledUserIds.Add(player.UserId))
                    {
                        Bet? bet = player.Actor?.MatchMakerData.CurrentBet;
                        if (bet != null)
                        {
                            player.Actor!.Wallet.Refill(MoneyType.Soft, bet.Cost, null, null, Operation.Default);
                        }
                    }
                }

                Log.Info($"{LogPrefix}Draw!");
            }
            else
            {
                winner = ScoreOf(0) > ScoreOf(1) ? first : second;
                Team? loser = ReferenceEquals(winner, first) ? second : first;
                PayTeam(winner, true);
                PayTeam(loser, false);
                Log.Info($"{LogPrefix}Winned team id: {(winner?.Id)}");
            }

            _state = State.GameOver;
            ReleaseAbilitiesOfAll();
            Team? winned = winner;
            PostUpdateManager.AddPostUpdate(() => GameplayComponent.OnRoundOver(winned, false));
            ProcceedTestModeRoundOver(winner, first, second);
        }
        catch (Exception ex)
        {
            Log.Error(ex.StackTrace + "|" + ex.Message);
        }
    }

    /// <summary>Releases a carried ball at <paramref name="point"/>; nothing when the ball is already free.</summary>
    public void DropBall(Vector2 point)
    {
        if (Ball == null)
        {
            for (int i = 0; i < Players.Count; i++)
            {
                Character? character = Players[i].Character;
                if (character != null && character.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow))
                {
                    BallRespawnPos = point;
                    character.GetAbilitys().ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
                    if (!character.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow))
                    {
                        Log.Info($"{LogPrefix}DropBall: Succesfull!");
                        return;
                    }

                    // The carrier could not throw (it is mid-smash): the ball stays held, and no drop is pending.
                    BallRespawnPos = Vector2.Zero;
                    Log.Info($"{LogPrefix}DropBall: The carrier can't throw now!");
                    return;
                }
            }
        }

        Log.Info($"{LogPrefix}DropBall: Ball not found!");
    }

    /// <summary>The round is over: every character's abilities end for good, leaving nothing in the world.</summary>
    private void ReleaseAbilitiesOfAll()
    {
        for (int i = 0; i < Players.Count; i++)
        {
            Players[i].Character?.GetAbilitys().ReleaseAll();
        }
    }

    private byte ScoreOf(byte teamId) => TeamManager.GetTeam(teamId)?.Score ?? 0;

    private void PayTeam(Team? team, bool won)
    {
        if (team == null)
        {
            return;
        }

        foreach (Character member in team.GetTeamMembers())
        {
            member.Movable.Stop();
            Player player = member.Player;
            if (player.CurrentType != Player.Type.Human || player.Actor == null || !_settledUserIds.Add(player.UserId))
            {
                continue;
            }

            IMatchMakerData data = player.Actor.MatchMakerData;
            Bet? bet = data.CurrentBet;
            if (bet != null)
            {
                int amount = won ? bet.Prize : LeagueAndBets.GetCompensation(player.Actor);
                player.Actor.Wallet.Refill(MoneyType.Soft, amount, null, null, won ? Operation.RewardForMatch : Operation.Default);
            }

            data.WinStreak.Check(data.SelectedLeagueId, won);
        }
    }
}
