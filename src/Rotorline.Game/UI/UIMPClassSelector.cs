using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// One drone class on the versus menu: its sprite, the reward a win pays and the entry fee (half the reward),
/// dimmed when the selected drone is of another class. Play checks the battery, the class and the fee, then
/// tells the opponent; without an opponent it says so.
/// </summary>
public sealed class UIMPClassSelector : Component, IResetToDefaults
{
    public const string PoolName = "UI_MPClassSelector";

    private static readonly System.Text.CompositeFormat ClassRequiredFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.CLASS_DRONE_REQUIRED);

    public Image? ClassIcon;
    public Text? FeeAmtText;
    public Text? RewardAmtText;
    public GameObject? DisabledImage;
    public DroneClass ClassType;
    public int _entryFeeAmt;

    public void Initialize(int rewardAmt, DroneClass droneclass)
    {
        ClassType = droneclass;
        _entryFeeAmt = rewardAmt / 2;
        if (RewardAmtText != null) RewardAmtText.Value = rewardAmt.ToString(CultureInfo.InvariantCulture);
        if (FeeAmtText != null) FeeAmtText.Value = (rewardAmt / 2).ToString(CultureInfo.InvariantCulture);
        if (ClassIcon != null) ClassIcon.SpriteName = DronesDataManager.Instance.GetSpriteNameForDroneClass(droneclass);
        RefreshDisabled();
    }

    /// <summary>Dimmed while the selected drone is of another class.</summary>
    public void RefreshDisabled()
        => DisabledImage?.SetActive(DronesDataManager.Instance.GetDroneClassForDrone(CurrentGame.currSelectedDrone) != ClassType);

    public void PlayDroneClass()
    {
        if (!CheckCanPlay(ClassType, _entryFeeAmt)) return;
        if (!RTMMatchManager.Instance.ChooseClass(ClassType)) UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.NO_OPPONENT, "ExclamationMark");
    }

    /// <summary>
    /// The checks before a versus race in a class, in order, each saying why it stops: a battery charge (the
    /// battery screen opens), a drone of that class, the entry fee in cash.
    /// </summary>
    public static bool CheckCanPlay(DroneClass droneClass, int fee)
    {
        if (!GameManager.Instance.DoesUserHaveEnoughBattery()) return false;
        if (DronesDataManager.Instance.GetDroneClassForDrone(CurrentGame.currSelectedDrone) != droneClass)
        {
            UISystem.Instance.OpenInfoPopUp(string.Format(CultureInfo.InvariantCulture, ClassRequiredFormat, droneClass), "DroneIcon");
            return false;
        }
        if (ResourceManager.Instance.Cash < fee)
        {
            ResourceManager.Instance.ShowInsufficientCash(fee);
            return false;
        }
        return true;
    }

    public void ResetToDefaults()
    {
        _entryFeeAmt = 0;
        DisabledImage?.SetActive(false);
    }
}
