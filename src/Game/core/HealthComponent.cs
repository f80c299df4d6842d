using Engine;

/// <summary>
/// The one health model of everything that can be hit. Damage ignores its sign; a dead component
/// ignores damage and heals until its owner revives it. On a killing hit <see cref="OnDeath"/> comes
/// before <see cref="OnReceiveHit"/>.
/// </summary>
public class HealthComponent : Component, Engine.Content.IContentChecked
{
    /// <summary>Far above any authored health; a fall at 0 or below would decide a level before it began.</summary>
    public const float MaxAuthoredHealth = 1_000_000f;

    public float maxHealth = 100f;

    [ContentIgnore] public float currentHealth;
    [ContentIgnore] public bool bIsAlive = true;

    public event Action? OnDeath;
    public event Action? OnReceiveHit;
    public event Action? OnReceiveHeal;

    public float MaxHealth => maxHealth;

    public float Health
    {
        get => currentHealth;
        set => currentHealth = value;
    }

    public bool IsAlive
    {
        get => bIsAlive;
        set => bIsAlive = value;
    }

    public virtual void CheckContent(Engine.Content.ContentCheck check) => check.Positive(maxHealth, MaxAuthoredHealth, nameof(maxHealth));

    // Full health from creation: a hit in the same frame as a spawn must not find 0 and kill at once.
    protected override void Awake() => currentHealth = maxHealth;

    protected override void Start()
    {
        var attributes = GetComponent<IUnitHealthSource>();
        if (attributes != null) maxHealth = attributes.Health;
        currentHealth = maxHealth;
    }

    public virtual void DamageHealth(float amount)
    {
        if (!bIsAlive) return;
        var h = currentHealth - MathF.Abs(amount);
        currentHealth = h <= 0f ? 0f : h;
        if (h <= 0f)
        {
            bIsAlive = false;
            OnDeath?.Invoke();
        }
        OnReceiveHit?.Invoke();
    }

    public void Heal(float amount, bool bShouldAddToCurrent)
    {
        if (amount <= 0f || !bIsAlive) return;
        currentHealth = bShouldAddToCurrent ? MathF.Min(maxHealth, currentHealth + amount) : amount;
        OnReceiveHeal?.Invoke();
    }

    /// <summary>Sets health; at or below 0 the component dies (once: a dead one is not killed again).</summary>
    public void SetCurrentHealth(float health)
    {
        currentHealth = health;
        if (health <= 0f && bIsAlive)
        {
            bIsAlive = false;
            OnDeath?.Invoke();
        }
    }

    public void ResetHealth() => currentHealth = maxHealth;

    public void UpgradeHealth(float amount) => maxHealth = amount;

    /// <summary>Current over maximum, unclamped; 0 for a non-positive maximum instead of NaN.</summary>
    public float GetPercent() => maxHealth > 0f ? currentHealth / maxHealth : 0f;
}

/// <summary>Land units supply their own maximum health through their attributes.</summary>
public interface IUnitHealthSource
{
    float Health { get; }
}
