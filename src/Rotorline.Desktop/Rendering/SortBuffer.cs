namespace Rotorline.Desktop;

/// <summary>
/// Things gathered each frame with a sort key and then drawn in key order (lowest first), in arrays kept from
/// frame to frame so that sorting allocates nothing once they have grown. <see cref="Take"/> lets go of each
/// reference as it is drawn, so nothing from one frame is kept alive by the next.
/// </summary>
public sealed class SortBuffer<T> where T : class
{
    private T?[] _items;
    private double[] _keys;

    public SortBuffer(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _items = new T?[capacity];
        _keys = new double[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Empties the buffer for a new frame.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(T item, double key)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }
        _items[Count] = item;
        _keys[Count] = key;
        Count++;
    }

    public void Sort()
    {
        if (Count > 1) Array.Sort(_keys, _items, 0, Count);
    }

    /// <summary>The item at <paramref name="index"/> in sorted order; the buffer no longer holds it.</summary>
    public T Take(int index)
    {
        var item = _items[index]!;
        _items[index] = null;
        return item;
    }
}
