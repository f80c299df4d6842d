namespace Engine;

/// <summary>
/// Clocks of one world. Game time follows the time scale; unscaled time follows frames at scale 1;
/// real time is the wall clock since start as the host reports it. Inside physics callbacks
/// <see cref="DeltaTime"/> equals the fixed step.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    readonly PauseStack pause;
    float baseTimeScale = 1f;

    internal Time(PauseStack pause) => this.pause = pause;

    float fixedDeltaTime = DefaultFixedDeltaTime;
    float maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of one physics step; a step of 0 would never let a frame end.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = Positive(value, nameof(FixedDeltaTime));
    }

    /// <summary>Longest game time one frame may advance; longer frames are cut so physics never spirals.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = Positive(value, nameof(MaximumDeltaTime));
    }

    static float Positive(float value, string name) => float.IsFinite(value) && value > 0f
        ? value
        : throw new ArgumentOutOfRangeException(name, value, $"Time.{name} must be a finite number of seconds above 0.");

    /// <summary>Scaled frame time, or the fixed step while physics runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started (scaled).</summary>
    public float GameTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public double RealTime { get; private set; }

    /// <summary>The frame in progress, counted from 1; between frames, the one just finished.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// The scale set by game code when not paused (for example a fast intro). Pausing never writes it:
    /// while any pause holder remains the effective scale is 0.
    /// </summary>
    public float BaseTimeScale
    {
        get => baseTimeScale;
        // Negative means stopped; NaN or infinity would poison every clock from here on.
        set => baseTimeScale = float.IsFinite(value)
            ? MathF.Max(0f, value)
            : throw new ArgumentOutOfRangeException(nameof(BaseTimeScale), value, "Time.BaseTimeScale must be a finite number.");
    }

    public float TimeScale => pause.IsPaused ? 0f : baseTimeScale;

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        // Refused before anything moves: one NaN would stay in every clock for the rest of the run.
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "The frame time must be a finite number of seconds, 0 or more.");
        FrameCount++;
        RealTime += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = MathF.Min(UnscaledDeltaTime * TimeScale, MaximumDeltaTime);
        GameTime += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }
}
