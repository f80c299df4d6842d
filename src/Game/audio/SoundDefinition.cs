/// <summary>
/// How one sound is made and played: its recipe (a synthesised wave built at start-up), its level, how
/// many copies may sound at once, how much each copy's pitch may vary, and the shortest gap between two
/// starts. <see cref="Loop"/> sounds repeat seamlessly until stopped.
/// </summary>
public sealed record SoundDefinition(
    SoundId Id,
    Func<Synth, float[]> Recipe,
    float Volume = 1f,
    int MaxVoices = 4,
    float PitchVariation = 0f,
    float MinIntervalSeconds = 0f,
    bool Loop = false,
    SoundBus Bus = SoundBus.Effects);
