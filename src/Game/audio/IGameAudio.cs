using System.Numerics;

/// <summary>
/// What game code asks of the sound: start an effect (at a place in the world, or flat for the
/// interface), keep a loop going at a level and pitch, choose the music, and say where the listener is.
/// Calls come from the game thread and never block or allocate.
/// </summary>
public interface IGameAudio
{
    /// <summary>Starts an effect heard from <paramref name="position"/> (panned and fading with distance from the listener).</summary>
    void Play(SoundId id, Vector3 position);

    /// <summary>Starts an effect at full level in the middle (interface sounds, announcements).</summary>
    void Play(SoundId id);

    /// <summary>Keeps a loop sound running at <paramref name="volume"/> (0 fades it out) and <paramref name="pitch"/> (1 = as built).</summary>
    void SetLoop(SoundId loop, float volume, float pitch);

    /// <summary>Fades to <paramref name="track"/>, or to silence when null. The same track again keeps playing.</summary>
    void SetMusic(SoundId? track);

    void SetListener(Vector3 position);
}

/// <summary>The audio of a run without a sound device: every call does nothing.</summary>
public sealed class SilentAudio : IGameAudio
{
    public static readonly SilentAudio Instance = new();

    SilentAudio() { }

    public void Play(SoundId id, Vector3 position) { }
    public void Play(SoundId id) { }
    public void SetLoop(SoundId loop, float volume, float pitch) { }
    public void SetMusic(SoundId? track) { }
    public void SetListener(Vector3 position) { }
}
