using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>
/// Sound: building every sound of the table at start-up (the first build, then the best of a few more),
/// and one frame of mixing (1/60 s of stereo) with 32 effect voices, the engine loop and the music
/// running, with the bytes that frame allocates.
/// </summary>
public static class AudioBench
{
    const int FramesPerSecond = 60;
    const int MixFrames = 3000;

    public static void Run(Action<string, double, string> report)
    {
        var started = Stopwatch.GetTimestamp();
        var bank = SoundBank.Build();
        var first = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var best = double.MaxValue;
        for (var i = 0; i < 5; i++) best = Math.Min(best, SoundBank.Build().BuildMilliseconds);
        report("audio.build_all", first, "ms");
        report("audio.build_all_warm", best, "ms");
        var effects = double.MaxValue;
        for (var i = 0; i < 5; i++) effects = Math.Min(effects, SoundBank.BuildEffects().BuildMilliseconds);
        report("audio.build_effects", effects, "ms");
        var bytes = 0L;
        for (var i = 0; i < bank.Count; i++) bytes += bank[(SoundId)i].Samples.Length * sizeof(float);
        report("audio.bank_memory", bytes / (1024.0 * 1024.0), "MiB");
        var music = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var b = SoundBank.BuildEffects();
            var t = Stopwatch.GetTimestamp();
            b.BuildMusic();
            music = Math.Min(music, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        report("audio.build_music", music, "ms");
        report("audio.music_meta_seconds", bank[SoundId.MusicMeta].Seconds, "s");
        report("audio.music_level_seconds", bank[SoundId.MusicLevel].Seconds, "s");
        // Levels at the default settings, dB of full scale.
        report("audio.level_effects_median", SoundLevels.EffectsDb(bank, AudioSettings.Default), "dBFS");
        report("audio.level_music_meta", SoundLevels.LevelDb(bank[SoundId.MusicMeta], AudioSettings.Default), "dBFS");
        report("audio.level_music_level", SoundLevels.LevelDb(bank[SoundId.MusicLevel], AudioSettings.Default), "dBFS");

        // The shipped limits stop any one effect short of 32 copies; lifted here so the pool itself is full.
        var unlimited = SoundTable.All.Select(d => d with { MaxVoices = AudioMixer.MaxVoices, MinIntervalSeconds = 0f }).ToArray();
        var mixer = new AudioMixer(SoundBank.Build(table: unlimited));
        mixer.SetMusic(SoundId.MusicLevel);
        mixer.SetLoop(SoundId.EngineLoop, 1f, 1.2f);
        var frame = new short[Synth.SampleRate / FramesPerSecond * 2];
        // Long sounds only, spread round the listener, so all 32 voices stay busy through the timed frames.
        SoundId[] kinds = { SoundId.Explosion, SoundId.TakeOff, SoundId.Win, SoundId.Lose, SoundId.Landing, SoundId.LevelUp, SoundId.MissileLaunch };
        var positional = 0;
        void Refill(int round)
        {
            for (var k = 0; mixer.VoicesPlaying < AudioMixer.MaxVoices && k < 64; k++)
            {
                positional++;
                mixer.Play(kinds[(round + k) % kinds.Length], new Vector3((positional % 9 - 4) * 6f, 0f, positional % 5 * 4f));
            }
        }

        for (var i = 0; i < 200; i++)
        {
            Refill(i);
            mixer.Mix(frame);
        }
        long ticks = 0;
        var voiceFrames = 0L;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MixFrames; i++)
        {
            Refill(i);
            voiceFrames += mixer.VoicesPlaying;
            var t = Stopwatch.GetTimestamp();
            mixer.Mix(frame);
            ticks += Stopwatch.GetTimestamp() - t;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("audio.mix_32_voices", ticks * 1_000_000.0 / Stopwatch.Frequency / MixFrames, "us");
        report("audio.mix_voices_average", (double)voiceFrames / MixFrames, "count");
        report("audio.mix_frame_allocated", (double)allocated / MixFrames, "bytes");

        DirectorFrames(bank, report);
    }

    /// <summary>The director's share of a game frame: a chopper flying circles with its rotor loop and listener updated.</summary>
    static void DirectorFrames(SoundBank bank, Action<string, double, string> report)
    {
        var world = new World();
        var mixer = new AudioMixer(bank);
        var chopper = world.CreateObject("chopper").AddComponent<PlayerChopperController>();
        chopper.amp = 0f;
        var audio = world.CreateObject("Audio");
        world.DontDestroyOnLoad(audio);
        audio.AddComponent(new AudioDirector { output = mixer });
        world.Step(1f / 60f);
        EventManager.AircraftTakeOffStartEvent();
        void Frame(int i)
        {
            chopper.Transform.Position = new Vector3(MathF.Cos(i * 0.02f) * 30f, 10f, MathF.Sin(i * 0.02f) * 30f);
            world.Step(1f / 60f);
        }
        for (var i = 0; i < 300; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("audio.director_frame_allocated", allocated / 2000.0, "bytes");
        world.Shutdown();
    }
}
