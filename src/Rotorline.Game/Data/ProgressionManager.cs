using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

public delegate void UpdateXPPoints();

/// <summary>
/// The player's level, derived from the "XP" balance along a fixed curve: a quadratic ease from level 2 to 30,
/// then 75 XP more per level up to level 100. Each level gained pays 100 cash per level number and 1 to 3
/// gold, opens the level-up pop-up and raises <see cref="onLevelUp"/> (the drone catalogue unlocks drones on it).
/// </summary>
public sealed class ProgressionManager : VOK_ZB_Singleton<ProgressionManager>
{
    public const int XPConstant = 5000;
    public const int XPMin = 100;
    public const int XPSaturationLevel = 30;
    public const int XPAddAfterSaturation = 75;
    public const int XPMaxLevelAttainable = 100;
    public const int LevelUpGoldDivider = 10;
    public const int LevelUpCashMultiplier = 100;
    public const string LevelUpMenuName = "UI_LevelUpMenu";

    /// <summary>Raised after each XP change has been processed.</summary>
    public static event UpdateXPPoints? updateXPPoints;

    /// <summary>Raised once for every level gained, in ascending order.</summary>
    public static event Action<int>? onLevelUp;

    private int xp;
    private int currLevel = 1;
    private int currLevelXP;
    private int nextLevelXP;
    private bool initialized;

    /// <summary>Cumulative XP at which each level 0..100 is reached.</summary>
    private static readonly int[] Cumulative = BuildCumulative();

    public int XP => xp;
    public int CurrLevel => currLevel;
    public int CurrLevelXP => currLevelXP;
    public int NextLevelXP => nextLevelXP;
    public bool Initialized => initialized;

    protected override void OnEnable()
    {
        VirtualStorage.onVirtualStorageInit += VirtualStorage_onVirtualStorageInit;
        VirtualItem.onItemBalanceUpdated += VirtualItem_onItemBalanceUpdated;
        GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        VirtualStorage.onVirtualStorageInit -= VirtualStorage_onVirtualStorageInit;
        VirtualItem.onItemBalanceUpdated -= VirtualItem_onItemBalanceUpdated;
        GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
        Scenes.SceneLoaded -= OnSceneLoaded;
    }

    public void GiveXP(int points) => VirtualStorage.GiveItem(VirtualAssets.XP_ID, points);

    public void TakeXP(int points) => VirtualStorage.TakeItem(VirtualAssets.XP_ID, points);

    // ---- The curve ---------------------------------------------------------------------------------------

    /// <summary>The XP needed to go from <paramref name="level"/> − 1 to <paramref name="level"/>.</summary>
    public static int GetXPForLevel(int level)
    {
        if (level < 2) return 0;
        if (level <= XPSaturationLevel) return (int)EaseInOutQuad(level) + XPMin;
        level = Math.Min(level, XPMaxLevelAttainable);
        return GetXPForLevel(XPSaturationLevel) + level * XPAddAfterSaturation - XPSaturationLevel * XPAddAfterSaturation;
    }

    /// <summary>Quadratic ease in and out from 0 by 5000 over 30 levels, in single precision.</summary>
    private static float EaseInOutQuad(int level)
    {
        const float half = XPConstant / 2f;
        float t = level / (XPSaturationLevel / 2f);
        if (t < 1f) return t * (half * t);
        t -= 1f;
        return -half * (t * (t - 2f) - 1f);
    }

    /// <summary>The total XP at which <paramref name="level"/> is reached (the sum of the requirements up to it).</summary>
    public static int GetCumulativeXPForLevel(int level) => Cumulative[Math.Clamp(level, 0, XPMaxLevelAttainable)];

    private static int[] BuildCumulative()
    {
        var sums = new int[XPMaxLevelAttainable + 1];
        for (int level = 1; level <= XPMaxLevelAttainable; level++) sums[level] = sums[level - 1] + GetXPForLevel(level);
        return sums;
    }

    /// <summary>The highest level whose total is at most <paramref name="points"/>: 1 for none (or a negative total), 100 at most.</summary>
    public static int GetLevelForXP(int points)
    {
        if (points <= 0) return 1;
        if (points >= Cumulative[XPMaxLevelAttainable]) return XPMaxLevelAttainable;
        int low = 1, high = XPMaxLevelAttainable; // Cumulative[low] <= points < Cumulative[high]
        while (high - low > 1)
        {
            int mid = (low + high) / 2;
            if (Cumulative[mid] > points) high = mid;
            else low = mid;
        }
        return low;
    }

    /// <summary>Gold for reaching <paramref name="newLevel"/>: a tenth of it rounded up, one more on every tenth level, 0 to 3.</summary>
    public static int GetGoldForLevelUp(int newLevel)
    {
        int gold = (int)MathF.Ceiling(newLevel / (float)LevelUpGoldDivider);
        if (newLevel % LevelUpGoldDivider == 0) gold++;
        return Math.Clamp(gold, 0, 3);
    }

    public static int GetCashForLevelUp(int newLevel) => newLevel * LevelUpCashMultiplier;

    // ---- Following the balance ---------------------------------------------------------------------------

    private void VirtualStorage_onVirtualStorageInit()
    {
        // The levels a loaded save already holds pay nothing.
        xp = VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);
        currLevel = GetLevelForXP(xp);
        UpdateDetails();
        initialized = true;
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    private void VirtualItem_onItemBalanceUpdated(VirtualItem item, int balance, int amtAdded)
    {
        if (item.ItemID != VirtualAssets.XP_ID || !initialized) return;
        xp = balance;
        UpdateDetails();
        updateXPPoints?.Invoke();
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (!initialized || sceneName == nameof(GameLevels.SplashScreen)) return;
        xp = VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);
        currLevel = GetLevelForXP(xp);
        SetLevelFigures(currLevel);
    }

    private void GameDataManager_gameSaveUpdated()
    {
        // The XP lives in the item file, which a replaced save does not touch.
    }

    /// <summary>
    /// Takes the level from the balance and pays every level gained since, in order. The level is moved up
    /// before each level's rewards go out, so that a listener that gives XP in turn is paid only for what is new.
    /// XP taken away lowers the level without events.
    /// </summary>
    public void UpdateDetails()
    {
        xp = VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);
        int level = GetLevelForXP(xp);
        while (currLevel < level)
        {
            int n = ++currLevel;
            SetLevelFigures(n);
            int gold = GetGoldForLevelUp(n), cash = GetCashForLevelUp(n);
            OpenLevelUpMenu(n, gold, cash);
            var purse = ResourceManager.Instance;
            purse.GiveCash(cash);
            purse.GiveGold(gold);
            onLevelUp?.Invoke(n);
            // A listener may have given XP in turn (and been paid for it there): follow the balance.
            xp = VirtualStorage.GetItemBalance(VirtualAssets.XP_ID);
            level = Math.Max(GetLevelForXP(xp), currLevel);
        }
        currLevel = level;
        SetLevelFigures(level);
    }

    private void SetLevelFigures(int level)
    {
        currLevelXP = xp - GetCumulativeXPForLevel(level);
        nextLevelXP = GetXPForLevel(level + 1);
    }

    /// <summary>The pop-up of one level gained; without one in the pool the rewards are paid all the same.</summary>
    private static void OpenLevelUpMenu(int level, int gold, int cash)
    {
        var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_LevelUpMenu");
        menu?.GetComponent<UILevelUpMenu>()?.Initialize(level, gold.ToString(System.Globalization.CultureInfo.InvariantCulture), cash.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Announces a level gained to the level-up listeners (the drone catalogue's unlock banners).</summary>
    internal static void RaiseLevelUp(int newLevel) => onLevelUp?.Invoke(newLevel);
}
