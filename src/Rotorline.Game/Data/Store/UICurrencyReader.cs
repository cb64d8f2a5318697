using Rotorline.Engine;
using Rotorline.Engine.UI;
using VOKVirtualStorage;

namespace Rotorline.Game;

/// <summary>
/// Shows the balance of one item and counts up or down to each new balance over 0.7 s of real time, so that
/// it keeps counting while the game is paused.
/// </summary>
public sealed class UICurrencyReader : Component
{
    public const float CountDuration = 0.7f;

    /// <summary>The label that shows the amount (set in the editor).</summary>
    public Text? Amount;

    /// <summary>The item to show (set in the editor).</summary>
    public string CurrencyID = VirtualAssets.CASH_ITEM_ID;

    private int currAmount;
    private int _shown = int.MinValue;
    private TweenHandle _count;

    public int CurrAmount => currAmount;

    protected override void OnEnable()
    {
        VirtualItem.onItemBalanceUpdated += VirtualItem_onItemBalanceUpdated;
        VirtualStorage.onVirtualStorageInit += ReadAmount;
        ReadAmount();
    }

    protected override void Start() => ReadAmount();

    protected override void OnDisable()
    {
        VirtualItem.onItemBalanceUpdated -= VirtualItem_onItemBalanceUpdated;
        VirtualStorage.onVirtualStorageInit -= ReadAmount;
        _count.Kill();
    }

    private void ReadAmount()
    {
        _count.Kill();
        currAmount = VirtualStorage.GetItemBalance(CurrencyID);
        Show(currAmount);
    }

    private void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded)
    {
        if (item.ItemID != CurrencyID)
        {
            ReadAmount();
            return;
        }
        currAmount = balance;
        _count.Kill();
        _count = Tweens.Value(this, balance - amtAdded, balance, CountDuration, static (r, v) => r.Show((int)MathF.Floor(v)))
            .SetEase(Ease.OutSine)
            .SetRealTime();
    }

    private void Show(int value)
    {
        if (value == _shown || Amount == null) return;
        _shown = value;
        Amount.SetNumber(value);
    }
}
