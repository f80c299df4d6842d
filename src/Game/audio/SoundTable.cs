/// <summary>
/// The one table of sounds: recipe, level, voice limit, pitch variation and retrigger gap for every
/// <see cref="SoundId"/>. A recorded file can replace any recipe through <c>content/assets/audio/sounds.json</c>
/// (see <see cref="SoundFiles"/>) without touching this table. Gun and hit sounds fire many times a
/// second, so they get tight voice limits, a gap and some pitch spread: a volley reads as a rattle, not as
/// one loud buzz.
/// </summary>
public static class SoundTable
{
    public static readonly SoundDefinition[] All =
    {
        new(SoundId.GunShot, SoundRecipes.GunShot, Volume: 0.45f, MaxVoices: 4, PitchVariation: 0.08f, MinIntervalSeconds: 0.04f),
        new(SoundId.MissileLaunch, SoundRecipes.MissileLaunch, Volume: 0.6f, MaxVoices: 3, PitchVariation: 0.06f, MinIntervalSeconds: 0.08f),
        new(SoundId.Explosion, SoundRecipes.Explosion, Volume: 0.8f, MaxVoices: 4, PitchVariation: 0.1f, MinIntervalSeconds: 0.06f),
        new(SoundId.Hit, SoundRecipes.Hit, Volume: 0.4f, MaxVoices: 4, PitchVariation: 0.12f, MinIntervalSeconds: 0.03f),
        new(SoundId.PickupFly, SoundRecipes.PickupFly, Volume: 0.35f, MaxVoices: 6, PitchVariation: 0.05f, MinIntervalSeconds: 0.03f),
        new(SoundId.HammerPaid, SoundRecipes.HammerPaid, Volume: 0.45f, MaxVoices: 4, PitchVariation: 0.04f, MinIntervalSeconds: 0.05f),
        new(SoundId.LevelUp, SoundRecipes.LevelUp, Volume: 0.6f, MaxVoices: 1),
        new(SoundId.ButtonClick, SoundRecipes.ButtonClick, Volume: 0.5f, MaxVoices: 2, MinIntervalSeconds: 0.03f),
        new(SoundId.TakeOff, SoundRecipes.TakeOff, Volume: 0.6f, MaxVoices: 1),
        new(SoundId.Landing, SoundRecipes.Landing, Volume: 0.55f, MaxVoices: 1),
        new(SoundId.Win, SoundRecipes.Win, Volume: 0.7f, MaxVoices: 1),
        new(SoundId.Lose, SoundRecipes.Lose, Volume: 0.7f, MaxVoices: 1),
        new(SoundId.EngineLoop, SoundRecipes.EngineLoop, Volume: 0.3f, MaxVoices: 1, Loop: true),
        new(SoundId.RotorLoop, SoundRecipes.RotorLoop, Volume: 0.35f, MaxVoices: 1, Loop: true),
        new(SoundId.MusicMeta, MusicRecipes.Meta, Volume: 0.64f, MaxVoices: 1, Loop: true, Bus: SoundBus.Music),
        new(SoundId.MusicLevel, MusicRecipes.Level, Volume: 0.7f, MaxVoices: 1, Loop: true, Bus: SoundBus.Music),
    };

    static readonly SoundDefinition[] byId = Index();

    public static SoundDefinition Get(SoundId id) => byId[(int)id];

    static SoundDefinition[] Index()
    {
        var ids = Enum.GetValues<SoundId>();
        var table = new SoundDefinition[ids.Length];
        foreach (var d in All)
        {
            if (table[(int)d.Id] != null) throw new InvalidOperationException($"SoundTable: {d.Id} is listed twice.");
            table[(int)d.Id] = d;
        }
        foreach (var id in ids)
            if (table[(int)id] == null) throw new InvalidOperationException($"SoundTable: {id} has no definition.");
        return table;
    }
}
