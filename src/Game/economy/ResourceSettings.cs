using Engine;
using Engine.Animation;
using Engine.Content;

/// <summary>Shared by every pickup of one template: its value, when it starts flying and how.</summary>
public sealed class ResourceSettings : DataAsset, IContentChecked
{
    public float resourceValue = 10f;
    /// <summary>Horizontal distance to the aircraft at which the pickup starts its flight.</summary>
    public float minMoveToPlayerDistance = 10f;
    /// <summary>Not read: the flight lasts as long as the curve.</summary>
    public float moveToDuration = 1f;
    /// <summary>Progress 0..1 over time; its last key's time is the flight's duration.</summary>
    public AnimationCurve? movementCurve;

    public float FlightDuration => movementCurve is { Length: > 0 } c ? c.EndTime : 0f;

    public void CheckContent(ContentCheck check)
    {
        if (!(minMoveToPlayerDistance >= 0f && float.IsFinite(minMoveToPlayerDistance)))
            check.Fail("minMoveToPlayerDistance", "expected 0 or more");
        if (!float.IsFinite(resourceValue)) check.Fail("resourceValue", "expected a number");
        if (movementCurve is not { Length: > 0 }) check.Fail("movementCurve", "expected a curve with at least one key");
    }
}
