/*
 * Fills one results line through Inititalize and blanks its texts through ResetToDefaults,
 * skipping whichever parts are unassigned.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>One line of the results list: the label in its colour, the amount and the currency's icon.</summary>
public sealed class UIRewardElement : Component, IResetToDefaults
{
    public Text? RewardForText;
    public Text? RewardAmtText;
    public Image? RewardTypeIcon;

    /// <summary>
    /// The colour goes to the label alone; the amount arrives as finished text.
    /// </summary>
    public void Inititalize(string ForText, string AmtText, string TypeIconID, Color col)
    {
        if (RewardForText != null)
        {
            RewardForText.Value = ForText;
            RewardForText.Color = col;
        }
        if (RewardAmtText != null) RewardAmtText.Value = AmtText;
        if (RewardTypeIcon != null) RewardTypeIcon.Sprite = SpritesManager.Instance.GetUIIconFor(TypeIconID);
    }

    /// <summary>
    /// The icon keeps its last sprite here, and the next Inititalize replaces it.
    /// </summary>
    public void ResetToDefaults()
    {
        if (RewardForText != null)
        {
            RewardForText.Value = "";
            RewardForText.Color = Color.White;
        }
        if (RewardAmtText != null) RewardAmtText.Value = "";
    }
}
