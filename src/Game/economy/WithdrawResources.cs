using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// Pays a station's next level hammer by hammer while the pilot stands on it: every
/// <see cref="delayBetween"/> seconds one hammer leaves the level's count, the remaining cost is
/// reported to the owner, and a pooled coin flies on an arc to the station. A fully paid level calls the
/// owner back, who sets the next price; then paying rests for <see cref="levelUpDelay"/>. Paid progress
/// survives a stop: the next start continues the same level.
/// A hammer is always taken before the cost goes down; the coin is only its picture, so an empty coin
/// pool never makes a level free.
/// </summary>
public sealed class WithdrawResources : Component, IUpgradeWithdrawal
{
    public float resourceMoveDuration = 1f;
    public float delayBetween = 0.02f;
    public float levelUpDelay = 11f;

    [ContentIgnore] public float currentCost;
    [ContentIgnore] public int maxLevel;
    [ContentIgnore] public int currentLevel;
    [ContentIgnore] public float currentUpgradeCost;

    /// <summary>A level is fully paid; the handler must set <see cref="CurrentUpgradeCost"/> for the next one.</summary>
    public event Action? upgradeEvent;
    /// <summary>True when out of hammers; false when a later start has hammers to pay with again.</summary>
    public event Action<bool>? noMoneyEvent;
    /// <summary>One hammer paid; carries the remaining cost.</summary>
    public event Action<float>? withdrawTickEvent;

    Routine? withdrawRoutine;
    GameObject? player;
    Vector3 resourceMoveToPos;
    Func<Vector3?>? coinStart;
    bool reportedNoMoney;
    readonly WaitForSeconds stepWait = new(0.02f);
    readonly WaitForSeconds levelWait = new(11f);
    readonly Vector3[] path = new Vector3[3];

    public int CurrentLevel { get => currentLevel; set => currentLevel = value; }
    public float CurrentUpgradeCost { get => currentUpgradeCost; set => currentUpgradeCost = value; }
    public float CurrentCost => currentCost;
    public bool IsWithdrawing => withdrawRoutine != null;
    public int MaxLevel { get => maxLevel; set => maxLevel = value; }

    event Action? IUpgradeWithdrawal.OnUpgrade { add => upgradeEvent += value; remove => upgradeEvent -= value; }
    event Action<float>? IUpgradeWithdrawal.OnTick { add => withdrawTickEvent += value; remove => withdrawTickEvent -= value; }
    event Action<bool>? IUpgradeWithdrawal.OnNoMoney { add => noMoneyEvent += value; remove => noMoneyEvent -= value; }

    void IUpgradeWithdrawal.StartWithdraw(Transform player, Vector3 target) => StartWithdrawResources(player.GameObject, target);

    void IUpgradeWithdrawal.StopWithdraw() => StoptWithdrawResources();

    public void InitializeComponent(int newMaxLevel) => maxLevel = newMaxLevel;

    /// <summary>Where coins start instead of the pilot (the HUD's hammer counter), or null for the pilot.</summary>
    public void SetCoinStart(Func<Vector3?>? start) => coinStart = start;

    public bool CanLevelUp() => currentLevel < maxLevel;

    public bool HasEnoughResource()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.playerHammerCnt > 0) return true;
        // Running dry also clears the gathered metal, as the level has always done.
        if (gm != null) gm.playerGatheredResources = 0f;
        reportedNoMoney = true;
        noMoneyEvent?.Invoke(true);
        return false;
    }

    public bool CanUpgrade() => CanLevelUp() && HasEnoughResource();

    public void StartWithdrawResources(GameObject? from, Vector3 moveToPos)
    {
        if (reportedNoMoney && withdrawRoutine == null && (GameManager.instance?.playerHammerCnt ?? 0) > 0)
        {
            reportedNoMoney = false;
            noMoneyEvent?.Invoke(false);
        }
        if (currentCost <= 0f) currentCost = currentUpgradeCost;
        player = from;
        resourceMoveToPos = moveToPos;
        if (withdrawRoutine != null) return;
        withdrawRoutine = StartCoroutine(CO_WithdrawResources());
    }

    public void StoptWithdrawResources()
    {
        if (withdrawRoutine == null) return;
        StopCoroutine(withdrawRoutine);
        withdrawRoutine = null;
        // The last hammer went but its pause was cut short: the owner is still owed the level.
        if (currentLevel != maxLevel && currentCost <= 0f) upgradeEvent?.Invoke();
    }

    IEnumerator CO_WithdrawResources()
    {
        while (true)
        {
            if (!CanUpgrade()) yield break;
            currentCost = MathF.Max(currentCost - 1f, 0f);
            GameManager.instance?.DecreaseHammerCount(1);
            withdrawTickEvent?.Invoke(currentCost);
            UpgradeSounds.HammerPaid(Transform.Position);
            SendCoin();

            stepWait.Seconds = delayBetween;
            yield return stepWait;
            if (currentCost <= 0f)
            {
                upgradeEvent?.Invoke();
                currentCost = currentUpgradeCost;
                levelWait.Seconds = levelUpDelay;
                yield return levelWait;
            }
        }
    }

    void SendCoin()
    {
        var coin = PoolManager.Instance?.GetItemFromPool(EPoolItemType.Hammer);
        if (coin == null) return;
        var resource = coin.GetComponent<Resource>();
        if (resource == null)
        {
            PoolManager.Instance?.ReinsertToPool(EPoolItemType.Hammer, coin);
            return;
        }
        var settings = GeneralSettings.instance;
        var rng = World.Random;
        var from = coinStart?.Invoke() ?? (player.Exists() ? player!.Transform.Position : Transform.Position);
        var mid = Transform.Position + (from - Transform.Position) * MathEx.Clamp01(settings?.midPointPositionPercent ?? 0.7f);
        var y = settings?.coinWithdrawYOffsetMinMax ?? new Vector2(1f, 4f);
        var x = settings?.coinWithdrawXOffsetMinMax ?? new Vector2(-2f, 2f);
        mid += MathEx.Up * rng.Range(y.X, y.Y) + Transform.Right * rng.Range(x.X, x.Y);
        path[0] = from;
        path[1] = mid;
        path[2] = resourceMoveToPos;

        resource.SetColliderState(false);
        var t = coin.Transform;
        t.Position = from;
        coin.SetActive(true);
        t.LocalScale = Vector3.Zero;
        var tweens = World.Tweens();
        tweens.Scale(t, 1f, resourceMoveDuration);
        tweens.Path(t, path, resourceMoveDuration, 10).OnComplete(() => ReturnCoin(coin));
        tweens.Rotate(t, rng.Rotation().EulerAngles(), resourceMoveDuration / 1.5f, RotateMode.WorldAdd);
    }

    static void ReturnCoin(GameObject coin)
    {
        if (!coin.Exists()) return;
        coin.GetComponent<Resource>()?.SetColliderState(true);
        coin.SetActive(false);
        PoolManager.Instance?.ReinsertToPool(EPoolItemType.Hammer, coin);
    }
}
