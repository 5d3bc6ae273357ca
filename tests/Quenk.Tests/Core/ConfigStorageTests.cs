using System.ComponentModel;
using System.Drawing;
using System.Numerics;
using Newtonsoft.Json;
using Quenk.ConfigStorage;

namespace Quenk.Tests.Core;

public class ConfigStorageTests
{
    public sealed class MapRecord
    {
        public string Name { get; set; } = string.Empty;

        public int Size { get; set; }
    }

    private sealed class CountingStorage : SyncDictionaryConfigStorage<int, MapRecord>
    {
        public int Inited { get; private set; }

        protected override void OnConfigsInited(CollectionModel<int, MapRecord> collection) => Inited++;
    }

    [Fact]
    public void A_collection_text_loads_its_records_and_default()
    {
        var storage = new CountingStorage();
        storage.InitConfigs("""{ "ConfigVersion": 3, "DefaultConfigId": 2, "Data": { "1": { "Name": "a", "Size": 10 }, "2": { "Name": "b", "Size": 20 } } }""");
        Assert.Equal(3, storage.ConfigVersion);
        Assert.Equal("b", storage.GetDefaultConfig()!.Name);
        Assert.Equal(10, storage.GetConfig(1)!.Size);
        Assert.Null(storage.GetConfig(9));
        Assert.Equal(new[] { 1, 2 }, storage.Keys);
        Assert.Equal(1, storage.Inited);
    }

    [Fact]
    public void An_empty_text_gives_an_empty_collection_and_still_reports_it()
    {
        var storage = new CountingStorage();
        storage.InitConfigs("""{ "DefaultConfigId": 1, "Data": { "1": { "Name": "a" } } }""");
        storage.InitConfigs("");
        Assert.Equal(0, storage.Count);
        Assert.Equal(2, storage.Inited);
    }

    [Fact]
    public void A_malformed_text_is_logged_and_the_store_keeps_what_it_had()
    {
        var storage = new CountingStorage();
        storage.InitConfigs("""{ "DefaultConfigId": 1, "Data": { "1": { "Name": "a" } } }""");
        using var log = LogCapture.Begin();
        storage.InitConfigs("""{ "DefaultConfigId": 1, "Data": { "1": { "Name": "a", "Size": "big" } } }""");
        Assert.True(log.Count(Log.Level.Error) >= 1);
        Assert.Equal("a", storage.GetConfig(1)!.Name);
        Assert.Equal(1, storage.Inited);
    }

    [Fact]
    public async System.Threading.Tasks.Task Readers_on_many_threads_see_whole_collections_while_texts_are_reloaded()
    {
        var storage = new SyncDictionaryConfigStorage<int, MapRecord>();
        string a = """{ "DefaultConfigId": 1, "Data": { "1": { "Name": "a", "Size": 1 } } }""";
        string b = """{ "DefaultConfigId": 2, "Data": { "2": { "Name": "b", "Size": 2 } } }""";
        storage.InitConfigs(a);
        int torn = 0;
        using var stop = new CancellationTokenSource();
        System.Threading.Tasks.Task[] readers = Enumerable.Range(0, 4).Select(_ => System.Threading.Tasks.Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                MapRecord? d = storage.GetDefaultConfig();
                if (d is not ({ Name: "a", Size: 1 } or { Name: "b", Size: 2 }))
                {
                    Interlocked.Increment(ref torn);
                }
            }
        })).ToArray();
        for (int i = 0; i < 300; i++)
        {
            storage.InitConfigs(i % 2 == 0 ? b : a);
        }

        stop.Cancel();
        await System.Threading.Tasks.Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, torn);
    }

    public enum Side
    {
        Left,
        Right,
    }

    public sealed class SideTable
    {
        [JsonConverter(typeof(DictionaryWithSpecialEnumKeyConverter))]
        public Dictionary<Side, int>? Values { get; set; }
    }

    [Fact]
    public void Enumeration_keys_written_as_texts_are_read_into_a_typed_dictionary()
    {
        SideTable t = JsonConvert.DeserializeObject<SideTable>("""{ "Values": { "Left": 1, "right": 2 } }""")!;
        Assert.Equal(new Dictionary<Side, int> { [Side.Left] = 1, [Side.Right] = 2 }, t.Values);
        Assert.Null(JsonConvert.DeserializeObject<SideTable>("""{ "Values": null }""")!.Values);
        Assert.False(new DictionaryWithSpecialEnumKeyConverter().CanWrite);
    }

    [Fact]
    public void A_ring_of_three_hands_out_1_2_0_1()
    {
        var ring = new CyclicObjectContainer<object>(3);
        object[] items = ring.ToArray();
        Assert.Equal(new[] { items[1], items[2], items[0], items[1] }, new[] { ring.Next, ring.Next, ring.Next, ring.Next });
        Assert.Same(items[1], ring.Current);
        Assert.Same(items[0], ring.Previous);
        Assert.Same(items[2], ring[2]);
        Assert.Same(items[1], ring[3]);
        int count = 0;
        ring.ApplyForeach(_ => count++);
        Assert.Equal(3, count);
    }

    [Fact]
    public void Integer_ranges_exclude_their_maximum()
    {
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 1));
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            seen.Add(Random.Range(0, 3));
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(int.MinValue, new Random(1).NextRange(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void Float_ranges_stay_below_their_maximum_and_seeds_repeat()
    {
        Assert.Equal(2f, Random.Range(2f, 2f));
        for (int i = 0; i < 500; i++)
        {
            Assert.InRange(Random.Range(-1f, 1f), -1f, 0.99999994f);
        }

        var a = new Random(42);
        var b = new Random(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.NextRange(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.NextRange(0, 1000)));
    }

    [Fact]
    public void The_shared_random_is_safe_under_parallel_use()
    {
        var r = new Random(5);
        int outOfRange = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                int v = r.NextRange(0, 10);
                if (v is < 0 or >= 10)
                {
                    Interlocked.Increment(ref outOfRange);
                }
            }
        });
        Assert.Equal(0, outOfRange);

        // A System.Random broken by concurrent use returns only zeros from then on.
        Assert.Contains(Enumerable.Range(0, 50).Select(_ => r.NextRange(0, 1000)), v => v != 0);
    }

    [Fact]
    public void The_normal_table_holds_2000_values_in_minus_one_to_one_centred_on_zero()
    {
        Assert.Equal(2000, NormalDeviationRandom.Table.Count);
        Assert.All(NormalDeviationRandom.Table, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(NormalDeviationRandom.Table.Average(), -0.05, 0.05);

        var n = new NormalDeviationRandom();
        Assert.Equal(10f + (2f * NormalDeviationRandom.Table[0]), n.Range(10f, 2f));
        for (int i = 1; i < 2000; i++)
        {
            n.Range(0f, 1f);
        }

        Assert.Equal(NormalDeviationRandom.Table[0], n.Range(0f, 1f));
    }

    [Fact]
    public void Colours_turn_into_hex_without_alpha()
    {
        Assert.Equal("FF0000", Color.Red.ToHexString());
        Assert.Equal("0A0B0C", Color.FromArgb(128, 10, 11, 12).ToHexString());
        Assert.Equal(0x00FF8000, Color.FromArgb(255, 255, 128, 0).ToHex());
        Assert.Equal("FF0000", new Vector4(1f, 0f, 0f, 1f).ToHexString());
        Assert.Equal(0x0000FF, new Vector4(0f, 0f, 1f, 0.5f).ToHex());
    }

    private enum Described
    {
        [Description("first one")]
        First,
        Second,
    }

    [Fact]
    public void Descriptions_fall_back_to_the_member_name()
    {
        Assert.Equal("first one", StructExtentions.GetDescription(Described.First));
        Assert.Equal("Second", StructExtentions.GetDescription(Described.Second));
        using var log = LogCapture.Begin();
        StructExtentions.GetDescription(42);
        Assert.True(log.Contains("EnumerationValue must be of Enum type", Log.Level.Error));
    }
}
