/// <summary>
/// The handlers of a squad event. A squad's units join and leave their commander's events one by one,
/// and a multicast delegate copies its whole list at every change; this list does not. Raises run over
/// the handlers as they were when the raise began, in joining order; leaving removes the latest match.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    // Room for a full squad from the start: a commander is made while the level loads, its squad joins later.
    readonly List<T> handlers = new(16);
    readonly List<T> scratch = new(16);

    public int Count => handlers.Count;

    public void Add(T? handler)
    {
        if (handler != null) handlers.Add(handler);
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        var i = handlers.LastIndexOf(handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    /// <summary>Copies the handlers out for one raise; the caller walks [start, end) and then calls <see cref="EndRaise"/>.</summary>
    public (int Start, int End) BeginRaise()
    {
        var start = scratch.Count;
        scratch.AddRange(handlers);
        return (start, scratch.Count);
    }

    public T this[int i] => scratch[i];

    public void EndRaise(int start, int end) => scratch.RemoveRange(start, end - start);
}

public static class HandlerListRaise
{
    public static void Raise(this HandlerList<Action> list)
    {
        if (list.Count == 0) return;
        var (start, end) = list.BeginRaise();
        try { for (var i = start; i < end; i++) list[i](); }
        finally { list.EndRaise(start, end); }
    }

    public static void Raise<TArg>(this HandlerList<Action<TArg>> list, TArg arg)
    {
        if (list.Count == 0) return;
        var (start, end) = list.BeginRaise();
        try { for (var i = start; i < end; i++) list[i](arg); }
        finally { list.EndRaise(start, end); }
    }
}
