using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>Engine overhead: the frame loop with many live components and running routines, and mass deactivation.</summary>
public static class EngineBench
{
    sealed class Spinner : Component
    {
        float angle;

        protected override void Update()
        {
            angle += 90f * World.Time.DeltaTime;
            if (angle > 360f) angle -= 360f;
        }
    }

    sealed class Ticker : Component
    {
        static readonly WaitForSeconds wait = new(0.05f);
        public int ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return (ticks & 1) == 0 ? null : wait;
            }
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var world = new World();
        for (var i = 0; i < 5000; i++)
        {
            var go = world.CreateObject("spinner");
            go.Transform.Position = new Vector3(i % 100, 0, i / 100);
            go.AddComponent<Spinner>();
        }
        for (var i = 0; i < 1000; i++)
        {
            var ticker = world.CreateObject("ticker").AddComponent<Ticker>();
            ticker.StartCoroutine(ticker.Loop());
        }

        const float dt = 1f / 60f;
        for (var i = 0; i < 300; i++) world.Step(dt);

        const int frames = 2000;
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        report("engine.frame_5000_components_1000_routines", samples[frames / 2], "ms");
        report("engine.frame_p99", samples[frames * 99 / 100], "ms");
        report("engine.frame_allocated", (double)allocated / frames, "bytes");

        report("engine.deactivate_16000", DeactivateMilliseconds(16000), "ms");
    }

    /// <summary>
    /// Deactivating many updating objects at once, as a wave of dead units or a pool being put away
    /// does: the best of a few rounds, each followed by frames so the update list is walked again.
    /// </summary>
    static double DeactivateMilliseconds(int count)
    {
        var world = new World();
        var objects = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = world.CreateObject("unit");
            objects[i].AddComponent<Spinner>();
        }
        world.Step(1f / 60f);

        double Round()
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var go in objects) go.SetActive(false);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            world.Step(1f / 60f);
            foreach (var go in objects) go.SetActive(true);
            world.Step(1f / 60f);
            return ms;
        }

        // A running game has long since optimised this path. The runtime recompiles hot code on a
        // background thread once calls settle, so warm up with pauses, or the figure is first-pass code.
        for (var i = 0; i < 10; i++)
        {
            Round();
            Thread.Sleep(100);
        }
        var best = double.MaxValue;
        for (var i = 0; i < 10; i++) best = Math.Min(best, Round());
        return best;
    }
}
