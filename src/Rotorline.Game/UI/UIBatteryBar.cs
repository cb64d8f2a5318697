using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The battery shown in the menus: ten pips from the pool, filled for the charges the player has, and the battery
/// icon, which turns red when two charges or fewer are left. It follows every charge spent or given.
/// </summary>
public sealed class UIBatteryBar : Component
{
    /// <summary>Two charges or fewer: the pips take their low colours.</summary>
    public static event Action? lowBatteryIndication;

    /// <summary>More than two charges: the pips take their normal colours.</summary>
    public static event Action? normalBatteryIndication;

    public const string PipName = "UI_BatteryPip";

    public static readonly Color LowIconColor = Color.FromBytes(236, 72, 72);

    public Transform? PipContainer;
    public int pipCount = GameManager.maxBatteryCount;
    public Image? BatteryIcon;

    /// <summary>An optional "7/10" beside the bar.</summary>
    public Text? CountText;

    public readonly List<UIBatteryPip> batteryPipsList = new();
    public readonly List<UIBatteryPip> filledPips = new();
    public readonly List<UIBatteryPip> unfilledPips = new();
    public int lowBatteryCount = 2;
    public bool isFirstTime = true;

    protected override void OnEnable()
    {
        GameManager.consumeBatteryCharges += GameManager_consumeBatteryCharges;
        GameManager.giveBatteryCharges += GameManager_giveBatteryCharges;
        if (!isFirstTime) Reload();
    }

    protected override void OnDisable()
    {
        GameManager.consumeBatteryCharges -= GameManager_consumeBatteryCharges;
        GameManager.giveBatteryCharges -= GameManager_giveBatteryCharges;
    }

    protected override void Start()
    {
        isFirstTime = false;
        Reload();
    }

    private static int Count => GameManager.Instance.GetCurrentBatteryCount();

    /// <summary>Fresh pips for the current count: the old ones go back to the pool, ten come out filled, the missing ones empty again.</summary>
    public void Reload()
    {
        var pool = ObjectPool.Instance;
        foreach (var pip in batteryPipsList) pool.ReturnItemToPool(pip.GameObject, null);
        batteryPipsList.Clear();
        filledPips.Clear();
        unfilledPips.Clear();
        for (int i = 0; i < pipCount; i++)
        {
            var obj = pool.GetItemFromPool(Tags.GameTags.UI, "UI_BatteryPip");
            if (obj?.GetComponent<UIBatteryPip>() is not { } pip) break;
            if (PipContainer != null) obj.Transform.SetParent(PipContainer, false);
            obj.Transform.LocalScale = Vector3.One;
            pip.ShowFill(animate: false);
            batteryPipsList.Add(pip);
            filledPips.Add(pip);
        }
        int missing = Math.Max(0, pipCount - Count);
        for (int i = 0; i < missing; i++) ConsumePip();
        // Pips out of the pool may still wear the colours of an earlier count.
        Indicate();
        LowBatteryCheck();
    }

    /// <summary>The last filled pip empties.</summary>
    public void ConsumePip()
    {
        if (filledPips.Count > 0)
        {
            var pip = filledPips[^1];
            filledPips.RemoveAt(filledPips.Count - 1);
            pip.HideFill();
            unfilledPips.Add(pip);
        }
        Indicate();
        LowBatteryCheck();
    }

    /// <summary>The last emptied pip fills again, with its pop.</summary>
    public void GivePip()
    {
        if (unfilledPips.Count > 0)
        {
            var pip = unfilledPips[^1];
            unfilledPips.RemoveAt(unfilledPips.Count - 1);
            pip.ShowFill();
            filledPips.Add(pip);
        }
        Indicate();
        LowBatteryCheck();
    }

    private void Indicate()
    {
        if (filledPips.Count > lowBatteryCount) normalBatteryIndication?.Invoke();
        else lowBatteryIndication?.Invoke();
    }

    /// <summary>The icon is white above two charges, red at two or fewer.</summary>
    public void LowBatteryCheck()
    {
        int count = Count;
        if (BatteryIcon != null) BatteryIcon.Color = count > lowBatteryCount ? Color.White : LowIconColor;
        CountText?.SetFormat($"{count}/{GameManager.maxBatteryCount}");
    }

    private void GameManager_consumeBatteryCharges(int count)
    {
        for (int i = 0; i < count; i++) ConsumePip();
    }

    private void GameManager_giveBatteryCharges(int count)
    {
        int n = Math.Min(count, pipCount);
        for (int i = 0; i < n; i++) GivePip();
        if (n == 0) LowBatteryCheck();
    }
}
