namespace Rotorline.Game;

// Battery charges and their timer.
public sealed partial class GameDataManager
{
    public BatteryData GetBatteryData() => _batteryData;

    public void ConsumeBatteryCharge(int n)
    {
        _batteryData.currBatteryCount = Math.Max(0, _batteryData.currBatteryCount - n);
        Save();
    }

    public void GiveBatteryCharges(int n)
    {
        _batteryData.currBatteryCount = Math.Min(BatteryData.DefaultCount, _batteryData.currBatteryCount + n);
        Save();
    }

    public void SetBatteryTimerStamp(DateTime stamp)
    {
        _batteryData.batteryTimerStamp = stamp;
        Save();
    }
}
