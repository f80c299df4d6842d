namespace Desktop.Host;

/// <summary>
/// The primary button's edges between two frames, built from the window's button events. Raylib only
/// compares the button state once per frame, so a press and a release that both arrive before the next
/// frame (a quick click, a touchpad tap) leave no trace there; here they give a press and a release in
/// the same frame, which the engine's input takes as a whole tap. A release followed by a new press is
/// split over two frames, so the old press ends before the new one begins.
/// </summary>
sealed class PointerLatch
{
    // More events than this between two frames only happen when frames stall; the oldest go first.
    const int Capacity = 32;
    readonly bool[] events = new bool[Capacity];
    int first;
    int count;
    bool held;

    /// <summary>Called from the window's button callback: down or up.</summary>
    public void Button(bool down)
    {
        if (count == Capacity)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        events[(first + count) % Capacity] = down;
        count++;
    }

    /// <summary>This frame's edges and the button state after them; events past a release-then-press wait for the next frame.</summary>
    public (bool Pressed, bool Released, bool Held) TakeFrame()
    {
        var pressed = false;
        var released = false;
        while (count > 0)
        {
            var down = events[first];
            if (down && released) break;
            first = (first + 1) % Capacity;
            count--;
            if (down == held) continue;
            held = down;
            if (down) pressed = true;
            else released = true;
        }
        return (pressed, released, held);
    }
}
