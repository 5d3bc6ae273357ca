using Newtonsoft.Json;
using Quenk.ConfigStorage;

namespace Quenk;

/// <summary>A keyed store of configuration records read from a JSON text; every access takes its lock.</summary>
public class SyncDictionaryConfigStorage<TKey, TRecord>
    where TKey : notnull
{
    private readonly object _sync = new();
    private CollectionModel<TKey, TRecord> _configCollection = new();

    public virtual int ConfigVersion
    {
        get
        {
            lock (_sync)
            {
                return _configCollection.ConfigVersion;
            }
        }
    }

    /// <summary>Formatting used when the store is dumped.</summary>
    public virtual Formatting DumpFormattingSetting => Formatting.Indented;

    /// <summary>Settings used to read texts; they carry the global converters.</summary>
    public virtual JsonSerializerSettings SerializerSettings => new()
    {
        Converters = new List<JsonConverter>(DictionaryConfigConverters.GlobalConverters),
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public int Count
    {
        get
        {
            lock (_sync)
            {
                return _configCollection.Data.Count;
            }
        }
    }

    /// <summary>Reads the collection; an empty text gives an empty one. A text that cannot be read is logged and the store keeps what it had.</summary>
    public virtual void InitConfigs(string? configData)
    {
        lock (_sync)
        {
            CollectionModel<TKey, TRecord> collection;
            if (string.IsNullOrWhiteSpace(configData))
            {
                collection = new CollectionModel<TKey, TRecord>();
            }
            else
            {
                try
                {
                    collection = JsonConvert.DeserializeObject<CollectionModel<TKey, TRecord>>(configData, SerializerSettings)
                        ?? new CollectionModel<TKey, TRecord>();
                    collection.Data ??= new Dictionary<TKey, TRecord>();
                }
                catch (Exception ex)
                {
                    Log.Error(ex);
                    return;
                }
            }

            _configCollection = collection;
            OnConfigsInited(collection);
        }
    }

    /// <summary>The record stored for <paramref name="id"/>, or the default of the record type.</summary>
    public TRecord? GetConfig(TKey id)
    {
        lock (_sync)
        {
            return _configCollection.Data.TryGetValue(id, out TRecord? record) ? record : default;
        }
    }

    /// <summary>The record of the collection's default key.</summary>
    public TRecord? GetDefaultConfig()
    {
        lock (_sync)
        {
            return _configCollection.DefaultConfigId is { } id && _configCollection.Data.TryGetValue(id, out TRecord? record)
                ? record
                : default;
        }
    }

    /// <summary>The collection's default key.</summary>
    public TKey DefaultConfigId
    {
        get
        {
            lock (_sync)
            {
                return _configCollection.DefaultConfigId;
            }
        }
    }

    /// <summary>The keys held, in the text's order.</summary>
    public IReadOnlyList<TKey> Keys
    {
        get
        {
            lock (_sync)
            {
                return _configCollection.Data.Keys.ToArray();
            }
        }
    }

    /// <summary>Called under the lock after a text was read.</summary>
    protected virtual void OnConfigsInited(CollectionModel<TKey, TRecord> collection)
    {
    }
}
