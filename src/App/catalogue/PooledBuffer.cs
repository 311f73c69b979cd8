using System.Buffers;

namespace Dating.App;

/// <summary>
/// A growable buffer over pooled arrays that ends in one exact-size array. Reading a large list this way leaves no
/// intermediate arrays behind for the garbage collector (those of a list's growth land on the large-object heap).
/// </summary>
internal struct PooledBuffer<T>(int initialCapacity) : IDisposable
{
    private T[] items = ArrayPool<T>.Shared.Rent(initialCapacity);
    private int count;

    /// <summary>Appends an element.</summary>
    public void Add(T value)
    {
        if (count == items.Length)
        {
            var larger = ArrayPool<T>.Shared.Rent(items.Length * 2);
            Array.Copy(items, larger, count);
            ArrayPool<T>.Shared.Return(items, clearArray: true);
            items = larger;
        }
        items[count++] = value;
    }

    /// <summary>The elements so far, as a new array of exactly their number.</summary>
    public readonly T[] ToArray() => count == 0 ? [] : items.AsSpan(0, count).ToArray();

    /// <summary>Returns the pooled array, cleared so it holds on to nothing.</summary>
    public void Dispose()
    {
        if (items.Length > 0)
        {
            ArrayPool<T>.Shared.Return(items, clearArray: true);
            items = [];
        }
    }
}
