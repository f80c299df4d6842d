using System.Collections;

namespace Engine;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsRunning { get; internal set; }

    internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Routine }
}
