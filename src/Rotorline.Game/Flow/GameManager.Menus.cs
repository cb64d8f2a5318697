/*
 * Takes menus from the object pool by tag and name. For those closed here, a field holds the
 * instance taken, and closing returns it and clears the field so the next opening asks the pool
 * again.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

// The menus the session manager opens and closes from the pool.
public sealed partial class GameManager
{
    public void ShowMainMenu()
    {
        // A menu still held but inactive counts as closed and is fetched again; an active one is
        // kept.
        if (mainMenu == null || !mainMenu.ActiveInHierarchy) mainMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MainMenu");
    }

    public void HideMainMenu(Action? returnCallback)
    {
        // With no menu held, returnCallback is not invoked, so nothing essential should depend on
        // it.
        if (mainMenu == null) return;
        ObjectPool.Instance.ReturnItemToPool(mainMenu, returnCallback);
        mainMenu = null;
    }

    public void OpenObjectivesMenu() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_ObjectivesMenu");

    public void OpenBatteryDetails()
    {
        if (batteryDetailsMenu == null || !batteryDetailsMenu.ActiveInHierarchy)
            batteryDetailsMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_BatteryDetails");
    }

    public void CloseBatteryDetailsMenu()
    {
        ObjectPool.Instance.ReturnItemToPool(batteryDetailsMenu, null);
        batteryDetailsMenu = null;
    }

    public void OpenMysteryBoxMenu()
    {
        if (_mysteryBoxMenu == null) _mysteryBoxMenu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MysteryBoxMenu");
    }

    public void CloseMysteryBoxMenu()
    {
        ObjectPool.Instance.ReturnItemToPool(_mysteryBoxMenu, null);
        _mysteryBoxMenu = null;
    }
}
