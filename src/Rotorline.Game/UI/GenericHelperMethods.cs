/*
 * Forwards simple calls, such as button presses, to the game's shared managers, object pool and
 * link browser. Each method looks its target up at the moment of the call and keeps no reference,
 * so the target must exist by then, not when the component is created. No result comes back to the
 * caller.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Parameterless operations for buttons to call.</summary>
public sealed class GenericHelperMethods : Component
{
    public GameObject? loadingDisplay;

    /// <summary>
    /// Hands over the object this component sits on, so it belongs on the pooled root; on a child,
    /// only that child would be passed.
    /// </summary>
    public void ReturnObjectToPool() => ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    public void LoadMainMenu() => GameManager.Instance.ShowMainMenu();
    public void HideMainMenu() => GameManager.Instance.HideMainMenu(null);
    public void ReturnToHome() => GameManager.Instance.EndGameSessionAndReturnToHome();
    public void OpenObjectivesMenu() => GameManager.Instance.OpenObjectivesMenu();
    /// <summary>
    /// The amount is passed on unchecked, so any limit on zero or negative values rests with the
    /// manager.
    /// </summary>
    public void GiveCash(int n) => ResourceManager.Instance.GiveCash(n);
    public void GiveGold(int n) => ResourceManager.Instance.GiveGold(n);
    public void GiveXP(int n) => ProgressionManager.Instance.GiveXP(n);
    public void TakeXP(int n) => ProgressionManager.Instance.TakeXP(n);
    public void GiveBatteryCharge(int n) => GameManager.Instance.GiveBatteryCharges(n);
    public void ConsumeBatteryCharges(int n) => GameManager.Instance.ConsumeBatteryCharges(n);
    public void OpenBatteryDetailsMenu() => GameManager.Instance.OpenBatteryDetails();
    public void CloseBatteryDetails() => GameManager.Instance.CloseBatteryDetailsMenu();
    public void ResetRTMData() => GameDataManager.Instance.ResetRTMProfileData();

    /// <summary>The social pages, by the names the browser's configuration gives them.</summary>
    public void OpenFBPage() => GameLinks.Browser.Open("FacebookPage");
    public void OpenTwitterPage() => GameLinks.Browser.Open("TwitterPage");
    public void OpenGooglePlusPage() => GameLinks.Browser.Open("GooglePlusPage");
}
