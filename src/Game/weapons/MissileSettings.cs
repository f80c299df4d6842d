using Engine;
using Engine.Content;

/// <summary>The numbers of one kind of missile.</summary>
public sealed class MissileSettings : DataAsset
{
    /// <summary>Damage to each target shape in the blast; no falloff with distance.</summary>
    public float damageAmount = 10f;
    public float explosionRadius = 20f;
    public float speed = 10f;
    /// <summary>Seconds after which a missile explodes by itself.</summary>
    public float lifeSpan = 5f;

    public override void OnLoaded()
    {
        var file = AssetPath + ".json";
        if (!(explosionRadius >= 0f && float.IsFinite(explosionRadius))) throw new ContentError(file, "$.explosionRadius", "explosionRadius", "expected 0 or more");
        if (!(speed >= 0f && float.IsFinite(speed))) throw new ContentError(file, "$.speed", "speed", "expected 0 or more units per second");
        if (!(lifeSpan > 0f && float.IsFinite(lifeSpan))) throw new ContentError(file, "$.lifeSpan", "lifeSpan", "expected more than 0 seconds");
        if (!float.IsFinite(damageAmount)) throw new ContentError(file, "$.damageAmount", "damageAmount", "expected a number");
    }
}
