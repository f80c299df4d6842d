/// <summary>
/// How loud the built sounds come out at given settings, in dB of full scale (RMS): a music track over its
/// whole loop, an effect over its loudest 0.4 s. The bench reports these and a test keeps the music a few
/// dB under the effects, so the tunes carry without covering what happens in play.
/// </summary>
public static class SoundLevels
{
    const float WindowSeconds = 0.4f;

    public static double Db(double rms) => 20.0 * Math.Log10(Math.Max(rms, 1e-9));

    public static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        return samples.Length == 0 ? 0.0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The sound's level as the mixer plays it (its table volume and bus gain), unpanned.</summary>
    public static double LevelDb(SoundClip clip, AudioSettings settings)
    {
        var d = clip.Definition;
        var gain = d.Volume * (d.Bus == SoundBus.Music ? settings.MusicGain : settings.EffectsGain);
        var s = clip.Samples.AsSpan();
        double rms;
        if (d.Bus == SoundBus.Music) rms = Rms(s);
        else
        {
            var window = Math.Min(s.Length, Synth.Samples(WindowSeconds));
            rms = 0.0;
            for (var at = 0; at + window <= s.Length; at += Math.Max(1, window / 4)) rms = Math.Max(rms, Rms(s.Slice(at, window)));
        }
        return Db(rms * gain);
    }

    /// <summary>The middle effect's level: half the effects are louder, half quieter.</summary>
    public static double EffectsDb(SoundBank bank, AudioSettings settings)
    {
        var levels = new List<double>();
        foreach (var d in bank.Definitions)
            if (d.Bus == SoundBus.Effects && bank.TryGet(d.Id) is { } clip) levels.Add(LevelDb(clip, settings));
        levels.Sort();
        return levels.Count == 0 ? double.NegativeInfinity : levels[levels.Count / 2];
    }
}
