/*
 * Pins the game's network protocol by comparing the message and record classes with hand-written
 * tables of codes, kinds, delivery flags, parameter layouts and namespaces. The theories take a
 * row, build the named class through Wire and compare what it reports with the row. The round trip
 * pushes a filled message through the factory's serializer and decoder. The facts work the other
 * way, starting from the classes Wire.MessageTypes returns, so that a class absent from a table is
 * noticed as well as a wrong row. The tests share only the static tables and build their own
 * messages, so they need no particular order.
 */
using System.Reflection;
using Orvane.Network;
using Orvane.Network.Room.Gameplay;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

/// <summary>
/// A new message class needs a row in Messages and its name in Namespaces, or the two completeness
/// facts fail. Layout text is compared character by character: one space between parameters, "?"
/// after an optional one, the length in brackets for bytes, and an empty string for a message
/// without parameters of its own. Reordering parameters in a class therefore fails here even if
/// names and types stay the same.
/// </summary>
public class CatalogueTests
{
    /// <summary>
    /// Closes a list type whose bound is 255, so "TopInfo:list&lt;TournamentTopDataParam" + L255
    /// reads "TopInfo:list&lt;TournamentTopDataParam,255&gt;". It ends the layout string, so rows
    /// with a list in the middle spell the bound out instead.
    /// </summary>
    private const string L255 = ",255>";

    /// <summary>Every message of the game: name, kind (R request, S response, E event), code, delivery (R reliable, O ordered) and own parameters in wire order.</summary>
    public static readonly TheoryData<string, char, byte, string, string> Messages = new()
    {
        { "AuthRequest", 'R', 0, "RO", "PlatformUid:string PlatformType:PlatformTypeParam BillingType:BillingTypeParam SocialNetworkUid:string? SocialNetworkType:SocialNetworkTypeParam? IsBot:bool?" },
        { "AuthResponse", 'S', 0, "RO", "" },
        { "AuthEvent", 'E', 0, "RO", "Result:bool UserId:int32? UserName:string?" },
        { "FindMeRoomRequest", 'R', 1, "RO", "RoomType:byte MapId:int32 CharacterId:byte LeagueId:byte BetType:byte" },
        { "PlayerAsksSpectateRequest", 'R', 3, "RO", "RoomId:int32" },
        { "CharacterUpgradeRequest", 'R', 5, "RO", "CharacterId:byte UpgradeType:byte" },
        { "PlayerAskBalanceRequest", 'R', 6, "RO", "MoneyType:byte" },
        { "LoginRequest", 'R', 7, "RO", "AccountCryptedSecretKey:string Nickname:string" },
        { "CharacterGradeDataRequest", 'R', 8, "RO", "" },
        { "OnPlayerGiftCheckRequest", 'R', 9, "RO", "" },
        { "OnPlayerGiftTryOpenRequest", 'R', 10, "RO", "" },
        { "LeagueInfoRequest", 'R', 11, "RO", "" },
        { "CharacterSelectedRequest", 'R', 12, "RO", "SelectedCharacterId:int32" },
        { "TournamentInfoRequest", 'R', 13, "RO", "" },
        { "RegistrationRequest", 'R', 15, "RO", "Nickname:string" },
        { "DailyGiftDataRequest", 'R', 16, "RO", "" },
        { "DailyGiftTimeCheckRequest", 'R', 17, "RO", "" },
        { "QuestDataRequest", 'R', 18, "RO", "" },
        { "UpdateQuestProgressRequest", 'R', 19, "RO", "" },
        { "DailyQuestTimeRequest", 'R', 21, "RO", "" },
        { "ResetProgress", 'R', 105, "RO", "" },
        { "PlayerRoomFoundEvent", 'E', 1, "RO", "Result:byte RoomId:int32 SceneName:string" },
        { "SpectatorAsksCallbackEvent", 'E', 2, "RO", "RoomExists:bool RoomId:int32 SceneName:string" },
        { "TournamentInfoCallbackEvent", 'E', 3, "RO", "SeasonInfo:string CurrentSavedScore:int16 Score:int32 NextSavedScore:int16 TimeToResetInMS:int32 TopInfo:list<TournamentTopDataParam" + L255 },
        { "LeagueInfoCallbackEvent", 'E', 4, "RO", "AvaliableLeague:bytes[10] InitialBets:bytes[4] BetsByLeagueCoefficients:bytes[4] PrizeForBetsCoefficients:bytes[4]" },
        { "PlayerAskBalanceCallbackEvent", 'E', 5, "RO", "Balance:int64 MoneyType:byte" },
        { "LoginCallbackEvent", 'E', 6, "RO", "Result:byte SelectedCharacterId:byte SelectedCharacterGrade:int32 SelectedCharacterLevel:int32 EnterDate:string SessionNumber:int32 CharactersInfo:list<CharacterToSelectParam,255> IsNotRecieveFirstCharacter:bool" },
        { "CharacterGradeDataEvent", 'E', 7, "RO", "CharactersInfo:list<CharacterGradeDataParam" + L255 },
        { "CharacterUpgradeCallbackEvent", 'E', 8, "RO", "Result:byte CharacterLevel:int32" },
        { "DailyGiftStateEvent", 'E', 9, "RO", "Day:int32 Week:int32 Result:byte SecondsToOpen:int32" },
        { "DailyGiftOpenResultEvent", 'E', 10, "RO", "Result:byte SecondsToOpen:int32" },
        { "RegistrationCallback", 'E', 12, "RO", "Result:byte SecretKey:string" },
        { "DailyGiftDataEvent", 'E', 13, "RO", "GiftInfos:list<DailyGiftInfoTransmitParam" + L255 },
        { "DailyGiftTimeCheckEvent", 'E', 14, "RO", "SecondsToOpen:int32" },
        { "NotificationEvent", 'E', 15, "RO", "NotificationType:byte Args:list<string" + L255 },
        { "UpdateQuestProgressCallbackEvent", 'E', 16, "RO", "QuestData:list<DailyQuestProgressTransmitParam" + L255 },
        { "QuestDataCallbackEvent", 'E', 17, "RO", "QuestData:list<DailyQuestTransmitParam" + L255 },
        { "DailyQuestTimeEvent", 'E', 19, "RO", "SecondsToOpen:int32" },
        { "KickOutEvent", 'E', 200, "RO", "" },
        { "PlayerLeaveRequest", 'R', 2, "RO", "SceneNameForLoad:string" },
        { "PlayerInputRequest", 'R', 100, "RO", "MoveDirection:int16 Jump:bool ActiveAbility:byte" },
        { "PlayerReadyToPlay", 'R', 101, "RO", "" },
        { "WorldSyncRequest", 'R', 102, "RO", "" },
        { "SetupCharacterInGameRequest", 'R', 103, "RO", "" },
        { "PlayerInputGetDownRequest", 'R', 104, "RO", "" },
        { "TimeSyncRequest", 'R', 200, "RO", "" },
        { "TimeSyncResponse", 'S', 200, "RO", "ServerTimestamp:timestamp" },
        { "GoalEvent", 'E', 50, "RO", "ScoreFirst:byte ScoreSecond:byte IsAutoGoal:bool SyncEvent:bool GoalOwnerName:string GoalTeamId:byte" },
        { "ObjectHideEvent", 'E', 51, "RO", "ObjectId:int32 IsHide:bool HideObjectInitiatorId:int32 HidePartForAll:bool" },
        { "ObjectSetScaleEvent", 'E', 52, "RO", "ObjectId:int32 Scale:float IsSyncEvent:bool" },
        { "ObjectFreezeEvent", 'E', 53, "RO", "ObjectId:int32 IsFreeze:bool FreezeTime:int32" },
        { "AbilityActivatedEvent", 'E', 54, "RO", "PlayerCharacterObjectId:int32 AbilityId:byte IsCharacterAI:bool" },
        { "AbilityStateChangedEvent", 'E', 55, "RO", "PlayerCharacterObjectId:int32 AbilityId:byte Time:float" },
        { "AbilityDeactivatedEvent", 'E', 56, "RO", "PlayerCharacterObjectId:int32 AbilityId:byte ReloadingTime:float" },
        { "AbilityReloadedEvent", 'E', 57, "RO", "PlayerCharacterObjectId:int32 AbilityId:byte" },
        { "ObjectDestroyEvent", 'E', 60, "RO", "ObjectId:int32 ObjectCode:byte" },
        { "ObjectSpawnEvent", 'E', 61, "RO", "ObjectCode:byte ObjectId:int32 Position:pos? Args:list<string" + L255 },
        { "ObjectNewPositionEvent", 'E', 61, "RO", "ObjectCode:byte ObjectId:int32 Position:pos? Args:list<string" + L255 },
        { "ObjectStateChangeEvent", 'E', 62, "RO", "State:byte ObjectId:int32" },
        { "PlayerSelectTeamEvent", 'E', 63, "RO", "CharacterObjectId:int32 TeamId:byte UserName:string CharacterId:int32" },
        { "NextStageEvent", 'E', 64, "RO", "IsFinalStage:bool CurrentStage:byte FinalStage:byte StageTime:int32" },
        { "RoundStartCounterEvent", 'E', 65, "RO", "IsSyncEvent:bool IsHide:bool IsWaitForPlayer:bool Time:int32 CurrentPlayersInRoom:byte ReqPlayersForStart:byte LeftCharacterId:byte LeftCharacterGrade:byte RightCharacterId:byte RightCharacterGrade:byte IsMyCharacterOnRightSide:bool IsHaveBotInGame:bool" },
        { "RoundOverEvent", 'E', 66, "RO", "IsInWinnerTeam:bool DrawInRound:bool UserName:string RoundOverType:byte RecievedReward:int64 IsLeavedGame:bool" },
        { "SetupCharacterInGameEvent", 'E', 67, "RO", "UserName:string PlayerUserId:int32 PlayerCharacterObjectId:int32 AbilityIds:bytes[255]" },
        { "CharacterStunnedEvent", 'E', 68, "RO", "ObjectId:int32" },
        { "AbilityNotactivatedEvent", 'E', 69, "RO", "PlayerCharacterObjectId:int32 AbilityId:byte" },
        { "PlayerJoinedEvent", 'E', 100, "RO", "PlayerUserId:int32 PlayerCharacterObjectId:int32 UserName:string" },
        { "WorldInfoEvent", 'E', 101, "RO", "Timestamp:int64 Characters:list<CharacterParam,255> Ball:BallParam StunWalls:list<StunWallParam,255> Goals:list<GoalParam" + L255 },
        { "SpectatorJoinedEvent", 'E', 102, "RO", "SpectatorUserId:int32" },
        { "PlayerLeaveApproveEvent", 'E', 105, "RO", "SceneNameForLoad:string" },
        { "TimeSyncEvent", 'E', 202, "--", "ServerTimestamp:timestamp" },
    };

    /// <summary>Every record carried in a list or nested in a message, with its parameters in wire order.</summary>
    public static readonly TheoryData<string, string> Records = new()
    {
        { "CharacterToSelectParam", "IsAvaliable:bool Id:byte AbilityIds:bytes[3]" },
        { "CharacterGradeDataParam", "CharacterId:byte CurrentGrade:byte IsMaxGrade:bool IsGradeUpgradeAllowed:bool NextGradeCost:int32 CurrentGradeParams:list<KeyValueParam,255> Stage_Acceleration:byte Stage_Speed:byte Stage_Cooldown:byte Stage_PunchForce:byte MaxStage:byte Level:int32 Unlocked:bool" },
        { "KeyValueParam", "Key:string Value:string" },
        { "DailyGiftInfoTransmitParam", "Day:int32 Week:int32 GiftType:byte Value:int32 IsRepeatable:bool" },
        { "DailyQuestTransmitParam", "QuestType:byte CurrentProgress:int32 TargetProgress:int32 RewardValue:int32" },
        { "DailyQuestProgressTransmitParam", "QuestType:byte CurrentProgress:int32" },
        { "TournamentTopDataParam", "NickName:string Score:int32 Position:int64 IsSelf:bool RewardValue:int32" },
        { "CharacterParam", "ObjectId:int32 Position:pos? AnimationState:byte IsFacingRight:bool IsGrounded:bool" },
        { "BallParam", "Position:pos? IsGrounded:bool State:byte" },
        { "StunWallParam", "Id:byte IsActive:bool" },
        { "GoalParam", "ObjectId:int32 Position:pos?" },
        { "StunStickParam", "Position:pos? Rotation:angle" },
        { "AbilityParam", "Id:byte" },
    };

    /// <summary>Where each message and result enumeration lives; both programs name them by these namespaces.</summary>
    public static readonly TheoryData<string, string> Namespaces = new()
    {
        { "Orvane.Network", "AuthRequest AuthResponse AuthEvent KickOutEvent TimeSyncRequest TimeSyncResponse" },
        {
            "Orvane.Network.Lobby",
            "LoginRequest LoginCallbackEvent LoginResult RegistrationRequest RegistrationCallback RegistrationResult"
            + " FindMeRoomRequest PlayerRoomFoundEvent PlayerAsksSpectateRequest SpectatorAsksCallbackEvent CharacterUpgradeRequest"
            + " CharacterUpgradeCallbackEvent PlayerAskBalanceRequest PlayerAskBalanceCallbackEvent CharacterGradeDataRequest"
            + " CharacterGradeDataEvent OnPlayerGiftCheckRequest DailyGiftStateEvent OnPlayerGiftTryOpenRequest DailyGiftOpenResultEvent"
            + " LeagueInfoRequest LeagueInfoCallbackEvent CharacterSelectedRequest TournamentInfoRequest TournamentInfoCallbackEvent"
            + " DailyGiftDataRequest DailyGiftDataEvent DailyGiftTimeCheckRequest DailyGiftTimeCheckEvent QuestDataRequest"
            + " QuestDataCallbackEvent UpdateQuestProgressRequest UpdateQuestProgressCallbackEvent DailyQuestTimeRequest DailyQuestTimeEvent"
            + " NotificationEvent ResetProgress PlayerReadyToPlay DailyGiftStateEventResult DailyGiftOpenResult"
        },
        {
            "Orvane.Network.Room",
            "PlayerLeaveRequest PlayerLeaveApproveEvent WorldSyncRequest PlayerInputRequest PlayerInputGetDownRequest PlayerJoinedEvent"
            + " WorldInfoEvent RoundStartCounterEvent RoundOverEvent CharacterStunnedEvent ObjectStateChangeEvent AbilityStateChangedEvent"
            + " AbilityReloadedEvent AbilityActivatedEvent AbilityDeactivatedEvent AbilityNotactivatedEvent PlayerSelectTeamEvent"
            + " ObjectSetScaleEvent ObjectFreezeEvent ObjectHideEvent GoalEvent"
        },
        { "Orvane.Network.Room.Gameplay", "NextStageEvent ObjectSpawnEvent ObjectNewPositionEvent ObjectDestroyEvent" },
        { "Orvane.Network.Room.Character", "SetupCharacterInGameRequest SetupCharacterInGameEvent" },
        { "Orvane.Network.Room.Spectator", "SpectatorJoinedEvent" },
        { "Orvane.TimeSync.Network", "TimeSyncEvent" },
        { "Orvane.General.MetaGame", "MoneyType GiftTypes DailyQuestTypes" },
    };

    /// <summary>
    /// Yields two cases per row of Messages, the name with true and then with false, so a new row
    /// is round-tripped both with and without its optional parameters and needs no entry here.
    /// </summary>
    public static IEnumerable<object[]> RoundTrips() =>
        Messages.Select(row => row.Data.Item1).SelectMany(name => new[] { new object[] { name, true }, new object[] { name, false } });

    /// <summary>
    /// Takes its expectations from the row alone and reads the actual values from a freshly created
    /// instance, so these must be set by the parameterless constructor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_carries_its_code_kind_delivery_and_parameters_in_wire_order(string name, char kind, byte code, string delivery, string layout)
    {
        var message = (NetworkOperation)Activator.CreateInstance(Wire.MessageType(name))!;
        // Any letter other than R or S counts as an event, so a mistyped kind is not rejected
        // here; it shows up in the next assertion only if the message is not an event.
        var expectedKind = kind switch
        {
            'R' => NetworkOperationType.Request,
            'S' => NetworkOperationType.Response,
            _ => NetworkOperationType.Event,
        };

        // Type is read through the INetworkOperation interface, the same view the grouping by kind
        // and code uses further down.
        Assert.Equal(expectedKind, ((INetworkOperation)message).Type);
        Assert.Equal(code, message.OperationCode);
        // Turns two flags into the two-character form of the table: both set give "RO", neither
        // gives "--" as for TimeSyncEvent, and reliable without order would give "R-".
        Assert.Equal(delivery, (message.IsReliable ? "R" : "-") + (message.IsOrdered ? "O" : "-"));
        // Deferral and encryption have no column because the expectation is the same for each row:
        // both are off. A message that needs either one would first need a column in the table.
        Assert.False(message.IsDeffered);
        Assert.False(message.IsEncrypted);
        // Compares one string for the whole message, so a missing, extra, renamed, retyped or
        // swapped parameter all end in the same assertion, and the failure output shows the
        // position of the first difference.
        Assert.Equal(layout, Wire.Layout(message, message.Params.Params));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_record_carries_its_parameters_in_wire_order(string name, string layout)
    {
        // Records are ParamsCollection objects and not operations, so they have no code, kind or
        // delivery to check, and the record itself is handed to Layout together with its parameter
        // list.
        var record = (ParamsCollection)Activator.CreateInstance(Wire.RecordType(name))!;
        // A record built with its parameterless constructor must be mandatory, which fits the
        // layouts above, where BallParam in WorldInfoEvent stands without a "?".
        Assert.False(record.IsOptional);
        Assert.Equal(layout, Wire.Layout(record, record.Params));
    }

    /// <summary>
    /// Runs the path a real message takes: fill, serialize into a buffer, decode from that buffer,
    /// compare. Layout checks alone would miss a parameter whose write and read disagree.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Each_message_decodes_back_to_the_values_it_was_sent_with(string name, bool withOptional)
    {
        var sent = (NetworkOperation)Activator.CreateInstance(Wire.MessageType(name))!;
        // One seed goes by reference through the whole loop, so whatever Fill does to it carries
        // over to the next parameter instead of starting again at 0.
        int seed = 0;
        foreach (BaseParam p in sent.Params.Params)
        {
            Wire.Fill(p, withOptional, ref seed);
        }

        // Must be set before Serialize, since the decoded message is expected to bring it back.
        // 321 does not fit in one byte: cut to eight bits it would return as 65 (321 - 256), so a
        // truncated index is caught.
        sent.OperationIndex = 321;
        // The buffer has the size limit of an application message, so the filled values of each
        // message have to fit within that limit for the test to pass.
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        NetworkOperationFactory factory = Wire.Factory();
        // Captures log output around serialization only. Requiring no lines makes the test fail
        // when Serialize returns true but still reports a problem.
        using (LogCapture log = LogCapture.Begin())
        {
            Assert.True(factory.Serialize(writer, sent));
            Assert.Empty(log.Lines);
        }

        var received = new List<INetworkOperation>();
        using (LogCapture log = LogCapture.Begin())
        {
            // Passes the written size rather than the length of the underlying array, so the
            // decoder is told where the datagram ends and does not take unused buffer space for
            // data.
            Assert.True(factory.DecodeDatagram(writer.Data, 0, writer.Size, received));
            Assert.Empty(log.Lines);
        }

        // Exactly one operation must come out; leftover bytes read as a second message would fail
        // here.
        var decoded = (NetworkOperation)Assert.Single(received);
        // ObjectNewPositionEvent and ObjectSpawnEvent are both events with code 61, so the
        // receiver cannot tell them apart and builds ObjectSpawnEvent for either. Their layouts
        // are identical in the table, which is why the parameters can still be compared
        // afterwards.
        Type expectedType = sent is ObjectNewPositionEvent ? typeof(ObjectSpawnEvent) : sent.GetType();
        Assert.IsType(expectedType, decoded);
        Assert.Equal(321, decoded.OperationIndex);
        Wire.AssertSame(sent.Params, decoded.Params, name);
    }

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void Each_message_lives_in_its_namespace(string space, string names)
    {
        // Splits on each single space. The long lists are joined from several literals, and each
        // continuation begins with a space; without it two names would fuse into one that matches
        // no type.
        foreach (string name in names.Split(' '))
        {
            // Single throws when no type or more than one has this simple name, so the names
            // listed must be unique across the whole assembly, whatever their namespace.
            Type type = typeof(ProtocolCatalogue).Assembly.GetTypes().Single(t => t.Name == name);
            Assert.True(type.Namespace == space, name + " is in " + type.Namespace);
        }
    }

    /// <summary>
    /// Complements the theory above, which checks only names that are listed and so cannot notice a
    /// message class left out of the table.
    /// </summary>
    [Fact]
    public void The_namespace_table_places_every_message_class()
    {
        // Namespaces also holds enumerations such as LoginResult and MoneyType; the filter drops
        // them because only message classes are compared. Repeated names are kept, so a message
        // placed in two namespaces makes this array longer than the other and fails.
        string[] placed = Namespaces.SelectMany(row => row.Data.Item2.Split(' '))
            .Where(name => Wire.MessageTypes().Any(t => t.Name == name)).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted by ordinal comparison, since reflection promises no order and a
        // culture-dependent sort could differ between machines.
        string[] built = Wire.MessageTypes().Select(t => t.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(built, placed);
    }

    [Fact]
    public void Only_the_authorization_messages_label_their_parameters_for_error_lines()
    {
        foreach (Type type in Wire.MessageTypes())
        {
            // A fresh instance is enough, because labels are expected to be present right after
            // construction, before any value is set or read.
            object message = Activator.CreateInstance(type)!;
            // AuthResponse is not named although it belongs to authorization: its row lists no
            // parameters, so there is nothing to label.
            bool labelled = type.Name is "AuthRequest" or "AuthEvent";
            foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Looks at public instance fields and skips those that hold no BaseParam. The
                // expected label is class name, dot, field name, so renaming a field of
                // AuthRequest or AuthEvent must change its label too. For other messages null and
                // empty both count as unlabelled.
                if (field.GetValue(message) is BaseParam p)
                {
                    Assert.Equal(labelled ? type.Name + "." + field.Name : string.Empty, p.DebugData ?? string.Empty);
                }
            }
        }
    }

    [Fact]
    public void The_table_lists_every_message_class_of_the_game()
    {
        // Compares sorted arrays and not sets, so a message listed twice in the table fails just
        // as a missing one does.
        string[] listed = Messages.Select(row => row.Data.Item1).Order(StringComparer.Ordinal).ToArray();
        string[] built = Wire.MessageTypes().Select(t => t.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(listed, built);
    }

    /// <summary>
    /// Checks that the factory can build each class from its code, which decoding relies on when a
    /// datagram arrives.
    /// </summary>
    [Fact]
    public void Registration_covers_every_message_class()
    {
        NetworkOperationFactory factory = Wire.Factory();
        foreach (Type type in Wire.MessageTypes())
        {
            var sample = (INetworkOperation)Activator.CreateInstance(type)!;
            // Events and requests are created from the code alone, whereas a response is created
            // from the request it answers. For AuthResponse that means creating request 0,
            // AuthRequest, and passing it on. Without a request of that code the exception names
            // the response, which is clearer than a failure inside the factory.
            INetworkOperation? created = sample switch
            {
                INetworkEvent => factory.CreateEvent(sample.OperationCode),
                INetworkRequest => factory.CreateRequest(sample.OperationCode),
                _ => factory.CreateResponse(factory.CreateRequest(sample.OperationCode)
                    ?? throw new InvalidOperationException("no request answered by " + type.Name)),
            };

            // The same exception as in the round trip: code 61 creates ObjectSpawnEvent, so the
            // sample of the other class expects that type too.
            Type expected = type == typeof(ObjectNewPositionEvent) ? typeof(ObjectSpawnEvent) : type;
            // The null-conditional calls let an unregistered code, for which the factory returns
            // null, fail with the name of the class instead of a null reference.
            Assert.True(created?.GetType() == expected, type.Name + " is not what its code creates: " + created?.GetType().Name);
        }
    }

    [Fact]
    public void Codes_are_unique_per_kind_but_for_the_spawn_and_new_position_pair()
    {
        // Groups by kind and code together, so AuthRequest, AuthResponse and AuthEvent may all use
        // 0 without clashing. Names inside a group are sorted to make the joined text independent
        // of reflection order.
        var shared = Wire.MessageTypes()
            .Select(t => (INetworkOperation)Activator.CreateInstance(t)!)
            .GroupBy(op => (op.Type, op.OperationCode))
            .Where(g => g.Count() > 1)
            .Select(g => (g.Key, Names: string.Join(",", g.Select(op => op.GetType().Name).Order(StringComparer.Ordinal))))
            .ToArray();

        // Requires exactly one clash. A new duplicate elsewhere gives a second group and fails
        // here; a third event with code 61 stays in this group but changes the joined names
        // checked below.
        var pair = Assert.Single(shared);
        Assert.Equal((NetworkOperationType.Event, (byte)61), pair.Key);
        Assert.Equal("ObjectNewPositionEvent,ObjectSpawnEvent", pair.Names);
    }

    /// <summary>
    /// The factory needs a request to create a response, so a response whose code no request uses
    /// could not be created. In the table the responses have codes 0 and 200, and both have a
    /// request.
    /// </summary>
    [Fact]
    public void Every_response_answers_a_request_of_its_code()
    {
        // Collects request codes once into a set; events are left out, as an event with the same
        // code does not make a response creatable.
        var requests = Wire.MessageTypes()
            .Select(t => (INetworkOperation)Activator.CreateInstance(t)!)
            .Where(op => op.Type == NetworkOperationType.Request)
            .Select(op => op.OperationCode)
            .ToHashSet();
        foreach (Type type in Wire.MessageTypes().Where(t => typeof(INetworkResponse).IsAssignableFrom(t)))
        {
            Assert.Contains(((INetworkOperation)Activator.CreateInstance(type)!).OperationCode, requests);
        }
    }
}
