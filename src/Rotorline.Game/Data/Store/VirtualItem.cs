namespace VOKVirtualStorage;

public enum VirtualItemType
{
    Consumable = 0,
    NonConsumable = 1,
}

public delegate void VirtualItemUpdated(VirtualItem item, int balance, int amtAdded);

/// <summary>One tradeable item and its balance.</summary>
public sealed class VirtualItem
{
    /// <summary>Raised after every balance change: the item, its new balance and the signed change requested.</summary>
    public static event VirtualItemUpdated? onItemBalanceUpdated;

    public string _itemID = "";
    public int _balance;
    public string Name = "";
    public string Description = "";
    public VirtualItemType ItemType;
    public string OptionalIconID = "";

    public VirtualItem()
    {
    }

    public VirtualItem(string id, string name, string descr, VirtualItemType type, int initBalance, string optionalIconID)
    {
        _itemID = id;
        Name = name;
        Description = descr;
        ItemType = type;
        _balance = initBalance;
        OptionalIconID = optionalIconID;
    }

    public VirtualItem(VirtualItem other)
        : this(other._itemID, other.Name, other.Description, other.ItemType, other._balance, other.OptionalIconID)
    {
    }

    public string ItemID => _itemID;

    public int Balance => _balance;

    /// <summary>Adds without bound (a negative amount lowers the balance).</summary>
    public void Give(int amt)
    {
        _balance += amt;
        onItemBalanceUpdated?.Invoke(this, _balance, amt);
    }

    /// <summary>Subtracts, floored at 0; the event carries the requested amount, negated.</summary>
    public void Take(int amt)
    {
        _balance = Math.Max(0, _balance - amt);
        onItemBalanceUpdated?.Invoke(this, _balance, -amt);
    }

    public void SetBalance(int amt, bool notify)
    {
        _balance = Math.Max(0, amt);
        if (notify) onItemBalanceUpdated?.Invoke(this, _balance, 0);
    }

    public void ResetBalance()
    {
        _balance = 0;
        onItemBalanceUpdated?.Invoke(this, 0, 0);
    }
}
