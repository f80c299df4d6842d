using Engine;

/// <summary>
/// On a killable object: when its health dies, scatters <see cref="resourceSpawnAmount"/> pooled pickups
/// within <see cref="resourceSpawnRadius"/> in x and z (drawn independently), metal unless the spoils are
/// hammers. The pickups hop out of the object to where they land. An empty pool simply drops fewer.
/// </summary>
public sealed class Spoils : Component, Engine.Content.IContentChecked
{
    public ESpoilType spoilType = ESpoilType.None;
    public int resourceSpawnAmount = 5;
    public float resourceSpawnRadius = 10f;

    HealthComponent? health;

    public void CheckContent(Engine.Content.ContentCheck check)
    {
        if (resourceSpawnAmount < 0) check.Fail(nameof(resourceSpawnAmount), $"expected 0 or more, got {resourceSpawnAmount}");
        check.Range(resourceSpawnRadius, 0f, float.MaxValue, nameof(resourceSpawnRadius));
    }

    /// <summary>Land units set their own counts from their attributes.</summary>
    public void Init(int amount, float radius)
    {
        resourceSpawnAmount = amount;
        resourceSpawnRadius = radius;
    }

    protected override void Start()
    {
        health = GetComponent<HealthComponent>();
        if (health != null) health.OnDeath += OwnerDeathEventHandler;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.OnDeath -= OwnerDeathEventHandler;
    }

    void OwnerDeathEventHandler() => DropResource(EPoolItemType.Resource);

    public void DropResource(EPoolItemType itemType)
    {
        if (itemType is EPoolItemType.None or EPoolItemType.ABullet) return;
        var pool = PoolManager.Instance;
        if (pool == null) return;
        var kind = spoilType == ESpoilType.EST_Hammer ? EPoolItemType.Hammer : itemType;
        var random = World.Random;
        var own = Transform.Position;
        var height = Transform.LocalPosition.Y + 0.5f + own.Y;
        for (var i = 0; i < resourceSpawnAmount; i++)
        {
            var p = random.InsideUnitCircle();
            var q = random.InsideUnitCircle();
            var go = pool.GetItemFromPool(kind);
            if (go == null) continue;
            go.SetActive(true);
            go.Transform.Position = new System.Numerics.Vector3(own.X + p.X * resourceSpawnRadius, height, own.Z + q.Y * resourceSpawnRadius);
            go.GetComponent<Resource>()?.Init(own + new System.Numerics.Vector3(0f, 1f, 0f));
        }
    }
}
