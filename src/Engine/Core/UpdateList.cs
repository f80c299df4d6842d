namespace Engine;

/// <summary>
/// Components called every frame or step. Each component remembers its slot, so removal only empties
/// that slot (O(1)); the holes are closed once, at the start of the next walk, or when the array is full
/// of them. Additions land at the end, so callbacks may enable or disable anything while the list is
/// walked: a member removed during the walk is skipped, one added waits for the next walk.
/// </summary>
internal sealed class UpdateList(int kind)
{
    Component?[] items = new Component?[64];
    int count;
    int holes;
    int walking;

    public int Count => count - holes;

    /// <summary>Slots a walk passes over: members plus holes not yet closed.</summary>
    public int SlotCount => count;

    public void Add(Component c)
    {
        if (c.UpdateSlots[kind] >= 0) return;
        if (count == items.Length)
        {
            // Lists not walked for a while (the physics list while paused) still churn: reuse the holes
            // once they are half the array, so the cost stays amortised O(1) and the array bounded.
            if (walking == 0 && holes >= count / 2) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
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
    }

    /// <summary>Calls the action for every member present when the walk began.</summary>
    public void Walk(World world, Action<Component> call, string stage)
    {
        if (walking == 0 && holes > 0) Compact();
        walking++;
        // The finally keeps the walk count right when the world rethrows a callback's exception.
        try
        {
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
        }
        finally
        {
            walking--;
        }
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
