/*
 * Pins down the arithmetic and the event order of HealthComponent. Fixture puts one component in a
 * fresh world, logs its three events as words in a single list and steps one frame. Each theory
 * then sets Health, makes one call and compares the value and the comma-joined log. A shared list
 * makes the order testable, so "death,hit" differs from "hit,death".
 */
using Engine;

namespace Game.Tests.core;

public class HealthComponentTests
{
    static (HealthComponent Health, List<string> Events) Fixture(float max = 100f)
    {
        var world = new World { ThrowOnCallbackException = true };
        var health = new HealthComponent { maxHealth = max };
        world.CreateObject("target").AddComponent(health);
        var events = new List<string>();
        health.OnDeath += () => events.Add("death");
        health.OnReceiveHit += () => events.Add("hit");
        health.OnReceiveHeal += () => events.Add("heal");
        world.Step(0.02f);
        return (health, events);
    }

    /// <summary>
    /// The sign of the amount is dropped, so -30 takes 100 down to 70, and the result is floored at
    /// zero: 10 - 500 gives 0.
    /// </summary>
    [Theory]
    [InlineData("damage", 80f, 30f, 50f, true, "hit")]
    [InlineData("negative damage counts the same", 100f, -30f, 70f, true, "hit")]
    [InlineData("killing hit: death before hit", 40f, 40f, 0f, false, "death,hit")]
    [InlineData("overkill stops at zero", 10f, 500f, 0f, false, "death,hit")]
    public void Damage(string _, float start, float amount, float expected, bool alive, string events)
    {
        var (h, log) = Fixture();
        // Setting Health directly must raise no event, as the log compared below may hold nothing
        // but what DamageHealth raised.
        h.Health = start;
        h.DamageHealth(amount);
        Assert.Equal(expected, h.Health);
        Assert.Equal(alive, h.IsAlive);
        Assert.Equal(events, string.Join(",", log));
    }

    /// <summary>
    /// With add, the sum is capped: 80 + 50 = 130 becomes 100. Without it the amount replaces the
    /// value and may pass the maximum, so 150 stays 150.
    /// </summary>
    [Theory]
    [InlineData("adds, capped at the maximum", 80f, 50f, true, 100f, "heal")]
    [InlineData("sets, not capped", 80f, 150f, false, 150f, "heal")]
    [InlineData("zero does nothing", 80f, 0f, true, 80f, "")]
    [InlineData("negative does nothing", 80f, -5f, true, 80f, "")]
    public void Heal(string _, float start, float amount, bool add, float expected, string events)
    {
        var (h, log) = Fixture();
        h.Health = start;
        h.Heal(amount, add);
        Assert.Equal(expected, h.Health);
        Assert.Equal(events, string.Join(",", log));
    }

    [Fact]
    public void A_dead_component_ignores_damage_and_heals_and_reset_keeps_it_dead()
    {
        var (h, log) = Fixture();
        h.DamageHealth(100f);
        log.Clear();
        h.DamageHealth(5f);
        h.Heal(50f, true);
        h.SetCurrentHealth(-1f); // already dead: no second death
        Assert.Empty(log);
        // Reset refills the value but leaves the alive flag alone, so health 100 and IsAlive false
        // hold together.
        h.ResetHealth();
        Assert.Equal(100f, h.Health);
        Assert.False(h.IsAlive);
    }

    [Fact]
    public void A_hit_before_the_first_frame_measures_from_full_health_and_zero_maximum_gives_no_nan()
    {
        var world = new World { ThrowOnCallbackException = true };
        var health = new HealthComponent { maxHealth = 50f };
        world.CreateObject("fresh").AddComponent(health);
        health.DamageHealth(10f); // same frame as the spawn
        Assert.Equal(40f, health.Health);
        Assert.True(health.IsAlive);

        // A plain 0 / 0 is NaN in float, so the percentage needs its own answer for a maximum of
        // zero.
        var (zero, _) = Fixture(max: 0f);
        Assert.Equal(0f, zero.GetPercent());
    }

    [Fact]
    public void Upgrade_changes_the_maximum_only()
    {
        var (h, _) = Fixture();
        h.Health = 60f;
        h.UpgradeHealth(150f);
        Assert.Equal(150f, h.MaxHealth);
        Assert.Equal(60f, h.Health);
        Assert.Equal(0.4f, h.GetPercent(), 4);
    }
}
