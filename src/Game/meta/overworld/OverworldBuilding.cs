using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.UI;

/// <summary>
/// One level site of the overworld: won sites show the player's base and a flag, the current site
/// pops up the enemy camp, sites ahead show their bare ground. Its saved record says whether it was won.
/// </summary>
public sealed class OverworldBuilding : Component
{
    public Transform? modelRoot;
    public Transform? camPosition;
    /// <summary>The base that grows on the site when it is won.</summary>
    public GameObject? currentLevelModel;
    public GameObject? winFlagModel;
    public Prefab? winParticle;
    public GameObject? levelCompletedCanvas;
    /// <summary>The enemy camp of the current site.</summary>
    public GameObject? inactiveModel;
    /// <summary>How a site won on an earlier visit looks.</summary>
    public GameObject? previousLevelsModel;
    public LevelData? levelData;
    /// <summary>The site's sign (its level number), coloured by its state.</summary>
    public UiText? levelLabel;
    public UiImage? signImage;

    static readonly WaitForSeconds halfSecond = new(0.5f);
    static readonly WaitForSeconds shrinkAndSign = new(1.25f);

    public int LevelId { get; set; }

    public Transform CamPosition => camPosition ?? Transform;

    /// <summary>Stores the site's level number; the file is written only when it changed.</summary>
    public void SetLevelIndex()
    {
        if (levelData == null || levelData.LevelIndex == LevelId) return;
        // The first site counts as unlocked from the start; written with its number in one save, not again at the next load.
        if (LevelId == 1) levelData.isUnlocked = true;
        levelData.LevelIndex = LevelId;
    }

    public bool IsUnlocked() => levelData?.IsUnlocked ?? false;

    public void CheckIfUnlocked()
    {
        if (!IsUnlocked()) HideForLocked();
    }

    /// <summary>The number on the sign: the level this site stands for in the player's current round of the map.</summary>
    public void SetShownLevel(int level)
    {
        if (levelLabel != null) levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void DisableAllModels()
    {
        currentLevelModel?.SetActive(false);
        winFlagModel?.SetActive(false);
        inactiveModel?.SetActive(false);
        previousLevelsModel?.SetActive(false);
    }

    /// <summary>A site won before this visit.</summary>
    public void ShowWon()
    {
        Kill();
        DisableAllModels();
        Show(previousLevelsModel, 1f);
        Show(winFlagModel, 1f);
        levelCompletedCanvas?.SetActive(false);
        Tint(UiTheme.Accent);
    }

    /// <summary>A site not reached yet: its models stay hidden.</summary>
    public void HideForLocked()
    {
        Kill();
        DisableAllModels();
        Show(winFlagModel, 0f);
        Show(inactiveModel, 0f);
        Show(previousLevelsModel, 0f);
        levelCompletedCanvas?.SetActive(false);
        Tint(UiTheme.TextMuted);
    }

    /// <summary>
    /// Marks the site won (saved only when it was not yet) and plays it: the camp shrinks, the flag and the
    /// base grow, the sign shows from 0.75 s to 1.75 s; <paramref name="completeAction"/> comes at 1 s.
    /// </summary>
    public void SetCompletedStatus(Action? completeAction)
    {
        if (levelData != null && !levelData.IsUnlocked) levelData.IsUnlocked = true;
        Kill();
        DisableAllModels();
        Show(winFlagModel, 0f);
        Show(inactiveModel, 1f);
        Tint(UiTheme.Accent);
        StartCoroutine(CO_Complete(completeAction));
    }

    IEnumerator CO_Complete(Action? completeAction)
    {
        yield return halfSecond;
        if (inactiveModel != null)
            inactiveModel.Transform.TweenScale(0f, 0.25f).SetLink(GameObject).OnComplete(() => Grown(completeAction));
        else Grown(completeAction);
        yield return shrinkAndSign;
        levelCompletedCanvas?.SetActive(false);
    }

    void Grown(Action? completeAction)
    {
        inactiveModel?.SetActive(false);
        winFlagModel?.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetLink(GameObject);
        if (winParticle != null) winParticle.Instantiate(World, Transform.Position, Quaternion.Identity);
        levelCompletedCanvas?.SetActive(true);
        if (currentLevelModel == null) { completeAction?.Invoke(); return; }
        Show(currentLevelModel, 0f);
        currentLevelModel.Transform.TweenScale(1f, 0.25f).SetLink(GameObject).OnComplete(completeAction);
    }

    /// <summary>Pops the current site's camp up in 0.5 s, then calls <paramref name="completeAction"/>.</summary>
    public void Activate(Action? completeAction)
    {
        Kill();
        DisableAllModels();
        Tint(UiTheme.Danger);
        if (inactiveModel == null) { completeAction?.Invoke(); return; }
        Show(inactiveModel, 0f);
        inactiveModel.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetLink(GameObject).OnComplete(completeAction);
    }

    static void Show(GameObject? model, float scale)
    {
        if (model == null) return;
        model.Transform.LocalScale = new Vector3(scale);
        model.SetActive(true);
    }

    void Tint(Color color)
    {
        if (signImage != null) signImage.color = color;
    }

    void Kill()
    {
        StopAllCoroutines();
        var tweens = World.Tweens();
        foreach (var model in new[] { currentLevelModel, winFlagModel, inactiveModel, previousLevelsModel })
            if (model != null) tweens.Kill(model.Transform);
    }

    // The site's tweens end with it, so a scene change during the intro leaves none running.
    protected override void OnDestroy()
    {
        if (modelRoot != null) World.Tweens().Kill(modelRoot);
    }
}
