using System.Numerics;
using Engine;

/// <summary>
/// The game's one door to sound: <c>GameAudio.Play(SoundId.GunShot, position)</c>. One per world, like the
/// event hub: the window host attaches its mixer to its session's world when a sound device opened;
/// otherwise (headless runs, tests, no device) every call lands in <see cref="SilentAudio"/> and costs nothing.
/// </summary>
public static class GameAudio
{
    static readonly WorldLocal<IGameAudio> output = new("GameAudio.Output", (IGameAudio)SilentAudio.Instance);

    /// <summary>The current world's output.</summary>
    public static IGameAudio Output => output.Value;

    public static void Play(SoundId id, Vector3 position) => Output.Play(id, position);

    public static void Play(SoundId id) => Output.Play(id);

    /// <summary>Routes the current world's calls to <paramref name="sink"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(IGameAudio sink) =>
        Attach(World.Current ?? throw new InvalidOperationException("GameAudio.Attach needs a current world: create the session first, or pass its world."), sink);

    /// <summary>Routes <paramref name="world"/>'s calls to <paramref name="sink"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(World world, IGameAudio sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var previous = output.Get(world);
        output.Set(world, sink);
        return new Detach(world, sink, previous);
    }

    sealed class Detach(World world, IGameAudio attached, IGameAudio previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            // Only undo our own attach; a later one stays.
            if (output.Get(world) == attached) output.Set(world, previous);
        }
    }
}
