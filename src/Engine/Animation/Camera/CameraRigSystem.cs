namespace Engine.Animation;

/// <summary>
/// Moves the virtual cameras and then lets every brain place its camera, once per frame after every
/// component's LateUpdate, so follow targets have already made their last move of the frame. Virtual
/// cameras damp and shake on the frame's game time; brains blend on game or unscaled time.
/// </summary>
public sealed class CameraRigSystem : WorldSystem
{
    readonly List<VirtualCamera> cameras = new();
    readonly List<CameraBrain> brains = new();
    long stamp;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal void Add(VirtualCamera c)
    {
        c.EnabledStamp = ++stamp;
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => cameras.Remove(c);

    internal void Add(CameraBrain b)
    {
        if (!brains.Contains(b)) brains.Add(b);
    }

    internal void Remove(CameraBrain b) => brains.Remove(b);

    protected internal override void LateUpdate()
    {
        var dt = World.Time.FrameDeltaTime;
        for (var i = 0; i < cameras.Count; i++) cameras[i].Tick(dt);
        for (var i = 0; i < brains.Count; i++) brains[i].Tick();
    }

    /// <summary>The enabled virtual camera with this name, or null.</summary>
    public VirtualCamera? Find(string cameraName)
    {
        for (var i = 0; i < cameras.Count; i++)
            if (string.Equals(cameras[i].CameraName, cameraName, StringComparison.Ordinal)) return cameras[i];
        return null;
    }

    /// <summary>The enabled camera with the highest priority; among equals the one enabled last.</summary>
    public VirtualCamera? HighestPriority()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best == null || c.priority > best.priority || c.priority == best.priority && c.EnabledStamp > best.EnabledStamp) best = c;
        }
        return best;
    }
}
