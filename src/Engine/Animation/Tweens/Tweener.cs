/*
 * Holds the state of one animated value and turns eased progress into a write to its target. The
 * system that creates a tweener fills in the kind and the targets; Begin then reads the current
 * value and derives the change, the end rotation or the path from it, and Apply uses those results
 * to write a value for a given progress. Begin must therefore run before Apply. Shakes are
 * computed from a seed and path points come from a length-based curve, while Reset clears the
 * object so it can be pooled.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Shortest,
    /// <summary>Through the Euler angles from the current ones to the target, so 540° spins one and a half turns.</summary>
    Beyond360,
    /// <summary>Adds the Euler angles about the object's own axes.</summary>
    LocalAdd,
    /// <summary>Adds the Euler angles about the world (or parent) axes.</summary>
    WorldAdd,
}

/// <summary>
/// Decides which fields of a tweener are meaningful and which delegate types its getter and setter
/// must have. A new kind needs a case in both Begin and Apply.
/// </summary>
internal enum TweenKind
{
    Interval,
    Move, MoveLocal,
    Rotate, RotateLocal,
    Scale,
    ShakePosition, ShakeRotation, ShakeVector,
    Path,
    Float, Vector2, Vector3, Color,
    RendererColor,
}

/// <summary>
/// One animated value: a transform's position, rotation or scale, a shake, a path, a renderer colour,
/// or any float, vector or colour through a getter and setter. Created by <see cref="TweenSystem"/>.
/// </summary>
public sealed class Tweener : Tween
{
    internal TweenKind kind;
    internal Transform? transform;
    internal MeshRenderer? renderer;
    /// <summary>
    /// Stored untyped so one pooled class can serve every value type. Begin and Apply cast them
    /// back by kind, so a delegate that doesn't match the kind throws InvalidCastException.
    /// </summary>
    internal Delegate? getter, setter;
    internal RotateMode rotateMode;
    // Targets as given; start values as read when the tween begins.
    internal Vector4 endValue;
    internal Vector4 startValue;
    /// <summary>
    /// Full distance of one cycle, set in Begin. It holds Euler degrees for the rotation modes
    /// other than Shortest; shakes and paths don't use it.
    /// </summary>
    internal Vector4 change;
    internal Quaternion startRotation, endRotation;
    internal bool alphaOnly;
    internal bool quaternionTarget;
    // Shakes.
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    /// <summary>
    /// Drawn once when the shake is set up, so each replay of the same tween follows the same
    /// points.
    /// </summary>
    internal uint seed;
    // Paths.
    internal readonly List<Vector3> waypoints = new();
    internal readonly ArcLengthCurve path = new();
    /// <summary>
    /// Grows when needed and survives Reset, so it can be longer than the current path; only the
    /// first waypoints.Count + 1 entries are valid.
    /// </summary>
    internal Vector3[] pathBuffer = Array.Empty<Vector3>();
    internal int resolution = 10;
    internal bool orientToPath;
    internal bool pathLocal;

    internal override void Begin()
    {
        switch (kind)
        {
            case TweenKind.Move: startValue = V4(transform!.Position); break;
            case TweenKind.MoveLocal: startValue = V4(transform!.LocalPosition); break;
            case TweenKind.Scale: startValue = V4(transform!.LocalScale); break;
            case TweenKind.ShakePosition: startValue = V4(transform!.LocalPosition); break;
            case TweenKind.ShakeRotation: startRotation = transform!.LocalRotation; break;
            case TweenKind.ShakeVector: startValue = V4(((Func<Vector3>)getter!)()); break;
            case TweenKind.Float: startValue = new Vector4(((Func<float>)getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: { var v = ((Func<Vector2>)getter!)(); startValue = new Vector4(v.X, v.Y, 0, 0); break; }
            case TweenKind.Vector3: startValue = V4(((Func<Vector3>)getter!)()); break;
            case TweenKind.Color: startValue = ((Func<Color>)getter!)().ToVector4(); break;
            case TweenKind.RendererColor: startValue = renderer!.color.ToVector4(); break;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
                BeginRotation();
                break;
            case TweenKind.Path:
                BeginPath();
                break;
        }
        // Only plain interpolated kinds get their change here. Rotations set theirs in
        // BeginRotation, and shakes and paths work without one.
        if (kind is TweenKind.Move or TweenKind.MoveLocal or TweenKind.Scale or TweenKind.Float or TweenKind.Vector2
            or TweenKind.Vector3 or TweenKind.Color or TweenKind.RendererColor)
        {
            var end = endValue;
            // Alpha-only wins over relative and keeps the start colour's other channels, so their
            // change is zero. From (1, 0, 0, 1) to alpha 0 the change is (0, 0, 0, -1).
            if (alphaOnly) end = startValue with { W = endValue.W };
            else if (relative) end = startValue + endValue;
            change = end - startValue;
        }
    }

    void BeginRotation()
    {
        var current = kind == TweenKind.Rotate ? transform!.Rotation : transform!.LocalRotation;
        startRotation = current;
        var euler = new Vector3(endValue.X, endValue.Y, endValue.Z);
        switch (rotateMode)
        {
            case RotateMode.Shortest:
                // Multiplying the offset on the right turns it about the object's own axes,
                // starting from the current rotation.
                if (quaternionTarget) endRotation = relative ? current * endRotation : endRotation;
                else endRotation = relative ? current * MathEx.Euler(euler) : MathEx.Euler(euler);
                break;
            // Works on angles instead of quaternions, because a quaternion can't tell 540° from
            // 180°. From a yaw of 90° to 540° the change is 450°, or one and a quarter turns.
            case RotateMode.Beyond360:
                var from = current.EulerAngles();
                startValue = V4(from);
                change = V4(relative ? euler : euler - from);
                break;
            // Both add modes treat the angles as an offset whether or not relative is set;
            // Rotation applies them on top of startRotation.
            default:
                startValue = Vector4.Zero;
                change = V4(euler);
                break;
        }
    }

    void BeginPath()
    {
        // One extra slot for the current position, which becomes the first point of the curve.
        var count = waypoints.Count + 1;
        if (pathBuffer.Length < count) pathBuffer = new Vector3[count];
        var start = pathLocal ? transform!.LocalPosition : transform!.Position;
        pathBuffer[0] = start;
        for (var i = 0; i < waypoints.Count; i++) pathBuffer[i + 1] = relative ? start + waypoints[i] : waypoints[i];
        path.Build(pathBuffer.AsSpan(0, count), closed: false, resolution);
    }

    internal override void Apply(float t, bool callbacks)
    {
        // Some eases overshoot, so e may leave the range 0 to 1. Interpolated values follow it
        // past their ends, while paths and shakes clamp it.
        var e = Eased(t);
        switch (kind)
        {
            case TweenKind.Interval:
                return;
            case TweenKind.Move: transform!.Position = V3(Lerp(e)); return;
            case TweenKind.MoveLocal: transform!.LocalPosition = V3(Lerp(e)); return;
            case TweenKind.Scale: transform!.LocalScale = V3(Lerp(e)); return;
            case TweenKind.Float: ((Action<float>)setter!)(Lerp(e).X); return;
            case TweenKind.Vector2: { var v = Lerp(e); ((Action<Vector2>)setter!)(new Vector2(v.X, v.Y)); return; }
            case TweenKind.Vector3: ((Action<Vector3>)setter!)(V3(Lerp(e))); return;
            case TweenKind.Color: ((Action<Color>)setter!)(ToColor(Lerp(e))); return;
            case TweenKind.RendererColor: renderer!.color = ToColor(Lerp(e)); return;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
                var q = Rotation(e);
                if (kind == TweenKind.Rotate) transform!.Rotation = q; else transform!.LocalRotation = q;
                return;
            case TweenKind.ShakePosition: transform!.LocalPosition = V3(startValue) + ShakeOffset(e); return;
            case TweenKind.ShakeVector: ((Action<Vector3>)setter!)(V3(startValue) + ShakeOffset(e)); return;
            case TweenKind.ShakeRotation: transform!.LocalRotation = startRotation * MathEx.Euler(ShakeOffset(e)); return;
            case TweenKind.Path: ApplyPath(e); return;
        }
    }

    /// <summary>Start plus change times eased progress; incremental loops stack one change per finished cycle.</summary>
    Vector4 Lerp(float e)
    {
        // With start 2, change 3, two finished cycles and e at 0.5, an incremental loop gives 2 +
        // 3 * 2.5 = 9.5.
        var cycles = loopType == LoopType.Incremental ? completedLoops : 0;
        return startValue + change * (e + cycles);
    }

    Quaternion Rotation(float e)
    {
        var cycles = loopType == LoopType.Incremental ? completedLoops : 0;
        switch (rotateMode)
        {
            case RotateMode.Shortest:
                return Quaternion.Slerp(startRotation, endRotation, e);
            case RotateMode.Beyond360:
                return MathEx.Euler(V3(startValue + change * (e + cycles)));
            // The side of the product picks the axes: an offset on the right turns about the
            // object's own, one on the left about the world's or parent's.
            case RotateMode.LocalAdd:
                return startRotation * MathEx.Euler(V3(change * (e + cycles)));
            default:
                return MathEx.Euler(V3(change * (e + cycles))) * startRotation;
        }
    }

    void ApplyPath(float e)
    {
        // Equal steps of the curve parameter don't cover equal distances, so progress is turned
        // into a distance first. On a path of length 8, e at 0.25 looks up the parameter at
        // distance 2.
        var u = path.ParameterAtDistance(MathEx.Clamp01(e) * path.Length);
        var position = path.AtParameter(u);
        if (pathLocal) transform!.LocalPosition = position; else transform!.Position = position;
        if (!orientToPath) return;
        var tangent = path.DerivativeAtParameter(u);
        if (pathLocal) transform!.LocalRotation = MathEx.LookRotation(tangent, MathEx.Up, transform.LocalRotation);
        else transform!.Rotation = MathEx.LookRotation(tangent, MathEx.Up, transform.Rotation);
    }

    /// <summary>
    /// The shake offset at eased progress e: a zigzag through random points, about vibrato points per
    /// second, each roughly opposite the last (bent by up to randomness degrees), scaled per axis by the
    /// strength and fading to zero at the end when asked. Stateless: a point is a hash of its index, so
    /// restarting and seeking replay the same shake without storing anything.
    /// </summary>
    Vector3 ShakeOffset(float e)
    {
        e = MathEx.Clamp01(e);
        // Returns exactly zero at the end, so the target lands on its start value even without
        // fading.
        if (e >= 1f) return Vector3.Zero;
        // Vibrato 10 over 0.5 seconds gives 5 points. The minimum of 2 leaves one point between
        // the two resting ends, so very short shakes still move.
        var points = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0.0001f)));
        var x = e * points;
        // With 5 points and e at 0.5, x is 2.5: halfway between points 2 and 3.
        var i = (int)x;
        var a = ShakePoint(i, points);
        var b = ShakePoint(i + 1, points);
        var offset = Vector3.Lerp(a, b, x - i) * strength;
        return fadeOut ? offset * (1f - e) : offset;
    }

    Vector3 ShakePoint(int index, int points)
    {
        // Both end points rest at zero, so the shake leaves and rejoins the start value without a
        // jump.
        if (index <= 0 || index >= points) return Vector3.Zero;
        // Index 0 gives one base direction shared by the whole shake; odd points flip it, which
        // makes the zigzag.
        var direction = RandomUnit(seed, 0) * ((index & 1) == 0 ? 1f : -1f);
        // Bend the zigzag by up to `randomness` degrees about a random axis across it.
        var axis = Vector3.Cross(direction, RandomUnit(seed, index)).Normalized();
        // No axis exists when the two directions are parallel, and a rotation needs a unit axis,
        // so the point stays unbent.
        if (axis == Vector3.Zero) return direction;
        // Channel 4 keeps the angle independent of the axis, which uses 1 to 3. A hash of 0.75
        // with randomness 90 bends by 45°.
        var angle = (Hash(seed, index, 4) * 2f - 1f) * MathEx.Clamp(randomness, 0f, 180f) * MathEx.Deg2Rad;
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle));
    }

    static Vector3 RandomUnit(uint seed, int index)
    {
        var x = Hash(seed, index, 1) * 2f - 1f;
        var y = Hash(seed, index, 2) * 2f - 1f;
        var z = Hash(seed, index, 3) * 2f - 1f;
        var v = new Vector3(x, y, z).Normalized();
        return v == Vector3.Zero ? MathEx.Up : v;
    }

    /// <summary>
    /// Mixes its inputs into a repeatable number from 0 up to but not including 1. It relies on
    /// uint multiplication wrapping around.
    /// </summary>
    static float Hash(uint seed, int index, int channel)
    {
        var h = seed ^ (uint)index * 0x9E3779B9u ^ (uint)channel * 0x85EBCA6Bu;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        // Keeps 24 bits, as many as a float holds exactly, so the result can't round up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    static Vector4 V4(Vector3 v) => new(v, 0f);

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Runs before the tweener enters the pool. Creation sets only the fields its kind needs, so a
    /// field not cleared here would carry over into the next tween; dropping the references also
    /// stops the pool from keeping objects alive.
    /// </summary>
    internal override void Reset()
    {
        base.Reset();
        kind = TweenKind.Interval;
        transform = null;
        renderer = null;
        getter = setter = null;
        rotateMode = RotateMode.Shortest;
        endValue = startValue = change = Vector4.Zero;
        startRotation = endRotation = Quaternion.Identity;
        alphaOnly = false;
        quaternionTarget = false;
        strength = Vector3.Zero;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        seed = 0;
        waypoints.Clear();
        resolution = 10;
        orientToPath = false;
        pathLocal = false;
    }
}
