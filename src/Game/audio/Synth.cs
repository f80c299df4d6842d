using System.Runtime.CompilerServices;

/// <summary>
/// The sound workshop: oscillators, noise, envelopes and a one-pole filter writing into mono buffers at
/// <see cref="SampleRate"/>. Everything adds into the buffer, so a recipe layers parts; noise comes from a
/// seeded generator, so every build gives the same samples. Sines read a table (builds stay a few
/// milliseconds for the whole set).
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    static readonly float[] sineTable = BuildSineTable();

    uint noiseState;

    public Synth(uint seed = 0x9E3779B9u) => noiseState = seed == 0 ? 1u : seed;

    public enum Wave { Sine, Triangle, Square, Saw }

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Sine of a phase in cycles (any real number).</summary>
    public static float Sine(double cycles)
    {
        var f = cycles - Math.Floor(cycles);
        var x = (float)(f * TableSize);
        var i = (int)x;
        var a = sineTable[i & (TableSize - 1)];
        var b = sineTable[(i + 1) & (TableSize - 1)];
        return a + (b - a) * (x - i);
    }

    public static float Shape(Wave wave, double cycles)
    {
        var f = (float)(cycles - Math.Floor(cycles));
        return wave switch
        {
            Wave.Sine => Sine(cycles),
            Wave.Triangle => f < 0.5f ? 4f * f - 1f : 3f - 4f * f,
            Wave.Square => f < 0.5f ? 1f : -1f,
            _ => 2f * f - 1f,
        };
    }

    /// <summary>White noise in [-1, 1] (xorshift32).</summary>
    public float Noise()
    {
        var x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>
    /// A tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by
    /// an attack and an exponential decay (<paramref name="decay"/> = seconds to fall to about 37%; 0 holds).
    /// Written from <paramref name="start"/> seconds for <paramref name="seconds"/>; past the buffer's end
    /// it wraps to the start when <paramref name="wrap"/> is set (seamless loops), otherwise it stops.
    /// </summary>
    // Runs once at start-up over millions of samples: compile it fully at once, not first as slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buffer, Wave wave, float fromHz, float toHz, float amplitude,
        float start, float seconds, float attack = 0.002f, float decay = 0f, bool wrap = false)
    {
        var n = Samples(seconds);
        var offset = (int)(start * SampleRate);
        // Products instead of Pow and Exp per sample: the glide and the decay are geometric series.
        var glide = (float)Math.Pow(toHz / fromHz, 1.0 / n);
        var step = fromHz / SampleRate;
        var phase = 0f;
        var attackSamples = Math.Max(1f, attack * SampleRate);
        var fall = decay > 0f ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        var level = amplitude;
        // A short release at the end keeps a held tone from clicking off.
        var release = Math.Min(n / 4, (int)(0.005f * SampleRate));
        var releaseFrom = n - release;
        for (var i = 0; i < n; i++)
        {
            var index = offset + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            phase += step;
            if (phase >= 1f) phase -= 1f;
            step *= glide;
            var env = level;
            level *= fall;
            if (i < attackSamples) env *= i / attackSamples;
            if (i > releaseFrom) env *= (n - i) / (float)release;
            buffer[index] += env * Unit(wave, phase);
        }
    }

    /// <summary>One cycle of a wave, for a phase in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Unit(Wave wave, float f)
    {
        switch (wave)
        {
            case Wave.Sine:
                var x = f * TableSize;
                var i = (int)x;
                var a = sineTable[i & (TableSize - 1)];
                return a + (sineTable[(i + 1) & (TableSize - 1)] - a) * (x - i);
            case Wave.Triangle: return f < 0.5f ? 4f * f - 1f : 3f - 4f * f;
            case Wave.Square: return f < 0.5f ? 1f : -1f;
            default: return 2f * f - 1f;
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose corner moves from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, with the same envelope as <see cref="Tone"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FilteredNoise(float[] buffer, float fromHz, float toHz, float amplitude, float start, float seconds,
        float attack = 0.002f, float decay = 0f)
    {
        var n = Samples(seconds);
        var offset = (int)(start * SampleRate);
        var attackSamples = Math.Max(1f, attack * SampleRate);
        var fall = decay > 0f ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        var level = 1f;
        var release = Math.Min(n / 4, (int)(0.005f * SampleRate));
        var y = 0f;
        var k = 0f;
        var makeUp = 1f;
        for (var i = 0; i < n && offset + i < buffer.Length; i++)
        {
            // The corner moves slowly: refresh its coefficient every 64 samples.
            if ((i & 63) == 0)
            {
                var corner = fromHz + (toHz - fromHz) * i / n;
                k = 1f - MathF.Exp(-MathF.Tau * corner / SampleRate);
                // Low corners lose level; this keeps a rumble about as loud as a hiss of the same amplitude.
                makeUp = MathF.Min(4f, MathF.Sqrt(SampleRate / (4f * MathF.Max(corner, 50f))));
            }
            y += k * (Noise() - y);
            var env = MathF.Min(1f, i / attackSamples) * level;
            level *= fall;
            if (i > n - release) env *= (n - i) / (float)release;
            buffer[offset + i] += amplitude * env * y * makeUp;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = PeakOf(buffer);
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    public static float PeakOf(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Equal-tempered pitch of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    static float[] BuildSineTable()
    {
        var t = new float[TableSize];
        for (var i = 0; i < TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }
}
