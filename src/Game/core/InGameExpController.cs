/// <summary>
/// The level's experience and player level, created by the level manager at level 1 with 0 of 40. To
/// leave level L takes 40 + 2 × L × (L − 1) experience (40, 44, 52, 64, …). A gain that crosses several
/// thresholds raises a level, and <see cref="EventManager.OnPlayerLevelUp"/>, once for each of them;
/// the level events come before the experience event, so level-up handlers run before the HUD redraws.
/// With a spacing, a threshold reached within that many seconds of the last level-up waits (the bar stays
/// full) until <see cref="Tick"/> has run the spacing out: a burst of spoils spreads its level-ups over the level.
/// </summary>
public class InGameExpController
{
    int currentExp;
    int totalExp;
    int currentLevel;
    readonly float levelUpSpacing;
    float sinceLevelUp = float.PositiveInfinity;

    public InGameExpController(int level, int experience, int experienceToNextLevel, float levelUpSpacingSec = 0f)
    {
        currentLevel = level;
        currentExp = experience;
        totalExp = experienceToNextLevel;
        levelUpSpacing = levelUpSpacingSec;
    }

    /// <summary>(experience in the level, experience needed for the next level).</summary>
    public event Action<int, int>? CurrentExpChangedEvent;

    /// <summary>The new player level.</summary>
    public event Action<int>? CurrentLevelChangedEvent;

    public int Exp => currentExp;

    public int TotalExp => totalExp;

    public int PlayerLevel => currentLevel;

    /// <summary>Adds experience; a negative gain changes nothing and raises nothing.</summary>
    public void IncreaseCurrentExp(int newVal)
    {
        if (newVal < 0) return;
        currentExp += newVal;
        RaiseDueLevels();
    }

    /// <summary>Game time passing: a level-up held back by the spacing comes once the spacing has run out.</summary>
    public void Tick(float deltaTime)
    {
        if (levelUpSpacing <= 0f || sinceLevelUp >= levelUpSpacing) return;
        sinceLevelUp += deltaTime;
        if (sinceLevelUp >= levelUpSpacing && totalExp > 0 && currentExp >= totalExp) RaiseDueLevels();
    }

    void RaiseDueLevels()
    {
        while (totalExp > 0 && currentExp >= totalExp && sinceLevelUp >= levelUpSpacing)
        {
            currentExp -= totalExp;
            totalExp += 4 * currentLevel;
            currentLevel++;
            if (levelUpSpacing > 0f) sinceLevelUp = 0f;
            CurrentLevelChangedEvent?.Invoke(currentLevel);
            EventManager.PlayerLevelUpEvent();
        }
        CurrentExpChangedEvent?.Invoke(currentExp, totalExp);
    }

    /// <summary>Back to no experience in the current level; the level and its threshold stay.</summary>
    public void ResetExp()
    {
        currentExp = 0;
        CurrentExpChangedEvent?.Invoke(0, totalExp);
    }
}
