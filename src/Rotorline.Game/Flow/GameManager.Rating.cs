using Rotorline.Engine;

namespace Rotorline.Game;

// Asking the player to rate the game.
public sealed partial class GameManager
{
    public void SetRateOurGameResult(RateOurGameResult result, int playTimeStat)
    {
        switch (result)
        {
            case RateOurGameResult.Yes:
                Prefs.SetInt("RateOurGameResult", 1);
                break;
            case RateOurGameResult.Later:
                Prefs.SetInt("RateOurGameResult", 0);
                Prefs.SetInt("LastRateOurGameGamePlayTime", playTimeStat);
                break;
            default:
                Prefs.SetInt("RateOurGameResult", 2);
                break;
        }
    }

    /// <summary>Opens the rating prompt once twenty minutes of play have passed since the player said "later".</summary>
    /// <remarks>The play time is the statistics' "STAT_PLAY_TIME"; the caller passes it until the statistics exist.</remarks>
    public void ProcessRateOurGameUX(int playTimeStat)
    {
        if (ShouldAskToRate(playTimeStat)) ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_RateOurGameMenu");
    }

    /// <summary>Whether to ask for a rating now, given the play-time statistic.</summary>
    public static bool ShouldAskToRate(int playTimeStat)
        => Prefs.GetInt("RateOurGameResult", 0) == 0 && playTimeStat - Prefs.GetInt("LastRateOurGameGamePlayTime", 0) >= rateOurGameDuration;
}
