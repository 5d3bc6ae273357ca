namespace Quenk.Client;

/// <summary>Hands out one id per event type, in the order types are first seen.</summary>
internal static class EventTypeIds
{
    private static readonly Dictionary<Type, int> _ids = new();

    public static int Of(Type eventType)
    {
        lock (_ids)
        {
            if (!_ids.TryGetValue(eventType, out int id))
            {
                id = _ids.Count;
                _ids.Add(eventType, id);
            }

            return id;
        }
    }
}

/// <summary>The id of event type <typeparamref name="T"/>, looked up once.</summary>
internal static class EventTypeId<T>
    where T : Event
{
    public static readonly int Value = EventTypeIds.Of(typeof(T));
}
