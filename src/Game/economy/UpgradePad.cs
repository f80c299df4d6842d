using Engine;

/// <summary>
/// A pad for anything on the level that implements <see cref="IUpgradeTarget"/> (a gathering area, a
/// building): shown from the start, coins fly to the target. Point <see cref="targetObject"/> at the object.
/// </summary>
public sealed class UpgradePad : UpgradePadBase
{
    public GameObject? targetObject;

    public override void CheckContent(Engine.Content.ContentCheck check)
    {
        base.CheckContent(check);
        if (targetObject == null) check.Fail(nameof(targetObject), "expected the object whose level the pad buys");
    }

    protected override System.Numerics.Vector3 CoinDestination => target?.CoinDestination ?? Transform.Position;

    protected override IUpgradeTarget? ResolveTarget() => targetObject?.GetComponent<IUpgradeTarget>();
}
