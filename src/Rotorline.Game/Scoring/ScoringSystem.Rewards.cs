using Rotorline.Engine;

namespace Rotorline.Game;

// The session's rewards: worked out once with the outcome, paid and saved at once, then shown.
public sealed partial class ScoringSystem
{
    /// <summary>The balances and the level before the last session's rewards were paid (the results screen counts up from them).</summary>
    public readonly record struct BalancesBefore(int Cash, int Gold, int Level, int LevelXP, int NextLevelXP);

    /// <summary>The last session's rewards, as they were paid.</summary>
    public SessionRewards? LastRewards { get; private set; }

    public BalancesBefore LastBalancesBefore { get; private set; }

    /// <summary>What the reward arithmetic reads of the session now ending.</summary>
    public SessionRewardInput GetRewardInput(bool isSuccess)
    {
        var level = CurrentGame.currentLevelData;
        string id = level?._levelID ?? "";
        var data = GameDataManager.Instance;
        var drone = DronesDataManager.Instance.GetDroneDataFor(CurrentGame.currSelectedDrone);
        return new SessionRewardInput
        {
            Kind = CurrentKind,
            Success = isSuccess,
            LevelID = id,
            CashReward = level?._cashReward ?? 0,
            XPReward = level?._xpReward ?? 0,
            BonusGoldReward = level?._bonusGoldReward ?? 0,
            BonusWithTimeLeft = level?._bonusWithTimeLeft ?? 0f,
            CompletedBefore = data.GetCompletionStatusOfLevel(id),
            BonusCompletedBefore = data.GetBonusCompletionStatusOfLevel(id),
            TimerValue = timerValue,
            NearMisses = sessionNearMissCount,
            CashCollected = totalCashCollected,
            GoldCollected = totalGoldCollected,
            Place = BotManager.Instance.GetLocalDroneRank(),
            BoostType = drone?._boostData._boostType ?? DroneBoostType.None,
            BoostPercentage = drone?._boostData._boostPercentage ?? 0,
            Weather = CurrentGame.currEndlessModeWeatherType,
        };
    }

    /// <summary>The status of the level's bonus objective, read before the rewards record it.</summary>
    public BonusObjectiveStatus GetBonusResult(bool isNormalObjSuccess) => SessionRewardCalculator.GetBonusResult(GetRewardInput(isNormalObjSuccess));

    /// <summary>
    /// Works out the session's reward lines and pays them: gold, cash and experience at once, the level's
    /// completion and bonus recorded, and both player files written before the results screen opens, so that
    /// nothing the run earned depends on the screen's counting (or on the game still running a second later).
    /// </summary>
    public List<ResultRewardComponent> ProcessCompletionAndRewardsForSession(bool isSuccess)
    {
        var run = GetRewardInput(isSuccess);
        var rewards = SessionRewardCalculator.Compute(run);
        var purse = ResourceManager.Instance;
        var progression = ProgressionManager.Instance;
        LastBalancesBefore = new BalancesBefore(purse.Cash, purse.Gold, progression.CurrLevel, progression.CurrLevelXP, progression.NextLevelXP);
        LastRewards = rewards;

        var data = GameDataManager.Instance;
        // The records and the balances go to disk together: a kill at any instant keeps all of the run or none.
        data.SaveWithBalances(() =>
        {
            if (run.Kind != GameType.Highscore) data.SetCompletionOfLevel(run.LevelID, isSuccess);
            if (rewards.RecordsBonus) data.SetBonusCompletionOfLevel(run.LevelID, true);
            if (rewards.GoldCollected > 0) purse.GiveGold(rewards.GoldCollected);
            if (rewards.BonusGold > 0) purse.GiveGold(rewards.BonusGold);
            if (rewards.TotalCash > 0) purse.GiveCash(rewards.TotalCash);
            if (rewards.XP > 0) progression.GiveXP(rewards.XP);
        });
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{RewardsLogPrefix}cash {rewards.TotalCash}, gold {rewards.GoldCollected + rewards.BonusGold}, XP {rewards.XP}, place {rewards.Place}"));
        return rewards.Lines;
    }

    /// <summary>Logged once the session's rewards are paid and saved.</summary>
    public const string RewardsLogPrefix = "Session rewards paid and saved: ";

    /// <summary>Opens the results screen with the session's lines.</summary>
    public void ShowResultUI(bool isSuccess, BonusObjectiveStatus bonusStatus, bool isTimeUp, string resText, List<ResultRewardComponent> rewards, GameType gameType, bool isRaceVoid)
    {
        var screen = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GameResult")?.GetComponent<UIGameResult>();
        if (screen == null)
        {
            // No results screen to show: the run still ends somewhere the player can go on from.
            Log.Warning("The results screen is not in the pool; going home");
            StartRoutine(GoHomeSoon());
            return;
        }
        screen.Initialize(isSuccess, bonusStatus, isTimeUp, resText, rewards);
        screen.ShowBalances(LastBalancesBefore, LastRewards?.XP ?? 0);
        // The play count the screen has just added (the advert rule reads it) goes to disk with the rest.
        GameDataManager.Instance.Save();
    }
}
