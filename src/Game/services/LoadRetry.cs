/// <summary>
/// The back-off between failed ad loads: after the n-th failure in a row the next load waits 2^min(6, n)
/// real seconds (2, 4, 8, 16, 32, then 64 s). At most one retry is pending, however many failures arrive
/// meanwhile; a successful load starts the count again.
/// </summary>
public sealed class LoadRetry
{
    double? retryAt;

    public int retryAttempt { get; private set; }

    public bool IsPending => retryAt != null;

    public static float DelayFor(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, 6));

    public void Loaded()
    {
        retryAttempt = 0;
        retryAt = null;
    }

    /// <summary>Counts a failure and schedules the retry, unless one is already waiting.</summary>
    public void Failed(double now)
    {
        retryAttempt++;
        retryAt ??= now + DelayFor(retryAttempt);
    }

    /// <summary>True once, when the pending retry is due.</summary>
    public bool Due(double now)
    {
        if (retryAt is not double at || now < at) return false;
        retryAt = null;
        return true;
    }
}
