using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// A site that builds a defence tower segment by segment: the first press puts up the tower with its
/// foot and top, each later press sets a middle segment where the top stood, lifts the top by one
/// segment (the segment parent's vertical scale) and raises the tower's level. The tower's head (the
/// segment parent's second child, as every tower is laid out) rides on the top.
/// </summary>
public sealed class BaseUpgradeTower : BaseUpgrade
{
    /// <summary>The foot, a middle segment and the top, in that order.</summary>
    public Prefab?[] towerParts = Array.Empty<Prefab?>();
    public Prefab? baseTower;
    /// <summary>How far above the top's base the head sits.</summary>
    public float headHeightOverTop = 0.4f;

    [ContentIgnore] public GameObject? towerTop;
    [ContentIgnore] public GameObject? tower;

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (baseTower == null) check.Fail(nameof(baseTower), "expected a template");
        if (towerParts.Length != 3) check.Fail(nameof(towerParts), $"expected 3 segment templates (foot, middle, top), got {towerParts.Length}");
        for (var i = 0; i < towerParts.Length; i++)
            if (towerParts[i] == null) check.Fail($"{nameof(towerParts)}[{i}]", "expected a segment template");
    }

    Transform? SegmentParent => tower != null && tower.Transform.ChildCount > 0 ? tower.Transform.GetChild(0) : null;

    public override void Upgrade()
    {
        if (!CanUpgrade() || spawnPos == null) return;
        if (currentUpgradeCount == 0)
        {
            var made = Create<Tower>(baseTower, playerBaseHolder, ConstantContainer.PlayerUnitTag);
            if (made == null) return;
            buildingToUpgrade = made;
            tower = made.GameObject;
            var segments = SegmentParent ?? tower.Transform;
            Part(0, spawnPos.Position, segments);
            towerTop = Part(2, spawnPos.Position, segments);
            Lift(segments.LocalScale.Y + 1f);
        }
        else
        {
            var segments = SegmentParent ?? tower!.Transform;
            if (towerTop != null) Part(1, towerTop.Transform.Position, segments);
            Lift(segments.LocalScale.Y);
            buildingToUpgrade?.UpgradeBuilding();
        }
        FinishUpgrade();
    }

    GameObject? Part(int index, Vector3 at, Transform parent)
    {
        var template = index < towerParts.Length ? towerParts[index] : null;
        return template?.Instantiate(World, at, spawnPos!.Rotation, parent);
    }

    void Lift(float by)
    {
        if (towerTop == null) return;
        towerTop.Transform.Position += MathEx.Up * by;
        var segments = SegmentParent;
        if (segments != null && segments.ChildCount > 1)
            segments.GetChild(1).Position = towerTop.Transform.Position + MathEx.Up * headHeightOverTop;
    }
}
