/*
 * Holds one unit's combat, movement and spoils numbers as plain mutable fields, which the setters
 * overwrite or multiply in place. LandUnit.Init passes speed and spoils on to other components and
 * LandUnit.AfterShown does the same with health, so a change made here later does not reach those
 * copies until they run again. For a pooled unit, LandUnit snapshots the numbers once and writes
 * them back through SetAttributes before its next life, which undoes any scaling.
 */
using Engine;

/// <summary>A land unit's numbers; the template's values, changed at spawn by level or card.</summary>
public sealed class LandUnitAttributes : Component, IUnitHealthSource, Engine.Content.IContentChecked
{
    public float movementSpeed = 3f;
    public float range = 4f;
    public float dmgDelayInSec = 1f;
    public float damage = 5f;
    public float health = 30f;
    public float damageArea;
    public float spawnRateInSec = 2f;
    public int spoilsAmount = 1;
    public float spoilsRadius = 1.5f;
    public float unitLevelMulti = 0.5f;

    public float MovementSpeed => movementSpeed;
    public float Range => range;
    public float DmgDelayInSec => dmgDelayInSec;
    public float Damage => damage;
    public float Health => health;
    public float DamageArea => damageArea;
    public float SpawnRateInSec => spawnRateInSec;
    public int SpoilsAmount => spoilsAmount;
    public float SpoilsRadius => spoilsRadius;

    public void CheckContent(Engine.Content.ContentCheck check)
    {
        check.Range(movementSpeed, 0f, 100f, nameof(movementSpeed));
        check.Range(range, 0f, 200f, nameof(range));
        check.Range(dmgDelayInSec, 0f, 60f, nameof(dmgDelayInSec));
        check.Positive(health, nameof(health));
        check.Range(damageArea, 0f, 50f, nameof(damageArea));
        check.Range(spawnRateInSec, 0.05f, 600f, nameof(spawnRateInSec));
        if (spoilsAmount < 0) check.Fail(nameof(spoilsAmount), $"expected 0 or more, got {spoilsAmount}");
    }

    /// <summary>
    /// Overwrites instead of scaling, so earlier level or difficulty changes are lost.
    /// unitLevelMulti is not part of the data and keeps its value.
    /// </summary>
    public void SetAttributes(UnitData data)
    {
        movementSpeed = data.movementSpeed;
        range = data.range;
        dmgDelayInSec = data.dmgDelayInSec;
        damage = data.damage;
        health = data.health;
        damageArea = data.damageArea;
        spawnRateInSec = data.spawnRateInSec;
        spoilsAmount = data.spoilsAmount;
        spoilsRadius = data.spoilsRadius;
    }

    /// <summary>Damage and health grow by <see cref="unitLevelMulti"/> per level: level 2 doubles them with the default.</summary>
    public void SetAttirubutesByUnitLevel(int level)
    {
        // Level 0 gives factor 1 and changes nothing. Calls compound: with the defaults, level 1
        // takes damage from 5 to 7.5, and a second call to 11.25.
        var f = 1f + unitLevelMulti * level;
        damage *= f;
        health *= f;
    }

    /// <summary>The level's difficulty on top of what the maker set.</summary>
    public void ScaleHealthNDamage(float healthScale, float damageScale)
    {
        health *= healthScale;
        damage *= damageScale;
    }

    public void SetHealthNDamage(float newHealth, float newDamage)
    {
        // Replaces both numbers outright, so any scaling meant to last must come after this call.
        health = newHealth;
        damage = newDamage;
    }
}
