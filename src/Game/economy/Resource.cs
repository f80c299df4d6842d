using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A pooled pickup lying where a killed enemy dropped it. It waits until the player aircraft passes
/// within <see cref="ResourceSettings.minMoveToPlayerDistance"/> in the ground plane, then flies into its
/// HUD counter (the experience bar for metal and cargo, the hammer counter for hammers), chasing the
/// counter while the camera moves and shrinking to half size, and is credited when it arrives: metal to
/// the gathered resources and, rounded half to even, to the experience; cargo to the experience;
/// hammers, truncated, to the hammer count. Then it goes back to its pool.
/// </summary>
public sealed class Resource : Component, IPooledCargo, Engine.Content.IContentChecked
{
    public ResourceSettings? settings;
    public Collider? resourceCollider;
    public EResourceType resourceType = EResourceType.Metal;
    /// <summary>Depth in front of the camera at which the HUD target is placed.</summary>
    public float distanceFromCamera = 15f;
    /// <summary>Seconds of the hop from the dead enemy to where the pickup lands, when it pops out of one.</summary>
    public float popDuration = 0.3f;
    public float popHeight = 3f;
    /// <summary>Sparkles left behind on the way to the HUD (optional).</summary>
    public Engine.Animation.ParticleEmitter? flightTrail;

    Routine? routine;

    public ResourceSettings? Settings => settings;

    /// <summary>Waiting on the ground or flying to the HUD.</summary>
    public bool IsBusy => routine is { IsRunning: true };

    public bool IsFlying { get; private set; }

    public void CheckContent(Engine.Content.ContentCheck check)
    {
        if (settings == null) check.Fail(nameof(settings), "expected resource settings");
        check.Range(distanceFromCamera, 0f, float.MaxValue, nameof(distanceFromCamera));
    }

    protected override void Awake() => resourceCollider ??= GetComponentInChildren<Collider>(includeInactive: true);

    public void ClearResourceValue()
    {
        if (settings != null) settings.resourceValue = 0f;
    }

    public void SetColliderState(bool bIsActive)
    {
        if (resourceCollider != null) resourceCollider.Enabled = bIsActive;
    }

    /// <summary>Starts a pickup that was just placed and activated.</summary>
    public void Init() => Init(null);

    /// <summary>
    /// Starts a pickup placed where it will lie; with <paramref name="popFrom"/> it first hops there from
    /// that point (the dead enemy) and waits for the aircraft once it has landed.
    /// </summary>
    public void Init(Vector3? popFrom)
    {
        if (!GameObject.ActiveInHierarchy) return;
        Transform.LocalScale = Vector3.One;
        IsFlying = false;
        var gm = GameManager.instance;
        var aircraft = gm?.PlayerAircraft;
        if (gm == null || aircraft == null) return;
        if (routine is { IsRunning: true }) StopCoroutine(routine);
        routine = StartCoroutine(CO_DistanceCheckBetween(aircraft.GameObject, popFrom));
        if (resourceType == EResourceType.Cargo && !gm.IsInWorldBounds(Transform.Position))
        {
            var offset = (settings?.minMoveToPlayerDistance ?? 10f) + (GeneralSettings.instance?.cargoOOBPositionOffset ?? 10f);
            Transform.Position = aircraft.Transform.Position + aircraft.Transform.Forward * offset;
        }
    }

    IEnumerator CO_DistanceCheckBetween(GameObject toObject, Vector3? popFrom = null)
    {
        if (popFrom is { } origin && popDuration > 0f)
        {
            var rest = Transform.Position;
            for (var t = 0f; t < popDuration; t += World.Time.DeltaTime)
            {
                var a = t / popDuration;
                Transform.Position = Vector3.Lerp(origin, rest, a) + new Vector3(0f, 4f * popHeight * a * (1f - a), 0f);
                yield return WaitForEndOfFrame.Instance;
            }
            Transform.Position = rest;
        }
        var reach = settings?.minMoveToPlayerDistance ?? 10f;
        while (true)
        {
            if (!toObject.Exists()) yield break;
            if (WeaponMath.HorizontalDistance(toObject.Transform.Position, Transform.Position) <= reach) break;
            yield return WaitForEndOfFrame.Instance;
        }
        if (resourceType == EResourceType.None) yield break;
        var hud = LevelHud.Current;
        var destination = resourceType == EResourceType.Hammer ? hud?.HammerUI : hud?.InGameExpUI;
        yield return CO_MoveTo(destination);
    }

    IEnumerator CO_MoveTo(UiRect? destination)
    {
        IsFlying = true;
        flightTrail?.Play(withChildren: true);
        GameAudio.Play(SoundId.PickupFly, Transform.Position);
        var t = 0f;
        var duration = settings?.FlightDuration ?? 0f;
        var start = Transform.Position;
        while (t < duration)
        {
            t += World.Time.DeltaTime;
            var a = MathEx.Clamp01(settings!.movementCurve!.Evaluate(t));
            var end = HudPoint(destination) ?? start;
            Transform.Position = start + (end - start) * a;
            Transform.LocalScale = Vector3.One * (1f + (0.5f - 1f) * a);
            yield return WaitForEndOfFrame.Instance;
        }
        Credit();
    }

    /// <summary>Where the HUD element appears at <see cref="distanceFromCamera"/> in front of the camera this frame.</summary>
    Vector3? HudPoint(UiRect? destination) => global::HudPoint.WorldPoint(World, destination, distanceFromCamera);

    void Credit()
    {
        IsFlying = false;
        flightTrail?.Stop(withChildren: true, clear: true);
        var gm = GameManager.instance;
        var value = settings?.resourceValue ?? 0f;
        var kind = EPoolItemType.None;
        switch (resourceType)
        {
            case EResourceType.Hammer:
                gm?.IncreaseHammer((int)value);
                kind = EPoolItemType.Hammer;
                break;
            case EResourceType.Cargo:
                gm?.InGameExpController.IncreaseCurrentExp((int)MathF.Round(value, MidpointRounding.ToEven));
                if (settings != null) settings.resourceValue = 0f;
                kind = EPoolItemType.Cargo;
                break;
            case EResourceType.Metal:
                gm?.IncreaseResource(value);
                gm?.InGameExpController.IncreaseCurrentExp((int)MathF.Round(value, MidpointRounding.ToEven));
                kind = EPoolItemType.Resource;
                break;
        }
        PoolManager.Instance?.ReinsertToPool(kind, GameObject);
        SetColliderState(true);
        GameObject.SetActive(false);
    }
}
