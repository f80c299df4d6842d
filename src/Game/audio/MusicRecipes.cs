using static Synth;

/// <summary>
/// The two music loops, composed in code: soft pad chords, a bass line and a plucked arpeggio over eight
/// bars. Notes that ring past the last bar wrap to the start, so the loop has no seam.
/// Notes are semitones from A4.
/// </summary>
public static class MusicRecipes
{
    // Chord roots and their triads, one chord a bar.
    static readonly int[][] metaChords = { new[] { -9, -5, -2 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 } };      // C Am F G
    static readonly int[][] levelChords = { new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 } };     // Am F C G

    /// <summary>Calm, 84 beats a minute, for the overworld.</summary>
    public static float[] Meta(Synth s) => Compose(84f, metaChords, arpeggioPerBeat: 2, melody: new[] { 3, 5, 7, 5, 3, 0, 2, -2 }, drive: 0f);

    /// <summary>A little more drive, 104 beats a minute, for the levels.</summary>
    public static float[] Level(Synth s) => Compose(104f, levelChords, arpeggioPerBeat: 2, melody: new[] { 0, 3, 7, 8, 7, 3, 2, -2 }, drive: 1f);

    static float[] Compose(float bpm, int[][] chords, int arpeggioPerBeat, int[] melody, float drive)
    {
        const int Bars = 8;
        const int BeatsPerBar = 4;
        var beat = 60f / bpm;
        var bar = beat * BeatsPerBar;
        // The accompaniment repeats with the chords: build one round of them and copy it.
        var round = chords.Length;
        var part = new float[Samples(bar * round)];
        for (var i = 0; i < round; i++)
        {
            var chord = chords[i];
            var t0 = i * bar;
            foreach (var n in chord)
            {
                var f = Note(n);
                Tone(part, Wave.Triangle, f, f, 0.14f, t0, bar * 1.15f, attack: 0.35f, decay: 2.2f, wrap: true);
                Tone(part, Wave.Sine, f * 1.003f, f * 1.003f, 0.1f, t0, bar * 1.15f, attack: 0.5f, decay: 2.2f, wrap: true);
            }
            var root = Note(chord[0] - 12);
            for (var k = 0; k < BeatsPerBar; k += drive > 0f ? 1 : 2)
            {
                Tone(part, Wave.Sine, root, root, 0.35f, t0 + k * beat, beat * 1.5f, attack: 0.01f, decay: 0.5f, wrap: true);
                Tone(part, Wave.Triangle, root, root, 0.08f + 0.06f * drive, t0 + k * beat, beat, attack: 0.01f, decay: 0.25f, wrap: true);
            }
            var step = beat / arpeggioPerBeat;
            for (var k = 0; k < BeatsPerBar * arpeggioPerBeat; k++)
            {
                // Up and down the triad, an octave up.
                var index = k % 4 == 3 ? 1 : k % 4;
                var f = Note(chord[index] + 12);
                Tone(part, Wave.Sine, f, f, 0.12f, t0 + k * step, step * 3f, attack: 0.003f, decay: 0.18f, wrap: true);
            }
        }
        var b = new float[part.Length * (Bars / round)];
        for (var at = 0; at < b.Length; at += part.Length) part.CopyTo(b, at);
        // The tune only in the second half, so the loop breathes.
        for (var i = Bars / 2; i < Bars; i++)
        {
            var t0 = i * bar;
            var n = melody[(i - Bars / 2) * 2 % melody.Length];
            var m = melody[((i - Bars / 2) * 2 + 1) % melody.Length];
            Tone(b, Wave.Triangle, Note(n + 12), Note(n + 12), 0.14f, t0, bar * 0.5f, attack: 0.02f, decay: 0.6f, wrap: true);
            Tone(b, Wave.Triangle, Note(m + 12), Note(m + 12), 0.14f, t0 + bar * 0.5f, bar * 0.5f, attack: 0.02f, decay: 0.6f, wrap: true);
        }
        Normalize(b, 0.8f);
        return b;
    }
}
