using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The career map's level list ("UI_LevelSelectMenu"): every level on a strip to page through (the carousel).
/// Choosing an open level closes the list and brings its portal to the map; the round X or Escape just closes it.
/// </summary>
public sealed class UILevelSelectMenu : UIScreen
{
    public const string MenuName = "UI_LevelSelectMenu";

    public UILevelSelectScroller? Scroller;

    protected override void OnEnable()
    {
        base.OnEnable();
        UILevelSelector.levelChosen += UILevelSelector_levelChosen;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UILevelSelector.levelChosen -= UILevelSelector_levelChosen;
    }

    /// <summary>The strip will come to rest on this level once it is filled (the first when null).</summary>
    public void Initialize(string? focusLevelID)
    {
        if (Scroller != null) Scroller.focusLevelID = focusLevelID;
    }

    public void NextButton() => Scroller?.NextSlot();

    public void PrevButton() => Scroller?.PrevSlot();

    public void CloseButton() => CloseToPool();

    private void UILevelSelector_levelChosen(string levelID) => CloseToPool();

    protected override void Back() => CloseButton();
}
