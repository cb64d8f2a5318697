using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The text of the generic loading display that the notification system shows.</summary>
public sealed class UILoadingDisplay : Component, IResetToDefaults
{
    public Text? uiText;
    public string defaultText = VOK_ZB_Strings.LOADING;

    public void Initialize(string displayText)
    {
        if (uiText != null) uiText.Value = displayText;
    }

    public void ResetToDefaults()
    {
        if (uiText != null) uiText.Value = defaultText;
    }
}
