using System.Collections;

namespace Quenk;

/// <summary>A ring of reusable objects made once; <see cref="Next"/> hands out the next one for reuse.</summary>
public sealed class CyclicObjectContainer<T> : IEnumerable<T>
    where T : new()
{
    private readonly T[] _items;
    private int _currentIndex;

    public CyclicObjectContainer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);

        _items = new T[size];
        for (int i = 0; i < size; i++)
        {
            _items[i] = new T();
        }
    }

    public int Size => _items.Length;

    /// <summary>Advances (wrapping after the last) and returns that item.</summary>
    public T Next
    {
        get
        {
            _currentIndex = (_currentIndex + 1) % _items.Length;
            return _items[_currentIndex];
        }
    }

    public T Current => _items[_currentIndex];

    /// <summary>The item one step before the current one.</summary>
    public T Previous => this[1];

    /// <summary>The item <paramref name="decrement"/> steps before the current one, wrapping around.</summary>
    public T this[int decrement]
    {
        get
        {
            int n = _items.Length;
            int index = (((_currentIndex - decrement) % n) + n) % n;
            return _items[index];
        }
    }

    public void ApplyForeach(Action<T> action)
    {
        foreach (T item in _items)
        {
            action(item);
        }
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
