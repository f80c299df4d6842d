using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Per-level tuning values read by many parts of the level. One per level scene.</summary>
public sealed class GeneralSettings : Component
{
    static readonly SceneSingleton<GeneralSettings> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static GeneralSettings? instance => slot.Current;

    public float shakeDuration = 0.05f;
    public float shakeStrength = 1f;
    public int shakeVibrato = 10;
    public float midPointPositionPercent = 0.7f;
    public Vector2 coinWithdrawXOffsetMinMax = new(-2f, 2f);
    public Vector2 coinWithdrawYOffsetMinMax = new(1f, 4f);
    public float targetIndicatorUIRotationAngle = 50f;
    public float targetIndicatorUIShakeMulti = 0.2f;
    public float cargoOOBPositionOffset = 10f;
    public bool bCanTakeOff = true;
    /// <summary>Colour of the aircraft health bar by health fraction; plain white when the level gives none.</summary>
    public Gradient healthBarGrad = Gradient.White;
    public float cameraShakeAmp = 10f;
    public float cameraShakeDuration = 0.25f;
    public Color neutralColor = Color.Gray;
    /// <summary>Capture flags taken by the player's side, and by the enemy's.</summary>
    public Color allyColor = new(0.24f, 0.55f, 1f);
    public Color enemyColor = new(0.9f, 0.22f, 0.19f);
    public LevelQuestCounters? inGameQuestDataSO;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);
}
