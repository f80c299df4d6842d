/// <summary>
/// Every sound the game can make. Effects are started with <see cref="GameAudio.Play(SoundId, System.Numerics.Vector3)"/>;
/// the loops and music tracks are steered by the <see cref="AudioDirector"/>. Their recipes, levels and
/// voice limits are in <see cref="SoundTable"/>.
/// </summary>
public enum SoundId
{
    GunShot,
    MissileLaunch,
    Explosion,
    Hit,
    PickupFly,
    HammerPaid,
    LevelUp,
    ButtonClick,
    TakeOff,
    Landing,
    Win,
    Lose,
    EngineLoop,
    RotorLoop,
    MusicMeta,
    MusicLevel,
}

/// <summary>Which volume setting a sound follows.</summary>
public enum SoundBus { Effects, Music }
