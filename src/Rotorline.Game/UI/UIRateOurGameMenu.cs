namespace Rotorline.Game;

/// <summary>
/// Asks the player to rate the game ("UI_RateOurGameMenu"). Yes opens the game's store page in the browser (only
/// on that press); Later asks again after another twenty minutes of play; No never asks again. Escape is Later.
/// </summary>
public sealed class UIRateOurGameMenu : UIScreen
{
    /// <summary>The name of the store page among the configured links.</summary>
    public string storePageLink = "StorePage";

    public void Later() => Answer(RateOurGameResult.Later);

    public void No() => Answer(RateOurGameResult.No);

    public void Yes()
    {
        if (Closing) return;
        GameLinks.Browser.Open(storePageLink);
        Answer(RateOurGameResult.Yes);
    }

    protected override void Back() => Later();

    private void Answer(RateOurGameResult result)
    {
        if (Closing) return;
        GameManager.Instance.SetRateOurGameResult(result);
        CloseToPool();
    }
}
