/*
 * Fires a fast round during a physics step and checks that it hits a wall closer than one step's
 * travel. Gun calls Fire from FixedUpdate, a trigger callback or a coroutine, using either a
 * pooled round or one built by Make. The theory runs each combination of source, round kind and
 * pooling, then reads the round's own contact log. Gun's fields must be set before the first step,
 * because Start and the callbacks read them.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Rounds fired from inside a physics step: from FixedUpdate or from a trigger callback, new or pooled.</summary>
public class SpawnInStepTests
{
    public enum Source { FixedUpdate, TriggerCallback, StepRoutine }

    public enum Round { VelocitySolid, VelocityTrigger, KinematicTriggerOwnMotion }

    /// <summary>
    /// At 0.02 s a step this is 6 units, while the wall is 3 units from the muzzle, so end
    /// positions alone would miss it.
    /// </summary>
    const float Speed = 300f;
    static readonly Vector3 Muzzle = new(0, 0, 5);
    static readonly Vector3 Parking = new(-20, 0, 5);

    sealed class Motion : Component
    {
        /// <summary>
        /// Moves by writing the position directly, so the body has no velocity from which the
        /// engine could learn the path.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(Speed * PhysicsFixture.Dt, 0, 0);
    }

    sealed class Gun : Component, ITriggerListener
    {
        public Source source;
        public Round round;
        public GameObject? pooled;
        public GameObject? fired;

        protected override void Start()
        {
            // The routine calls Fire once and ends, so it needs no check on fired; the other two
            // sources are called repeatedly and do.
            if (source == Source.StepRoutine) StartCoroutine(AfterStep());
        }

        IEnumerator AfterStep()
        {
            yield return WaitForFixedUpdate.Instance;
            Fire();
        }

        protected override void FixedUpdate()
        {
            if (source == Source.FixedUpdate && fired == null) Fire();
        }

        public void OnTriggerEnter(Collider other)
        {
            if (source == Source.TriggerCallback && fired == null) Fire();
        }

        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }

        /// <summary>
        /// The order matters to the test: the round becomes active while still at its old position
        /// and is moved to the muzzle afterwards. Kinematic rounds get no velocity because Motion
        /// drives them.
        /// </summary>
        void Fire()
        {
            var go = pooled ?? Make(World, round);
            go.SetActive(true);
            go.Transform.Position = Muzzle; // placed after enabling, as pools do
            var body = go.GetComponent<Rigidbody>()!;
            if (!body.isKinematic) body.Velocity = new Vector3(Speed, 0, 0);
            fired = go;
        }
    }

    static GameObject Make(World world, Round round)
    {
        var go = world.CreateObject("round");
        go.Log();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.1f;
        sphere.isTrigger = round != Round.VelocitySolid;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = round == Round.KinematicTriggerOwnMotion;
        if (body.isKinematic) go.AddComponent<Motion>();
        return go;
    }

    /// <summary>
    /// Three sources, three round kinds and two pooling choices give 18 cases.
    /// </summary>
    public static TheoryData<Source, Round, bool> Cases()
    {
        var data = new TheoryData<Source, Round, bool>();
        foreach (var source in Enum.GetValues<Source>())
            foreach (var round in Enum.GetValues<Round>())
                foreach (var pooled in new[] { false, true })
                    data.Add(source, round, pooled);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_fired_inside_a_step_hits_a_thin_wall_close_by(Source source, Round round, bool pooled)
    {
        var world = PhysicsFixture.NewWorld();
        GameObject? round0 = null;
        if (pooled)
        {
            // A pooled round has been out before: its Start ran long ago and does not run again.
            round0 = Make(world, round);
            round0.Transform.Position = Parking;
            world.Step(PhysicsFixture.Dt);
            // The step let Motion carry a kinematic round 6 units from the parking spot, so it is
            // put back before being switched off.
            round0.Transform.Position = Parking;
            round0.SetActive(false);
        }
        world.Box("wall", Muzzle + new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4));
        // Between the parking spot and the muzzle: a sweep from where the pool kept the round would hit it.
        world.Box("behind", new Vector3(-10, 0, 5), new Vector3(0.2f, 4, 4));
        // The sensor and tripper overlap at y = 20, far above the line of fire. The tripper's body
        // makes the pair report, which gives the gun its OnTriggerEnter.
        var sensor = world.Box("sensor", new Vector3(0, 20, 0), new Vector3(2, 2, 2), trigger: true);
        world.Sphere("tripper", new Vector3(0, 20, 0), 0.5f).Kinematic();
        var gun = sensor.AddComponent<Gun>();
        gun.source = source;
        gun.round = round;
        gun.pooled = round0;

        // Two steps a frame (a 25 fps host), so a round fired in the first meets its first move before the frame ends.
        for (var frame = 0; frame < 3; frame++) world.Step(2 * PhysicsFixture.Dt);

        Assert.NotNull(gun.fired);
        var log = gun.fired.GetComponent<ContactLog>()!.log;
        Assert.DoesNotContain(log, l => l.EndsWith(":behind"));
        Assert.NotEmpty(log);
        // The first line is compared because a trigger that flies on can log further events after
        // the hit.
        Assert.Equal(round == Round.VelocitySolid ? "Collision:wall" : "Enter:wall", log[0]);
        // The wall's near face is at 3 - 0.1 = 2.9, and the round's radius of 0.1 stops its centre
        // at 2.8.
        if (round == Round.VelocitySolid) Assert.Equal(2.8f, gun.fired.Transform.Position.X, 0.01f);
    }
}
