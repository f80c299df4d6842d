using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    /// <summary>A touching pair. <see cref="EnterPending"/>: Enter queued but not delivered, so an end sends no Exit.</summary>
    struct Pair
    {
        public Collider A, B;
        public int Stamp;
        public int Serial;
        public bool Trigger;
        public bool EnterPending;
    }

    /// <summary>A callback waiting for delivery; Serial ties Enter/Stay to the pair that raised it, Index is where that pair stood.</summary>
    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public int Serial, Index;
        public Vector3 Point, Normal, RelativeVelocity;
        public float Separation;
    }

    Pair[] pairs = new Pair[512];
    int pairCount;
    int nextSerial;
    readonly PairMap pairIndex = new();

    PhysicsEvent[] events = new PhysicsEvent[512];
    int eventCount;
    bool delivering;

    /// <summary>Marks a pair as touching in this step; a new pair queues Enter, a trigger pair already known queues Stay.</summary>
    void Touch(Collider c, Collider o, bool trigger, Vector3 point, Vector3 normal, float separation)
    {
        var key = Key(c.Id, o.Id);
        if (pairIndex.TryGetValue(key, out var index))
        {
            ref var pair = ref pairs[index];
            if (pair.Stamp == step) return;
            if (pair.Trigger == trigger)
            {
                pair.Stamp = step;
                if (trigger) Queue(new PhysicsEvent { Kind = EventKind.TriggerStay, A = pair.A, B = pair.B, Serial = pair.Serial, Index = index });
                return;
            }
            // isTrigger was switched on one side: the old kind of contact ends, the new one begins.
            EndPairAt(index);
        }
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairCount * 2);
        var serial = ++nextSerial;
        var newIndex = pairCount;
        pairs[pairCount] = new Pair { A = c, B = o, Stamp = step, Serial = serial, Trigger = trigger, EnterPending = trigger };
        pairIndex.Set(key, pairCount++);
        c.PairCount++;
        o.PairCount++;
        Queue(new PhysicsEvent
        {
            Kind = trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter,
            A = c,
            B = o,
            Serial = serial,
            Index = newIndex,
            Point = point,
            Normal = normal,
            Separation = separation,
            RelativeVelocity = VelocityOf(c.Body) - VelocityOf(o.Body),
        });
    }

    void EndPairAt(int index)
    {
        var pair = pairs[index];
        pairIndex.Remove(Key(pair.A.Id, pair.B.Id));
        var last = --pairCount;
        if (index != last)
        {
            pairs[index] = pairs[last];
            pairIndex.Set(Key(pairs[index].A.Id, pairs[index].B.Id), index);
        }
        pairs[last] = default;
        pair.A.PairCount--;
        pair.B.PairCount--;
        if (pair.Trigger && !pair.EnterPending)
            Queue(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B, Serial = pair.Serial });
    }

    /// <summary>A collider leaves: its pairs end now and Exit goes out (after the running callback, if any).</summary>
    void EndPairsOf(Collider c)
    {
        if (c.PairCount == 0) return;
        for (var i = pairCount - 1; i >= 0; i--)
            if (ReferenceEquals(pairs[i].A, c) || ReferenceEquals(pairs[i].B, c)) EndPairAt(i);
        Deliver();
    }

    void Queue(in PhysicsEvent e)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        events[eventCount++] = e;
    }

    bool PairAlive(in PhysicsEvent e, bool markEntered)
    {
        // Serials are never reused, so a match where the pair stood is that pair; it may have moved since.
        var index = e.Index;
        if ((uint)index >= (uint)pairCount || pairs[index].Serial != e.Serial)
            if (!pairIndex.TryGetValue(Key(e.A.Id, e.B.Id), out index)) return false;
        ref var pair = ref pairs[index];
        if (pair.Serial != e.Serial) return false;
        if (markEntered) pair.EnterPending = false;
        return true;
    }

    /// <summary>
    /// Runs the queued callbacks. Callbacks that end pairs (disable, destroy) append Exits, which this
    /// same loop delivers; a nested call returns at once for that reason.
    /// </summary>
    void Deliver()
    {
        if (delivering || eventCount == 0) return;
        delivering = true;
        try
        {
            for (var i = 0; i < eventCount; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        // Both sides hear Enter even if the first one's callback ends the pair, so each Exit has its Enter.
                        if (!PairAlive(e, markEntered: true)) break;
                        NotifyTrigger(e.A, e.B, e.Kind);
                        NotifyTrigger(e.B, e.A, e.Kind);
                        break;
                    case EventKind.TriggerStay:
                        if (!PairAlive(e, false)) break;
                        NotifyTrigger(e.A, e.B, e.Kind);
                        if (PairAlive(e, false)) NotifyTrigger(e.B, e.A, e.Kind);
                        break;
                    case EventKind.TriggerExit:
                        NotifyTrigger(e.A, e.B, e.Kind);
                        NotifyTrigger(e.B, e.A, e.Kind);
                        break;
                    default:
                        if (!PairAlive(e, false)) break;
                        NotifyCollision(e.A, new Collision(e.A, e.B, e.RelativeVelocity, new ContactPoint(e.Point, e.Normal, e.Separation, e.A, e.B)));
                        NotifyCollision(e.B, new Collision(e.B, e.A, -e.RelativeVelocity, new ContactPoint(e.Point, -e.Normal, e.Separation, e.B, e.A)));
                        break;
                }
            }
        }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            delivering = false;
        }
    }

    void NotifyTrigger(Collider self, Collider other, EventKind kind)
    {
        NotifyTrigger(self.GameObject, other, kind);
        var body = self.Body;
        if (body != null && !ReferenceEquals(body.GameObject, self.GameObject)) NotifyTrigger(body.GameObject, other, kind);
    }

    void NotifyTrigger(GameObject go, Collider other, EventKind kind)
    {
        // The object's listeners alone, as a walk of its whole list would reach them; should a callback
        // add or remove a component, the rest of the walk goes on over the list as it now stands.
        var version = go.ComponentsVersion;
        for (var n = 0; n < go.TriggerListenerCount; n++)
        {
            var slot = go.TriggerSlots[n];
            NotifyTrigger((Component)go.TriggerListeners[n], go.TriggerListeners[n], other, kind);
            if (go.ComponentsVersion == version) continue;
            var components = go.Components;
            for (var k = slot + 1; k < components.Count; k++)
                if (components[k] is ITriggerListener listener) NotifyTrigger(components[k], listener, other, kind);
            return;
        }
    }

    void NotifyTrigger(Component component, ITriggerListener listener, Collider other, EventKind kind)
    {
        if (component.IsDestroyed) return;
        try
        {
            switch (kind)
            {
                case EventKind.TriggerEnter: listener.OnTriggerEnter(other); break;
                case EventKind.TriggerStay: listener.OnTriggerStay(other); break;
                default: listener.OnTriggerExit(other); break;
            }
        }
        catch (Exception ex) when (ex is not CallbackException)
        {
            World.ReportException(ex, component, kind == EventKind.TriggerEnter ? "OnTriggerEnter" : kind == EventKind.TriggerStay ? "OnTriggerStay" : "OnTriggerExit");
        }
    }

    void NotifyCollision(Collider self, in Collision collision)
    {
        NotifyCollision(self.GameObject, collision);
        var body = self.Body;
        if (body != null && !ReferenceEquals(body.GameObject, self.GameObject)) NotifyCollision(body.GameObject, collision);
    }

    void NotifyCollision(GameObject go, in Collision collision)
    {
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var component = components[k];
            if (component.IsDestroyed || component is not ICollisionListener listener) continue;
            try
            {
                listener.OnCollisionEnter(collision);
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                World.ReportException(ex, component, "OnCollisionEnter");
            }
        }
    }
}
