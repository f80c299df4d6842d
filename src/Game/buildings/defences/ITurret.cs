using Engine;

/// <summary>What a turret's aggro volume tells its turret.</summary>
public interface ITurret
{
    void StartFire(Transform? target);
    void StopFire();
    void EnemySeen(Transform? target);
}
