/// <summary>How a tower attacks an aircraft.</summary>
public enum ETowerWeaponType
{
    TWT_Missile = 0,
    TWT_Machine_Gun = 1,
    TWT_NONE = 2,
}
