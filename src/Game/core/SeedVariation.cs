using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// What a seed changes besides the world's own draws: squads leave their barracks a little earlier or
/// later, and a unit choosing between enemies about as near picks one of them by lot. Seed 1 is the
/// reference run (and so is a world made without a seed, 0) and keeps the authored numbers exactly (the
/// same frames as ever); every other seed
/// draws from a stream of its own, so these draws never shift the world's.
/// </summary>
public sealed class SeedVariation
{
    /// <summary>The share a spawn interval may grow or shrink by.</summary>
    public const float SpawnSpread = 0.25f;

    /// <summary>Enemies within this distance of the nearest count as a tie.</summary>
    public const float TieMargin = 2f;

    static readonly ConditionalWeakTable<World, SeedVariation> perWorld = new();

    readonly Rng? random;

    SeedVariation(int seed) => random = seed is 0 or 1 ? null : new Rng(unchecked(seed * 1_000_003 + 12_345));

    public static SeedVariation Of(World world) => perWorld.GetValue(world, w => new SeedVariation(w.Seed));

    public bool Active => random != null;

    /// <summary>An interval of <paramref name="seconds"/>, spread by up to ± <see cref="SpawnSpread"/> of itself.</summary>
    public float Interval(float seconds) => random == null ? seconds : seconds * (1f + random.Range(-SpawnSpread, SpawnSpread));

    /// <summary>
    /// Whether a candidate at <paramref name="distance"/> takes the place of the best so far. Without
    /// variation, only a strictly nearer one does; with it, candidates within <see cref="TieMargin"/> of the
    /// nearest are a tie and each of them wins it with an equal chance.
    /// </summary>
    public bool Prefer(float distance, ref float best, ref int ties)
    {
        if (random == null)
        {
            if (distance >= best) return false;
            best = distance;
            return true;
        }
        if (distance < best - TieMargin)
        {
            best = distance;
            ties = 1;
            return true;
        }
        if (distance > best + TieMargin) return false;
        ties++;
        if (distance < best) best = distance;
        return random.Range(0, ties) == 0;
    }
}
