using VOKVirtualStorage;

namespace Rotorline.Game;

// Mirrors of the item balances the virtual storage owns.
public sealed partial class GameDataManager
{
    /// <summary>Mirrors a consumable balance; the write is coalesced by the 5-second autosave.</summary>
    public void UpdateCurrencyDetails(VirtualItem item, int balance)
    {
        if (currencyDataList is not { Count: > 0 }) BuildCurrencies();
        foreach (var c in currencyDataList)
        {
            if (c.virtualCurrencyID == item.ItemID)
            {
                c.balance = balance;
                break;
            }
        }
        AutoSaveIn(5f);
    }

    public void UpdateVirtualItemDetails(VirtualItem item, int balance)
    {
        if (virtualItemsDataList is not { Count: > 0 }) BuildVirtualItems();
        foreach (var v in virtualItemsDataList)
        {
            if (v.virtualItemID == item.ItemID)
            {
                v.balance = balance;
                break;
            }
        }
    }

    public List<CurrencyData> GetAllCurrencyData() => new(currencyDataList);

    public List<VirtualItemsData> GetAllVirtualItemsData() => new(virtualItemsDataList);
}
