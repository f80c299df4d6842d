using Engine;
using Engine.Animation;

/// <summary>Plays, stops and tunes the particle effects of an object and its children.</summary>
public static class Effects
{
    public static void Play(GameObject effect)
    {
        if (!effect.Exists()) return;
        if (!effect.ActiveSelf) effect.SetActive(true);
        effect.GetComponent<ParticleEmitter>()?.Play(withChildren: true);
        if (effect.GetComponent<ParticleEmitter>() == null)
            foreach (var e in effect.GetComponentsInChildren<ParticleEmitter>()) e.Play(withChildren: false);
    }

    public static void StopAndClear(GameObject effect)
    {
        if (!effect.Exists()) return;
        foreach (var e in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.Stop(withChildren: false, clear: true);
    }

    /// <summary>Sets the emission rate of every effect directly under a holder.</summary>
    public static void SetEmissionRate(Transform holder, float rate)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var e = holder.GetChild(i).GameObject.GetComponent<ParticleEmitter>();
            if (e != null) e.rateOverTime = rate;
        }
        var own = holder.GameObject.GetComponent<ParticleEmitter>();
        if (own != null) own.rateOverTime = rate;
    }
}
