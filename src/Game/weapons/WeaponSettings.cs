using Engine;
using Engine.Content;

/// <summary>Shared by every gun of one kind: the seconds between two shots of one gun.</summary>
public sealed class WeaponSettings : DataAsset, IContentChecked
{
    /// <summary>Not read by the guns: their bullets come from the pools.</summary>
    public Prefab? bulletTemplate;
    public float fireRate = 0.5f;

    public void CheckContent(ContentCheck check)
    {
        if (!(fireRate >= 0f && float.IsFinite(fireRate)))
            check.Fail("fireRate", "expected 0 or more seconds between shots");
    }
}
