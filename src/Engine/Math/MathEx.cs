using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Zero-tolerant math used everywhere in the game. System.Numerics returns NaN for zero vectors and
/// throws from Math.Clamp when min &gt; max; game code must never see either, so these helpers define
/// the forgiving result instead. Angles are degrees. World axes: +x right, +y up, +z forward.
/// </summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Clamp that never throws: when min &gt; max the result is min.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float value, float min, float max) => value > max ? (max < min ? min : max) : value < min ? min : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max) => value > max ? (max < min ? min : max) : value < min ? min : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>+1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) =>
        MathF.Abs(b - a) < Epsilon ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>Wraps into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0f) return 0f;
        var r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }

    /// <summary>Non-negative modulo: (-1).Mod(4) == 3. A non-positive divisor gives 0.</summary>
    public static int Mod(int value, int divisor)
    {
        if (divisor <= 0) return 0;
        var r = value % divisor;
        return r < 0 ? r + divisor : r;
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float NormalizeAngle(float degrees) => Repeat(degrees, 360f);

    /// <summary>Shortest signed difference from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : 0f;
        }
        return result;
    }

    // ---- vectors ----

    /// <summary>Unit vector in the same direction; zero (or nearly zero) stays zero.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > Epsilon ? v / length : Vector2.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var length = v.Length();
        return length > maxLength && length > Epsilon ? v * (maxLength / length) : v;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance < Epsilon) return target;
        return current + delta / distance * maxDistance;
    }

    /// <summary>Unsigned angle between two directions in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < Epsilon) return 0f;
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle from one direction to another around an axis; positive turns forward towards right about up.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        return Vector3.Dot(axis, cross) < 0f ? -angle : angle;
    }

    /// <summary>Signed 2-D angle from one vector to another, counter-clockwise positive, in (-180, 180].</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < Epsilon || to.LengthSquared() < Epsilon) return 0f;
        var angle = MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y) * Rad2Deg;
        return angle <= -180f ? 180f : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n = normal.Normalized();
        return v - n * Vector3.Dot(v, n);
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Rotates a direction towards a target direction by at most maxDegrees; a zero target keeps the vector.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees)
    {
        if (target.LengthSquared() < Epsilon || current.LengthSquared() < Epsilon) return current;
        var angle = Angle(current, target);
        if (angle <= maxDegrees) return target.Normalized() * current.Length();
        var axis = Vector3.Cross(current, target);
        if (axis.LengthSquared() < Epsilon) axis = MathF.Abs(current.Y) < 0.99f ? Up : Right;
        var rotation = Quaternion.CreateFromAxisAngle(axis.Normalized(), maxDegrees * Deg2Rad);
        return Vector3.Transform(current, rotation);
    }

    // ---- rotations ----

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Up, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Right, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Forward, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 EulerAngles(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rows of the rotation matrix that the z-x-y order leaves easy to read.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(NormalizeAngle(x * Rad2Deg), NormalizeAngle(y * Rad2Deg), NormalizeAngle(z * Rad2Deg));
    }

    /// <summary>Rotation whose forward (+z) looks along direction; a zero direction gives identity.</summary>
    public static Quaternion LookRotation(Vector3 direction) => LookRotation(direction, Up, Quaternion.Identity);

    /// <summary>Rotation whose forward looks along direction with the given up; a zero direction gives fallback.</summary>
    public static Quaternion LookRotation(Vector3 direction, Vector3 up, Quaternion fallback)
    {
        var forward = direction.Normalized();
        if (forward == Vector3.Zero) return fallback;
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < Epsilon)
        {
            // Looking straight along up: pick any perpendicular right.
            right = Vector3.Cross(MathF.Abs(forward.Z) < 0.99f ? Forward : Right, forward);
        }
        right = right.Normalized();
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Normalised linear blend of two rotations; t is clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));

    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - Epsilon ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle < Epsilon ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 ForwardOf(Quaternion q) => Vector3.Transform(Forward, q);
}
