public enum EPoolItemType
{
    None = 0,
    Resource = 1,
    ABullet = 2,
    Cargo = 3,
    BuildingParticle = 4,
    CoinParticle = 5,
    UnitDeathParticle = 6,
    MechUnitDeathParticle = 7,
    Missile = 8,
    HomingMissile = 9,
    Hammer = 10,
    AntiAircraft_HM = 11,
    EnemyAircraftBullet = 12,
}

public enum EParticleType { EPT_Coin = 0, EPT_Unit = 1, EPT_Mech = 2 }

/// <summary>Pooled objects that need setting up once before they are parked (bullets).</summary>
public interface IPoolInitializable
{
    void InitializeForPool();
}

/// <summary>The shared cargo: its settings start each level with no resource value.</summary>
public interface IPooledCargo
{
    void ClearResourceValue();
}

/// <summary>Pooled objects that return themselves: the pool tells each copy which pool it belongs to.</summary>
public interface IPoolMember
{
    EPoolItemType PoolKind { get; set; }
}
