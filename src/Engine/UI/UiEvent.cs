namespace Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a click, a value change, a drop). Listeners may add or remove
/// listeners, themselves included, while it runs: removals take effect at once, additions from the next
/// call. A listener that throws is logged (rethrown when the world asks for it) and the rest still run,
/// so one faulty handler cannot leave the game stuck behind a paused panel. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    readonly ListenerList<Action> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners outside any world: a throwing listener is logged.</summary>
    public void Invoke() => Invoke(null);

    /// <summary>Calls the listeners; the world decides whether a throwing listener is rethrown.</summary>
    internal void Invoke(World? world)
    {
        var count = listeners.BeginCall();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try { l(); }
                catch (Exception e) when (UiEvents.Report(e, world)) { }
            }
        }
        finally { listeners.EndCall(); }
    }
}

/// <summary>A <see cref="UiEvent"/> with a payload (a slider's value, the dragged element, the pointer).</summary>
public sealed class UiEvent<T>
{
    readonly ListenerList<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners outside any world: a throwing listener is logged.</summary>
    public void Invoke(T value) => Invoke(value, null);

    /// <summary>Calls the listeners; the world decides whether a throwing listener is rethrown.</summary>
    internal void Invoke(T value, World? world)
    {
        var count = listeners.BeginCall();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try { l(value); }
                catch (Exception e) when (UiEvents.Report(e, world)) { }
            }
        }
        finally { listeners.EndCall(); }
    }
}

/// <summary>
/// Listeners that may change while being called: a removal during a call leaves a hole that is closed
/// once the outermost call ends, so indices stay valid for the loop in progress.
/// </summary>
sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate?> items = new();
    int depth;
    bool holes;

    public TDelegate? this[int index] => items[index];

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var l in items) if (l != null) n++;
            return n;
        }
    }

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items.Add(listener);
    }

    public void Remove(TDelegate listener)
    {
        var i = items.IndexOf(listener);
        if (i < 0) return;
        if (depth > 0) { items[i] = null; holes = true; }
        else items.RemoveAt(i);
    }

    public void Clear()
    {
        if (depth > 0)
        {
            for (var i = 0; i < items.Count; i++) items[i] = null;
            holes = true;
        }
        else items.Clear();
    }

    /// <summary>Starts a call; returns how many listeners it sees (later additions wait for the next).</summary>
    public int BeginCall()
    {
        depth++;
        return items.Count;
    }

    public void EndCall()
    {
        if (--depth == 0 && holes) { items.RemoveAll(static l => l == null); holes = false; }
    }
}

static class UiEvents
{
    /// <summary>Logs a listener's exception; false (rethrow) when the world wants stacks.</summary>
    internal static bool Report(Exception e, World? world)
    {
        if (world?.ThrowOnCallbackException == true) return false;
        Log.Error($"UI listener threw: {e}");
        return true;
    }
}
