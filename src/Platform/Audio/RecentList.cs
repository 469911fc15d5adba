using System.Collections;

namespace Touchline.Platform;

/// <summary>
/// The last entries of a record that would otherwise grow for as long as the program runs: a ring
/// of fixed capacity, oldest first, which drops its oldest entry to take a new one. It allocates
/// only when it is made. <see cref="Total"/> counts every entry ever added.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    private readonly T[] items;
    private int start;
    private int count;

    public RecentList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        items = new T[capacity];
    }

    public int Capacity => items.Length;
    /// <summary>Entries held now (at most <see cref="Capacity"/>).</summary>
    public int Count => count;
    /// <summary>Entries added since it was made or last cleared, the dropped ones included.</summary>
    public long Total { get; private set; }

    /// <summary>The entry at a place, 0 being the oldest held.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T item)
    {
        Total++;
        if (count < items.Length)
        {
            items[(start + count) % items.Length] = item;
            count++;
            return;
        }
        items[start] = item;
        start = (start + 1) % items.Length;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = 0;
        count = 0;
        Total = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly RecentList<T> list;
        private int index;

        internal Enumerator(RecentList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
