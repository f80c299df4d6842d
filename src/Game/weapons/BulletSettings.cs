using Engine;
using Engine.Content;

/// <summary>
/// The numbers of one side's bullets. The player's asset is shared and changed at run time (assembly,
/// cards, boosts); a bullet reads it when it is prepared, so a change applies to later shots only.
/// </summary>
public sealed class BulletSettings : DataAsset, IContentChecked
{
    public float damageAmount;
    public float lifeSpan = 3f;
    /// <summary>Area damage radius when the bullet hits something without health; 0 turns it off.</summary>
    public float aoeRadius = 5f;
    /// <summary>Not read by the level.</summary>
    public float defaultAOERadius;

    public float DamageAmount
    {
        get => damageAmount;
        set => damageAmount = value;
    }

    public void CheckContent(ContentCheck check)
    {
        if (!(lifeSpan > 0f && float.IsFinite(lifeSpan))) check.Fail("lifeSpan", "expected more than 0 seconds");
        if (!(aoeRadius >= 0f && float.IsFinite(aoeRadius))) check.Fail("aoeRadius", "expected 0 or more");
        if (!float.IsFinite(damageAmount)) check.Fail("damageAmount", "expected a number");
    }
}
