using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>Shows one statistic's count anywhere in the menus (the best score beside an endless mode, say), read each time it is shown.</summary>
public sealed class UIGameStatReader : Component
{
    public string StatID = "";
    public Text? StatValueText;

    protected override void OnEnable() => StatValueText?.SetNumber(GameStatistics.Instance.GetStatValue(StatID));
}
