using Engine;
using Engine.Physics;

/// <summary>A base upgrade's volume: the pilot walking in shows its owner's panel, walking out hides it.</summary>
public sealed class BaseUpgradeCollider : Component, ITriggerListener
{
    public BaseUpgrade? owner;

    protected override void Awake() => owner ??= GetComponentInParent<BaseUpgrade>();

    public void OnTriggerEnter(Collider other)
    {
        if (owner != null && other.CompareTag(ConstantContainer.PlayerTag)) owner.UpgradeStartHandler();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (owner != null && other.CompareTag(ConstantContainer.PlayerTag)) owner.UpgradeEndHandler();
    }
}
