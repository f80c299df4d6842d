using static Synth;

/// <summary>
/// The effect recipes: short layered tones and noise, each normalised to <see cref="Peak"/> so the table's
/// volumes alone set the balance. Loops are built from whole cycles over their length (and noise filtered
/// across the seam), so they repeat without a click.
/// </summary>
public static class SoundRecipes
{
    public const float Peak = 0.9f;

    public static float[] GunShot(Synth s)
    {
        var b = new float[Samples(0.09f)];
        s.FilteredNoise(b, 6000f, 1500f, 0.8f, 0f, 0.09f, attack: 0.0005f, decay: 0.018f);
        Tone(b, Wave.Square, 190f, 70f, 0.35f, 0f, 0.07f, attack: 0.0005f, decay: 0.02f);
        return Done(b);
    }

    public static float[] MissileLaunch(Synth s)
    {
        var b = new float[Samples(0.7f)];
        s.FilteredNoise(b, 400f, 3500f, 0.7f, 0f, 0.7f, attack: 0.03f, decay: 0.3f);
        Tone(b, Wave.Saw, 110f, 330f, 0.25f, 0f, 0.55f, attack: 0.02f, decay: 0.25f);
        return Done(b);
    }

    public static float[] Explosion(Synth s)
    {
        var b = new float[Samples(1.2f)];
        s.FilteredNoise(b, 2200f, 150f, 1f, 0f, 1.2f, attack: 0.002f, decay: 0.35f);
        Tone(b, Wave.Sine, 90f, 32f, 0.8f, 0f, 0.6f, attack: 0.002f, decay: 0.18f);
        s.FilteredNoise(b, 600f, 200f, 0.4f, 0.05f, 0.9f, attack: 0.01f, decay: 0.4f);
        return Done(b);
    }

    public static float[] Hit(Synth s)
    {
        var b = new float[Samples(0.12f)];
        Tone(b, Wave.Square, 950f, 620f, 0.3f, 0f, 0.1f, attack: 0.0005f, decay: 0.025f);
        Tone(b, Wave.Sine, 2300f, 2100f, 0.25f, 0f, 0.08f, attack: 0.0005f, decay: 0.02f);
        s.FilteredNoise(b, 5000f, 2000f, 0.4f, 0f, 0.05f, attack: 0.0005f, decay: 0.01f);
        return Done(b);
    }

    public static float[] PickupFly(Synth s)
    {
        var b = new float[Samples(0.16f)];
        Tone(b, Wave.Sine, 700f, 1500f, 0.8f, 0f, 0.16f, attack: 0.004f, decay: 0.07f);
        Tone(b, Wave.Triangle, 1400f, 3000f, 0.2f, 0f, 0.12f, attack: 0.004f, decay: 0.05f);
        return Done(b);
    }

    public static float[] HammerPaid(Synth s)
    {
        var b = new float[Samples(0.2f)];
        Tone(b, Wave.Sine, 1320f, 1320f, 0.6f, 0f, 0.2f, attack: 0.0008f, decay: 0.06f);
        Tone(b, Wave.Sine, 3430f, 3430f, 0.3f, 0f, 0.12f, attack: 0.0008f, decay: 0.03f);
        s.FilteredNoise(b, 8000f, 4000f, 0.2f, 0f, 0.02f, attack: 0.0003f, decay: 0.005f);
        return Done(b);
    }

    public static float[] LevelUp(Synth s)
    {
        var b = new float[Samples(1f)];
        // C5 E5 G5 C6, then the chord rings.
        int[] notes = { 3, 7, 10, 15 };
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Note(notes[i]);
            Tone(b, Wave.Triangle, f, f, 0.5f, i * 0.09f, 1f - i * 0.09f, attack: 0.004f, decay: 0.3f);
            Tone(b, Wave.Sine, 2f * f, 2f * f, 0.12f, i * 0.09f, 0.4f, attack: 0.004f, decay: 0.12f);
        }
        return Done(b);
    }

    public static float[] ButtonClick(Synth s)
    {
        var b = new float[Samples(0.045f)];
        Tone(b, Wave.Sine, 1100f, 650f, 0.8f, 0f, 0.045f, attack: 0.0005f, decay: 0.01f);
        s.FilteredNoise(b, 7000f, 7000f, 0.15f, 0f, 0.006f, attack: 0.0002f);
        return Done(b);
    }

    public static float[] TakeOff(Synth s)
    {
        var b = new float[Samples(1.8f)];
        s.FilteredNoise(b, 300f, 2500f, 0.6f, 0f, 1.8f, attack: 0.5f, decay: 1.2f);
        Tone(b, Wave.Saw, 70f, 210f, 0.25f, 0f, 1.7f, attack: 0.3f, decay: 1f);
        Tone(b, Wave.Sine, 140f, 420f, 0.2f, 0f, 1.7f, attack: 0.3f, decay: 1f);
        return Done(b);
    }

    public static float[] Landing(Synth s)
    {
        var b = new float[Samples(1.2f)];
        Tone(b, Wave.Saw, 200f, 70f, 0.25f, 0f, 1f, attack: 0.05f, decay: 0.6f);
        s.FilteredNoise(b, 2000f, 300f, 0.4f, 0f, 1f, attack: 0.05f, decay: 0.5f);
        // Wheels (or skids) touch down at the end.
        Tone(b, Wave.Sine, 110f, 50f, 0.7f, 0.95f, 0.25f, attack: 0.002f, decay: 0.07f);
        s.FilteredNoise(b, 1200f, 300f, 0.5f, 0.95f, 0.2f, attack: 0.001f, decay: 0.05f);
        return Done(b);
    }

    public static float[] Win(Synth s)
    {
        var b = new float[Samples(1.8f)];
        // G4 C5 E5 G5, then a held C major chord.
        int[] run = { -2, 3, 7, 10 };
        for (var i = 0; i < run.Length; i++)
            Tone(b, Wave.Square, Note(run[i]), Note(run[i]), 0.18f, i * 0.12f, 0.2f, attack: 0.004f, decay: 0.12f);
        foreach (var n in new[] { 3, 7, 10, 15 })
        {
            Tone(b, Wave.Triangle, Note(n), Note(n), 0.3f, 0.5f, 1.3f, attack: 0.01f, decay: 0.7f);
            Tone(b, Wave.Sine, Note(n - 12), Note(n - 12), 0.15f, 0.5f, 1.3f, attack: 0.02f, decay: 0.7f);
        }
        return Done(b);
    }

    public static float[] Lose(Synth s)
    {
        var b = new float[Samples(1.8f)];
        // G4 F#4 F4, then a long low E4 sinking a little.
        int[] fall = { -2, -3, -4 };
        for (var i = 0; i < fall.Length; i++)
            Tone(b, Wave.Triangle, Note(fall[i]), Note(fall[i]), 0.45f, i * 0.3f, 0.32f, attack: 0.01f, decay: 0.25f);
        Tone(b, Wave.Triangle, Note(-5), Note(-6), 0.5f, 0.9f, 0.9f, attack: 0.01f, decay: 0.5f);
        Tone(b, Wave.Sine, Note(-17), Note(-18), 0.3f, 0.9f, 0.9f, attack: 0.02f, decay: 0.5f);
        return Done(b);
    }

    /// <summary>A propeller engine: a buzzy 55 Hz fundamental, its harmonics and a soft airy noise; 0.4 s loop.</summary>
    public static float[] EngineLoop(Synth s)
    {
        var b = new float[Samples(0.4f)];
        // 0.4 s holds whole cycles of 55, 110, 165 and the 12.5 Hz firing flutter.
        for (var i = 0; i < b.Length; i++)
        {
            var t = (double)i / SampleRate;
            var flutter = 0.8f + 0.2f * Sine(12.5 * t);
            b[i] = flutter * (0.5f * Shape(Wave.Saw, 55 * t) + 0.3f * Sine(110 * t) + 0.15f * Shape(Wave.Square, 165 * t));
        }
        LoopNoise(s, b, 900f, 0.2f);
        return Done(b);
    }

    /// <summary>Rotor blades: noise and a low hum chopped at 10 blade passes a second; 0.4 s loop.</summary>
    public static float[] RotorLoop(Synth s)
    {
        var b = new float[Samples(0.4f)];
        LoopNoise(s, b, 500f, 1f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (double)i / SampleRate;
            var chop = 0.25f + 0.75f * MathF.Pow(0.5f + 0.5f * Sine(10 * t), 3f);
            b[i] = chop * b[i] + 0.3f * Sine(45 * t) + 0.1f * Shape(Wave.Triangle, 90 * t);
        }
        return Done(b);
    }

    /// <summary>Adds low-passed noise that wraps seamlessly: the filter runs over the buffer twice and keeps the second pass.</summary>
    static void LoopNoise(Synth s, float[] b, float cornerHz, float amplitude)
    {
        var k = 1f - MathF.Exp(-MathF.Tau * cornerHz / SampleRate);
        var noise = new float[b.Length];
        for (var i = 0; i < noise.Length; i++) noise[i] = s.Noise();
        var y = 0f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < b.Length; i++)
            {
                y += k * (noise[i] - y);
                if (pass == 1) b[i] += amplitude * 3f * y;
            }
    }

    static float[] Done(float[] b)
    {
        Normalize(b, Peak);
        return b;
    }
}
