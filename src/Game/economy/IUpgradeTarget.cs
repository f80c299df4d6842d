using System.Numerics;

/// <summary>
/// What an upgrade pad pays for: the aircraft's upgraders, and later buildings and gathering areas.
/// The pad owns the price and the payment; the target owns its level and what a level does.
/// </summary>
public interface IUpgradeTarget
{
    int CurrentLevel { get; }
    int MaxLevel { get; }
    /// <summary>Raises the target by one paid level.</summary>
    void ApplyPaidLevel();
    /// <summary>Where the coins fly to.</summary>
    Vector3 CoinDestination { get; }
    /// <summary>Raised when the target reaches its top level by any means (pad or card).</summary>
    event Action? OnReachMax;
}
