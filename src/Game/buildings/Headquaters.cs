using System.Collections;
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// A side's headquarters. The first headquarters to fall decides the level: a player one loses it, an
/// enemy one wins it, at once (its wreck shows after <see cref="deathDestructionDelay"/>). Once the
/// level is decided, a later fall (a missile still in flight) only plays the wreck: it raises nothing
/// and leaves the stored result alone.
/// </summary>
public sealed class Headquaters : BuildingBase, IHeadquarters
{
    /// <summary>Fill shows health; its parent is hidden when the headquarters falls.</summary>
    public UiImage? healthBarImg;
    public float deathDestructionDelay = 1f;
    public LevelStatusContainer? statusContainer;

    readonly WaitForSeconds destructionWait = new(1f);

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        check.Range(deathDestructionDelay, 0f, 60f, nameof(deathDestructionDelay));
    }

    protected override float DifficultyHealth(in Difficulty difficulty) => difficulty.HeadquartersHealth;

    protected override void OnReceiveHitHandler()
    {
        base.OnReceiveHitHandler();
        if (healthBarImg != null && healthComp != null) healthBarImg.FillAmount = healthComp.GetPercent();
    }

    protected override void OnDeadHandler()
    {
        var gm = GameManager.instance;
        if (gm != null && !gm.IsGameOver)
        {
            gm.IsGameOver = true;
            if (bIsPlayerBuilding)
            {
                if (statusContainer != null) statusContainer.levelStatus = ELevelStatus.LEVEL_FAIL;
                EventManager.LoseEvent();
            }
            else
            {
                if (statusContainer != null) statusContainer.levelStatus = ELevelStatus.LEVEL_WIN;
                EventManager.WinEvent();
                SDKManager.instance?.FireLevelEndEvent();
            }
        }
        if (healthBarImg != null) healthBarImg.Transform.Parent?.GameObject.SetActive(false);
        destructionWait.Seconds = deathDestructionDelay;
        StartCoroutine(CO_DestroyAfterDelay());
    }

    IEnumerator CO_DestroyAfterDelay()
    {
        yield return destructionWait;
        base.OnDeadHandler();
    }

    public override void UpgradeBuilding()
    {
        var before = buildingLevel;
        base.UpgradeBuilding();
        if (bIsPlayerBuilding && before == 0 && buildingLevel == 1) EventManager.LeadBuildingBuildedEvent();
        // A headquarters that is being built up no longer fires at aircraft: its volume goes off.
        if (GetComponentInChildren<AntiAircraftAggroCollider>() is { } aggro)
        {
            aggro.Enabled = false;
            if (aggro.GetComponent<Engine.Physics.Collider>() is { } volume) volume.Enabled = false;
        }
    }
}
