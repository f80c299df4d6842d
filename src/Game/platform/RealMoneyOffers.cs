/// <summary>Purchases with real money: there is no store on the desktop, so such offers show as unavailable.</summary>
public static class RealMoneyOffers
{
    public static bool IsAvailable => false;

    public const string UnavailableText = "NOT AVAILABLE";
}
