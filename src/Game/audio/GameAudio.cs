using System.Numerics;

/// <summary>
/// The game's one door to sound: <c>GameAudio.Play(SoundId.GunShot, position)</c>. Process-wide like the
/// event hub: the window host attaches its mixer for the run when a sound device opened; otherwise (headless
/// runs, tests, no device) every call lands in <see cref="SilentAudio"/> and costs nothing.
/// </summary>
public static class GameAudio
{
    public static IGameAudio Output { get; private set; } = SilentAudio.Instance;

    public static void Play(SoundId id, Vector3 position) => Output.Play(id, position);

    public static void Play(SoundId id) => Output.Play(id);

    /// <summary>Routes every call to <paramref name="output"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(IGameAudio output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var previous = Output;
        Output = output;
        return new Detach(output, previous);
    }

    sealed class Detach(IGameAudio attached, IGameAudio previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            // Only undo our own attach; a later one stays.
            if (Output == attached) Output = previous;
        }
    }
}
