using Engine;

/// <summary>
/// An upgrade card: its data asset (found by the card's resource name) and the target it changes,
/// both bound when the level's choice manager builds the cards.
/// </summary>
public class UpgradeCardBase
{
    protected readonly UpgradeCardSO? cardSO;

    protected UpgradeCardBase(UpgradeCardSO? card) => cardSO = card;

    public UpgradeCardSO? CardSO => cardSO;

    /// <summary>A card without its asset cannot be shown or chosen.</summary>
    public bool IsReal => cardSO != null;

    protected float Amount => cardSO?.increaseAmount ?? 1f;

    public virtual void Upgrade() { }
}

/// <summary>Every later player bullet does more damage.</summary>
public sealed class UpgradeCardDamage(UpgradeCardSO? card, BulletSettings? bullets) : UpgradeCardBase(card)
{
    public const string ResourceName = "DamageUpgradeCard";

    public override void Upgrade()
    {
        if (bullets != null) bullets.damageAmount += Amount;
    }
}

/// <summary>A level of the aircraft's health upgrader.</summary>
public sealed class UpgradeCardHealth(UpgradeCardSO? card, AircraftHealthUpgrader? upgrader) : UpgradeCardBase(card)
{
    public const string ResourceName = "HealthUpgradeCard";

    public override void Upgrade() => upgrader?.Upgrade(1);
}

/// <summary>A level of the aircraft's fire-rate upgrader.</summary>
public sealed class UpgradeCardFireRate(UpgradeCardSO? card, AircraftFireRateWeaponUpgrader? upgrader) : UpgradeCardBase(card)
{
    public const string ResourceName = "FireRateUpgradeCard";

    public override void Upgrade() => upgrader?.Upgrade(1);
}

/// <summary>A wider blast around bullets that hit the ground; the radius starts each level from the card's default.</summary>
public sealed class UpgradeCardAOD : UpgradeCardBase
{
    public const string ResourceName = "AODUpgradeCard";
    readonly BulletSettings? bullets;

    public UpgradeCardAOD(UpgradeCardSO? card, BulletSettings? bullets) : base(card)
    {
        this.bullets = bullets;
        if (bullets != null && card != null) bullets.aoeRadius = card.defaultValue;
    }

    public override void Upgrade()
    {
        if (bullets != null) bullets.aoeRadius += Amount;
    }
}

/// <summary>One more gun (at most four).</summary>
public sealed class UpgradeCardWeapon(UpgradeCardSO? card, AircraftUpgradeHelper? helper) : UpgradeCardBase(card)
{
    public const string ResourceName = "WeaponUpgradeCard";

    public override void Upgrade() => helper?.WeaponCountInreased();
}

/// <summary>One more missile launch point (at most three).</summary>
public sealed class UpgradeCardMissile(UpgradeCardSO? card, AircraftUpgradeHelper? helper) : UpgradeCardBase(card)
{
    public const string ResourceName = "MissileUpgradeCard";

    public override void Upgrade() => helper?.MissileCountIncreased();
}

/// <summary>One more drone of a kind (at most three).</summary>
public abstract class UpgradeCardUAV(UpgradeCardSO? card, AircraftUpgradeHelper? helper, EUAVType kind) : UpgradeCardBase(card)
{
    public EUAVType Kind => kind;

    public override void Upgrade() => helper?.UAVCountIncreased(kind);
}

public sealed class UpgradeCardUAV_Bullet(UpgradeCardSO? card, AircraftUpgradeHelper? helper) : UpgradeCardUAV(card, helper, EUAVType.EUAVT_Bullet)
{
    public const string ResourceName = "UAVUpgradeCard_Bullet";
}

public sealed class UpgradeCardUAV_Missile(UpgradeCardSO? card, AircraftUpgradeHelper? helper) : UpgradeCardUAV(card, helper, EUAVType.EUAVT_Missile)
{
    public const string ResourceName = "UAVUpgradeCard_Missile";
}

public sealed class UpgradeCardUAV_Healer(UpgradeCardSO? card, AircraftUpgradeHelper? helper) : UpgradeCardUAV(card, helper, EUAVType.EUAVT_Healer)
{
    public const string ResourceName = "UAVUpgradeCard_Heal";
}
