namespace VOKVirtualStorage;

public interface IVirtualAssets
{
    VirtualItem[] GetVirtualItems();
}

/// <summary>The game's items: cash, gold and experience points.</summary>
public sealed class VirtualAssets : IVirtualAssets
{
    public const string CASH_ITEM_ID = "Cash";
    public const string GOLD_ITEM_ID = "Gold";
    public const string XP_ID = "XP";

    public static VirtualItem CASH { get; private set; }
    public static VirtualItem GOLD { get; private set; }
    public static VirtualItem XP { get; private set; }

    static VirtualAssets() => ResetItems();

    public VirtualItem[] GetVirtualItems() => [CASH, GOLD, XP];

    private static VirtualItem NewCash() => new(CASH_ITEM_ID, "Cash", "Cash", VirtualItemType.Consumable, 0, "");
    private static VirtualItem NewGold() => new(GOLD_ITEM_ID, "Gold", "Gold", VirtualItemType.Consumable, 0, "");
    private static VirtualItem NewXP() => new(XP_ID, "XP", "Experience Points", VirtualItemType.Consumable, 0, "");

    // Balances live in these shared items; a new host (a new run, a test) starts them from 0.
    [Rotorline.Engine.ResetOnHostStart]
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(CASH), nameof(GOLD), nameof(XP))]
    private static void ResetItems()
    {
        CASH = NewCash();
        GOLD = NewGold();
        XP = NewXP();
    }
}
