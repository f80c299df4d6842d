using static Synth;

/// <summary>
/// The two music loops, composed in code: a form of four-bar sections (a plain opening, the tune, a second
/// theme, a bridge in other chords, a return, a closing one with a fill), each with its chords, bass, pad,
/// arpeggio, tune and drums. A loop runs over a minute before it repeats. Each different section is
/// synthesised once and laid wherever it recurs; what rings past the last bar wraps to the start, so the
/// loop has no seam. Notes are semitones from A4.
/// </summary>
public static class MusicRecipes
{
    public const int BeatsPerBar = 4;
    const int Rest = 100;
    const int Hold = 101;
    const int R = Rest, H = Hold;

    /// <summary>A triad voiced around A4 over its bass note.</summary>
    readonly record struct Chord(int Bass, int Low, int Mid, int High)
    {
        public int this[int i] => i switch { 0 => Low, 1 => Mid, _ => High };
    }

    enum Drums { None, Shaker, Light, Full }

    /// <summary>Four bars: a chord a bar, the tune a note a beat (or none), an arpeggio pattern over the triad (or none).</summary>
    sealed record Section(Chord[] Chords, int[]? Tune, int[]? Arpeggio, Drums Drums, bool Fill, int BassEvery, float Pad = 1f);

    /// <summary>One loop: its tempo, how hard it drives, how far its written tune is raised, and its form.</summary>
    sealed record Tune(float Bpm, float Drive, int Lift, Section[] Form)
    {
        public int Bars => Form.Sum(s => s.Chords.Length);
    }

    static readonly Chord C = new(-21, -9, -5, -2), Am = new(-24, -12, -9, -5), F = new(-28, -16, -12, -9),
        G = new(-26, -14, -10, -7), Em = new(-29, -17, -14, -10), Dm = new(-31, -12, -7, -4),
        Bb = new(-23, -11, -7, -4), E = new(-29, -17, -13, -10);

    static readonly int[] upDown = { 0, 1, 2, 1 }, broken = { 0, 2, 1, 2 }, down = { 2, 1, 0, 1 };

    static readonly Tune meta = MetaTune();
    static readonly Tune level = LevelTune();

    /// <summary>Calm, 84 beats a minute, for the overworld (24 bars, about 69 s).</summary>
    public static float[] Meta(Synth s) => Compose(s, meta);

    /// <summary>A little more drive, 104 beats a minute, for the levels (28 bars, about 65 s).</summary>
    public static float[] Level(Synth s) => Compose(s, level);

    /// <summary>Seconds of one bar of each loop, for those who look at it bar by bar.</summary>
    public static float MetaBarSeconds => 60f / meta.Bpm * BeatsPerBar;

    public static float LevelBarSeconds => 60f / level.Bpm * BeatsPerBar;

    static Tune MetaTune()
    {
        Chord[] home = { C, Am, F, G }, second = { F, G, Em, Am }, bridge = { Dm, Bb, F, E };
        var open = new Section(home, null, upDown, Drums.None, false, BassEvery: 2);
        var theme = new Section(home, new[] { 7, H, 5, 3, 3, H, 0, R, 0, 3, 5, H, 2, H, H, R }, upDown, Drums.None, false, 2);
        var answer = new Section(second, new[] { 0, H, -2, 0, 2, H, -2, R, -5, -2, 2, H, 0, H, H, R }, broken, Drums.Shaker, false, 2);
        var theme2 = new Section(home, new[] { 3, 5, 7, H, 8, 7, 3, R, 0, 3, 5, 7, 5, H, 2, R }, broken, Drums.Shaker, false, 2);
        var middle = new Section(bridge, new[] { 5, H, H, H, 2, H, H, H, 0, H, H, H, -1, H, H, R }, null, Drums.None, false, 4, Pad: 1.3f);
        var close = new Section(second, new[] { 0, H, 3, 2, 2, H, 5, 3, 7, 5, 3, 2, 0, H, H, R }, down, Drums.Shaker, true, 2);
        return new Tune(84f, 0f, 12, new[] { open, theme, answer, theme2, middle, close });
    }

    static Tune LevelTune()
    {
        Chord[] home = { Am, F, C, G }, second = { Dm, Am, F, E }, bridge = { F, G, Em, Am };
        var open = new Section(home, null, upDown, Drums.Light, false, BassEvery: 1);
        var theme = new Section(home, new[] { 12, H, 10, 7, 8, H, 7, 5, 7, H, 3, 5, 7, H, H, R }, upDown, Drums.Full, false, 1);
        var answer = new Section(second, new[] { 5, H, 8, 12, 12, H, 7, R, 8, 7, 5, 3, 11, H, 7, R }, broken, Drums.Full, false, 1);
        var answer2 = new Section(second, new[] { 5, 8, 12, H, 15, H, 12, R, 12, 10, 8, 5, 11, H, H, R }, broken, Drums.Full, true, 1);
        var middle = new Section(bridge, new[] { 8, H, H, H, 10, H, H, H, 7, H, H, H, 12, H, H, R }, down, Drums.Shaker, false, 2, Pad: 1.3f);
        var theme2 = new Section(home, new[] { 12, 15, 14, 12, 10, H, 8, 7, 7, 8, 10, 12, 14, H, 10, R }, upDown, Drums.Full, false, 1);
        var close = new Section(second, new[] { 5, H, 8, 12, 12, H, 7, R, 8, 7, 5, 3, 11, H, H, R }, down, Drums.Full, true, 1);
        return new Tune(104f, 1f, 0, new[] { open, theme, answer, answer2, middle, theme2, close });
    }

    static float[] Compose(Synth s, Tune tune)
    {
        var bar = 60f / tune.Bpm * BeatsPerBar;
        var song = new float[Samples(bar * tune.Bars)];
        var built = new Dictionary<Section, float[]>(ReferenceEqualityComparer.Instance);
        var bars = 0;
        foreach (var section in tune.Form)
        {
            if (!built.TryGetValue(section, out var part)) built[section] = part = Render(s, tune, section, bar);
            // Notes ringing past the song's end wrap to its start: that is what joins the loop.
            var at = Samples(bar * bars);
            for (var i = 0; i < part.Length; i++) song[(at + i) % song.Length] += part[i];
            bars += section.Chords.Length;
        }
        Normalize(song, 0.8f);
        return song;
    }

    /// <summary>One section with room for what rings on after its last bar.</summary>
    static float[] Render(Synth s, Tune tune, Section section, float bar)
    {
        var beat = bar / BeatsPerBar;
        var bars = section.Chords.Length;
        var part = new float[Samples(bar * (bars + 1.5f))];
        var drive = tune.Drive;
        for (var b = 0; b < bars; b++)
        {
            var chord = section.Chords[b];
            var t0 = b * bar;
            for (var k = 0; k < 3; k++)
            {
                var f = Note(chord[k]);
                Tone(part, Wave.Triangle, f, f, 0.14f * section.Pad, t0, bar * 1.15f, attack: 0.35f, decay: 2.2f);
                Tone(part, Wave.Sine, f * 1.003f, f * 1.003f, 0.1f * section.Pad, t0, bar * 1.15f, attack: 0.5f, decay: 2.2f);
            }
            var root = Note(chord.Bass);
            for (var k = 0; k < BeatsPerBar; k += section.BassEvery)
            {
                // Driving bass leans on the fifth on the off beats.
                var f = drive > 0f && k % 2 == 1 ? root * 1.4983f : root;
                Tone(part, Wave.Sine, f, f, 0.35f, t0 + k * beat, beat * 1.5f * section.BassEvery, attack: 0.01f, decay: 0.5f * section.BassEvery);
                Tone(part, Wave.Triangle, f, f, 0.08f + 0.06f * drive, t0 + k * beat, beat * section.BassEvery, attack: 0.01f, decay: 0.25f);
            }
            if (section.Arpeggio is { } pattern)
            {
                var step = beat / 2;
                for (var k = 0; k < BeatsPerBar * 2; k++)
                {
                    var f = Note(chord[pattern[k % pattern.Length]] + 12);
                    Tone(part, Wave.Sine, f, f, 0.12f, t0 + k * step, step * 3f, attack: 0.003f, decay: 0.18f);
                }
            }
            Percussion(s, part, section.Drums, t0, beat, drive);
            if (section.Fill && b == bars - 1) Fill(s, part, chord, t0, beat, drive);
        }
        if (section.Tune is { } notes) Melody(part, notes, beat, tune.Lift);
        return part;
    }

    static void Melody(float[] part, int[] notes, float beat, int lift)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            if (n is Rest or Hold) continue;
            var beats = 1;
            while (i + beats < notes.Length && notes[i + beats] == Hold) beats++;
            var f = Note(n + lift);
            Tone(part, Wave.Triangle, f, f, 0.14f, i * beat, beat * beats, attack: 0.02f, decay: 0.6f * beats);
            // A quiet octave below thickens the line without making it louder at its peaks.
            Tone(part, Wave.Sine, f / 2, f / 2, 0.06f, i * beat, beat * beats, attack: 0.03f, decay: 0.6f * beats);
        }
    }

    static void Percussion(Synth s, float[] part, Drums drums, float t0, float beat, float drive)
    {
        if (drums == Drums.None) return;
        for (var k = 0; k < BeatsPerBar * 2; k++)
        {
            var t = t0 + k * beat / 2;
            var offBeat = k % 2 == 1;
            if (drums == Drums.Shaker)
            {
                s.FilteredNoise(part, 7000f, 5000f, offBeat ? 0.05f : 0.025f, t, beat * 0.35f, attack: 0.01f, decay: 0.04f);
                continue;
            }
            s.FilteredNoise(part, 9000f, 7000f, offBeat ? 0.06f : 0.035f, t, beat * 0.2f, attack: 0.001f, decay: 0.02f);
            if (!offBeat && k % 4 == 0) Tone(part, Wave.Sine, 150f, 45f, 0.3f + 0.05f * drive, t, 0.22f, attack: 0.001f, decay: 0.08f);
            if (drums == Drums.Full && k % 4 == 2) Snare(s, part, t, 0.16f);
        }
    }

    static void Snare(Synth s, float[] part, float t, float level)
    {
        s.FilteredNoise(part, 5000f, 2000f, level, t, 0.16f, attack: 0.001f, decay: 0.06f);
        Tone(part, Wave.Triangle, 210f, 160f, level * 0.6f, t, 0.1f, attack: 0.001f, decay: 0.04f);
    }

    /// <summary>The section's last two beats lead back in: a snare roll with drive, a run up the chord without.</summary>
    static void Fill(Synth s, float[] part, Chord chord, float t0, float beat, float drive)
    {
        var from = t0 + 2 * beat;
        for (var k = 0; k < 8; k++)
        {
            var t = from + k * beat / 4;
            var rise = 0.5f + k / 14f;
            if (drive > 0f) Snare(s, part, t, 0.12f * rise);
            else
            {
                var f = Note(chord[k % 3] + 12 * (k / 3));
                Tone(part, Wave.Sine, f, f, 0.1f * rise, t, beat * 0.6f, attack: 0.003f, decay: 0.15f);
            }
        }
    }
}
