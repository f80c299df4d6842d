namespace Engine.Animation;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts it with the previous one, <see cref="Insert"/> at a given time; a child's
/// own delay shifts its slot. The sequence owns its children: they no longer run on their own, cannot
/// loop endlessly, and are killed with it. When a child's link is destroyed the whole sequence is killed,
/// playing or not (its OnKill runs), so its later callbacks never reach a half-gone scene. Callbacks (the children's and the inserted ones) fire on
/// forward passes; a yoyo cycle playing backwards only rewinds values. Build it before it first plays.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }

    readonly List<Entry> entries = new();
    float lastStart;
    // The cycle time applied last; callbacks fire when a forward pass crosses their time.
    float cursor = -1f;

    internal int EntryCount => entries.Count;

    public Sequence Append(Tween tween) => Add(duration, tween);

    /// <summary>Starts together with the tween appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween);

    public Sequence Insert(float time, Tween tween) => Add(MathF.Max(0f, time), tween);

    /// <summary>A pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        lastStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        time = MathF.Max(0f, time);
        Place(new Entry { Callback = callback, Start = time, End = time });
        duration = MathF.Max(duration, time);
        return this;
    }

    Sequence Add(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.System != System) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        if (tween.killed) throw new ArgumentException("The tween was already killed.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already inside a sequence.", nameof(tween));
        if (tween.started) throw new ArgumentException("The tween already started playing on its own.", nameof(tween));
        if (tween.loops < 0) throw new ArgumentException("A tween inside a sequence cannot loop endlessly.", nameof(tween));

        var start = time + tween.delay;
        tween.delay = 0f;
        tween.delayElapsed = 0f;
        tween.playing = true;
        tween.Parent = this;
        var end = start + tween.FullDuration;
        Place(new Entry { Tween = tween, Start = start, End = end });
        lastStart = time;
        duration = MathF.Max(duration, end);
        return this;
    }

    // Keeps entries ordered by start time (stable), so a forward pass meets them in time order.
    void Place(Entry entry)
    {
        var i = entries.Count;
        while (i > 0 && entries[i - 1].Start > entry.Start) i--;
        entries.Insert(i, entry);
    }

    void ThrowIfStarted()
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (killed) throw new InvalidOperationException("The sequence was already killed.");
    }

    internal override bool LinkLost
    {
        get
        {
            if (base.LinkLost) return true;
            for (var i = 0; i < entries.Count; i++)
                if (entries[i].Tween is { killed: false, LinkLost: true }) return true;
            return false;
        }
    }

    internal override void Begin() { }

    internal override void StartCycle()
    {
        var backwards = loopType == LoopType.Yoyo && (completedLoops & 1) == 1;
        if (backwards) return; // a yoyo turn continues from the end state
        cursor = -1f;
        if (loopType == LoopType.Yoyo) return; // already back at the start after the backward cycle
        // Restart: every child back to its start values, later ones first so the earliest wins.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var t = entries[i].Tween;
            if (t != null && t.started && !t.killed) t.Seek(0f);
        }
    }

    internal override void Apply(float t, bool callbacks)
    {
        var time = Eased(t) * duration;
        if (time >= cursor)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Tween == null)
                {
                    if (callbacks && cursor < e.Start && time >= e.Start) System.Invoke(e.Callback, this);
                }
                else if (!e.Tween.killed && time >= e.Start)
                {
                    if (e.Tween.link != null && !e.Tween.link.Exists())
                    {
                        Kill();
                        return;
                    }
                    if (time >= e.End) e.Tween.Finish(callbacks);
                    else e.Tween.Goto(time - e.Start, callbacks);
                }
                if (killed) return; // a callback killed the whole sequence
            }
        }
        else
        {
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var child = entries[i].Tween;
                if (child != null && child.started && !child.killed) child.Goto(MathF.Max(0f, time - entries[i].Start), false);
            }
        }
        // Seeking to the very start (a restart, a rewound child) leaves the callbacks at 0 still to come.
        cursor = !callbacks && time <= 0f ? -1f : time;
    }

    internal void RecycleChildren(TweenSystem system)
    {
        foreach (var e in entries)
            if (e.Tween != null) system.Recycle(e.Tween);
    }

    internal override void Reset()
    {
        base.Reset();
        entries.Clear();
        lastStart = 0f;
        cursor = -1f;
    }
}
