using Engine;

/// <summary>
/// The player's sound settings: master, effects and music volume (0 to 1) and mute. Values out of range
/// are refused where they are set; stored values out of range fall back to their default with a warning.
/// Stored in the preference store as whole percentages under the <c>Audio…</c> keys.
/// </summary>
public sealed record AudioSettings
{
    public const float DefaultMaster = 0.8f;
    public const float DefaultEffects = 1f;
    public const float DefaultMusic = 0.6f;

    public const string MasterKey = "AudioMasterVolume";
    public const string EffectsKey = "AudioEffectsVolume";
    public const string MusicKey = "AudioMusicVolume";
    public const string MutedKey = "AudioMuted";

    readonly float master = DefaultMaster;
    readonly float effects = DefaultEffects;
    readonly float music = DefaultMusic;

    public static AudioSettings Default { get; } = new();

    public float Master { get => master; init => master = Checked(value, nameof(Master)); }

    public float Effects { get => effects; init => effects = Checked(value, nameof(Effects)); }

    public float Music { get => music; init => music = Checked(value, nameof(Music)); }

    public bool Muted { get; init; }

    /// <summary>The level effects play at, after master and mute.</summary>
    public float EffectsGain => Muted ? 0f : Master * Effects;

    public float MusicGain => Muted ? 0f : Master * Music;

    /// <summary>
    /// Reads the settings; a missing key gives its default, a stored value out of range logs a warning
    /// naming <paramref name="sourceName"/> and the key and gives the default.
    /// </summary>
    public static AudioSettings Load(IPreferenceStore store, string sourceName)
    {
        return new AudioSettings
        {
            Master = Percent(store, sourceName, MasterKey, DefaultMaster),
            Effects = Percent(store, sourceName, EffectsKey, DefaultEffects),
            Music = Percent(store, sourceName, MusicKey, DefaultMusic),
            Muted = Flag(store, sourceName, MutedKey),
        };
    }

    /// <summary>Writes all four values in one batch.</summary>
    public void Save(IPreferenceStore store)
    {
        using var batch = store.BeginBatch();
        store.SetInt(MasterKey, ToPercent(Master));
        store.SetInt(EffectsKey, ToPercent(Effects));
        store.SetInt(MusicKey, ToPercent(Music));
        store.SetInt(MutedKey, Muted ? 1 : 0);
        batch.Commit();
    }

    static float Percent(IPreferenceStore store, string source, string key, float fallback)
    {
        if (!store.HasKey(key)) return fallback;
        var stored = store.GetInt(key);
        if (stored is >= 0 and <= 100) return stored / 100f;
        Log.Warning($"{source}: field '{key}': expected a volume from 0 to 100, found {stored}; the default {ToPercent(fallback)} is used.");
        return fallback;
    }

    static bool Flag(IPreferenceStore store, string source, string key)
    {
        if (!store.HasKey(key)) return false;
        var stored = store.GetInt(key);
        if (stored is 0 or 1) return stored == 1;
        Log.Warning($"{source}: field '{key}': expected 0 or 1, found {stored}; the default 0 (sound on) is used.");
        return false;
    }

    static int ToPercent(float v) => (int)MathF.Round(v * 100f);

    static float Checked(float value, string name) =>
        value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} volume must be from 0 to 1.");
}
