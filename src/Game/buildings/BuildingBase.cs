using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A building of either side with levels: it shakes when hit, smokes and then burns as its health
/// falls, and swaps to its destroyed model when it dies. An object tagged "EnemyUnit" is an enemy
/// building (entered into the level manager's targetable enemy set); any other tag makes a player
/// building, with an upgrade spot where the pilot pays hammers for the next level through the
/// <see cref="IUpgradeWithdrawal"/> on the same object.
///
/// Lifecycle: Awake finds the partners on the object (collider, health, obstacle, withdrawal, model);
/// OnEnable subscribes to the landing and take-off events, the health events (while alive) and the
/// withdrawal's events, and OnDisable removes exactly those; <see cref="Initialize"/> runs on the
/// first frame (each subclass calls it from Start) and decides the side, the price and what shows.
/// </summary>
public class BuildingBase : Component, IContentChecked
{
    public bool bIsUpgradeableAtStart;
    public bool bIsVisibleAtStart = true;
    public int minPlayerLevelToBuild = 1;
    public int maxUpgradeAmount = 3;
    public float initialUpgradeCost = 1f;
    public float upgradeCostPerUpgrade = 0.5f;
    public float fireParticleStartPercent = 0.2f;
    public int maxSmokeEmissionRate = 100;
    public int maxFireEmissionRate = 100;
    public Transform? smokeParticleHolder;
    public Transform? fireParticleHolder;
    public Vector3 particlePositionOffset;
    /// <summary>World-space cost panel; its first child holds the cost label, and that child's fourth child is the not-enough-resources object.</summary>
    public GameObject? resourceGUI;
    /// <summary>The cost label; found under the cost panel's first child when not set.</summary>
    public UiText? costLabel;
    /// <summary>The not-enough-resources object; the cost label's fourth child when not set.</summary>
    public GameObject? noMoneyObject;
    /// <summary>Sign over a building not yet bought; its second child shows the unit icon.</summary>
    public GameObject? buildingInfoSign;
    /// <summary>The icon of the unit kind a spawner makes, tinted by side.</summary>
    public UiImage? buildingUnitIcon;
    public GameObject? normalModel;
    public GameObject? destroyedModel;
    /// <summary>Played, detached, when the building falls; the first effect among the children (outside the smoke and fire) when not set.</summary>
    public ParticleEmitter? deathParticle;

    [ContentIgnore] public bool bIsPlayerBuilding;
    [ContentIgnore] public int buildingLevel;
    [ContentIgnore] public float currentUpgradeCost;
    [ContentIgnore] public float currentCost;
    [ContentIgnore] public bool bIsShaking;
    [ContentIgnore] public bool bDoOnce = true;

    protected BoxCollider? buildingCollider;
    protected HealthComponent? healthComp;
    protected NavMeshObstacle? navObstacle;
    protected IUpgradeWithdrawal? withdrawResourcesComponent;
    protected BuildingUpgradeCollider? buildingUpgradeCollider;
    protected Transform? buildingModelParent;
    protected GameObject? buildingModel;
    protected TweenHandle shakeTween;
    Routine? rotateUIRoutine;
    bool initialized;
    bool healthSubscribed;
    bool withdrawalSubscribed;
    bool resourcesSubscribed;
    // Whether this building's hint pulses now and is counted in the level manager's list, so a later
    // shortfall removes only an entry it added.
    bool bIsPulsing;

    public int BuildingLevel => buildingLevel;
    public int MinPlayerLevelToBuild => minPlayerLevelToBuild;
    public int MaxUpgradeAmount => maxUpgradeAmount;
    public float CurrentCost => currentCost;
    public bool IsPlayerBuilding => bIsPlayerBuilding;
    public bool IsPulsing => bIsPulsing;
    public HealthComponent? Health => healthComp;
    public BuildingUpgradeCollider? UpgradeSpot => buildingUpgradeCollider;
    public bool IsAlive() => healthComp != null && healthComp.IsAlive;
    /// <summary>A wreck: it had health and lost it. It takes no more levels.</summary>
    public bool IsFallen => healthComp != null && !healthComp.IsAlive;
    public bool CanLevelUp() => buildingLevel < maxUpgradeAmount;

    /// <summary>The price of the level after <paramref name="level"/>: 1, 1.5, 2, 2.5 with the defaults.</summary>
    public float CostAfterLevel(int level) => initialUpgradeCost + upgradeCostPerUpgrade * level;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(fireParticleStartPercent, 0f, 1f, nameof(fireParticleStartPercent));
        check.Range(minPlayerLevelToBuild, 1, 1000, nameof(minPlayerLevelToBuild));
        check.Range(maxUpgradeAmount, 0, 1000, nameof(maxUpgradeAmount));
        check.Range(initialUpgradeCost, 0f, 1_000_000f, nameof(initialUpgradeCost));
        check.Range(upgradeCostPerUpgrade, 0f, 1_000_000f, nameof(upgradeCostPerUpgrade));
        check.Range(maxSmokeEmissionRate, 0, 100_000, nameof(maxSmokeEmissionRate));
        check.Range(maxFireEmissionRate, 0, 100_000, nameof(maxFireEmissionRate));
    }

    protected override void Awake()
    {
        buildingCollider = GetComponent<BoxCollider>();
        healthComp = GetComponent<HealthComponent>();
        navObstacle = GetComponent<NavMeshObstacle>();
        withdrawResourcesComponent = GetComponent<IUpgradeWithdrawal>();
        buildingUpgradeCollider = GetComponentInChildren<BuildingUpgradeCollider>(includeInactive: true);
        if (Transform.ChildCount > 0)
        {
            buildingModelParent = Transform.GetChild(0);
            if (buildingModelParent.ChildCount > 0) buildingModel = buildingModelParent.GetChild(0).GameObject;
        }
        if (resourceGUI != null)
        {
            var gui = resourceGUI.Transform;
            if (costLabel == null && gui.ChildCount > 0) costLabel = gui.GetChild(0).GameObject.GetComponent<UiText>();
            if (noMoneyObject == null && gui.ChildCount > 0 && gui.GetChild(0).ChildCount > 3) noMoneyObject = gui.GetChild(0).GetChild(3).GameObject;
        }
    }

    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += UpgradeStartHandler;
        EventManager.OnUpgradeEnd += UpgradeEndHandler;
        if (healthComp != null && healthComp.IsAlive)
        {
            healthComp.OnDeath += OnDeadHandler;
            healthComp.OnReceiveHit += OnReceiveHitHandler;
            healthSubscribed = true;
        }
        if (withdrawResourcesComponent != null)
        {
            withdrawResourcesComponent.OnUpgrade += UpgradeBuilding;
            withdrawResourcesComponent.OnTick += UpdateResourceGUI;
            withdrawResourcesComponent.OnNoMoney += SetNoMoneyTextVisibility;
            withdrawalSubscribed = true;
        }
        if (initialized && bIsPlayerBuilding && CanLevelUp()) ListenToResources(true);
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= UpgradeStartHandler;
        EventManager.OnUpgradeEnd -= UpgradeEndHandler;
        ListenToResources(false);
        LeaveHealthEvents();
        if (withdrawalSubscribed && withdrawResourcesComponent != null)
        {
            withdrawResourcesComponent.OnUpgrade -= UpgradeBuilding;
            withdrawResourcesComponent.OnTick -= UpdateResourceGUI;
            withdrawResourcesComponent.OnNoMoney -= SetNoMoneyTextVisibility;
        }
        withdrawalSubscribed = false;
    }

    protected override void Start() => Initialize();

    /// <summary>First-frame set-up: price, side, what shows, the shake. Runs once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        buildingLevel = 0;
        currentUpgradeCost = currentCost = initialUpgradeCost;

        if (navObstacle != null && buildingCollider != null)
        {
            navObstacle.center = buildingCollider.center;
            navObstacle.size = buildingCollider.size;
        }
        if (!bIsVisibleAtStart)
        {
            if (navObstacle != null) navObstacle.Enabled = false;
            if (buildingCollider != null) buildingCollider.Enabled = false;
        }

        var gm = GameManager.instance;
        if (Tag == ConstantContainer.EnemyUnitTag)
        {
            bIsPlayerBuilding = false;
            ScaleHealth(healthComp, DifficultyHealth(LevelDifficulty.Current));
            if (GetComponent<AircraftTarget>() == null) GameObject.AddComponent<AircraftTarget>();
            buildingUpgradeCollider?.GameObject.SetActive(false);
        }
        else
        {
            bIsPlayerBuilding = true;
            if (gm != null)
            {
                if (bIsVisibleAtStart) gm.AddToActivePlayerBuildingList(Transform);
                gm.AddToPlayerSceneBuildingList(this);
            }
            if (buildingUpgradeCollider != null) buildingUpgradeCollider.owner = this;
            if (!bIsUpgradeableAtStart) AllowUpgrade(false);
        }

        if (resourceGUI != null)
        {
            UpdateResourceGUI(currentCost);
            noMoneyObject?.SetActive(false);
        }
        if (!bIsVisibleAtStart) buildingModel?.SetActive(false);

        var settings = GeneralSettings.instance;
        if (buildingModelParent != null && settings != null)
        {
            shakeTween = World.Tweens()
                .ShakePosition(buildingModelParent, settings.shakeDuration, new Vector3(settings.shakeStrength, 0f, settings.shakeStrength), settings.shakeVibrato, 90f, true)
                .SetAutoKill(false).SetLink(GameObject).Pause()
                .OnComplete(() => bIsShaking = false).Handle;
        }

        if (bIsPlayerBuilding && CanLevelUp()) ListenToResources(true);
        if (withdrawResourcesComponent != null) withdrawResourcesComponent.MaxLevel = maxUpgradeAmount;
    }

    /// <summary>An enemy building's health against authored at the level's difficulty.</summary>
    protected virtual float DifficultyHealth(in Difficulty difficulty) => difficulty.BuildingHealth;

    /// <summary>Scales the maximum health of a building that has not been hit yet; it starts full.</summary>
    public static void ScaleHealth(HealthComponent? health, float scale)
    {
        if (health == null || scale == 1f) return;
        health.UpgradeHealth(MathF.Min(health.MaxHealth * scale, HealthComponent.MaxAuthoredHealth));
        health.ResetHealth();
    }

    void ListenToResources(bool listen)
    {
        if (listen == resourcesSubscribed) return;
        if (listen) EventManager.OnPlayerGatheredResourcesDecreased += PlayerGatheredResourcesDecreasedHandler;
        else EventManager.OnPlayerGatheredResourcesDecreased -= PlayerGatheredResourcesDecreasedHandler;
        resourcesSubscribed = listen;
    }

    void LeaveHealthEvents()
    {
        if (!healthSubscribed || healthComp == null) return;
        healthComp.OnDeath -= OnDeadHandler;
        healthComp.OnReceiveHit -= OnReceiveHitHandler;
        healthSubscribed = false;
    }

    // ---- hits and death ----

    protected virtual void OnReceiveHitHandler()
    {
        if (IsAlive()) ManageHitParticles();
        if (bIsShaking || !shakeTween.IsActive) return;
        bIsShaking = true;
        shakeTween.Restart();
    }

    /// <summary>Smoke above the fire threshold, then fire (the smoke keeps its state), both thicker as health falls.</summary>
    protected void ManageHitParticles()
    {
        if (smokeParticleHolder == null || fireParticleHolder == null || healthComp == null) return;
        var p = healthComp.GetPercent();
        if (p > fireParticleStartPercent)
        {
            if (!smokeParticleHolder.GameObject.ActiveSelf) smokeParticleHolder.GameObject.SetActive(true);
            Effects.SetEmissionRate(smokeParticleHolder, (1f - p) * maxSmokeEmissionRate);
            return;
        }
        if (!fireParticleHolder.GameObject.ActiveSelf) fireParticleHolder.GameObject.SetActive(true);
        Effects.SetEmissionRate(fireParticleHolder, (1f - p) * maxFireEmissionRate);
    }

    protected virtual void OnDeadHandler()
    {
        LeaveHealthEvents();
        shakeTween.Kill();
        bIsShaking = false;
        var gm = GameManager.instance;
        if (gm != null && healthComp != null)
        {
            if (bIsPlayerBuilding) gm.RemoveFromPlayerBuildingList(Transform);
            else gm.RemoveFromTargetableEnemiesList(healthComp);
        }
        CloseUpgradeSpotForGood();
        BaseDeathVisuals();
    }

    /// <summary>A wreck takes no hammers: its spot closes, a payment under way stops, its hint stops pulsing.</summary>
    void CloseUpgradeSpotForGood()
    {
        ListenToResources(false);
        buildingUpgradeCollider?.GameObject.SetActive(false);
        if (bIsPlayerBuilding) withdrawResourcesComponent?.StopWithdraw();
        if (!bIsPulsing) return;
        bIsPulsing = false;
        World.FindObjectOfType<ILevelScreen>()?.StopPulsateElement_2(SpotMarker());
        GameManager.instance?.RemoveFromPulsatingObjectList();
    }

    /// <summary>The fall itself: the death effect, the destroyed model, no smoke or fire, no collider.</summary>
    protected void BaseDeathVisuals()
    {
        if (!GameObject.Name.Contains("Tower", StringComparison.Ordinal))
        {
            var effect = deathParticle ?? FirstDeathEffect();
            if (effect != null)
            {
                effect.Transform.SetParent(null, worldPositionStays: true);
                Effects.Play(effect.GameObject);
            }
        }
        normalModel?.SetActive(false);
        destroyedModel?.SetActive(true);
        smokeParticleHolder?.GameObject.SetActive(false);
        fireParticleHolder?.GameObject.SetActive(false);
        if (buildingCollider != null) buildingCollider.Enabled = false;
        if (rotateUIRoutine != null) StopCoroutine(rotateUIRoutine);
        resourceGUI?.SetActive(false);
    }

    ParticleEmitter? FirstDeathEffect()
    {
        foreach (var e in GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            var t = e.Transform;
            if (smokeParticleHolder != null && t.IsChildOf(smokeParticleHolder)) continue;
            if (fireParticleHolder != null && t.IsChildOf(fireParticleHolder)) continue;
            return e;
        }
        return null;
    }

    // ---- levels ----

    /// <summary>
    /// Buys one level (the withdrawal's upgrade event, or a base-upgrade press) and sets the next price
    /// before returning. At the top level it does nothing.
    /// </summary>
    public virtual void UpgradeBuilding()
    {
        if (!CanLevelUp() || IsFallen) return;
        buildingLevel++;
        currentUpgradeCost = currentCost = CostAfterLevel(buildingLevel);
        UpdateResourceGUI(currentCost);

        if (!bIsVisibleAtStart) Reveal();

        if (buildingLevel == maxUpgradeAmount)
        {
            resourceGUI?.SetActive(false);
            buildingUpgradeCollider?.GameObject.SetActive(false);
            ListenToResources(false);
            withdrawResourcesComponent?.StopWithdraw();
        }

        PlayLevelUpEffect();

        if (withdrawResourcesComponent != null)
        {
            withdrawResourcesComponent.CurrentLevel = buildingLevel;
            withdrawResourcesComponent.CurrentUpgradeCost = currentUpgradeCost;
        }
    }

    void Reveal()
    {
        if (buildingModel != null)
        {
            buildingModel.Transform.LocalScale = Vector3.Zero;
            buildingModel.SetActive(true);
            buildingModel.Transform.TweenScale(1f, 1f).SetEase(Ease.InOutBack);
        }
        bIsVisibleAtStart = true;
        if (bIsPlayerBuilding) GameManager.instance?.AddToActivePlayerBuildingList(Transform);
        buildingInfoSign?.SetActive(false);
        if (navObstacle != null) navObstacle.Enabled = true;
        if (buildingCollider != null) buildingCollider.Enabled = true;
    }

    void PlayLevelUpEffect()
    {
        var effect = PoolManager.Instance?.GetItemFromPool(EPoolItemType.BuildingParticle);
        if (effect == null) return;
        effect.Transform.Position = Transform.Position + particlePositionOffset;
        effect.SetActive(true);
        var t = effect.Transform;
        if (t.ChildCount == 0)
        {
            effect.GetComponent<ParticleEmitter>()?.Play(withChildren: false);
            return;
        }
        t.GetChild(0).GameObject.GetComponent<ParticleEmitter>()?.Play(withChildren: true);
        if (t.ChildCount < 2) return;
        var stars = t.GetChild(1);
        var count = Math.Min(4 * buildingLevel, stars.ChildCount);
        for (var i = 0; i < count; i++) stars.GetChild(i).GameObject.GetComponent<ParticleEmitter>()?.Play(withChildren: false);
    }

    // ---- the unit icon and the info sign ----

    /// <summary>The icon on the info sign (its second child), if the sign has one.</summary>
    protected UiImage? SignIcon()
    {
        var sign = buildingInfoSign?.Transform;
        return sign != null && sign.ChildCount > 1 ? sign.GetChild(1).GameObject.GetComponentInChildren<UiImage>(includeInactive: true) : null;
    }

    public void RotateBuildingInfoSign()
    {
        if (buildingInfoSign != null) buildingInfoSign.Transform.Rotation = Quaternion.Identity;
    }

    // ---- the upgrade spot and the cost panel ----

    public void StartWithdrawResources(Transform player)
    {
        if (withdrawResourcesComponent == null || IsFallen) return;
        withdrawResourcesComponent.CurrentLevel = buildingLevel;
        withdrawResourcesComponent.CurrentUpgradeCost = currentUpgradeCost;
        withdrawResourcesComponent.StartWithdraw(player, Transform.Position);
    }

    public void StoptWithdrawResources()
    {
        if (withdrawResourcesComponent == null) return;
        withdrawResourcesComponent.CurrentLevel = buildingLevel;
        withdrawResourcesComponent.StopWithdraw();
    }

    /// <summary>Writes a price into the cost label as a whole number ("0." format).</summary>
    public void UpdateResourceGUI(float val)
    {
        if (costLabel == null) return;
        costLabel.format = "{0:0.}";
        costLabel.SetValue(val);
    }

    public void SetNoMoneyTextVisibility(bool bVisible) => noMoneyObject?.SetActive(bVisible);

    /// <summary>Opens or closes the upgrade spot; the cost panel follows.</summary>
    public void AllowUpgrade(bool bIsUpgradeAllowed)
    {
        if (bIsUpgradeAllowed && IsFallen) return;
        resourceGUI?.SetActive(bIsUpgradeAllowed);
        if (!bIsUpgradeAllowed)
        {
            buildingUpgradeCollider?.GameObject.SetActive(false);
            return;
        }
        if (CanLevelUp()) buildingUpgradeCollider?.GameObject.SetActive(true);
        bIsUpgradeableAtStart = true;
    }

    protected virtual void UpgradeStartHandler()
    {
        if (!IsAlive() && healthComp != null) return;
        var gm = GameManager.instance;
        var playerLevel = gm?.InGameExpController.PlayerLevel ?? 1;
        if (resourceGUI != null)
        {
            if (playerLevel >= minPlayerLevelToBuild && CanLevelUp()) resourceGUI.SetActive(true);
            if (rotateUIRoutine != null) StopCoroutine(rotateUIRoutine);
            rotateUIRoutine = StartCoroutine(SetUIRotation());
        }
        if (buildingUpgradeCollider != null && CanLevelUp() && !bIsPulsing && gm != null && gm.IsPlayerHasEnoughResources(currentUpgradeCost))
        {
            var marker = SpotMarker();
            var hud = World.FindObjectOfType<ILevelScreen>();
            if (marker != null && hud != null)
            {
                hud.PulsateElement(marker);
                gm.AddToPulsatingObjectList();
                bIsPulsing = true;
            }
        }
    }

    protected virtual void UpgradeEndHandler()
    {
        if (rotateUIRoutine != null) StopCoroutine(rotateUIRoutine);
        rotateUIRoutine = null;
        resourceGUI?.SetActive(false);
        bDoOnce = true;
        // The level manager stops every pulse and empties its list when the take-off starts.
        bIsPulsing = false;
    }

    void PlayerGatheredResourcesDecreasedHandler()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.IsPlayerHasEnoughResources(currentCost) || !bDoOnce) return;
        bDoOnce = false;
        if (!bIsPulsing) return;
        bIsPulsing = false;
        World.FindObjectOfType<ILevelScreen>()?.StopPulsateElement_2(SpotMarker());
        gm.RemoveFromPulsatingObjectList();
    }

    GameObject? SpotMarker()
    {
        var spot = buildingUpgradeCollider?.Transform;
        return spot != null && spot.ChildCount > 0 ? spot.GetChild(0).GameObject : null;
    }

    /// <summary>Turns the cost panel to the camera's forward at the end of every frame.</summary>
    protected IEnumerator SetUIRotation()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (resourceGUI != null) SetUIRotation(resourceGUI.Transform);
        }
    }

    public void SetUIRotation(Transform gui)
    {
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        if (camera != null) gui.Rotation = MathEx.LookRotation(camera.Transform.Forward);
    }
}
