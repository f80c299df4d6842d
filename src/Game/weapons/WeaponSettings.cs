using Engine;
using Engine.Content;

/// <summary>Shared by every gun of one kind: the seconds between two shots of one gun.</summary>
public sealed class WeaponSettings : DataAsset
{
    /// <summary>Not read by the guns: their bullets come from the pools.</summary>
    public Prefab? bulletTemplate;
    public float fireRate = 0.5f;

    public override void OnLoaded()
    {
        if (!(fireRate >= 0f && float.IsFinite(fireRate)))
            throw new ContentError(AssetPath + ".json", "$.fireRate", "fireRate", "expected 0 or more seconds between shots");
    }
}
