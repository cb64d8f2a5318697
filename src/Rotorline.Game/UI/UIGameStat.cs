using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>One line of the profile: a statistic's label and its value, play time and career progress in their own words.</summary>
public sealed class UIGameStat : Component, IResetToDefaults
{
    public Text? DescriptionText;
    public Text? ValueText;

    private const string def = "";

    /// <summary>Below two hours the play time is told in whole minutes, from then on in hours to a tenth.</summary>
    public const int HoursFromSeconds = 7200;

    public void Initialize(GameStat stat)
    {
        string value = stat.ID switch
        {
            GameStatistics.PLAY_TIME => FormatPlayTime(stat.Count),
            GameStatistics.CAREER_PROGRESS => FormatCareerProgress(GameManager.Instance.GetCareerCompletionPercentage()),
            _ => stat.Count.ToString(CultureInfo.InvariantCulture),
        };
        Initialize(stat.Description ?? def, value);
    }

    public void Initialize(string descr, string val)
    {
        if (DescriptionText != null) DescriptionText.Value = descr;
        if (ValueText != null) ValueText.Value = val;
    }

    /// <summary>7199 s is "119 mins", 7200 s "2.0 hrs", 3 hours 6 minutes "3.1 hrs".</summary>
    public static string FormatPlayTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds < HoursFromSeconds
            ? (seconds / 60).ToString(CultureInfo.InvariantCulture) + " mins"
            : (seconds / 3600f).ToString("F1", CultureInfo.InvariantCulture) + " hrs";
    }

    /// <summary>The career completion to a tenth: "62.5%".</summary>
    public static string FormatCareerProgress(float percent) => string.Format(CultureInfo.InvariantCulture, "{0:F1}%", percent);

    public void ResetToDefaults() => Initialize(def, def);
}
