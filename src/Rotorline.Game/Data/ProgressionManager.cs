using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

public delegate void UpdateXPPoints();

/// <summary>
/// The player's experience: a copy of the "XP" balance, the player level it gives through the XP curve, and
/// the level-up events that unlock drones and modes. The level-up rewards join it with the experience service.
/// </summary>
public sealed class ProgressionManager : VOK_ZB_Singleton<ProgressionManager>
{
    /// <summary>Raised after each XP change has been processed.</summary>
    public static event UpdateXPPoints? updateXPPoints;

    /// <summary>Raised once for every level gained, in ascending order.</summary>
    public static event Action<int>? onLevelUp;

    public const int XPConstant = 5000;
    public const int XPMin = 100;
    public const int XPSaturationLevel = 30;
    public const int XPAddAfterSaturation = 75;
    public const int XPMaxLevelAttainable = 100;

    private int xp;
    private int currLevel = 1;
    private bool initialized;

    public int XP => xp;

    /// <summary>The player level, 1 to 100, from the XP total.</summary>
    public int CurrLevel => currLevel;

    public bool Initialized => initialized;

    protected override void OnEnable()
    {
        VirtualStorage.onVirtualStorageInit += VirtualStorage_onVirtualStorageInit;
        VirtualItem.onItemBalanceUpdated += VirtualItem_onItemBalanceUpdated;
        GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
    }

    protected override void OnDisable()
    {
        VirtualStorage.onVirtualStorageInit -= VirtualStorage_onVirtualStorageInit;
        VirtualItem.onItemBalanceUpdated -= VirtualItem_onItemBalanceUpdated;
        GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
    }

    public void GiveXP(int points) => VirtualStorage.GiveItem(VirtualAssets.XP_ID, points);

    public void TakeXP(int points) => VirtualStorage.TakeItem(VirtualAssets.XP_ID, points);

    private void VirtualStorage_onVirtualStorageInit()
    {
        xp = VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);
        currLevel = GetLevelForXP(xp);
        initialized = true;
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    private void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded)
    {
        if (item.ItemID != VirtualAssets.XP_ID) return;
        xp = balance;
        currLevel = GetLevelForXP(xp);
        updateXPPoints?.Invoke();
    }

    private void GameDataManager_gameSaveUpdated()
    {
    }

    // ---- The XP curve ----

    /// <summary>XP needed to go from the level before to <paramref name="level"/>: an ease-in-out climb to level 30, then 75 more per level.</summary>
    public static int GetXPForLevel(int level)
    {
        if (level < 2) return 0;
        if (level > XPMaxLevelAttainable) level = XPMaxLevelAttainable;
        if (level > XPSaturationLevel) return GetXPForLevel(XPSaturationLevel) + level * XPAddAfterSaturation - XPSaturationLevel * XPAddAfterSaturation;
        // Ease in-out quad from 0 by 5000 over 30, in single precision as the curve was tuned.
        float t = level / (XPSaturationLevel / 2f);
        float half = XPConstant / 2f;
        float e = t < 1f ? t * (half * t) : -half * ((t - 1f) * ((t - 1f) - 2f) - 1f);
        return (int)e + XPMin;
    }

    /// <summary>The XP total at which <paramref name="level"/> is reached.</summary>
    public static int GetCumulativeXPForLevel(int level)
    {
        int total = 0;
        for (int l = 0; l <= level; l++) total += GetXPForLevel(l);
        return total;
    }

    /// <summary>The highest level (1 to 100) whose XP total is at most <paramref name="points"/>.</summary>
    public static int GetLevelForXP(int points)
    {
        if (points <= 0) return 1;
        if (points > GetCumulativeXPForLevel(XPMaxLevelAttainable)) return XPMaxLevelAttainable;
        int prev = 0, next = XPMaxLevelAttainable;
        while (true)
        {
            if (points == GetCumulativeXPForLevel(prev)) return Math.Max(1, prev);
            if (points == GetCumulativeXPForLevel(next)) return next;
            if (prev + 1 == next) return Math.Max(1, prev);
            int mid = (prev + next) / 2;
            if (GetCumulativeXPForLevel(mid) > points) next = mid;
            else prev = mid;
        }
    }

    /// <summary>Announces a level gained to the level-up listeners (the drone catalogue's unlock banners).</summary>
    internal static void RaiseLevelUp(int newLevel) => onLevelUp?.Invoke(newLevel);
}
