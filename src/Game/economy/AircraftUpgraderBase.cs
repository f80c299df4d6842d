using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// One stat of the player aircraft with a level: the value after k level-ups is
/// v(k) = v(k − 1) × <see cref="baseMultiplier"/> + <see cref="baseOffset"/>, v(0) = <see cref="baseValue"/>.
/// Pads and level-up cards both raise it; a paid level (a pad's) takes <see cref="stepsPerPaidLevel"/>
/// steps of the curve at once, so buying is felt beyond what the level-up cards give for free.
/// </summary>
public abstract class AircraftUpgraderBase : Component, IUpgradeTarget, IContentChecked
{
    public int maxLevel = 1;
    public float baseValue;
    public float baseMultiplier = 1f;
    public float baseOffset;
    public int stepsPerPaidLevel = 1;

    [ContentIgnore] public int currentLevel;
    [ContentIgnore] public float upgradeAmount;
    [ContentIgnore] public int paidLevels;

    public event Action? OnReachMax;

    public int MaxLevel => maxLevel;
    public int CurrentLevel => currentLevel;
    public float UpgradeAmount => upgradeAmount;

    /// <summary>The curve's steps taken so far: one a level, and the paid levels' extra steps.</summary>
    public int CurveSteps => currentLevel + paidLevels * (stepsPerPaidLevel - 1);
    public Vector3 CoinDestination => Transform.Position;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(maxLevel, 1, 1000, nameof(maxLevel));
        check.Range(stepsPerPaidLevel, 1, 10, nameof(stepsPerPaidLevel));
        if (!float.IsFinite(baseMultiplier)) check.Fail(nameof(baseMultiplier), "expected a number");
        if (!float.IsFinite(baseOffset)) check.Fail(nameof(baseOffset), "expected a number");
    }

    protected override void Awake() => upgradeAmount = baseValue;

    public float GetLevelPercent() => maxLevel > 0 ? (float)currentLevel / maxLevel : 1f;

    public bool IsReachedMaxLevel() => currentLevel >= maxLevel;

    /// <summary>The curve's value after <paramref name="steps"/> steps.</summary>
    public float ValueAt(int steps)
    {
        var v = baseValue;
        for (var k = 0; k < steps; k++) v = v * baseMultiplier + baseOffset;
        return v;
    }

    /// <summary>1 is a level-up; 0 re-applies the current value (after the guns or the health changed).</summary>
    public virtual void Upgrade(int increaseAmount)
    {
        if (currentLevel == maxLevel) return;
        currentLevel += increaseAmount;
        if (increaseAmount == 1) upgradeAmount = ValueAt(CurveSteps);
        if (currentLevel >= maxLevel) OnReachMax?.Invoke();
    }

    /// <summary>Starts the curve again from a new level-0 value, keeping the level.</summary>
    public void Reseed(float newBaseValue)
    {
        baseValue = newBaseValue;
        upgradeAmount = ValueAt(CurveSteps);
    }

    public void ApplyPaidLevel()
    {
        if (currentLevel >= maxLevel) return;
        paidLevels++;
        Upgrade(1);
    }
}
