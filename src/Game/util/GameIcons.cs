/// <summary>
/// The game's icon names, for <see cref="Engine.UI.UiImage.sprite"/>. The engine only carries them in the
/// draw list: the window draws each as a simple vector icon filling the image's square, tinted by the
/// image colour, and an unknown name as a plain rounded square. The window has one drawing for each name
/// here and none other (a test walks this list).
/// </summary>
public static class GameIcons
{
    public const string Coin = "coin";           // gold disc with an inner ring
    public const string Gem = "gem";             // faceted diamond
    public const string Key = "key";             // ring bow and toothed blade
    public const string Hammer = "hammer";       // head and handle at 45°
    public const string Metal = "metal";         // stacked ingots
    public const string Fuel = "fuel";           // jerrycan (the aircraft's fuel)
    public const string Star = "star";           // five-pointed star
    public const string Lock = "lock";           // padlock, shackle closed
    public const string Heart = "heart";         // heart (health)
    public const string Shield = "shield";       // heater shield (protection boost)
    public const string Damage = "damage";       // crossed swords / burst (damage boost)
    public const string Chest = "chest";         // treasure chest
    public const string Card = "card";           // upright card with a corner fold
    public const string Plane = "plane";         // airplane seen from above
    public const string Helicopter = "helicopter"; // rotor cross over a body
    public const string Soldier = "soldier";     // head and shoulders in a helmet
    public const string Tank = "tank";           // hull, turret and barrel
    public const string Flame = "flame";         // tongue of fire (the flamethrower squad)
    public const string Tower = "tower";         // crenellated tower
    public const string Clock = "clock";         // dial with two hands
    public const string Check = "check";         // tick mark
    public const string Close = "close";         // X
    public const string Plus = "plus";           // +
    public const string Arrow = "arrow";         // arrow pointing right (indicators)
    public const string Upgrade = "upgrade";     // chevron pointing up
    public const string Pause = "pause";         // two bars
    public const string Play = "play";           // triangle pointing right
    public const string Settings = "settings";   // cog
    public const string Gift = "gift";           // wrapped box with a bow
    public const string Video = "video";         // film frame with a play mark (watch an ad)
    public const string Quest = "quest";         // scroll / list with ticks
    public const string Map = "map";             // folded map with a pin
    public const string Hand = "hand";           // pointing hand (tutorial)
    public const string Circle = "circle";       // filled disc
    public const string Glow = "glow";           // soft radial glow, transparent edge

    public static readonly IReadOnlyList<string> All = new[]
    {
        Coin, Gem, Key, Hammer, Metal, Fuel, Star, Lock, Heart, Shield, Damage, Chest, Card, Plane, Helicopter,
        Soldier, Tank, Flame, Tower, Clock, Check, Close, Plus, Arrow, Upgrade, Pause, Play, Settings, Gift, Video,
        Quest, Map, Hand, Circle, Glow,
    };
}
