using System.Numerics;

/// <summary>Target choice works in the ground plane: heights never count for angles or distances.</summary>
public static class WeaponMath
{
    const float MinLength = 1e-15f;

    /// <summary>Unsigned angle in degrees between two directions seen from above; 0 when either has no length there.</summary>
    public static float HorizontalAngle(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var la = a.Length();
        var lb = b.Length();
        if (la < MinLength || lb < MinLength) return 0f;
        var dot = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(dot) * 57.29578f;
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Turns a direction about the world up axis; positive degrees turn forward towards right.</summary>
    public static Vector3 RotateAboutUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)));
}
