/*
 * Spends, refills and timestamps battery charges in _batteryData, saving after each of these
 * changes. The check on a loaded count is called by Merge and does not save.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

// Battery charges and their timer.
public sealed partial class GameDataManager
{
    public BatteryData GetBatteryData() => _batteryData;

    public void ConsumeBatteryCharge(int n)
    {
        // The sum is done in long so that an extreme n cannot wrap round before the clamp. With 2
        // charges left and n = 3, the result of -1 becomes 0.
        _batteryData.currBatteryCount = (int)Math.Clamp((long)_batteryData.currBatteryCount - n, 0, BatteryData.DefaultCount);
        Save();
    }

    public void GiveBatteryCharges(int n)
    {
        _batteryData.currBatteryCount = (int)Math.Clamp((long)_batteryData.currBatteryCount + n, 0, BatteryData.DefaultCount);
        Save();
    }

    /// <summary>A saved count outside 0 to 10 (a damaged or edited file) is brought back within the battery.</summary>
    private void ClampBatteryCount()
    {
        int count = _batteryData.currBatteryCount;
        if (count is >= 0 and <= BatteryData.DefaultCount) return;
        _batteryData.currBatteryCount = Math.Clamp(count, 0, BatteryData.DefaultCount);
        Log.Warning($"The saved battery holds {count} charges; {_batteryData.currBatteryCount} are used.");
    }

    public void SetBatteryTimerStamp(DateTime stamp)
    {
        _batteryData.batteryTimerStamp = stamp;
        Save();
    }
}
