using System.Numerics;
using Engine;

/// <summary>
/// The bot's part for tower-defence levels: while a wave is on the road it flies at the enemy unit
/// nearest the player's headquarters (the front of the wave), so the guns face the squads as they
/// come; between waves it flies its round and lands to spend the hammers on the towers.
/// </summary>
public static class TowerDefenceBot
{
    /// <summary>The front of the running wave, when one runs and has a unit standing.</summary>
    public static bool TryFrontOfWave(GameManager gm, out Vector3 front)
    {
        front = default;
        if (TDWaveManager.Instance is not { bWaveRunning: true }) return false;
        Vector3? home = null;
        foreach (var hq in gm.HQs)
            if (hq.Exists() && hq.IsPlayerBuilding && hq.IsAlive()) { home = hq.Transform.Position; break; }
        if (home == null) return false;
        var best = float.MaxValue;
        foreach (var enemy in gm.EnemyList)
        {
            if (!enemy.Exists() || !enemy.IsAlive || enemy.GetComponent<TowerDefenseUnit>() is not { IsServingWave: true }) continue;
            var p = enemy.Transform.Position;
            var d = Vector3.DistanceSquared(p, home.Value);
            if (d >= best) continue;
            best = d;
            front = p;
        }
        return best < float.MaxValue;
    }
}
