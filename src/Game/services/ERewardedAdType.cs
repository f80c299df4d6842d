/// <summary>The rewarded placements; all share the one rewarded unit.</summary>
public enum ERewardedAdType
{
    ERAT_DailyFreeCoin = 0,
    ERAT_EquipCoin = 1,
    ERAT_DailyAdChest = 2,
    ERAT_ShieldBoost = 3,
    ERAT_DamageBoost = 4,
}

/// <summary>Where rewarded ads come from: the in-game debug panel or the ad service.</summary>
public enum EAdExecutionType
{
    EAET_Debug = 0,
    EAET_Release = 1,
}
