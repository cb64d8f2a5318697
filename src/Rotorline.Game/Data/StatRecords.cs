/*
 * Holds the data behind player statistics and the achievements and objectives that build on them.
 * An achievement or objective points to its GameStat by the string in associatedStatID, and
 * nothing here resolves that link or compares a count with a threshold. GameStat and
 * VOK_Achievement change their private state through methods, while the objective types are open
 * fields whose progress and status are set from outside.
 */
namespace Rotorline.Game;

/// <summary>One named counter of the player's statistics.</summary>
public sealed class GameStat
{
    private string? statID;
    private string? statDescr;
    private int statCount;
    private string? statIconID;
    private bool isVisible;

    public GameStat()
    {
    }

    public GameStat(string? id, string? description, int count, string? iconID, bool visible)
    {
        statID = id;
        statDescr = description;
        statCount = count;
        statIconID = iconID;
        isVisible = visible;
    }

    public string? ID => statID;
    public string? Description => statDescr;
    public int Count => statCount;
    public string? IconID => statIconID;
    public bool IsVisible => isVisible;

    /// <summary>
    /// Adds without clamping, so a negative amount can take the count below 0, unlike
    /// DecreaseStatValue.
    /// </summary>
    public void IncreaseStatValue(int amount) => statCount += amount;

    /// <summary>
    /// Floors the result at 0: a count of 3 less 5 gives 0, not -2. A negative amount raises the
    /// count.
    /// </summary>
    public void DecreaseStatValue(int amount) => statCount = Math.Max(0, statCount - amount);

    public void SetCount(int c) => statCount = c;
}

public enum UnlockCriteria
{
    /// <summary>
    /// Being 0, this is the criterion of an achievement made with the parameterless constructor.
    /// </summary>
    GT = 0,
    LT = 1,
    EQ = 2,
}

public enum AchievementType
{
    Normal = 0,
    Incremental = 1,
}

/// <summary>An achievement of the online game service, tied to a statistic and a threshold.</summary>
public sealed class VOK_Achievement
{
    private string? id;
    private bool isAchieved;
    private string? associatedStatID;
    private int unlockCount;
    private UnlockCriteria unlockCriteria;
    private AchievementType achievementType;

    public VOK_Achievement()
    {
    }

    public VOK_Achievement(string? id, bool isAchieved, string? associatedStatID, int unlockCount, UnlockCriteria criteria, AchievementType type)
    {
        this.id = id;
        this.isAchieved = isAchieved;
        this.associatedStatID = associatedStatID;
        this.unlockCount = unlockCount;
        unlockCriteria = criteria;
        achievementType = type;
    }

    public string? ID => id;
    public bool IsAchieved => isAchieved;
    public string? AssociatedStatID => associatedStatID;
    public int UnlockCount => unlockCount;
    public UnlockCriteria Criteria => unlockCriteria;
    public AchievementType AchieveType => achievementType;

    /// <summary>
    /// Takes over the achieved flag alone, which can also turn it back to false; the ID, statistic,
    /// threshold and criteria keep their values.
    /// </summary>
    public void UpdateDetails(VOK_Achievement other) => isAchieved = other.isAchieved;

    public void SetAchievementStatus(bool achieved) => isAchieved = achieved;
}

public enum VOK_ZB_ObjectiveType
{
    Progressive = 0,
    Repeated = 1,
}

public enum VOK_ZB_ObjectiveStatus
{
    /// <summary>
    /// Being 0, this is the status of a new target until another is assigned.
    /// </summary>
    InProgress = 0,
    Completed = 1,
    Claimed = 2,
}

/// <summary>A long-term goal driven by one statistic, with a ladder of targets.</summary>
public sealed class VOK_ZB_Objective
{
    public string? id;
    public string? associatedStatID;
    public VOK_ZB_ObjectiveType type;
    /// <summary>
    /// Null until assigned, so check it before walking the ladder.
    /// </summary>
    public List<VOK_ZB_ObjectiveTarget>? targets;
    public bool isCumulative;
    public bool isDirectReadFromStat;
}

public sealed class VOK_ZB_ObjectiveTarget
{
    public string? id;
    public int target;
    public int curr;
    public string? displayStr;
    public VOK_ZB_ObjectiveStatus status;
    public VOK_ZB_ObjectiveReward? reward;
}

public sealed class VOK_ZB_ObjectiveReward
{
    public string? virtualItemID;
    public int count;
}
