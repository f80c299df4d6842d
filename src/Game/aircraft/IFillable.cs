/// <summary>Anything with a fill amount in [0, 1]: timer rings, label masks, bar images.</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}
