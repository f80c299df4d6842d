/// <summary>What the command line says to the outside-service stand-ins: the random seed of the house ads, the remote flag when given, the ad to show at start and the developer mode.</summary>
public readonly record struct PlatformOptions(int Seed, bool? VeskTest, string? ShowAd, bool Dev);
