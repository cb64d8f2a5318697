namespace Rotorline.Game;

/// <summary>Who and what made the game ("UI_Credits"): a scrolling list, left with Back or Escape.</summary>
public sealed class UICredits : UIScreen
{
    public void BackButton() => CloseToPool();

    protected override void Back() => BackButton();
}
