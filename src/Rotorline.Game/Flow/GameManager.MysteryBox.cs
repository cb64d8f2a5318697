using Rotorline.Engine;

namespace Rotorline.Game;

// The mystery box: its wait, its reward and its opening.
public sealed partial class GameManager
{
    /// <summary>The ranges a box draws from at one player level: cash (rounded to hundreds) and gold (rounded to whole bars).</summary>
    public readonly record struct MysteryBoxRanges(float CashMin, float CashMax, float GoldMin, float GoldMax);

    /// <summary>
    /// At the hand-over to the main menu: a box never opened starts its wait now. A stamp in the future (the
    /// computer's clock was set back since the box was opened) would hold the box shut for as long: it is
    /// brought back to now, so the wait runs again from here.
    /// </summary>
    public void InitMysteryBoxData()
    {
        var data = GameDataManager.Instance;
        var box = data.GetMysteryBoxData();
        var now = GameLinks.Clock.UtcNow;
        var stamp = box.LastOpenedTimerStamp == DateTime.MinValue ? now : box.LastOpenedTimerStamp.ToUniversalTime();
        if (stamp > now)
        {
            Log.Warning($"The mystery box was opened at {stamp:O}, after now ({now:O}); its wait starts again now.");
            stamp = now;
        }
        box.LastOpenedTimerStamp = DateTime.SpecifyKind(stamp, DateTimeKind.Utc);
        data.SetMysteryBoxData(box);
    }

    /// <summary>When the box was last opened (UTC).</summary>
    public DateTime MysteryBoxOpenedAt => GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp.ToUniversalTime();

    /// <summary>Seconds until the next box, with their fraction; 0 or less once it is ready.</summary>
    public double MysteryBoxSecondsLeft => (MysteryBoxOpenedAt.AddSeconds(mysteryBoxDuration) - GameLinks.Clock.UtcNow).TotalSeconds;

    /// <summary>The box may be opened: its four hours have gone by.</summary>
    public bool IsMysteryBoxReady => MysteryBoxSecondsLeft <= 0.0;

    /// <summary>Whole seconds until the next box (negative once it is ready).</summary>
    public int GetMysteryBoxTimeLeft()
    {
        double left = MysteryBoxSecondsLeft;
        return (int)Math.Clamp(Math.Truncate(left), int.MinValue, int.MaxValue);
    }

    /// <summary>The ranges by player level: below 5, 5 to 9, 10 to 14, and 15 on.</summary>
    public static MysteryBoxRanges GetMysteryBoxRanges(int playerLevel) => playerLevel switch
    {
        < 5 => new(250f, 750f, 0.6f, 2.0f),
        < 10 => new(750f, 1500f, 1.0f, 3.0f),
        < 15 => new(1500f, 3000f, 1.6f, 4.0f),
        _ => new(3000f, 5000f, 3.0f, 5.0f),
    };

    /// <summary>A cash draw to the nearest hundred, 50 and more rounding up: 449.9 pays 400, 450 pays 500.</summary>
    public static int RoundCashReward(float x) => ((int)(x / 100f) + (x % 100f >= 50f ? 1 : 0)) * 100;

    /// <summary>A gold draw to the nearest whole number, halves rounding up: 2.5 pays 3, 2.49 pays 2.</summary>
    public static int RoundGoldReward(float y) => (int)MathF.Floor(y + 0.5f);

    /// <summary>
    /// A new reward at the player's level, paying nothing: cash when a draw from 0 to 100 is at most 75 (76
    /// chances in 101), gold otherwise.
    /// </summary>
    public MysteryBoxReward GetMysteryBoxReward()
    {
        var ranges = GetMysteryBoxRanges(ProgressionManager.Instance.CurrLevel);
        bool cash = GameRandom.Range(0, 101) <= mysteryBoxCashProbability;
        return cash
            ? new MysteryBoxReward(MysteryBoxRewardType.Cash, RoundCashReward(GameRandom.Range(ranges.CashMin, ranges.CashMax)))
            : new MysteryBoxReward(MysteryBoxRewardType.Gold, RoundGoldReward(GameRandom.Range(ranges.GoldMin, ranges.GoldMax)));
    }

    /// <summary>
    /// Opens a ready box: draws its reward, then writes the new stamp and the reward together (see
    /// <see cref="GameDataManager.SaveWithBalances"/>), so that a game killed at any instant has either the box
    /// still to open and the balance as it was, or the box opened and the reward paid. Nothing happens when
    /// the box is not ready.
    /// </summary>
    public MysteryBoxReward? OpenMysteryBox()
    {
        if (!IsMysteryBoxReady)
        {
            Log.Warning($"The mystery box is not ready for {GetMysteryBoxTimeLeft()} s; it stays shut.");
            return null;
        }
        var reward = GetMysteryBoxReward();
        var data = GameDataManager.Instance;
        data.SaveWithBalances(() =>
        {
            data.SetMysteryBoxOpened(GameLinks.Clock.UtcNow);
            var purse = ResourceManager.Instance;
            if (reward.rewardType == MysteryBoxRewardType.Gold) purse.GiveGold(reward.amount);
            else purse.GiveCash(reward.amount);
        });
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MysteryBoxOpenedLogPrefix}{reward.rewardType} {reward.amount}"));
        return reward;
    }

    /// <summary>Logged once an opening's stamp and reward are written.</summary>
    public const string MysteryBoxOpenedLogPrefix = "Mystery box opened and saved: ";
}
