using System.Collections;

/// <summary>
/// A read-only list seen in a more derived element type, without a copy: a lower folder keeps a list of
/// its own interface, and the folder that implements it reads the list back in its own type. Enumerating
/// it allocates nothing.
/// </summary>
public readonly struct ListAs<TSource, T>(IReadOnlyList<TSource> items) : IReadOnlyList<T> where T : class, TSource
{
    public int Count => items.Count;
    public T this[int index] => (T)items[index]!;

    public Enumerator GetEnumerator() => new(items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(IReadOnlyList<TSource> items) : IEnumerator<T>
    {
        int index = -1;
        public readonly T Current => (T)items[index]!;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++index < items.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
