using System.Numerics;
using Engine;

/// <summary>
/// Turns the turret of a tank: among the children of its first child, the last active one (the shown
/// look) gives its second child as the turret. Without one the turning does nothing.
/// </summary>
public sealed class TankTurretController : Component
{
    [ContentIgnore] public Transform? tankTurret;

    protected override void Start()
    {
        if (Transform.ChildCount == 0) return;
        var looks = Transform.GetChild(0);
        for (var i = looks.ChildCount - 1; i >= 0; i--)
        {
            var look = looks.GetChild(i);
            if (!look.GameObject.ActiveSelf) continue;
            if (look.ChildCount > 1) tankTurret = look.GetChild(1);
            return;
        }
    }

    public void TurnTurretToTarget(Vector3 targetDir)
    {
        if (tankTurret != null && targetDir.LengthSquared() > 1e-8f) tankTurret.Forward = targetDir;
    }

    public void ResetTurretRotation()
    {
        if (tankTurret != null) tankTurret.Forward = Transform.Forward;
    }
}
