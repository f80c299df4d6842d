public enum AdFormat { Rewarded, Interstitial, Banner }

/// <summary>The ad on screen now, as the overlay draws it. Times are real seconds since it opened.</summary>
public readonly record struct ShowingAd(AdFormat Format, string UnitId, string Placement, double Elapsed, float Duration, float CloseAfter, bool Rewarded)
{
    /// <summary>Whole seconds left of a rewarded ad's countdown (0 once it is earned).</summary>
    public int SecondsLeft => Rewarded ? 0 : Math.Max(0, (int)Math.Ceiling(Duration - Elapsed));

    /// <summary>An interstitial's close button appears after <see cref="CloseAfter"/>; a rewarded one's is always there.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= CloseAfter;

    /// <summary>Share of the countdown that has run, for a progress bar.</summary>
    public float Progress => Duration <= 0f ? 1f : (float)Math.Clamp(Elapsed / Duration, 0.0, 1.0);
}
