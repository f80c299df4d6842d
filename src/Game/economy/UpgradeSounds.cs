using System.Numerics;

/// <summary>
/// The sounds of the upgrade phase, in one place: a tick per hammer paid, a chime per level bought, a
/// flourish when the level-up panel opens and a click when a card is picked. Silent in this build; the
/// game's audio plays them once it is wired here.
/// </summary>
public static class UpgradeSounds
{
    public static void HammerPaid(Vector3 at) { }

    public static void LevelBought(Vector3 at) { }

    public static void ChoiceOffered() { }

    public static void CardPicked() { }
}
