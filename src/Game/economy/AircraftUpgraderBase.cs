using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// One stat of the player aircraft with a level: the value after k level-ups is
/// v(k) = v(k − 1) × <see cref="baseMultiplier"/> + <see cref="baseOffset"/>, v(0) = <see cref="baseValue"/>.
/// Pads and level-up cards both raise it.
/// </summary>
public abstract class AircraftUpgraderBase : Component, IUpgradeTarget, IContentChecked
{
    public int maxLevel = 1;
    public float baseValue;
    public float baseMultiplier = 1f;
    public float baseOffset;

    [ContentIgnore] public int currentLevel;
    [ContentIgnore] public float upgradeAmount;

    public event Action? OnReachMax;

    public int MaxLevel => maxLevel;
    public int CurrentLevel => currentLevel;
    public float UpgradeAmount => upgradeAmount;
    public Vector3 CoinDestination => Transform.Position;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(maxLevel, 1, 1000, nameof(maxLevel));
        if (!float.IsFinite(baseMultiplier)) check.Fail(nameof(baseMultiplier), "expected a number");
        if (!float.IsFinite(baseOffset)) check.Fail(nameof(baseOffset), "expected a number");
    }

    protected override void Awake() => upgradeAmount = baseValue;

    public float GetLevelPercent() => maxLevel > 0 ? (float)currentLevel / maxLevel : 1f;

    public bool IsReachedMaxLevel() => currentLevel >= maxLevel;

    /// <summary>The curve's value at <paramref name="level"/>.</summary>
    public float ValueAt(int level)
    {
        var v = baseValue;
        for (var k = 0; k < level; k++) v = v * baseMultiplier + baseOffset;
        return v;
    }

    /// <summary>1 is a level-up; 0 re-applies the current value (after the guns or the health changed).</summary>
    public virtual void Upgrade(int increaseAmount)
    {
        if (currentLevel == maxLevel) return;
        currentLevel += increaseAmount;
        if (increaseAmount == 1) upgradeAmount = upgradeAmount * baseMultiplier + baseOffset;
        if (currentLevel >= maxLevel) OnReachMax?.Invoke();
    }

    /// <summary>Starts the curve again from a new level-0 value, keeping the level.</summary>
    public void Reseed(float newBaseValue)
    {
        baseValue = newBaseValue;
        upgradeAmount = ValueAt(currentLevel);
    }

    public void ApplyPaidLevel() => Upgrade(1);
}
