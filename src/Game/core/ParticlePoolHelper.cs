using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>
/// On a pooled particle effect: plays it with everything below it and hands it back to its pool once
/// its longest-lived particle can be gone (the largest start lifetime in the tree, plus 0.1 s). The
/// return wait runs on this object, so an effect parented under something that dies first is lost
/// to its pool: spawners keep pooled effects under objects that outlive them.
/// </summary>
public sealed class ParticlePoolHelper : Component
{
    public EParticleType particleType;

    [ContentIgnore] public float maxParticleLifeTime;

    const float ReturnMargin = 0.1f;

    ParticleEmitter? particle;
    Routine? returnRoutine;
    readonly WaitForSeconds returnWait = new(0f);

    public float ReturnDelay => maxParticleLifeTime + ReturnMargin;

    protected override void Awake()
    {
        particle = GetComponent<ParticleEmitter>();
        if (particle != null) maxParticleLifeTime = ParticleEmitter.MaxStartLifetimeInChildren(GameObject);
    }

    /// <summary>Plays the effect and returns it to its pool later; a replay before then restarts the wait, so it goes back once.</summary>
    public void PlayParticle()
    {
        if (particle == null) return;
        particle.Play(withChildren: true);
        if (returnRoutine is { IsRunning: true }) StopCoroutine(returnRoutine);
        returnRoutine = StartCoroutine(CO_ReturnWhenDone());
    }

    IEnumerator CO_ReturnWhenDone()
    {
        returnWait.Seconds = ReturnDelay;
        yield return returnWait;
        returnRoutine = null;
        ReinsertParticleToPool();
    }

    /// <summary>Parks the effect in the pool of its kind, then deactivates it; an unknown kind is only deactivated.</summary>
    public void ReinsertParticleToPool()
    {
        var kind = particleType switch
        {
            EParticleType.EPT_Coin => EPoolItemType.CoinParticle,
            EParticleType.EPT_Unit => EPoolItemType.UnitDeathParticle,
            EParticleType.EPT_Mech => EPoolItemType.MechUnitDeathParticle,
            _ => EPoolItemType.None,
        };
        var pool = PoolManager.Instance;
        if (kind != EPoolItemType.None && pool.Exists()) pool.ReinsertToPool(kind, GameObject);
        GameObject.SetActive(false);
    }
}
