using VOKVirtualStorage;

namespace Rotorline.Game;

// Mirrors of the item balances the virtual storage owns.
public sealed partial class GameDataManager
{
    /// <summary>Mirrors a consumable balance; the write is coalesced by the 5-second autosave.</summary>
    public void UpdateCurrencyDetails(VirtualItem item, int balance)
    {
        MirrorCurrency(item.ItemID, balance);
        AutoSaveIn(5f);
    }

    /// <summary>The save's copy of a currency balance, without a write.</summary>
    private void MirrorCurrency(string? itemID, int balance)
    {
        if (currencyDataList is not { Count: > 0 }) BuildCurrencies();
        foreach (var c in currencyDataList)
        {
            if (c.virtualCurrencyID == itemID)
            {
                c.balance = balance;
                break;
            }
        }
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
