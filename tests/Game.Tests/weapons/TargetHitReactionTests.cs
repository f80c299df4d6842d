/*
 * Checks how a target reacts to damage: a brief white flash on a hit, and at death a swap from
 * model to wreck with the collider switched off. Target builds an outpost with both child models
 * and runs a frame, then the tests call DamageHealth directly and inspect colours and active
 * states.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.weapons;

/// <summary>A target flashes on a hit and turns into its wreck, no longer solid, when it dies.</summary>
public class TargetHitReactionTests : IDisposable
{
    readonly WeaponsWorld w = new();

    public void Dispose() => w.Dispose();

    (HealthComponent Health, MeshRenderer Body, GameObject Wreck) Target()
    {
        var go = w.World.CreateObject("outpost");
        var model = w.World.CreateObject("Model", go.Transform);
        var body = model.Add(new MeshRenderer { color = Color.Red });
        var wreck = w.World.CreateObject("Wreck", go.Transform);
        go.AddComponent(new BoxCollider());
        var health = go.Add(new HealthComponent { maxHealth = 50f });
        go.AddComponent(new TargetHitReaction { destroyedModel = wreck, hitFlashDuration = 0.1f });
        // One frame lets the components start; the death test relies on the wreck being hidden by
        // then.
        w.Step();
        return (health, body, wreck);
    }

    [Fact]
    public void A_hit_flashes_the_model_for_a_moment()
    {
        var (health, body, _) = Target();
        health.DamageHealth(10f);
        Assert.Equal(Color.White, body.color);
        // Longer than the 0.1 s flash, so the red must be back.
        w.StepSeconds(0.15f);
        Assert.Equal(Color.Red, body.color);
    }

    [Fact]
    public void Death_swaps_in_the_wreck_with_its_own_colours_and_no_collider()
    {
        var (health, body, wreck) = Target();
        Assert.False(wreck.ActiveSelf);
        health.DamageHealth(10f);
        // Kills in the same frame as the first hit, with 40 of 50 health left and the flash still
        // white. The body must be red again even though the flash never ran out.
        health.DamageHealth(100f);
        Assert.True(wreck.ActiveSelf);
        Assert.False(body.GameObject.ActiveInHierarchy);
        Assert.Equal(Color.Red, body.color);
        Assert.False(health.GetComponent<Collider>()!.Enabled);
    }
}
