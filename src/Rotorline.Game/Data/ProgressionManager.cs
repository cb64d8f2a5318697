using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

public delegate void UpdateXPPoints();

/// <summary>
/// The player's experience: a copy of the "XP" balance, and the level-up events that unlock drones and modes.
/// This holds what the item storage and the drone catalogue rely on; the level curve and its rewards join it
/// with the experience service.
/// </summary>
public sealed class ProgressionManager : VOK_ZB_Singleton<ProgressionManager>
{
    /// <summary>Raised after each XP change has been processed.</summary>
    public static event UpdateXPPoints? updateXPPoints;

    /// <summary>Raised once for every level gained, in ascending order.</summary>
    public static event Action<int>? onLevelUp;

    private int xp;
    private bool initialized;

    public int XP => xp;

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
        initialized = true;
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    private void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded)
    {
        if (item.ItemID != VirtualAssets.XP_ID) return;
        xp = balance;
        updateXPPoints?.Invoke();
    }

    private void GameDataManager_gameSaveUpdated()
    {
    }

    /// <summary>Announces a level gained to the level-up listeners (the drone catalogue's unlock banners).</summary>
    internal static void RaiseLevelUp(int newLevel) => onLevelUp?.Invoke(newLevel);
}
