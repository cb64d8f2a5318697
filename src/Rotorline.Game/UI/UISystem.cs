using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// Banners, pop-ups, the loading card and the information panel, all pooled UI objects. Banners queue and
/// show one at a time, each until it is back in the pool; pop-ups answer through a callback on the frame after
/// the press. It also hands the back key to the topmost screen or pop-up (<see cref="UIBackKey"/>) and answers
/// the player-data services' notification link.
/// </summary>
public sealed class UISystem : VOK_ZB_Singleton<UISystem>, IInitCallBack, IDataNotifications
{
    public enum NotificationLocation
    {
        Top = 0,
        Middle = 1,
        Bottom = 2,
    }

    public enum PopUpPosition
    {
        Above = 0,
        Below = 1,
    }

    public const string DefaultNotificationIcon = "ExclamationMark";

    /// <summary>Banners waiting, the one on screen first.</summary>
    public Queue<NotificationQueueItem> notificationQ = new();

    /// <summary>The banner on screen, by its id.</summary>
    public Dictionary<string, GameObject> notificationObjRefDict = new(StringComparer.Ordinal);

    /// <summary>The loading card while shown.</summary>
    public GameObject? genericLoadingCanvas;

    private GameObject? _headObject;
    private bool _headShown;
    private bool _showNext;
    private Action<GameObject>? _onReturnedBack;

    /// <summary>Banners queued, the one on screen included.</summary>
    public int QueuedNotifications => notificationQ.Count;

    /// <summary>The banner on screen, if any.</summary>
    public GameObject? CurrentNotification => _headShown ? _headObject : null;

    public void Init(Action callBack)
    {
        _onReturnedBack ??= UIAnimator_uiElementReturnedBack;
        UIAnimator.uiElementReturnedBack += _onReturnedBack;
        GameLinks.Notifications = this;
        GameHost.Current.UI.Focus.Gate = MenuFocusAllowed;
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    /// <summary>
    /// Whether the keyboard's and pad's focus may move and press: while a screen or pop-up is up (one holds the
    /// back key), never in flight, where the arrows and the d-pad steer, and not while the controls page waits
    /// for the key to bind.
    /// </summary>
    public static bool MenuFocusAllowed() => UIBackKey.OwnerCount > 0 && UIBackKey.Top is not UIControlsMenu { Waiting: not null };

    protected override void OnDestroy()
    {
        if (GameHost.CurrentOrNull is { } host && host.UI.Focus.Gate == MenuFocusAllowed) host.UI.Focus.Gate = null;
        if (_onReturnedBack != null) UIAnimator.uiElementReturnedBack -= _onReturnedBack;
        GameLinks.Release(this);
    }

    protected override void Update()
    {
        UIBackKey.Dispatch();
        if (notificationQ.Count == 0) return;
        // A banner that left without the pool's announcement (destroyed, switched off) must not hold the queue.
        if (_headShown && (_headObject == null || _headObject.IsDestroyed || (!_headObject.ActiveInHierarchy && !ObjectPool.Instance.IsExiting(_headObject))))
            DropHead();
        if (_showNext || !_headShown) ShowHead();
    }

    // ---- Notifications --------------------------------------------------------------------------------------

    /// <summary>A banner with the exclamation mark.</summary>
    public void ShowGenericUINotification(string message, NotificationLocation loc) => Queue(message, DefaultNotificationIcon, null, -1f, loc);

    /// <summary>A banner with the sprite named <paramref name="iconName"/>.</summary>
    public void ShowGenericUINotification(string message, string iconName, NotificationLocation loc) => Queue(message, iconName, null, -1f, loc);

    /// <summary>A banner showing a texture instead of a sprite.</summary>
    public void ShowGenericUINotification(string message, UiTexture tex, NotificationLocation loc) => Queue(message, null, tex, -1f, loc);

    /// <summary>A banner with the exclamation mark that closes after <paramref name="timeInSeconds"/> instead of the default 4 s.</summary>
    public void ShowGenericUINotification(string message, float timeInSeconds, NotificationLocation loc) => Queue(message, DefaultNotificationIcon, null, timeInSeconds, loc);

    /// <summary>Appends a banner; the first in the queue shows at once, each later one after the one before is back in the pool.</summary>
    public void RegisterNotificationToQ(string ID, Action action)
    {
        notificationQ.Enqueue(new NotificationQueueItem(ID, action));
        if (notificationQ.Count == 1) ShowHead();
    }

    private void Queue(string message, string? iconName, UiTexture? tex, float seconds, NotificationLocation loc)
    {
        string id = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        RegisterNotificationToQ(id, () => ShowNotification(id, message, iconName, tex, seconds, loc));
    }

    private void ShowHead()
    {
        _showNext = false;
        if (notificationQ.Count == 0) return;
        // Banners raised during the boot wait for the pool to be filled.
        if (!ObjectPool.Instance.IsFilled)
        {
            _headShown = false;
            return;
        }
        var head = notificationQ.Peek();
        _headShown = true;
        _headObject = null;
        try
        {
            head.action?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"A notification could not be shown: {ex}");
        }
        if (notificationObjRefDict.TryGetValue(head.ID, out var obj) && obj != null) _headObject = obj;
        else
        {
            // Nothing to show it on (the pool is spent): skip it rather than hold every later banner.
            Log.Warning("A notification was dropped: no banner was free to show it.");
            DropHead();
        }
    }

    private void ShowNotification(string id, string message, string? iconName, UiTexture? tex, float seconds, NotificationLocation loc)
    {
        var pool = ObjectPool.Instance;
        var obj = loc switch
        {
            NotificationLocation.Top => pool.GetItemFromPool(Tags.GameTags.UI, "UI_InfoNotification"),
            NotificationLocation.Bottom => pool.GetItemFromPool(Tags.GameTags.UI, "UI_InfoNotificationBottom"),
            _ => pool.GetItemFromPool(Tags.GameTags.UI, "UI_InfoNotificationMiddle"),
        };
        if (obj == null) return;
        var info = obj.GetComponent<UIInfoNotification>();
        if (info != null)
        {
            if (tex != null) info.Initialize(message, tex);
            else info.Initialize(message, iconName ?? DefaultNotificationIcon);
        }
        if (seconds >= 0f) obj.GetComponent<UINotification>()?.CloseNotificationAfterSeconds(seconds);
        notificationObjRefDict[id] = obj;
    }

    private void UIAnimator_uiElementReturnedBack(GameObject obj)
    {
        if (notificationQ.Count == 0 || !_headShown || !ReferenceEquals(obj, _headObject)) return;
        if (ObjectPool.Instance.IsReturningEverything)
        {
            // A scene change took the banner before its time: it shows again, in full, in the next scene.
            notificationObjRefDict.Remove(notificationQ.Peek().ID);
            _headObject = null;
            _headShown = false;
            _showNext = true;
            return;
        }
        DropHead();
    }

    // The next banner shows on the next frame: a scene change that takes everything back at once must not
    // fetch and return the whole queue in one sweep.
    private void DropHead()
    {
        if (notificationQ.Count > 0) notificationObjRefDict.Remove(notificationQ.Dequeue().ID);
        _headObject = null;
        _headShown = false;
        _showNext = notificationQ.Count > 0;
    }

    // ---- Pop-ups ---------------------------------------------------------------------------------------------

    /// <summary>The information pop-up with an icon; OK closes it and nothing is reported.</summary>
    public void OpenInfoPopUp(string info, string iconID) => InfoPopUp()?.Initialize(info, iconID);

    /// <summary>The information pop-up; the callback receives the answer (true for OK).</summary>
    public void OpenInfoPopUp(string info, Action<bool> callbackOnConfirm) => InfoPopUp()?.Initialize(info, callbackOnConfirm);

    /// <summary>The information pop-up with an empty title and an icon; the callback receives the answer.</summary>
    public void OpenInfoPopUp(string info, string iconID, Action<bool> callbackOnConfirm) => InfoPopUp()?.Initialize(info, "", callbackOnConfirm, iconID);

    /// <summary>The confirmation pop-up: true for Confirm, false for Cancel (and for Escape).</summary>
    public void OpenConfirmPopUp(string message, string Title, Action<bool> onConfirmAction) => ConfirmPopUp()?.Initialize(message, Title, onConfirmAction);

    public void OpenConfirmPopUp(string message, string Title, Action<bool> onConfirmAction, string iconID) => ConfirmPopUp()?.Initialize(message, Title, onConfirmAction, iconID);

    private static UIPopUpHelper? InfoPopUp()
    {
        var popUp = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_InfoPopUp");
        return Helper(popUp, "UI_InfoPopUp");
    }

    private static UIPopUpHelper? ConfirmPopUp()
    {
        var popUp = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_ConfirmMenu");
        return Helper(popUp, "UI_ConfirmMenu");
    }

    private static UIPopUpHelper? Helper(GameObject? popUp, string name)
    {
        if (popUp == null)
        {
            Log.Warning($"No {name} is free to open; the question is not asked.");
            return null;
        }
        return popUp.GetComponent<UIPopUpHelper>();
    }

    // ---- Loading card and information panel -----------------------------------------------------------------

    /// <summary>Shows the loading card; one at a time.</summary>
    public void ShowGenericLoading()
    {
        CloseGenericLoading();
        genericLoadingCanvas = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GenericLoadingDisplay");
    }

    public void CloseGenericLoading()
    {
        if (genericLoadingCanvas == null) return;
        ObjectPool.Instance.ReturnItemToPool(genericLoadingCanvas, null);
        genericLoadingCanvas = null;
    }

    /// <summary>The scrollable information panel with a heading and a (rich) text.</summary>
    public void ShowUIInfoMenu(string head, string info)
        => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GenericInfo")?.GetComponent<UIGenericInfo>()?.Initialize(head, info);

    // ---- The player-data services' link ---------------------------------------------------------------------

    void IDataNotifications.ShowTopNotification(string message, string iconName) => ShowGenericUINotification(message, iconName, NotificationLocation.Top);

    void IDataNotifications.OpenInfoPopUp(string info, string iconID) => OpenInfoPopUp(info, iconID);
}

/// <summary>A queued banner: its id and the action that shows it.</summary>
public sealed class NotificationQueueItem
{
    public NotificationQueueItem(string id, Action action)
    {
        ID = id;
        this.action = action;
    }

    public string ID;
    public Action action;
}
