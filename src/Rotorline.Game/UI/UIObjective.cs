using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// One objective in the objectives menu: the target it works on, "count/target" with a filling bar, the reward
/// with its item's icon, and the claim button, live only while the reward waits. A claimed ladder shows its
/// last target with the claimed mark on its picture and the button, disabled, saying so.
/// </summary>
public sealed class UIObjective : Component, IResetToDefaults
{
    public Text? ObjectiveText;
    public Text? ProgressCountText;
    public Text? RewardAmtText;
    public Image? RewardTypeIcon;
    public Image? ProgressBarImg;
    public Button? RewardButton;
    public GameObject? ClaimedImage;

    /// <summary>The picture of what the objective follows, beside its text.</summary>
    public Image? ObjectiveIcon;

    /// <summary>The claim button's face and label: orange while the reward waits, grey otherwise.</summary>
    public Image? RewardButtonImage;
    public Text? RewardButtonText;

    public const string ClaimLabel = "CLAIM";
    public const string ClaimedLabel = "CLAIMED";

    public static readonly Color ClaimColor = GameUiTemplates.Orange;
    public static readonly Color WaitColor = Color.FromBytes(70, 82, 108);

    /// <summary>Lit while the reward waits.</summary>
    public GameObject? ReadyGlow;

    private VOK_ZB_Objective? _objective;

    public static readonly Color BarColor = GameUiTemplates.Sky;
    public static readonly Color BarDoneColor = GameUiTemplates.Mint;

    /// <summary>The objective shown, if any.</summary>
    public VOK_ZB_Objective? Objective => _objective;

    public void Initialize(VOK_ZB_Objective objective)
    {
        _objective = objective;
        if (ObjectiveIcon != null) ObjectiveIcon.SpriteName = IconFor(objective.id);
        RefreshObjective();
    }

    /// <summary>The picture of an objective by the statistic it follows.</summary>
    public static string IconFor(string? objectiveID) => objectiveID switch
    {
        GameStatistics.DRONES_BOUGHT => "DroneIcon",
        GameStatistics.CAREER_PROGRESS => "MapIcon",
        _ => "ObjectivesIcon",
    };

    public VOK_ZB_ObjectiveTarget? CurrentTarget
        => _objective?.id == null ? null : VOK_ZB_ObjectivesManager.Instance.GetCurrentActiveTargetOfObjective(_objective.id);

    public void RefreshObjective()
    {
        ClaimedImage?.SetActive(false);
        var t = CurrentTarget;
        if (t == null) return;
        if (ObjectiveText != null) ObjectiveText.Value = t.displayStr ?? "";
        ProgressCountText?.SetFormat($"{t.curr}/{t.target}");
        if (ProgressBarImg != null)
        {
            ProgressBarImg.FillAmount = t.target > 0 ? Math.Clamp(t.curr / (float)t.target, 0f, 1f) : 0f;
            ProgressBarImg.Color = t.status == VOK_ZB_ObjectiveStatus.InProgress ? BarColor : BarDoneColor;
        }
        RewardAmtText?.SetNumber(t.reward?.count ?? 0);
        if (RewardTypeIcon != null) RewardTypeIcon.SpriteName = GameManager.GetSpriteNameForVirtualItemID(t.reward?.virtualItemID ?? "");
        bool waiting = t.status == VOK_ZB_ObjectiveStatus.Completed;
        bool claimed = t.status == VOK_ZB_ObjectiveStatus.Claimed;
        if (RewardButton != null) RewardButton.Interactable = waiting;
        if (RewardButtonImage != null) RewardButtonImage.Color = waiting ? ClaimColor : WaitColor;
        if (RewardButtonText != null)
        {
            RewardButtonText.Value = claimed ? ClaimedLabel : ClaimLabel;
            RewardButtonText.Color = waiting ? GameUiTemplates.Navy : claimed ? GameUiTemplates.Mint : Color.FromBytes(150, 160, 185);
        }
        ReadyGlow?.SetActive(waiting);
        ClaimedImage?.SetActive(claimed);
    }

    public bool isRewardAvailable() => CurrentTarget?.status == VOK_ZB_ObjectiveStatus.Completed;

    /// <summary>The claim button: pays the waiting reward and shows the next target.</summary>
    public void ClaimReward()
    {
        if (_objective?.id == null || !isRewardAvailable()) return;
        VOK_ZB_ObjectivesManager.Instance.ClaimReward(_objective.id);
        RefreshObjective();
        Transform.LocalScale = new Vector3(1.04f);
        Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime(true);
    }

    public void ResetToDefaults()
    {
        _objective = null;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }
}
