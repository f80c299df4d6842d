namespace Engine;

/// <summary>
/// Components called every frame or step. Removal leaves a hole that is compacted after the walk, and
/// additions land at the end, so callbacks may enable or disable anything while the list is walked.
/// Each component remembers its slot, making removal O(1).
/// </summary>
internal sealed class UpdateList(int kind)
{
    Component?[] items = new Component?[64];
    int count;
    int holes;
    int walking;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (c.UpdateSlots[kind] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.UpdateSlots[kind] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = c.UpdateSlots[kind];
        if (slot < 0) return;
        items[slot] = null;
        c.UpdateSlots[kind] = -1;
        holes++;
        if (walking == 0) Compact();
    }

    /// <summary>Calls the action for every member present when the walk began.</summary>
    public void Walk(World world, Action<Component> call, string stage)
    {
        walking++;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var c = items[i];
            if (c == null || !c.IsStarted || c.IsDestroyed) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                world.ReportException(e, c, stage);
            }
        }
        walking--;
        if (walking == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var c = items[read];
            if (c == null) continue;
            c.UpdateSlots[kind] = write;
            items[write++] = c;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
