/*
 * Keeps no charge count of its own: each change goes to GameDataManager first, and this class's
 * callbacks are invoked afterwards.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

// Battery charges: one is spent per race.
public sealed partial class GameManager
{
    public int GetCurrentBatteryCount() => GameDataManager.Instance.GetBatteryData().currBatteryCount;

    /// <summary>
    /// More than a query: at zero charges it also opens the battery details menu before returning
    /// false, so call it only when the player tries to start something.
    /// </summary>
    public bool DoesUserHaveEnoughBattery()
    {
        if (GetCurrentBatteryCount() > 0) return true;
        OpenBatteryDetails();
        return false;
    }

    public void ConsumeBatteryCharges(int count)
    {
        GameDataManager.Instance.ConsumeBatteryCharge(count);
        consumeBatteryCharges?.Invoke(count);
        AudioManager.Instance.PlayAudioClip("BatteryConsume", 1f, 1f, false, false, Ease.Linear, 0f);
    }

    public void ConsumeOneGamesWorthBattery() => ConsumeBatteryCharges(batteryAmtToConsumeForEveryRace);

    public void GiveBatteryCharges(int count)
    {
        GameDataManager.Instance.GiveBatteryCharges(count);
        giveBatteryCharges?.Invoke(count);
    }
}
