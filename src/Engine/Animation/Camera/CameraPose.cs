using System.Numerics;

namespace Engine.Animation;

/// <summary>Where a camera is, where it looks and how wide it sees (vertical field of view, degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>How the brain moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle { Cut, EaseInOut, Linear, EaseIn, EaseOut }

/// <summary>
/// A blend for a change between two cameras, by camera name; "*" matches any camera. The most exact rule
/// wins: from and to, then any-to, then from-any, then any-any.
/// </summary>
public sealed class CameraBlendRule
{
    public string from = "*";
    public string to = "*";
    public CameraBlendStyle style = CameraBlendStyle.EaseInOut;
    public float duration = 2f;

    internal int MatchScore(string fromName, string toName)
    {
        var fromExact = from == fromName;
        var toExact = to == toName;
        if (!fromExact && from != "*" || !toExact && to != "*") return -1;
        return (toExact ? 2 : 0) + (fromExact ? 1 : 0);
    }

    internal static float Weight(CameraBlendStyle style, float t) => style switch
    {
        CameraBlendStyle.Cut => 1f,
        CameraBlendStyle.Linear => MathEx.Clamp01(t),
        CameraBlendStyle.EaseIn => Easing.Evaluate(Ease.InSine, t),
        CameraBlendStyle.EaseOut => Easing.Evaluate(Ease.OutSine, t),
        _ => Easing.Evaluate(Ease.InOutSine, t),
    };
}
