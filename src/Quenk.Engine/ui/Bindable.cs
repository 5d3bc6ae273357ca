namespace Quenk.Engine;

/// <summary>
/// A value that tells when it changes: what shows it binds to it once and follows it, so nothing needs to read a
/// widget back to learn the value. Setting the value it already holds tells nobody.
/// </summary>
public sealed class Bindable<T>
{
    private readonly List<Action<T>> _listeners = new();
    private T _value;

    public Bindable(T initial = default!)
    {
        _value = initial;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            _value = value;
            for (int i = 0; i < _listeners.Count; i++)
            {
                _listeners[i](value);
            }
        }
    }

    /// <summary>Calls <paramref name="onChange"/> on every later change (and once at once with the value held when <paramref name="now"/>).</summary>
    public void Bind(Action<T> onChange, bool now = true)
    {
        _listeners.Add(onChange);
        if (now)
        {
            onChange(_value);
        }
    }

    public void Unbind(Action<T> onChange) => _listeners.Remove(onChange);

    /// <summary>Drops every listener (the value stays).</summary>
    public void UnbindAll() => _listeners.Clear();
}
