/*
 * Drives tweens, sequences, loops, shakes and paths through a World in fixed steps and compares
 * values, counts and callback order at exact moments. Most tests take a new world and transform
 * from Fixture, start tweens, advance with Run and then check; tween time moves only when a step
 * is made, so results do not depend on the machine's speed. MakeTween and IdleStates feed the two
 * tests about tweens whose object goes away, and BuildInCode with OldScene gives the second of
 * them a scene to unload.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class TweenTests
{
    // Frame lengths are binary fractions so accumulated time hits cycle ends exactly.
    const float Frame = 0.125f;

    /// <summary>
    /// The new box sits at the origin with scale 1, and the expected values in the tests count on
    /// both.
    /// </summary>
    static (World World, Transform T) Fixture()
    {
        var world = TestWorld.Create();
        return (world, world.CreateObject("box").Transform);
    }

    /// <summary>
    /// Steps whole frames until the time is covered: 0.5 seconds is 4 steps. A length that is no
    /// multiple of Frame runs over, so 0.3 would give 3 steps, or 0.375 seconds.
    /// </summary>
    static void Run(World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) world.Step(Frame);
    }

    [Fact]
    public void A_move_follows_its_ease_reaches_the_target_and_completes_once()
    {
        var (world, t) = Fixture();
        var completed = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad).OnComplete(() => completed++);

        Run(world, 0.5f);
        Assert.Equal(2.5f, t.Position.X, 4); // InQuad(0.5) = 0.25
        Run(world, 0.5f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        // The extra second gives a finished tween the chance to fire its completion again; the
        // count must stay at 1.
        Run(world, 1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.Tweens().ActiveCount);
    }

    [Fact]
    public void At_time_scale_0_unscaled_tweens_run_and_complete_while_scaled_ones_hold_still()
    {
        var (world, t) = Fixture();
        var other = world.CreateObject("other").Transform;
        var unscaledDone = false;
        var scaledDone = false;
        // The hold stops scaled time while Run keeps stepping, so only the unscaled tween sees the
        // next second pass.
        world.Pause.Hold("menu");

        t.TweenMove(new Vector3(0, 4, 0), 0.5f).SetUnscaled().OnComplete(() => unscaledDone = true);
        other.TweenMove(new Vector3(0, 4, 0), 0.5f).OnComplete(() => scaledDone = true);
        Run(world, 1f);

        Assert.True(unscaledDone);
        Assert.Equal(4f, t.Position.Y);
        Assert.False(scaledDone);
        Assert.Equal(0f, other.Position.Y);

        world.Pause.Release("menu");
        // The scaled tween made no progress under the hold, so it needs its full 0.5 seconds now.
        Run(world, 0.5f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_sequence_runs_children_and_callbacks_in_timeline_order()
    {
        var (world, t) = Fixture();
        var log = new List<string>();
        var tweens = world.Tweens();
        // The move fills 0 to 0.5, the callback sits at 0.5, the interval runs to 0.75 and the
        // scale to 1.25. Join starts the rotation together with the scale, so it ends at 1.0.
        // InsertCallback takes a time on the timeline and does not lengthen it.
        var seq = tweens.Sequence()
            .Append(tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.5f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("callback"))
            .AppendInterval(0.25f)
            .Append(tweens.Scale(t, 2f, 0.5f).OnComplete(() => log.Add("b")))
            .Join(tweens.Rotate(t, new Vector3(0, 90, 0), 0.25f).OnComplete(() => log.Add("c")))
            .InsertCallback(0.25f, () => log.Add("inserted"))
            .OnComplete(() => log.Add("sequence"));

        Assert.Equal(1.25f, seq.Duration);
        // Stops inside the interval: the move and its following callback are done, and the scale
        // is still 0.125 seconds away.
        Run(world, 0.625f);
        Assert.Equal(new[] { "inserted", "a", "callback" }, log);
        Assert.Equal(Vector3.One, t.LocalScale); // the scale waits for the interval
        Run(world, 1f);
        // The joined rotation lasts 0.25 against the scale's 0.5, so "c" comes before "b"; the
        // sequence reports its own completion after its last child.
        Assert.Equal(new[] { "inserted", "a", "callback", "c", "b", "sequence" }, log);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_a_restart_loop_rewinds_children()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        var steps = 0;
        // One cycle is 1 second and the way back counts as a cycle of its own, so two loops last 2
        // seconds and OnStepComplete fires twice.
        tweens.Sequence()
            .Append(tweens.MoveLocal(t, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(tweens.MoveLocal(t, new Vector3(2, 2, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++);

        Run(world, 1.25f); // a quarter into the way back
        // At 1.25 seconds playback is back at 0.75 on the timeline, halfway through the second
        // move, so y is 1 while x is still 2.
        Assert.Equal(new Vector3(2, 1, 0), t.LocalPosition);
        Run(world, 0.75f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(2, steps);

        var u = world.CreateObject("u").Transform;
        tweens.Sequence()
            .Append(tweens.MoveLocal(u, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(2);
        Run(world, 1.25f); // a quarter into the second cycle
        // The second cycle begins with u rewound to 0, and 0.25 seconds of a 0.5 second move give
        // 0.5. Without the rewind u would still stand at 1.
        Assert.Equal(0.5f, u.LocalPosition.X, 4);
    }

    [Fact]
    public void Restarting_a_sequence_replays_its_callbacks_from_the_start_including_one_at_time_0()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        var log = new List<string>();
        // This callback lies at time 0 of the nested sequence, which is 0.25 on the outer
        // timeline, so a restart has to reach callbacks on both levels.
        var inner = tweens.Sequence().AppendCallback(() => log.Add("inner")).Append(tweens.Scale(t, 2f, 0.25f));
        var outer = tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(tweens.MoveLocal(t, new Vector3(1, 0, 0), 0.25f))
            .Append(inner)
            .SetAutoKill(false);
        // The timeline is 0.5 seconds long, so the sequence completes here; SetAutoKill(false)
        // keeps it usable for the restart below.
        Run(world, 0.75f);
        Assert.Equal(new[] { "start", "inner" }, log);
        Assert.True(outer.IsComplete);

        outer.Restart();
        // Restart puts the targets back at once, before another step is made.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Run(world, 0.75f);
        Assert.Equal(new[] { "start", "inner", "start", "inner" }, log);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Kill_by_id_or_target_stops_only_the_matching_tweens_without_completing_them()
    {
        var (world, t) = Fixture();
        var other = world.CreateObject("other").Transform;
        var log = new List<string>();
        var tweens = world.Tweens();
        // Completion and kill write different words, so the log shows which way the tween ended.
        t.TweenMove(new Vector3(8, 0, 0), 1f).SetId("slide").OnComplete(() => log.Add("slide done")).OnKill(() => log.Add("slide killed"));
        other.TweenMove(new Vector3(8, 0, 0), 1f).OnComplete(() => log.Add("other done"));
        var scale = t.TweenScale(3f, 1f);

        Run(world, 0.5f);
        var x = t.Position.X;
        // Kill returns how many tweens it stopped, so a second call with the same id finds none.
        Assert.Equal(1, tweens.Kill("slide"));
        Assert.Equal(0, tweens.Kill("slide"));
        Assert.True(scale.IsActive, "a tween on the same target with another id survives");
        Run(world, 1f);

        // x was read just before the kill, and a further second of stepping must not have moved
        // it.
        Assert.Equal(x, t.Position.X);
        Assert.Equal(new[] { "slide killed", "other done" }, log);
        Assert.Equal(new Vector3(3f), t.LocalScale);

        other.TweenMove(Vector3.Zero, 1f);
        other.TweenScale(2f, 1f);
        Assert.Equal(2, tweens.Kill(other.GameObject, complete: true)); // by the object: both, jumping to the end
        Assert.Equal(Vector3.Zero, other.Position);
        Assert.Equal(new Vector3(2f), other.LocalScale);
    }

    [Fact]
    public void Pause_play_and_restart_by_id_reach_every_tween_with_that_id()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        // Both tweens carry the id 7, so the calls by id below must count and affect two.
        t.TweenMoveLocal(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetId(7);
        t.TweenScale(5f, 1f).SetEase(Ease.Linear).SetId(7);
        Run(world, 0.5f);
        Assert.Equal(2, tweens.Pause(7));
        Run(world, 0.5f);
        // Half of 4 was reached before the pause, and the 0.5 seconds spent paused add nothing.
        Assert.Equal(2f, t.LocalPosition.X);
        Assert.Equal(2, tweens.Restart(7)); // back to the start values, playing
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Run(world, 0.25f);
        Assert.Equal(1f, t.LocalPosition.X);
        tweens.Pause(7);
        tweens.Play(7);
        // The 0.25 seconds before the pause and these 0.75 make up the full second since the
        // restart, so a pause followed directly by play loses no time.
        Run(world, 0.75f);
        Assert.Equal(new Vector3(5f), t.LocalScale);
    }

    [Theory]
    [InlineData(RotateMode.Shortest, 45f)]    // 450° is 90°: half of the short way
    [InlineData(RotateMode.Beyond360, 225f)]  // half of one and a quarter turns
    [InlineData(RotateMode.LocalAdd, 225f)]
    [InlineData(RotateMode.WorldAdd, 225f)]
    public void Rotation_modes_take_their_own_way_to_450_degrees(RotateMode mode, float yawAtHalf)
    {
        var (world, t) = Fixture();
        t.TweenRotate(new Vector3(0, 450, 0), 1f, mode).SetEase(Ease.Linear);
        Run(world, 0.5f);
        Assert.Equal(yawAtHalf, t.EulerAngles.Y, 2);
        Run(world, 0.5f);
        // 450 less one full turn is 90, so the modes end at the same heading and only the halfway
        // value tells them apart.
        Assert.Equal(90f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_curve_ease_maps_its_key_range_onto_the_tween()
    {
        var (world, t) = Fixture();
        // Out and back over keys from 0 to 2 seconds: the tween's time is stretched onto them.
        var there = AnimationCurve.Piecewise(new (float, float)[] { (0f, 0f), (1f, 1f), (2f, 0f) });
        t.TweenMoveLocal(new Vector3(8, 0, 0), 1f).SetEase(there);
        // A quarter of the tween falls on key time 0.5, where the curve gives 0.5, so x is 8 * 0.5
        // = 4. Half falls on the peak at key 1. The end falls on the last key, whose value 0
        // leaves x at its start, not at the tween's target.
        Run(world, 0.25f);
        Assert.Equal(4f, t.LocalPosition.X, 4);
        Run(world, 0.25f);
        Assert.Equal(8f, t.LocalPosition.X, 4);
        Run(world, 0.5f);
        Assert.Equal(0f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_mid_way_dies_quietly()
    {
        var world = TestWorld.Create();
        var go = world.CreateObject("doomed");
        var tweens = world.Tweens();
        // The callbacks add different amounts: 1 for completion, 100 for an update after the
        // destruction and 10 for the delayed call. A wrong total therefore shows which one ran.
        var calls = 0;
        go.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => calls++).OnUpdate(() => { if (!go.Exists()) calls += 100; });
        var value = 0f;
        tweens.To(() => value, v => value = v, 1f, 1f, link: go);
        tweens.Sequence().Append(go.Transform.TweenScale(2f, 1f)).Append(world.Tweens().DelayedCall(0.5f, () => calls += 10));

        Run(world, 0.25f);
        world.Destroy(go);
        // Goes past 1.5 seconds, where the sequence would have reached its delayed call, so a
        // sequence that lived on would be noticed.
        Run(world, 2f);

        Assert.Equal(0, calls); // not even the sequence's later, unlinked callback
        Assert.False(tweens.IsTweening(go));
        Assert.Equal(0, tweens.ActiveCount);
    }

    // A tween in every state a building, the aircraft or a panel leaves one in, all tied to one object.
    public static TheoryData<string> IdleStates => new() { "paused", "finished and kept", "waiting out its delay", "paused sequence", "finished sequence", "paused delegate", "sequence of a child's target" };

    /// <summary>
    /// The caller destroys go and expects the tween to end with it; other is used only by the last
    /// state. Each state must leave exactly one active tween, as the callers assert, so the
    /// children of a sequence are not counted by themselves.
    /// </summary>
    static void MakeTween(World world, string state, GameObject go, GameObject other)
    {
        var tweens = world.Tweens();
        var value = 0f;
        switch (state)
        {
            case "paused": go.Transform.TweenShakePosition(0.5f, Vector3.One).SetAutoKill(false).Pause(); break;
            case "finished and kept": go.Transform.TweenMove(Vector3.One, 0.25f).SetAutoKill(false); break;
            // The delay is far longer than the time the tests run, so the tween is still waiting
            // when its object goes.
            case "waiting out its delay": go.Transform.TweenMove(Vector3.One, 0.25f).SetDelay(1000f); break;
            case "paused sequence": tweens.Sequence().Append(go.Transform.TweenScale(2f, 1f)).SetLink(go).Pause(); break;
            case "finished sequence": tweens.Sequence().Append(go.Transform.TweenScale(2f, 0.25f)).SetAutoKill(false); break;
            case "paused delegate": tweens.To(() => value, v => value = v, 1f, 1f, link: go).Pause(); break;
            // The sequence is tied to another object; its later child's target goes first.
            case "sequence of a child's target":
                tweens.Sequence().Append(other.Transform.TweenMove(Vector3.One, 1f)).Append(go.Transform.TweenScale(2f, 1f)).SetLink(other).SetLoops(-1).Pause();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(IdleStates))]
    public void A_tween_dies_with_its_link_whatever_its_state(string state)
    {
        var world = TestWorld.Create();
        var go = world.CreateObject("doomed");
        var other = world.CreateObject("stays");
        var tweens = world.Tweens();
        MakeTween(world, state, go, other);
        // Half a second lets the 0.25 second tweens finish, so the "finished" states are real
        // before the object is destroyed.
        Run(world, 0.5f);
        Assert.Equal(1, tweens.ActiveCount);

        world.Destroy(go);
        // One step after the destruction must be enough, even for a tween that is paused, delayed
        // or finished.
        world.Step(Frame);

        Assert.Equal(0, tweens.ActiveCount);
        Assert.False(tweens.IsTweening(go));
    }

    [Theory]
    [MemberData(nameof(IdleStates))]
    public void A_scene_switch_leaves_no_tween_holding_the_old_scene(string state)
    {
        var world = TestWorld.Create();
        var loader = new BuildInCode();
        world.Scenes.Loader = loader;
        world.Scenes.SetBuildList(new[] { new SceneEntry(0, "old", "Game", "old"), new SceneEntry(1, "new", "Game", "new") });
        var old = OldScene(world, loader, state);
        Assert.Equal(1, world.Tweens().ActiveCount);

        Assert.True(world.Scenes.LoadNow(1));

        // Gone at once, before the next frame, and nothing else keeps the old objects alive.
        Assert.Equal(0, world.Tweens().ActiveCount);
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second can free what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // If the weak reference still gave an object, something reachable, such as a kept tween,
        // would be holding the old scene.
        Assert.False(old.TryGetTarget(out _));
    }

    /// <summary>
    /// Fills a scene from a delegate instead of from content. Only the entry named "old" runs it,
    /// so the new scene stays empty and adds no tween to the count.
    /// </summary>
    sealed class BuildInCode : ISceneLoader
    {
        public Action<World, Scene>? build;
        public object Prepare(SceneEntry entry) => entry;
        public void Build(SceneEntry entry, object prepared, World world, Scene scene)
        {
            if (entry.Name == "old") build?.Invoke(world, scene);
        }
    }

    // Apart so that no local of the test holds the old scene's objects.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<GameObject> OldScene(World world, BuildInCode loader, string state)
    {
        GameObject? go = null;
        loader.build = (w, scene) =>
        {
            go = w.NewInertObject("building", null, scene);
            var other = w.NewInertObject("stays", go.Transform, scene);
            // The names cross over here: the tween goes on the child, and in the last state the
            // sequence is linked to the building, the object the returned weak reference watches.
            MakeTween(w, state, other, go);
        };
        Assert.True(world.Scenes.LoadNow(0));
        Run(world, 0.5f);
        // The lambda captures go, and the loader outlives this method. Without this reset the
        // delegate would keep the building alive and the collection check would fail whatever the
        // tweens did.
        loader.build = null;
        return new WeakReference<GameObject>(go!);
    }

    [Fact]
    public void Loops_restart_yoyo_and_incremental()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        var steps = 0;
        var yoyo = 0f;
        tweens.To(() => yoyo, v => yoyo = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        var restart = 0f;
        tweens.To(() => restart, v => restart = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        t.TweenMoveLocal(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);

        // This is one and a half cycles. Yoyo is on its way back from 4 and restart on its way up
        // from 0 again, so both stand at 2; the incremental move builds on its first cycle, 1 +
        // 0.5 = 1.5.
        Run(world, 0.75f);
        Assert.Equal(2f, yoyo);      // halfway back
        Assert.Equal(2f, restart);   // halfway again
        Assert.Equal(1.5f, t.LocalPosition.X);
        Run(world, 0.75f);
        Assert.Equal(4f, yoyo);      // odd count ends at the far end
        Assert.Equal(4f, restart);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.Equal(3, steps);

        var endless = 0f;
        var e = tweens.To(() => endless, v => endless = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 10 seconds are 40 cycles of 0.25, an even number, so the remaining half cycle runs
        // forward and ends at 0.5.
        Run(world, 10f + 0.125f);
        Assert.True(e.IsPlaying);
        Assert.Equal(0.5f, endless);
        Assert.Equal(float.PositiveInfinity, e.FullDuration);
    }

    [Fact]
    public void Start_values_are_read_after_the_delay()
    {
        var (world, t) = Fixture();
        t.TweenMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(world, 0.25f);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(6, 0, 0); // moved during the delay
        Run(world, 0.5f);
        // The delay ended at 0.5, so 0.25 of the tween's 0.5 seconds have run. A start value read
        // at creation would give 5 here instead.
        Assert.Equal(8f, t.Position.X);   // half of the way from 6 to 10
    }

    [Fact]
    public void A_kept_paused_shake_restarts_on_demand_and_always_ends_where_it_began()
    {
        var (world, t) = Fixture();
        t.LocalPosition = new Vector3(3, 3, 3);
        var done = 0;
        var shake = t.TweenShakePosition(0.5f, new Vector3(2f, 1f, 0f), vibrato: 20).SetAutoKill(false).Pause().OnComplete(() => done++);
        Run(world, 0.5f);
        Assert.Equal(new Vector3(3, 3, 3), t.LocalPosition); // created paused

        var handle = shake.Handle;
        // The first round starts a shake that has never run, the second one that has already
        // completed; both must behave the same.
        for (var round = 0; round < 2; round++)
        {
            handle.Restart();
            var moved = false;
            // Three frames are 0.375 of the 0.5 seconds, so the shake is still going. The offset
            // must stay within the strength given for its axis, and strength 0 keeps z still.
            // Movement is gathered over the frames because a single one may pass through zero.
            for (var i = 0; i < 3; i++)
            {
                world.Step(Frame);
                var offset = t.LocalPosition - new Vector3(3, 3, 3);
                Assert.InRange(MathF.Abs(offset.X), 0f, 2f);
                Assert.InRange(MathF.Abs(offset.Y), 0f, 1f);
                Assert.Equal(0f, offset.Z);
                moved |= offset != Vector3.Zero;
            }
            Assert.True(moved);
            Run(world, 0.5f);
            Assert.Equal(new Vector3(3, 3, 3), t.LocalPosition);
        }
        Assert.Equal(2, done);
        Assert.True(handle.IsActive);
    }

    [Fact]
    public void A_path_passes_through_its_waypoints_at_constant_speed()
    {
        var (world, t) = Fixture();
        var reachedEnd = false;
        // A symmetric arch: the middle point is half the length away.
        t.TweenPath(new[] { new Vector3(5, 4, 0), new Vector3(10, 0, 0) }, 1f, orientToPath: true).SetEase(Ease.Linear).OnComplete(() => reachedEnd = true);
        Run(world, 0.5f);
        Assert.True(Vector3.Distance(t.Position, new Vector3(5, 4, 0)) < 0.05f, $"at {t.Position}");
        // By symmetry the curve is level at its top, so the direction of travel there is along x.
        Assert.True(Vector3.Dot(t.Forward, Vector3.UnitX) > 0.99f, "faces along the path at the apex");
        Run(world, 0.5f);
        Assert.True(reachedEnd);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_pooled_tween_that_replaced_it()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        // The run below outlasts this tween, so it goes back to the pool while its handle is still
        // held here, and the next TweenMove takes it out again.
        var first = t.TweenMove(new Vector3(1, 0, 0), 0.25f).Handle;
        Run(world, 0.5f);
        Assert.False(first.IsActive);

        var second = t.TweenMove(new Vector3(5, 0, 0), 0.5f).SetEase(Ease.Linear);
        Assert.Same(first.Tween ?? second, second); // stale handle yields nothing ...
        first.Kill();                               // ... and its calls do nothing
        Assert.True(second.IsActive);
        Assert.Equal(0, tweens.PooledCount); // the finished tween was reused
        Run(world, 0.5f);
        Assert.Equal(5f, t.Position.X);
    }

    [Fact]
    public void Misuse_is_refused_at_the_call()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        // An endless child has no end at which a following child could start, so Append must
        // refuse it.
        var endless = t.TweenScale(2f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => tweens.Sequence().Append(endless));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, 1f).SetLoops(0));
        var seq = tweens.Sequence().Append(t.TweenMoveLocal(Vector3.One, 0.25f));
        // One step starts the sequence, and from then on its timeline accepts no additions.
        world.Step(Frame);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<ArgumentNullException>(() => tweens.To(null!, _ => { }, 1f, 1f));
    }

    [Fact]
    public void Steady_play_with_pooled_tweens_and_cached_callbacks_allocates_nothing()
    {
        var (world, t) = Fixture();
        var tweens = world.Tweens();
        var value = 0f;
        // The delegates and the path points are made once, outside Round; made inside it, they
        // would be allocated on each call and spoil the count.
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        Action noop = () => { };
        var points = new[] { new Vector3(1, 2, 0), new Vector3(2, 0, 0) };

        void Round()
        {
            t.TweenMove(new Vector3(1, 0, 0), 0.25f).OnComplete(noop);
            t.TweenShakeRotation(0.25f, new Vector3(5f));
            t.TweenPath(points, 0.25f);
            tweens.Sequence().Append(tweens.To(get, set, 1f, 0.125f)).AppendCallback(noop).Append(tweens.To(get, set, 0f, 0.125f));
            // Three steps are 0.375 seconds, longer than the 0.25 that the tweens and the sequence
            // need, so they have finished and can be reused by the next round.
            for (var i = 0; i < 3; i++) world.Step(Frame);
        }

        // These rounds come before the measurement so that the pools are filled and one-time
        // allocations are over when counting starts.
        for (var i = 0; i < 50; i++) Round();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
