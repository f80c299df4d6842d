using Engine;

/// <summary>
/// The allocation figure of a stretch of a world's frames: bytes per steady frame (one in which nothing
/// began or ended, see <see cref="SteadyFrames"/>), which must be 0, and the share of the stretch's frames
/// that were steady, so a figure over a handful of frames shows as such.
/// </summary>
readonly struct SteadyMark(World world)
{
    readonly long bytes = world.Steady.Bytes, frames = world.Steady.Frames;

    public double BytesPerFrame => world.Steady.BytesPerFrameSince(bytes, frames);

    public double SteadyPercent(int stretchFrames) => stretchFrames > 0 ? 100.0 * (world.Steady.Frames - frames) / stretchFrames : 0;
}
