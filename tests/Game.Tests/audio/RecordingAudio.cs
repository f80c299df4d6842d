/*
 * Implements the game's audio output without making sound, so a test can run game code and then
 * read what was asked. One-shot plays and music changes are kept in call order, while each loop
 * and the listener keep their latest value.
 */
using System.Numerics;

namespace Game.Tests.audio;

/// <summary>An audio output that writes down what the game asked of it.</summary>
public sealed class RecordingAudio : IGameAudio
{
    public readonly List<SoundId> Played = new();
    public readonly List<SoundId?> MusicCalls = new();
    public readonly Dictionary<SoundId, (float Volume, float Pitch)> Loops = new();

    public Vector3 Listener { get; private set; }

    /// <summary>
    /// Null means either that no call came or that the last one passed null; MusicCalls tells the
    /// two apart.
    /// </summary>
    public SoundId? Music => MusicCalls.Count > 0 ? MusicCalls[^1] : null;

    public void Play(SoundId id, Vector3 position) => Played.Add(id);
    public void Play(SoundId id) => Played.Add(id);
    public void SetLoop(SoundId loop, float volume, float pitch) => Loops[loop] = (volume, pitch);
    public void SetMusic(SoundId? track) => MusicCalls.Add(track);
    public void SetListener(Vector3 position) => Listener = position;

    /// <summary>
    /// A loop that was not set reads as 0, like one set to silence.
    /// </summary>
    public float LoopVolume(SoundId loop) => Loops.TryGetValue(loop, out var l) ? l.Volume : 0f;
}
