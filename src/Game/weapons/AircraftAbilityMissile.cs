using Engine;
using Engine.Content;

/// <summary>
/// The player aircraft's missiles: a salvo from every launch point (the children of
/// <see cref="missileSpawnLocParent"/>, in order) whenever the fire controller holds a target, then a
/// cooldown of <see cref="currentFireRate"/> seconds. Levels shorten the cooldown from
/// <see cref="maxFireRate"/> at level 1 to <see cref="minFireRate"/> at the top level.
/// </summary>
public sealed class AircraftAbilityMissile : Component, IContentChecked
{
    public EMissileType missileType = EMissileType.EMT_Normal;
    /// <summary>Not read: missiles come from the pools.</summary>
    public Prefab? missileTemplate;
    public uint maxAbilityLevel = 3;
    public float minFireRate = 1f;
    public float maxFireRate = 5f;
    public GameObject? missileSpawnLocParent;
    public AircraftWeaponFireController? fireController;

    [ContentIgnore] public uint currentAbilityLevel = 1;
    [ContentIgnore] public float currentFireRate;
    [ContentIgnore] public bool bCanSpawn = true;

    float readyTime;

    public GameObject? MissileSpawnLocParent { set => missileSpawnLocParent = value; }

    public void CheckContent(ContentCheck check)
    {
        if (maxAbilityLevel < 1) check.Fail(nameof(maxAbilityLevel), "expected at least 1");
        check.Range(minFireRate, 0f, float.MaxValue, nameof(minFireRate));
        check.Range(maxFireRate, 0f, float.MaxValue, nameof(maxFireRate));
    }

    protected override void Awake()
    {
        currentFireRate = maxFireRate;
        fireController ??= GetComponent<AircraftWeaponFireController>();
    }

    protected override void Update()
    {
        if (!bCanSpawn && World.Time.GameTime >= readyTime) bCanSpawn = true;
        var target = fireController?.CurrentTarget;
        if (target == null || !bCanSpawn) return;
        bCanSpawn = false;
        FireSalvo(target);
        readyTime = World.Time.GameTime + currentFireRate;
    }

    void FireSalvo(HealthComponent target)
    {
        var pool = PoolManager.Instance;
        if (missileSpawnLocParent == null || pool == null) return;
        var kind = missileType == EMissileType.EMT_Homing ? EPoolItemType.HomingMissile : EPoolItemType.Missile;
        var points = missileSpawnLocParent.Transform;
        for (var i = 0; i < points.ChildCount; i++)
        {
            var point = points.GetChild(i);
            var go = pool.GetItemFromPool(kind);
            if (go == null) continue;
            go.Tag = ConstantContainer.PlayerMissileTag;
            go.Transform.Position = point.Position;
            var missile = go.GetComponent<MissileBase>();
            if (missile is HomingMissile homing)
            {
                go.Transform.Rotation = point.Rotation;
                homing.SetTarget(target.GameObject, false, 10f);
            }
            else go.Transform.Rotation = MathEx.LookRotation(fireController!.FireDirection, MathEx.Up, point.Rotation);
            go.SetActive(true);
            missile?.Init(GameObject);
            GameAudio.Play(SoundId.MissileLaunch, point.Position);
        }
    }

    /// <summary>One level up, to at most <see cref="maxAbilityLevel"/>; the cooldown shrinks in equal steps.</summary>
    public void LevelUpAbility()
    {
        if (currentAbilityLevel >= maxAbilityLevel) return;
        currentAbilityLevel++;
        currentFireRate = maxFireRate + (minFireRate - maxFireRate) * ((float)currentAbilityLevel / maxAbilityLevel);
    }

    public float GetLevelPercent() => (float)currentAbilityLevel / maxAbilityLevel;
}
