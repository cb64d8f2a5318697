/*
 * Keeps cash and gold in step with the item storage by listening to it. A give or take here only
 * forwards to VirtualStorage; the item changes its balance and raises onItemBalanceUpdated, whose
 * handler refreshes the cached fields, logs the statistics and mirrors the balance into the save
 * data before the call returns. Loading raises no balance events, so the first values are read
 * when onVirtualStorageInit fires. The component must therefore be enabled before the storage
 * initialises.
 */
using System.Globalization;
using System.Text;
using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

/// <summary>
/// The game's cash and gold: cached balances, earned and spent statistics, the mirror into the save data,
/// and the pop-ups that report a missing amount. It completes its boot registration when the item storage
/// reports that it has loaded.
/// </summary>
public sealed class ResourceManager : VOK_ZB_Singleton<ResourceManager>
{
    public enum ResourceType
    {
        Cash = 0,
        Gold = 1,
        VirtualGood = 2,
    }

    private int cash;
    private int gold;
    /// <summary>
    /// Like totalCash, sums the gains seen in balance events since this instance was created;
    /// spending does not lower it and loading does not restore it.
    /// </summary>
    private int totalGold;
    private int totalCash;

    public int Cash => cash;
    public int Gold => gold;
    public int TotalGoldCollected => totalGold;
    public int TotalCashCollected => totalCash;

    protected override void OnEnable()
    {
        // These events are static and outlive the component, so each subscription needs its
        // counterpart in OnDisable; a leftover one would count every change twice after
        // re-enabling.
        VirtualItem.onItemBalanceUpdated += onVirtualItemBalanceUpdated;
        VirtualStorage.onVirtualStorageInit += VirtualStorage_onVirtualStorageInit;
        GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
    }

    protected override void OnDisable()
    {
        VirtualItem.onItemBalanceUpdated -= onVirtualItemBalanceUpdated;
        VirtualStorage.onVirtualStorageInit -= VirtualStorage_onVirtualStorageInit;
        GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
    }

    private void GameDataManager_gameSaveUpdated()
    {
        // Balances live in the item file, which a replaced save does not touch.
    }

    /// <summary>
    /// The storage ignores an ID it has not loaded, so a call before its first initialisation gives
    /// nothing.
    /// </summary>
    public void GiveCash(int value) => VirtualStorage.GiveItem(VirtualAssets.CASH_ITEM_ID, value);

    public void GiveGold(int value) => VirtualStorage.GiveItem(VirtualAssets.GOLD_ITEM_ID, value);

    /// <summary>Callers check the balance first; the take itself never goes below 0.</summary>
    public void TakeCash(int value)
    {
        VirtualStorage.TakeItem(VirtualAssets.CASH_ITEM_ID, value);
        PlayChaChing();
    }

    public void TakeGold(int value)
    {
        VirtualStorage.TakeItem(VirtualAssets.GOLD_ITEM_ID, value);
        PlayChaChing();
    }

    private static void PlayChaChing() => GameLinks.Sound?.PlaySFX("ChaChing", 1f, 1f, false, false);

    public void AddResource(ResourceType rtype, int amount)
    {
        switch (rtype)
        {
            case ResourceType.Gold: GiveGold(amount); break;
            case ResourceType.Cash: GiveCash(amount); break;
            // The call carries no item ID, so a virtual good adds nothing here; GiveVirtualItem
            // takes the ID.
            case ResourceType.VirtualGood: break;
        }
    }

    public int GetVirtualItemBalance(string itemid) => VirtualStorage.GetItemBalance(itemid);

    public void GiveVirtualItem(string itemid, int amt) => VirtualStorage.GiveItem(itemid, amt);

    /// <summary>
    /// Overwrites the cached number only; the stored balance stays, and the next non-zero cash
    /// event replaces this value.
    /// </summary>
    public void UpdateCash(int amt) => cash = amt;

    public void UpdateGold(int amt) => gold = amt;

    /// <summary>The text of the insufficient-cash pop-up: how much more cash the price needs.</summary>
    public string GetInsufficientCashText(int requiredCash) => string.Format(CultureInfo.InvariantCulture, CashRequiredFormat, requiredCash - cash);

    /// <summary>
    /// Works from the cached gold: with 120 held and a price of 500 it reports 380. The difference
    /// is not clamped, so it makes sense only when gold falls short.
    /// </summary>
    public string GetInsufficientGoldText(int requiredGold) => string.Format(CultureInfo.InvariantCulture, GoldRequiredFormat, requiredGold - gold);

    private static readonly CompositeFormat CashRequiredFormat = CompositeFormat.Parse(VOK_ZB_Strings.CASH_REQUIRED);
    private static readonly CompositeFormat GoldRequiredFormat = CompositeFormat.Parse(VOK_ZB_Strings.GOLD_REQUIRED);

    public void ShowInsufficientCash(int requiredCash) => GameLinks.Notifications?.OpenInfoPopUp(GetInsufficientCashText(requiredCash), "DollarStack");

    public void ShowInsufficientGold(int requiredGold) => GameLinks.Notifications?.OpenInfoPopUp(GetInsufficientGoldText(requiredGold), "GoldBarStack");

    private void onVirtualItemBalanceUpdated(VirtualItem virtualItem, int balance, int amountAdded)
    {
        // Setting or resetting a balance reports a change of 0, which is neither income nor
        // spending: it is not logged or mirrored, and the cached fields stay.
        if (amountAdded == 0) return;
        var stats = GameLinks.Statistics;
        switch (virtualItem.ItemID)
        {
            case VirtualAssets.GOLD_ITEM_ID:
                gold = balance;
                if (amountAdded > 0)
                {
                    totalGold += amountAdded;
                    stats?.LogIncreasingStat("STAT_GOLD_EARNED", amountAdded);
                }
                else
                {
                    // A take arrives negated: taking 50 from 80 comes in as -50 with a balance of
                    // 30, and 50 is logged as spent.
                    stats?.LogIncreasingStat("STAT_GOLD_SPENT", Math.Abs(amountAdded));
                }
                break;
            case VirtualAssets.CASH_ITEM_ID:
                cash = balance;
                if (amountAdded > 0)
                {
                    totalCash += amountAdded;
                    stats?.LogIncreasingStat("STAT_CASH_EARNED", amountAdded);
                }
                else
                {
                    stats?.LogIncreasingStat("STAT_CASH_SPENT", Math.Abs(amountAdded));
                }
                break;
            case VirtualAssets.XP_ID:
                // Experience passes its whole balance, not the change.
                stats?.LogMaxStat("STAT_TOTAL_XP", balance);
                break;
        }
        // Runs for items the switch does not name as well, so their balances also reach the save
        // data.
        if (virtualItem.ItemType == VirtualItemType.NonConsumable) GameDataManager.Instance.UpdateVirtualItemDetails(virtualItem, balance);
        else GameDataManager.Instance.UpdateCurrencyDetails(virtualItem, balance);
    }

    private void VirtualStorage_onVirtualStorageInit()
    {
        cash = VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID);
        gold = VirtualStorage.GetItemBalance(VirtualAssets.GOLD_ITEM_ID);
        UISplashScreen.UnRegisterSingleton(GameObject);
    }
}
