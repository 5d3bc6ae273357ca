/*
 * Measures building, encoding and decoding one hand-made match snapshot through the registered
 * operation factory. Setup encodes one snapshot and opens a reader on the writer's data, so the
 * decode benchmark has input and the plain encode benchmark skips the building cost. Both encode
 * benchmarks share one writer and reset it before each use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network;
using Orvane.Network.Room;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Bench;

/// <summary>
/// The per-tick snapshot of a 3-versus-3 match (six characters, the ball, two goals): building and
/// encoding it as the room does every 33 ms, encoding an already built one, and decoding it on the client.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmarks
{
    private const int PLAYERS = 6;
    private readonly BinaryCacheWriter _writer = new(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
    private readonly NetworkOperationFactory _factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
    private WorldInfoEvent _snapshot = null!;
    private BinaryCacheReader _reader = null!;

    /// <summary>Bytes of the snapshot's envelope on the wire.</summary>
    public int WireBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _snapshot = Build(0);
        _writer.Reset();
        // The only place the result of Serialize is checked: a snapshot that can't be written
        // stops the run here, before anything is timed.
        if (!_factory.Serialize(_writer, _snapshot))
        {
            throw new InvalidOperationException("snapshot not written");
        }

        WireBytes = _writer.Size;
        _reader = new BinaryCacheReader(_writer.Data);
        Console.WriteLine("// 3v3 snapshot envelope: " + WireBytes + " bytes");
    }

    [Benchmark]
    public int Build_and_encode_3v3_snapshot()
    {
        // Without the reset, the size returned would not be that of a single snapshot.
        _writer.Reset();
        _factory.Serialize(_writer, Build(1));
        return _writer.Size;
    }

    [Benchmark]
    public int Encode_3v3_snapshot()
    {
        _writer.Reset();
        _factory.Serialize(_writer, _snapshot);
        return _writer.Size;
    }

    /// <summary>
    /// Returning the decoded object hands it to BenchmarkDotNet, which consumes it so the work
    /// can't be optimised away.
    /// </summary>
    [Benchmark]
    public INetworkOperation? Decode_3v3_snapshot()
    {
        // One reader serves every call, so it is reset before the same bytes are decoded again.
        _reader.Reset();
        return _factory.Deserialize(_reader);
    }

    /// <summary>
    /// The values depend only on the tick, so runs are comparable; tick 1 differs from tick 0 only
    /// in its timestamp, 33 higher.
    /// </summary>
    private static WorldInfoEvent Build(int tick)
    {
        var snapshot = new WorldInfoEvent();
        snapshot.Timestamp.Value = 1_700_000_000_000 + (tick * 33);
        // Fields vary by index so the characters differ: the last one, i = 5, gets id 8, position
        // (42.5, -23.75), animation state 1, and faces left in the air.
        for (int i = 0; i < PLAYERS; i++)
        {
            var character = new CharacterParam();
            character.ObjectId.Value = 3 + i;
            character.Position.Value = new Vector2(-60f + (i * 20.5f), -40f + (i * 3.25f));
            character.AnimationState.Value = (byte)(i % 4);
            character.IsFacingRight.Value = i < PLAYERS / 2;
            character.IsGrounded.Value = i % 2 == 0;
            snapshot.Characters.Add(character);
        }

        snapshot.Ball.Position.Value = new Vector2(1.5f, 12.25f);
        snapshot.Ball.IsGrounded.Value = false;
        snapshot.Ball.State.Value = 1;
        for (int i = 0; i < 2; i++)
        {
            var goal = new GoalParam();
            goal.ObjectId.Value = i;
            goal.Position.Value = new Vector2(i == 0 ? -95f : 95f, -20f);
            snapshot.Goals.Add(goal);
        }

        return snapshot;
    }
}
