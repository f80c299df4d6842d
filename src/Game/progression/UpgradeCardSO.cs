using Engine;
using Engine.Content;

/// <summary>What one upgrade card shows and how much it changes (its icon is a theme icon name).</summary>
public sealed class UpgradeCardSO : DataAsset, IContentChecked
{
    public string icon = "upgrade";
    public float increaseAmount = 1f;
    public float defaultValue = 1f;
    public string cardName = "";
    /// <summary>What the card changes, in the player's words ("+1 bullet damage").</summary>
    public string description = "";

    public string Icon => icon;
    public float IncreaseAmount => increaseAmount;
    public float DefaultValue => defaultValue;
    public string CardName => cardName;
    public string Description => description;

    public void CheckContent(ContentCheck check)
    {
        if (string.IsNullOrWhiteSpace(cardName)) check.Fail("cardName", "expected the name shown on the card");
        if (!float.IsFinite(increaseAmount)) check.Fail("increaseAmount", "expected a number");
        if (!float.IsFinite(defaultValue)) check.Fail("defaultValue", "expected a number");
    }
}

/// <summary>The cards offered at one player level, in button order.</summary>
public sealed class LevelUpChoice
{
    public int level;
    public ELevelUpChoice[] choices = Array.Empty<ELevelUpChoice>();
}

/// <summary>The offer table of one aircraft type level: player level → cards.</summary>
public sealed class LevelUpChoiceSO : DataAsset, IContentChecked
{
    public LevelUpChoice[] levelUpChoices = Array.Empty<LevelUpChoice>();

    public IReadOnlyList<LevelUpChoice> LevelUpChoices => levelUpChoices;

    public void CheckContent(ContentCheck check)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < levelUpChoices.Length; i++)
        {
            var row = levelUpChoices[i];
            if (row == null) check.FailAt($"levelUpChoices[{i}]", "levelUpChoices", "expected a row");
            if (!seen.Add(row.level)) check.FailAt($"levelUpChoices[{i}].level", "level", $"player level {row.level} is listed twice");
            if (row.level < 2) check.FailAt($"levelUpChoices[{i}].level", "level", "expected 2 or more (level 1 is the start)");
        }
    }
}

/// <summary>Which offer table an aircraft type level uses.</summary>
public sealed class AircraftTypeBasedChoice
{
    public int aircraftType;
    public LevelUpChoiceSO? levelUpChoiceSO;
}
