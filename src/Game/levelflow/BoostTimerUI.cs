/*
 * Initialize resets the bar to full, then the caller must pass each new fraction to
 * SetTimerPercent, as nothing here counts time.
 */
using Engine;
using Engine.UI;

/// <summary>The running boost's bar: its two icons, its name and the time left.</summary>
public sealed class BoostTimerUI : Component
{
    public UiImage? backgroundImg;
    public UiImage? foregroundImg;
    public UiText? boostNameText;
    public UiSlider? timerProgressBar;

    public void Initialize(string? backgroundIcon, string? foregroundIcon, string boostName)
    {
        // A null or empty icon name keeps the sprite already shown.
        if (backgroundImg != null && !string.IsNullOrEmpty(backgroundIcon)) backgroundImg.sprite = backgroundIcon;
        if (foregroundImg != null && !string.IsNullOrEmpty(foregroundIcon)) foregroundImg.sprite = foregroundIcon;
        if (boostNameText != null) boostNameText.Text = boostName;
        SetTimerPercent(1f);
    }

    public void SetTimerPercent(float percent)
    {
        // Clamped to 0..1, so 1.2 is set as 1.
        if (timerProgressBar != null) timerProgressBar.Value = MathEx.Clamp01(percent);
    }

    /// <summary>
    /// Read back from the slider; without one it is 0.
    /// </summary>
    public float TimerPercent => timerProgressBar?.Value ?? 0f;
}
