using System.Collections;
using Engine;
using Engine.UI;

/// <summary>A fill-bar countdown over a spawner: hidden until set up, then filled from empty to full over the duration.</summary>
public sealed class BuildingTimer : Component
{
    /// <summary>Its parent is the whole timer.</summary>
    public UiImage? timerFillImg;
    public float timerFillDuration = 1f;

    Routine? countdown;

    GameObject? Timer => timerFillImg?.Transform.Parent?.GameObject;

    protected override void Start() => Timer?.SetActive(false);

    public void InitComponent(float fillDuration)
    {
        timerFillDuration = fillDuration;
        Timer?.SetActive(true);
    }

    public void StartCountdown()
    {
        if (countdown is { IsRunning: true }) StopCoroutine(countdown);
        countdown = StartCoroutine(CO_Countdown());
    }

    IEnumerator CO_Countdown()
    {
        var t = 0f;
        while (t < timerFillDuration)
        {
            yield return WaitForEndOfFrame.Instance;
            t += World.Time.DeltaTime;
            if (timerFillImg != null) timerFillImg.FillAmount = MathEx.Clamp01(t / timerFillDuration);
        }
    }
}
