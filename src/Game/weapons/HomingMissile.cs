using System.Numerics;
using Engine;

/// <summary>
/// A missile that first flies straight at twice its cruise speed for <see cref="delayedStart"/> seconds,
/// then turns towards its target at cruise speed. The player's missiles always fly on; another side's
/// missile flies only while its target lives, and explodes without a blast once it has died.
/// </summary>
public sealed class HomingMissile : MissileBase
{
    public const string RandomTargetName = "MissileRndTarget";

    public float turnSpeed = 5f;
    public float delayedStart = 1f;

    [ContentIgnore] public bool bShouldRotate;
    [ContentIgnore] public float currentSpeed;

    GameObject? target;
    HealthComponent? targetHealthComp;
    GameObject? randomMarker;
    float straightEndTime;
    bool straightPhase;

    public GameObject? Target => target;

    public override void CheckContent(Engine.Content.ContentCheck check)
    {
        base.CheckContent(check);
        check.Range(turnSpeed, 0f, float.MaxValue, nameof(turnSpeed));
        check.Range(delayedStart, 0f, float.MaxValue, nameof(delayedStart));
    }
    public HealthComponent? TargetHealthComp => targetHealthComp;

    /// <summary>
    /// Chooses what to chase; call before <see cref="Init"/>. With <paramref name="bRandom"/> the missile
    /// chases a fixed point near the target (at its height, within <paramref name="rndRadius"/> in x and z)
    /// that does not follow it. One marker per missile is reused for that point.
    /// </summary>
    public void SetTarget(GameObject? newTarget, bool bRandom, float rndRadius)
    {
        if (newTarget == null || !bRandom)
        {
            target = newTarget;
            return;
        }
        if (!randomMarker.Exists()) randomMarker = World.CreateObject(RandomTargetName);
        var offset = World.Random.InsideUnitSphere() * rndRadius;
        var p = newTarget.Transform.Position;
        randomMarker.Transform.Position = new Vector3(p.X + offset.X, p.Y, p.Z + offset.Z);
        target = randomMarker;
    }

    public override void Init(GameObject? instigator)
    {
        base.Init(instigator);
        bShouldRotate = false;
        currentSpeed = 2f * Speed;
        targetHealthComp = target != null ? target.GetComponentInParent<HealthComponent>() : null;
        straightPhase = true;
        straightEndTime = World.Time.GameTime + delayedStart;
    }

    protected override void OnFrame(float now)
    {
        if (!straightPhase || now < straightEndTime) return;
        straightPhase = false;
        if (MissileRB != null) MissileRB.isKinematic = false;
        bShouldRotate = true;
        currentSpeed = Speed;
    }

    protected override void FixedUpdate()
    {
        if (bIsPlayerAsset) Move(currentSpeed);
        else if (targetHealthComp != null)
        {
            if (targetHealthComp.Exists() && targetHealthComp.IsAlive) Move(currentSpeed);
            else if (Alive) Explode(false);
        }

        if (bShouldRotate && Alive && target.Exists() && target.ActiveInHierarchy)
        {
            var d = (target.Transform.Position - Transform.Position).Normalized();
            var f = Transform.Forward;
            var forward = f + (d - f) * MathEx.Clamp01(World.Time.DeltaTime * turnSpeed);
            Transform.Rotation = MathEx.LookRotation(forward, MathEx.Up, Transform.Rotation);
        }
    }

    public override void OnCollisionEnter(Engine.Physics.Collision collision)
    {
        if (collision.GameObject.Tag.Length == 0) return;
        base.OnCollisionEnter(collision);
    }

    public override void Explode(bool bIsTargetAlive)
    {
        straightPhase = false;
        bShouldRotate = false;
        base.Explode(bIsTargetAlive);
    }

    protected override void OnDestroy()
    {
        if (randomMarker.Exists()) World.Destroy(randomMarker);
    }
}
