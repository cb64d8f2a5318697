using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One achievement on the profile, shown each time the profile opens: won ones in colour with the trophy and
/// "Unlocked", the others greyed with a padlock and how far the player is ("4200/10000").
/// </summary>
public sealed class UIAchievement : Component
{
    public const string UnlockedIcon = "TrophyIcon";
    public const string LockedIcon = "LockIcon";

    public static readonly Color UnlockedTitle = Color.White;
    public static readonly Color LockedTitle = Color.FromBytes(150, 164, 190);
    public static readonly Color UnlockedBack = Color.FromBytes(38, 86, 74, 235);
    public static readonly Color LockedBack = Color.FromBytes(22, 34, 58, 235);

    /// <summary>The achievement's id in the achievements table.</summary>
    public string AchievementID = "";

    public Image? Background;
    public Image? Icon;
    public Text? TitleText;
    public Text? ProgressText;

    /// <summary>Whether it showed as won when it was last filled.</summary>
    public bool ShowsUnlocked { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var achievements = VOK_AchievementsManager.Instance;
        if (!achievements.Achievements.TryGetValue(AchievementID, out var a)) return;
        ShowsUnlocked = a.IsAchieved;
        if (TitleText != null)
        {
            TitleText.Value = achievements.GetTitle(AchievementID);
            TitleText.Color = a.IsAchieved ? UnlockedTitle : LockedTitle;
        }
        if (Icon != null)
        {
            Icon.SpriteName = a.IsAchieved ? UnlockedIcon : LockedIcon;
            Icon.Color = a.IsAchieved ? Color.White : Color.White.WithAlpha(0.8f);
        }
        if (Background != null) Background.Color = a.IsAchieved ? UnlockedBack : LockedBack;
        if (ProgressText == null) return;
        if (a.IsAchieved)
        {
            ProgressText.Value = VOK_ZB_Strings.UNLOCKED;
            ProgressText.Color = GameUiTemplates.Mint;
            return;
        }
        // Every achievement asks for a count above its threshold: one more is the goal.
        int count = GameStatistics.Instance.GetStatValue(a.AssociatedStatID ?? "");
        int goal = a.UnlockCount + 1;
        ProgressText.SetFormat($"{Math.Min(count, goal)}/{goal}");
        ProgressText.Color = LockedTitle;
    }
}
