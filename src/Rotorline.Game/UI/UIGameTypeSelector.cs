using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The choice between the career and endless play, opened by the main menu's Modes button: it shows how much of
/// the career is done and the best endless score. Career opens the career map, Endless the weathers; the round X
/// (or Escape) goes back to the main menu.
/// </summary>
public sealed class UIGameTypeSelector : UIScreen
{
    public const string MenuName = "UI_GameTypeSelector";

    public Text? CareerProgressText;
    public Text? HighscoreText;

    protected override void OnEnable()
    {
        base.OnEnable();
        var data = GameDataManager.Instance;
        if (CareerProgressText != null) CareerProgressText.SetFormat($"{data.GetNumberOfCompletedCareerLevels()}/{data.GetTotalNumberOfLevels()}");
        if (HighscoreText != null) HighscoreText.SetNumber(GameStatistics.Instance.GetStatValue("STAT_HIGHSCORE"));
    }

    public void CareerButton()
    {
        if (BeginClose()) LevelLoader.Instance.LoadLevel(GameLevels.CareerLevelsMap, true);
    }

    /// <summary>The selector goes, then the weathers come up.</summary>
    public void EndlessButton()
    {
        if (BeginClose()) ObjectPool.Instance.ReturnItemToPool(GameObject, OpenEndless);
    }

    private static void OpenEndless() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_EndlessGameTypeSelector");

    /// <summary>The round X: back to the main menu.</summary>
    public void CloseButton()
    {
        if (BeginClose()) ObjectPool.Instance.ReturnItemToPool(GameObject, ShowMainMenu);
    }

    private static void ShowMainMenu() => GameManager.Instance.ShowMainMenu();

    protected override void Back() => CloseButton();
}
