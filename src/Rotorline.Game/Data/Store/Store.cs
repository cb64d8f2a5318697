/*
 * Runs the storage's start-up synchronously, so the balances are loaded and storeInitialized is
 * set by the time Init invokes its callback.
 */
using Rotorline.Game;
using VOKVirtualStorage;

namespace VOK.Store;

/// <summary>Starts the item storage during boot; the currencies and experience services complete with it.</summary>
public sealed class Store : VOK_ZB_Singleton<Store>, IInitCallBack
{
    public bool storeInitialized;

    private bool _subscribed;

    public void Init(Action callBack)
    {
        // Subscribes before Initialize, which raises the event during the call; the flag keeps a
        // repeated Init from adding the handler twice.
        if (!_subscribed)
        {
            VirtualStorage.onVirtualStorageInit += VirtualStorage_onVirtualStorageInit;
            _subscribed = true;
        }
        VirtualStorage.Initialize(new VirtualAssets());
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) VirtualStorage.onVirtualStorageInit -= VirtualStorage_onVirtualStorageInit;
        _subscribed = false;
    }

    private void VirtualStorage_onVirtualStorageInit() => storeInitialized = true;
}
