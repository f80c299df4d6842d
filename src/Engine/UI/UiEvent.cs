namespace Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a click, a value change, a drop). Listeners may add or remove
/// listeners, themselves included, while it runs: removals take effect at once, additions from the next
/// call. A listener that throws is logged (rethrown when the world asks for it) and the rest still run,
/// so one faulty handler cannot leave the game stuck behind a paused panel. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action?> listeners = new();
    int depth;
    bool holes;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var l in listeners) if (l != null) n++;
            return n;
        }
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        var i = listeners.IndexOf(listener);
        if (i < 0) return;
        if (depth > 0) { listeners[i] = null; holes = true; }
        else listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (depth > 0)
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i] = null;
            holes = true;
        }
        else listeners.Clear();
    }

    public void Invoke() => Invoke(World.Current);

    /// <summary>Calls the listeners; the world decides whether a throwing listener is rethrown.</summary>
    internal void Invoke(World? world)
    {
        depth++;
        try
        {
            var count = listeners.Count;
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try { l(); }
                catch (Exception e) when (UiEvents.Report(e, world)) { }
            }
        }
        finally
        {
            if (--depth == 0 && holes) { listeners.RemoveAll(static l => l == null); holes = false; }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> with a payload (a slider's value, the dragged element, the pointer).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>?> listeners = new();
    int depth;
    bool holes;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var l in listeners) if (l != null) n++;
            return n;
        }
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = listeners.IndexOf(listener);
        if (i < 0) return;
        if (depth > 0) { listeners[i] = null; holes = true; }
        else listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (depth > 0)
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i] = null;
            holes = true;
        }
        else listeners.Clear();
    }

    public void Invoke(T value) => Invoke(value, World.Current);

    /// <summary>Calls the listeners; the world decides whether a throwing listener is rethrown.</summary>
    internal void Invoke(T value, World? world)
    {
        depth++;
        try
        {
            var count = listeners.Count;
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try { l(value); }
                catch (Exception e) when (UiEvents.Report(e, world)) { }
            }
        }
        finally
        {
            if (--depth == 0 && holes) { listeners.RemoveAll(static l => l == null); holes = false; }
        }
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
