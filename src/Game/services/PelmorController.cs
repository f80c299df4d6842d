using Engine;

/// <summary>The publisher's branding object: hidden while the remote flag is on, shown otherwise.</summary>
public sealed class PelmorController : Component
{
    protected override void Start() => Initialize();

    public void Initialize() => GameObject.SetActive(!RemoteConfigManager.IsVeskTest);
}
