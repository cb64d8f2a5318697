namespace Rotorline.Game;

/// <summary>Gives the endless generator its difficulty: a wave that grows with the number of blocks laid.</summary>
public sealed class GameDifficultyManager : VOK_ZB_Singleton<GameDifficultyManager>, IInitCallBack
{
    public void Init(Action callBack)
    {
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    /// <summary>
    /// ceil(|((n + 5) / 5) * cos(n / 1.19)^3|) clamped to 1..10, for n endless blocks generated so far:
    /// rising overall, with easier stretches where the cosine passes zero.
    /// </summary>
    public int GetDifficultyParam(int genBlockCount)
    {
        double n = genBlockCount;
        double c = Math.Cos(n / 1.19);
        double value = Math.Abs((n + 5.0) / 5.0 * c * c * c);
        return Math.Clamp((int)Math.Ceiling(value), 1, 10);
    }
}
