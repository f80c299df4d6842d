using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The window's sound: opens the sound device, builds every sound, and plays the game's <see cref="AudioMixer"/>
/// through one 16-bit stereo stream. <see cref="Update"/> tops an <see cref="AudioRing"/> up each frame on the
/// game thread; the device's thread pulls from it, so a frame of up to the ring's lead plays on without a
/// gap and the mixer never leaves the game thread. With no device (or only
/// the sound library's do-nothing backend) it prints one line and the game runs silent, exactly as before.
/// The mixer follows the session's <see cref="GameSettings"/> (the settings panel, and the M key, which
/// the window host reads and which toggles the stored mute with or without a device).
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Frames the device asks for at a time at most; the ring's lead, not this, sets the latency.</summary>
    const int BufferFrames = 1024;

    /// <summary>The ring the device's thread reads; one device, so one ring.</summary>
    static AudioRing? playing;

    static readonly List<string> startMessages = new();

    readonly AudioStream stream;
    readonly AudioMixer mixer;
    readonly GameSettings settings;
    readonly IDisposable attached;
    readonly GameObject directorObject;
    readonly World world;
    readonly AudioRing ring = new();
    readonly AppFocus focus;

    DesktopAudio(AudioStream stream, AudioMixer mixer, GameSettings settings, World world, AppFocus focus)
    {
        this.focus = focus;
        this.stream = stream;
        this.mixer = mixer;
        this.settings = settings;
        settings.Changed += Follow;
        this.world = world;
        attached = GameAudio.Attach(world, mixer);
        directorObject = world.CreateObject("Audio");
        world.DontDestroyOnLoad(directorObject);
        directorObject.AddComponent(new AudioDirector { output = mixer });
    }

    /// <summary>
    /// Opens the device and starts the sound; null, after one line on the console, when there is no
    /// usable device. Call once the session exists and before its first scene starts.
    /// </summary>
    public static DesktopAudio? Open(GameSession session)
    {
        var settings = session.Settings.Audio;

        // The device's own start messages say which backend it found; a failed start is not an error here.
        startMessages.Clear();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Capture);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        QuietStderr.Run(Raylib.InitAudioDevice);
        var ready = Raylib.IsAudioDeviceReady();
        RaylibLog.Install();
        var backend = Backend();
        if (ready && backend.Contains("null", StringComparison.OrdinalIgnoreCase))
        {
            // The library's fallback plays into nothing: as silent as no device, and said the same way.
            Raylib.CloseAudioDevice();
            ready = false;
        }
        if (!ready)
        {
            Console.WriteLine("Audio: no sound device found; the game runs silent.");
            return null;
        }

        var bank = SoundBank.BuildEffects(SoundFiles.Load(session.Content.Root));
        // The music takes longer than the whole start-up should; it fades in when ready.
        Task.Run(bank.BuildMusic);
        var mixer = new AudioMixer(bank, settings);
        var stream = Raylib.LoadAudioStream((uint)Synth.SampleRate, 16, 2);
        var audio = new DesktopAudio(stream, mixer, session.Settings, session.World, session.Platform.Focus);
        audio.ring.Fill(mixer);
        Volatile.Write(ref playing, audio.ring);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Audio: {backend}, effects built in {bank.BuildMilliseconds:0.0} ms{(settings.Muted ? ", muted (M)" : "")}"));
        return audio;
    }

    /// <summary>Once a frame: mix what the device played since the last frame, back up to the ring's lead.</summary>
    public void Update()
    {
        mixer.MusicDucked = focus.MusicDucked;
        ring.Fill(mixer);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* data, uint frames)
    {
        var output = new Span<short>(data, (int)frames * 2);
        var ring = Volatile.Read(ref playing);
        if (ring == null) output.Clear();
        else ring.Read(output, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    /// <summary>The mixer's counters for the frame report.</summary>
    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"audio: {mixer.VoicesPlaying} voices playing (peak {mixer.PeakVoices}), {mixer.EffectsStarted} effects started, {mixer.EffectsSkipped} skipped, {mixer.VoicesStolen} stolen, output peak {mixer.OutputPeak:0.00}, {mixer.FramesMixed} frames mixed, {ring.Gaps} gaps ({ring.StarvedFrames * 1000.0 / Synth.SampleRate:0} ms silent, longest {ring.LongestGapFrames * 1000.0 / Synth.SampleRate:0} ms)");

    void Follow(GameSettings changed) => mixer.Apply(changed.Audio);

    public void Dispose()
    {
        settings.Changed -= Follow;
        attached.Dispose();
        if (directorObject.Exists()) world.Destroy(directorObject);
        Raylib.StopAudioStream(stream);
        Volatile.Write(ref playing, null);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    static string Backend()
    {
        foreach (var m in startMessages)
        {
            var at = m.IndexOf("Backend:", StringComparison.Ordinal);
            if (at < 0) continue;
            // "library | backend": the backend is what a player recognises.
            var name = m[(at + "Backend:".Length)..];
            var bar = name.LastIndexOf('|');
            return (bar >= 0 ? name[(bar + 1)..] : name).Trim() + " sound";
        }
        return "sound device";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Capture(int level, sbyte* text, sbyte* args)
    {
        // Only the sound device starts while this is installed; its warnings (no device) are expected.
        startMessages.Add(Logging.GetLogMessage((nint)text, (nint)args));
    }
}
