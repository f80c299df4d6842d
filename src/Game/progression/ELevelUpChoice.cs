/// <summary>The upgrade cards a level-up can offer.</summary>
public enum ELevelUpChoice
{
    ELUC_NONE = 0,
    ELUC_Damage = 1,
    ELUC_Health = 2,
    ELUC_FireRate = 3,
    ELUC_AOD = 4,
    ELUC_Weapon = 5,
    ELUC_Missile = 6,
    ELUC_UAV_Bullet = 7,
    ELUC_UAV_Missile = 8,
    ELUC_UAV_Healer = 9,
}
