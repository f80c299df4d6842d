using System.Numerics;

namespace Engine.Animation;

/// <summary>Axes the follow offset is measured in.</summary>
public enum CameraOffsetSpace
{
    /// <summary>World axes: the camera keeps its compass direction whatever the target does.</summary>
    World,
    /// <summary>The target's own axes, pitch and roll included.</summary>
    Target,
    /// <summary>The target's heading only: turns with it, never tilts or rolls.</summary>
    TargetYaw,
}

/// <summary>
/// One named camera view. It moves its own transform: with a follow target to the target plus an
/// offset, with a look-at target turned towards it, both optionally damped; without targets it stays
/// where it is put (so code may place or tween it). The <see cref="CameraBrain"/> shows the live one.
/// Noise (for shakes) is added to <see cref="State"/> only, never written to the transform, so it cannot
/// drift: amplitude 0 is exactly no shake. Updated once per frame after every LateUpdate.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Name states and blends refer to; the object's name when empty.</summary>
    public string cameraName = "";
    /// <summary>Without a state choosing a camera, the brain shows the enabled camera with the highest priority.</summary>
    public int priority = 10;
    public Transform? follow;
    public Vector3 followOffset = new(0f, 5f, -10f);
    public CameraOffsetSpace offsetSpace = CameraOffsetSpace.Target;
    public Transform? lookAt;
    public Vector3 lookAtOffset;
    /// <summary>Seconds to close most (63 %) of the gap to the follow position; 0 is rigid.</summary>
    public float damping;
    public float lookAtDamping;
    public float fieldOfView = 50f;
    /// <summary>Shake strength; 0 is still. Position and rotation wobble are per unit of amplitude.</summary>
    public float noiseAmplitude;
    /// <summary>Multiplies the wobble speed.</summary>
    public float noiseFrequency = 1f;
    public Vector3 noisePosition = new(0.05f, 0.05f, 0f);
    /// <summary>Degrees of pitch, yaw and roll per unit of amplitude.</summary>
    public Vector3 noiseRotation = new(0.3f, 0.3f, 0.15f);

    float noiseTime;
    float noisePhase;
    bool snapped;

    public string CameraName => string.IsNullOrEmpty(cameraName) ? GameObject.Name : cameraName;

    /// <summary>The pose this camera shows this frame, noise included.</summary>
    public CameraPose State { get; private set; } = new(Vector3.Zero, Quaternion.Identity, 50f);

    /// <summary>Order of enabling, so the latest enabled wins a priority tie.</summary>
    internal long EnabledStamp;

    protected override void Awake() => noisePhase = World.Random.Range(0f, 100f);

    protected override void OnEnable()
    {
        snapped = false;
        World.GetSystem<CameraRigSystem>().Add(this);
        State = new CameraPose(Transform.Position, Transform.Rotation, fieldOfView);
    }

    protected override void OnDisable() => World.GetSystem<CameraRigSystem>().Remove(this);

    /// <summary>Jumps to the targets on the next update instead of damping towards them.</summary>
    public void SnapToTargets() => snapped = false;

    internal void Tick(float deltaTime)
    {
        var t = Transform;
        if (follow.TransformExists())
        {
            var desired = follow!.Position + Offset(follow);
            t.Position = !snapped || damping <= 0f ? desired : Vector3.Lerp(t.Position, desired, Approach(damping, deltaTime));
        }
        if (lookAt.TransformExists())
        {
            var desired = MathEx.LookRotation(lookAt!.Position + lookAtOffset - t.Position, MathEx.Up, t.Rotation);
            t.Rotation = !snapped || lookAtDamping <= 0f ? desired : Quaternion.Slerp(t.Rotation, desired, Approach(lookAtDamping, deltaTime));
        }
        snapped = true;

        var pose = new CameraPose(t.Position, t.Rotation, fieldOfView);
        if (noiseAmplitude != 0f)
        {
            noiseTime += deltaTime * noiseFrequency;
            var p = Wobble(noiseTime, noisePhase) * noisePosition * noiseAmplitude;
            var r = Wobble(noiseTime, noisePhase + 37f) * noiseRotation * noiseAmplitude;
            pose = pose with { Position = pose.Position + Vector3.Transform(p, pose.Rotation), Rotation = pose.Rotation * MathEx.Euler(r) };
        }
        State = pose;
    }

    Vector3 Offset(Transform target) => offsetSpace switch
    {
        CameraOffsetSpace.World => followOffset,
        CameraOffsetSpace.TargetYaw => Vector3.Transform(followOffset, Yaw(target.Forward)),
        _ => Vector3.Transform(followOffset, target.Rotation),
    };

    static Quaternion Yaw(Vector3 forward) =>
        forward.X * forward.X + forward.Z * forward.Z < MathEx.Epsilon ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(MathEx.Up, MathF.Atan2(forward.X, forward.Z));

    // Frame-rate independent exponential approach.
    static float Approach(float timeConstant, float deltaTime) => 1f - MathF.Exp(-deltaTime / timeConstant);

    // Smooth noise in [-1, 1] per axis: two incommensurate sines per axis with a per-camera phase.
    static Vector3 Wobble(float time, float phase)
    {
        static float Axis(float t, float f1, float f2) => 0.6f * MathF.Sin(t * f1) + 0.4f * MathF.Sin(t * f2 + 1.3f);
        var t = time * MathF.Tau + phase;
        return new Vector3(Axis(t, 1.7f, 4.3f), Axis(t + 11f, 2.1f, 5.3f), Axis(t + 23f, 1.3f, 3.7f));
    }
}

internal static class TransformLiveness
{
    public static bool TransformExists(this Transform? t) => t != null && t.GameObject.Exists();
}
