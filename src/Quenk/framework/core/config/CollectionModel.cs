namespace Quenk.ConfigStorage;

/// <summary>The JSON form of a stored collection: a version, the default key and the records by key.</summary>
public sealed class CollectionModel<TKey, TRecord>
    where TKey : notnull
{
    public int ConfigVersion { get; set; }

    public TKey DefaultConfigId { get; set; } = default!;

    public Dictionary<TKey, TRecord> Data { get; set; } = new();
}
