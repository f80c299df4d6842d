using Engine;
using Engine.Physics;

/// <summary>
/// A player building's upgrade spot: while the pilot stands in it, not touching the screen, at or above
/// the building's minimum player level, the building starts taking hammers, once per stay; leaving
/// stops it and arms the spot again. Its first child is the marker that pulses when the player can pay.
/// </summary>
public sealed class BuildingUpgradeCollider : Component, ITriggerListener
{
    public BuildingBase? owner;
    [ContentIgnore] public bool bDoOnce = true;

    protected override void Awake() => owner ??= GetComponentInParent<BuildingBase>();

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (!bDoOnce || owner == null || !other.CompareTag(ConstantContainer.PlayerTag)) return;
        if (InputManager.Instance is { } input && input.IsTouchContinues()) return;
        var level = GameManager.instance?.InGameExpController.PlayerLevel ?? 1;
        if (level < owner.MinPlayerLevelToBuild) return;
        bDoOnce = false;
        owner.StartWithdrawResources(other.Transform);
    }

    public void OnTriggerExit(Collider other)
    {
        if (owner == null || !other.CompareTag(ConstantContainer.PlayerTag)) return;
        owner.StoptWithdrawResources();
        owner.SetNoMoneyTextVisibility(false);
        bDoOnce = true;
    }
}
