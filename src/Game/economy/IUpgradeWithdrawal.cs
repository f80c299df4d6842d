using System.Numerics;
using Engine;

/// <summary>
/// What a building asks of the component on its object that takes hammers from the pilot for its next
/// level, one at a time (the shared upgrade pad). The building pushes its level and price in before
/// every start and stop, and listens to the three events while it is enabled.
/// </summary>
public interface IUpgradeWithdrawal
{
    /// <summary>The level past which nothing more is paid.</summary>
    int MaxLevel { get; set; }

    /// <summary>The building's level now; the price being paid is that of the level after it.</summary>
    int CurrentLevel { get; set; }

    float CurrentUpgradeCost { get; set; }

    /// <summary>The next level is paid for in full; the building levels up and sets its next price before returning.</summary>
    event Action? OnUpgrade;

    /// <summary>After each hammer: what is left to pay of the current price.</summary>
    event Action<float>? OnTick;

    /// <summary>True while the pilot stands on the spot without a hammer to give, false when paying again.</summary>
    event Action<bool>? OnNoMoney;

    /// <summary>Starts paying from the pilot's position to the building's.</summary>
    void StartWithdraw(Transform player, Vector3 target);

    void StopWithdraw();
}
