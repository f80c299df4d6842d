/// <summary>What a killed enemy drops: metal by default, or hammers.</summary>
public enum ESpoilType
{
    None = 0,
    EST_Exp = 1,
    EST_Hammer = 2,
}
