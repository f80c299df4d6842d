/// <summary>The local date and time the daily quests follow; tests set their own.</summary>
public interface IMetaClock
{
    DateTime Now { get; }
}

public sealed class SystemMetaClock : IMetaClock
{
    public static readonly SystemMetaClock Instance = new();

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until moved.</summary>
public sealed class ManualMetaClock(DateTime now) : IMetaClock
{
    public DateTime Now { get; set; } = now;
}
