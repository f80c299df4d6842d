using System.Numerics;

/// <summary>
/// The sounds of the upgrade phase, in one place: a tick per hammer paid, a chime per level bought and a
/// click when a card is picked. The level-up itself chimes from the audio director on its event, so the
/// panel opening adds nothing; a clicked card's second click falls within the effect's gap and is skipped.
/// </summary>
public static class UpgradeSounds
{
    public static void HammerPaid(Vector3 at) => GameAudio.Play(SoundId.HammerPaid, at);

    public static void LevelBought(Vector3 at) => GameAudio.Play(SoundId.LevelUp, at);

    public static void ChoiceOffered() { }

    public static void CardPicked() => GameAudio.Play(SoundId.ButtonClick);
}
