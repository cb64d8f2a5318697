using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The endless weathers: Sun, Fog and Night, each locked until its player level. A press spends a battery charge
/// (none opens the battery screen and starts nothing) and starts an endless run in that weather. Back (or Escape)
/// returns to the game-type selector.
/// </summary>
public sealed class UIEndlessGameTypeSelector : UIScreen
{
    public const string MenuName = "UI_EndlessGameTypeSelector";

    public void SunButton() => StartEndless(WeatherType.Sun);

    public void FogButton() => StartEndless(WeatherType.Fog);

    public void NightButton() => StartEndless(WeatherType.Night);

    private void StartEndless(WeatherType weather)
    {
        // A locked weather's button takes no press; the check also holds for anything else that calls it.
        if (Closing || !UIEndlessModeType.IsOpen(weather, out _)) return;
        CurrentGame.currEndlessModeWeatherType = weather;
        if (!GameManager.Instance.DoesUserHaveEnoughBattery()) return;
        BeginClose();
        GameManager.Instance.ConsumeOneGamesWorthBattery();
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
    }

    /// <summary>Back to the game-type selector, the weather back to Sun.</summary>
    public void BackButton()
    {
        if (!BeginClose()) return;
        CurrentGame.currEndlessModeWeatherType = WeatherType.Sun;
        ObjectPool.Instance.ReturnItemToPool(GameObject, OpenGameTypes);
    }

    private static void OpenGameTypes() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GameTypeSelector");

    protected override void Back() => BackButton();
}
