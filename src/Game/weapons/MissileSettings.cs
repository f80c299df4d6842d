using Engine;
using Engine.Content;

/// <summary>The numbers of one kind of missile.</summary>
public sealed class MissileSettings : DataAsset, IContentChecked
{
    /// <summary>Damage to each target shape in the blast; no falloff with distance.</summary>
    public float damageAmount = 10f;
    public float explosionRadius = 20f;
    public float speed = 10f;
    /// <summary>Seconds after which a missile explodes by itself.</summary>
    public float lifeSpan = 5f;

    public void CheckContent(ContentCheck check)
    {
        if (!(explosionRadius >= 0f && float.IsFinite(explosionRadius))) check.Fail("explosionRadius", "expected 0 or more");
        if (!(speed >= 0f && float.IsFinite(speed))) check.Fail("speed", "expected 0 or more units per second");
        if (!(lifeSpan > 0f && float.IsFinite(lifeSpan))) check.Fail("lifeSpan", "expected more than 0 seconds");
        if (!float.IsFinite(damageAmount)) check.Fail("damageAmount", "expected a number");
    }
}
