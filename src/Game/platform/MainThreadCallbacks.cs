/// <summary>
/// SDK callbacks waiting for the next frame. Stand-ins post here instead of calling back inside the
/// request, so a caller never sees its callback before its own call returns. <see cref="Drain"/> runs once
/// per frame on the main thread; callbacks posted while it runs wait for the next frame.
/// </summary>
public sealed class MainThreadCallbacks
{
    List<Action> pending = new();
    List<Action> running = new();

    public void Post(Action callback) => pending.Add(callback);

    /// <summary>Runs the pending callbacks; false when there were none.</summary>
    public bool Drain()
    {
        if (pending.Count == 0) return false;
        (pending, running) = (running, pending);
        try
        {
            for (var i = 0; i < running.Count; i++) running[i]();
        }
        finally
        {
            running.Clear();
        }
        return true;
    }
}
