using Rotorline.Engine;

namespace Rotorline.Game;

// Asking the player to rate the game.
public sealed partial class GameManager
{
    /// <summary>The play-time statistic, in seconds.</summary>
    private static int PlayTime => GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_TIME);

    public void SetRateOurGameResult(RateOurGameResult result)
    {
        switch (result)
        {
            case RateOurGameResult.Yes:
                Prefs.SetInt("RateOurGameResult", 1);
                break;
            case RateOurGameResult.Later:
                Prefs.SetInt("RateOurGameResult", 0);
                Prefs.SetInt("LastRateOurGameGamePlayTime", PlayTime);
                break;
            default:
                Prefs.SetInt("RateOurGameResult", 2);
                break;
        }
        Prefs.Save();
    }

    /// <summary>Opens the rating prompt once twenty minutes of play have passed since the start or since the player said "later".</summary>
    /// <remarks>Asked each time the main menu comes up.</remarks>
    public void ProcessRateOurGameUX()
    {
        if (ShouldAskToRate(PlayTime)) ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_RateOurGameMenu");
    }

    /// <summary>Whether to ask for a rating now, given the play-time statistic.</summary>
    public static bool ShouldAskToRate(int playTimeStat)
        => Prefs.GetInt("RateOurGameResult", 0) == 0 && playTimeStat - Prefs.GetInt("LastRateOurGameGamePlayTime", 0) >= rateOurGameDuration;
}
