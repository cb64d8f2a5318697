using System.Globalization;
using Rotorline.Engine;

namespace Rotorline.Game;

public enum RewardDisplayType
{
    Normal = 0,
    Total = 1,
}

/// <summary>Whether a level's bonus objective (finish with so many seconds left) was met this run.</summary>
public enum BonusObjectiveStatus
{
    AvailableButFailed = 0,
    AvailableAndCompleted = 1,
    NotAvailable = 2,
}

/// <summary>One line of the results list.</summary>
public sealed class ResultRewardComponent
{
    public string _rewardForName = "";
    public string _rewardInfo = "";
    public string _rewardTypeIconID = GameManager.cashIconID;
    public Color _col = Color.White;
    public RewardDisplayType _displayType;

    public override string ToString() => _rewardForName + " " + _rewardInfo;
}

/// <summary>What the reward arithmetic reads of a finished session.</summary>
public readonly record struct SessionRewardInput
{
    public GameType Kind { get; init; }
    public bool Success { get; init; }
    public string LevelID { get; init; }
    public int CashReward { get; init; }
    public int XPReward { get; init; }
    public int BonusGoldReward { get; init; }
    public float BonusWithTimeLeft { get; init; }
    public bool CompletedBefore { get; init; }
    public bool BonusCompletedBefore { get; init; }
    public float TimerValue { get; init; }
    public int NearMisses { get; init; }
    public int CashCollected { get; init; }
    public int GoldCollected { get; init; }

    /// <summary>The local drone's race place (1 to 7); anything outside counts as the last place.</summary>
    public int Place { get; init; }

    public DroneBoostType BoostType { get; init; }
    public int BoostPercentage { get; init; }
    public WeatherType Weather { get; init; }
}

/// <summary>The lines of a session's results and what they pay.</summary>
public sealed class SessionRewards
{
    public readonly List<ResultRewardComponent> Lines = new();

    /// <summary>Cash of the run, every line together.</summary>
    public int TotalCash;

    /// <summary>Gold picked up during the run.</summary>
    public int GoldCollected;

    /// <summary>The level's bonus gold, when its bonus objective was met for the first time.</summary>
    public int BonusGold;

    /// <summary>Experience of the run, the drone's boost included.</summary>
    public int XP;

    /// <summary>The place the lines were worked out for (1 to 7).</summary>
    public int Place;

    /// <summary>The level's bonus objective is met now and must be recorded.</summary>
    public bool RecordsBonus;
}

/// <summary>
/// The reward arithmetic of a session, apart from paying: the near-miss cash, the objective's cash (a tenth on a
/// replay) with its time bonus, the place bonus, the collected cash, the drone's and the weather's bonuses, the
/// total, the gold, and the experience.
/// </summary>
public static class SessionRewardCalculator
{
    public const int nearMissBonusCash = 20;
    public const int levelReplayCashDivider = 10;
    public const int replayXPDivider = 10;
    public const int timerBonusMult = 10;
    public const int minTimeToGetTimeBonus = 5;
    public const float totalXPMultFactor = 0.25f;
    public const string TutorialLevelID = "tutorial";

    /// <summary>Places in a race: six bots and the player.</summary>
    public const int MaxPlace = GameManager.maxRaceBots + 1;

    public static readonly Color Yellow = Color.FromBytes(255, 214, 64);

    /// <summary>Whether the run met its level's bonus objective: only a won, timed, non-tutorial level whose bonus is still open has one.</summary>
    public static BonusObjectiveStatus GetBonusResult(in SessionRewardInput run)
    {
        if (!HasOpenBonus(run)) return BonusObjectiveStatus.NotAvailable;
        return run.TimerValue >= run.BonusWithTimeLeft ? BonusObjectiveStatus.AvailableAndCompleted : BonusObjectiveStatus.AvailableButFailed;
    }

    private static bool HasOpenBonus(in SessionRewardInput run)
        => run.Success && run.Kind != GameType.Highscore && run.LevelID != TutorialLevelID && !run.BonusCompletedBefore;

    /// <summary>"1st Place Bonus", "2nd ...", "3rd ...", otherwise the number and "th Place Bonus".</summary>
    public static string GetRankRewardText(int rank) => rank switch
    {
        1 => "1st Place Bonus",
        2 => "2nd Place Bonus",
        3 => "3rd Place Bonus",
        _ => rank.ToString(CultureInfo.InvariantCulture) + "th Place Bonus",
    };

    /// <summary>The place counted: 1 to 7, an unknown place (a drone not in the race) as the last.</summary>
    public static int CountedPlace(int place) => place >= 1 && place <= MaxPlace ? place : MaxPlace;

    /// <summary>
    /// Half the objective's cash for the winner, falling by three eighths of it over five places (an eighth at
    /// place 6); place 7 keeps what is left and nothing goes below 0. Halves and eighths are whole numbers.
    /// </summary>
    public static int PlaceBonus(int objectiveCash, int place)
    {
        int half = objectiveCash / 2, eighth = objectiveCash / 8;
        float bonus = half + (CountedPlace(place) - 1) * (eighth - half) / 5f;
        return Math.Max(0, (int)MathF.Truncate(bonus));
    }

    /// <summary>⌈amount × percent / 100⌉ for non-negative whole numbers, exactly.</summary>
    public static int PercentUp(int amount, int percent) => amount <= 0 || percent <= 0 ? 0 : (int)(((long)amount * percent + 99) / 100);

    /// <summary>⌈seconds left × 10⌉ when at least 5 s are left in a level that is not the tutorial; otherwise 0.</summary>
    public static int TimeBonus(string levelID, float timerValue)
        => levelID != TutorialLevelID && timerValue >= minTimeToGetTimeBonus ? (int)MathF.Ceiling(timerValue * timerBonusMult) : 0;

    public static ResultRewardComponent CreateNewReward(string forName, string info, string rewTypeIconid, Color? c = null, RewardDisplayType dispType = RewardDisplayType.Normal)
        => new() { _rewardForName = forName, _rewardInfo = info, _rewardTypeIconID = rewTypeIconid, _col = c ?? Color.White, _displayType = dispType };

    private static string Amount(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The lines and payments of a finished session.</summary>
    public static SessionRewards Compute(in SessionRewardInput run)
    {
        var result = new SessionRewards { Place = CountedPlace(run.Place) };
        var lines = result.Lines;
        const string cash = GameManager.cashIconID, gold = GameManager.goldIconID;

        int nearMissCash = Math.Max(0, run.NearMisses) * nearMissBonusCash;
        lines.Add(CreateNewReward(VOK_ZB_Strings.NEAR_MISS_BONUS, Amount(nearMissCash), cash));

        int objectiveCash = 0, timeBonus = 0, xp = 0;
        if (run.Kind != GameType.Highscore && run.Success)
        {
            objectiveCash = run.CompletedBefore ? run.CashReward / levelReplayCashDivider : run.CashReward;
            xp += run.CompletedBefore ? run.XPReward / replayXPDivider : run.XPReward;
            timeBonus = TimeBonus(run.LevelID, run.TimerValue);
            if (timeBonus > 0) lines.Add(CreateNewReward(VOK_ZB_Strings.TIME_BONUS, Amount(timeBonus), cash));
            lines.Add(CreateNewReward(VOK_ZB_Strings.OBJECTIVE_COMPLETE, Amount(objectiveCash), cash));
        }

        int placeBonus = PlaceBonus(objectiveCash, result.Place);
        lines.Add(CreateNewReward(GetRankRewardText(result.Place), Amount(placeBonus), cash));

        int collected = Math.Max(0, run.CashCollected);
        if (collected > 0) lines.Add(CreateNewReward(VOK_ZB_Strings.CASH_COLLECTED, Amount(collected), cash));

        int subtotal = timeBonus + nearMissCash + collected + objectiveCash;
        int droneBonus = 0;
        if (run.BoostType == DroneBoostType.Cash)
        {
            droneBonus = PercentUp(subtotal, run.BoostPercentage);
            lines.Add(CreateNewReward(VOK_ZB_Strings.DRONE_BONUS, Amount(droneBonus), cash, Yellow));
        }

        int weatherBonus = 0;
        if (run.Kind == GameType.Highscore && run.Weather != WeatherType.Sun)
        {
            bool night = run.Weather == WeatherType.Night;
            float multiplier = night ? GameManager.nightModeBonusCashMultiplier : GameManager.fogModeBonusCashMultiplier;
            weatherBonus = PercentUp(subtotal, (int)MathF.Round(multiplier * 100f));
            lines.Add(CreateNewReward(night ? VOK_ZB_Strings.NIGHT_BONUS : VOK_ZB_Strings.FOG_BONUS, Amount(weatherBonus), cash, Yellow));
        }

        result.TotalCash = objectiveCash + nearMissCash + timeBonus + collected + droneBonus + weatherBonus + placeBonus;
        lines.Add(CreateNewReward(VOK_ZB_Strings.TOTAL_CASH, Amount(result.TotalCash), cash, Color.White, RewardDisplayType.Total));

        result.GoldCollected = Math.Max(0, run.GoldCollected);
        if (result.GoldCollected > 0) lines.Add(CreateNewReward(VOK_ZB_Strings.GOLD_COLLECTED, Amount(result.GoldCollected), gold));

        // The bonus gold has the same guards as the bonus objective: not for a failure, an endless run, the
        // tutorial, or a bonus already paid.
        if (HasOpenBonus(run) && run.BonusGoldReward > 0 && run.TimerValue >= run.BonusWithTimeLeft)
        {
            result.BonusGold = run.BonusGoldReward;
            result.RecordsBonus = true;
            lines.Add(CreateNewReward(VOK_ZB_Strings.BONUS, Amount(result.BonusGold), gold, Color.White, RewardDisplayType.Total));
        }

        xp += (int)MathF.Truncate((timeBonus + collected + nearMissCash) * totalXPMultFactor);
        if (run.BoostType == DroneBoostType.XP) xp += PercentUp(xp, run.BoostPercentage);
        result.XP = xp;
        return result;
    }
}
