using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The versus menu ("1v1" on the main menu): one selector per drone class of the catalogue, and the link to the
/// other player: Host (this machine's address is shown), or Join an address the player types, with the match
/// key both must share. Back or Escape returns to the main menu (and ends the link unless a race is on its way).
/// </summary>
public sealed class UIMPClassSelectMenu : UIScreen, IResetToDefaults
{
    public const string MenuName = "UI_MPClassSelectMenu";

    public static bool isOpen;

    public RectTransform? Container;
    public readonly List<UIMPClassSelector> classObjs = new();
    public Text? StatusText;
    public InputField? AddressField;
    public InputField? KeyField;

    private string _shownStatus = "";

    [ResetOnHostStart]
    private static void ResetShared() => isOpen = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (AddressField != null) AddressField.Value = GameSettings.VersusAddress.Read();
        if (KeyField != null) KeyField.Value = GameSettings.VersusKey.Read();
        _shownStatus = "";
    }

    /// <summary>One selector per class, each with its class's reward.</summary>
    public void Initialize()
    {
        ReturnSelectors();
        var manager = GameManager.Instance;
        foreach (var droneClass in DronesDataManager.Instance.GetAllDroneClasses())
        {
            var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_MPClassSelector");
            var selector = item?.GetComponent<UIMPClassSelector>();
            if (item == null || selector == null) continue;
            if (Container != null) VOK_Utilities.SetParentForUIElement(Container.Transform, item.Transform);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
            selector.Initialize(manager.GetRTMRewardForDroneClass(droneClass).cash, droneClass);
            classObjs.Add(selector);
        }
        isOpen = true;
    }

    protected override void Update()
    {
        string status = RTMMatchManager.Instance.StatusText;
        if (ReferenceEquals(status, _shownStatus) || StatusText == null) return;
        _shownStatus = status;
        StatusText.Value = status;
    }

    /// <summary>Listens for an opponent on the port of the settings.</summary>
    public void HostButton()
    {
        if (Closing) return;
        KeepKey();
        RTMMatchManager.Instance.Host((int)GameSettings.VersusPort.Read());
    }

    /// <summary>Calls the address typed ("192.168.1.20" or "192.168.1.20:28750").</summary>
    public void JoinButton()
    {
        if (Closing) return;
        KeepKey();
        string typed = AddressField?.Value ?? "";
        if (!TryReadAddress(typed, (int)GameSettings.VersusPort.Read(), out var address, out int port, out var error))
        {
            UISystem.Instance.OpenInfoPopUp(error!, "ExclamationMark");
            return;
        }
        GameSettings.VersusAddress.Write(typed);
        RTMMatchManager.Instance.Join(address!, port);
    }

    /// <summary>An address with an optional ":PORT"; the port is 1024..65535.</summary>
    public static bool TryReadAddress(string typed, int defaultPort, out string? address, out int port, out string? error)
    {
        address = null;
        error = null;
        port = defaultPort;
        typed = typed.Trim();
        int colon = typed.LastIndexOf(':');
        string host = typed;
        if (colon >= 0)
        {
            host = typed[..colon];
            if (!int.TryParse(typed[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port < 1024 || port > 65535)
            {
                error = "A port is a number from 1024 to 65535";
                return false;
            }
        }
        if (!LiteNetRtmTransport.TryParseAddress(host, out _, out var why))
        {
            error = "Type the host's address: " + why;
            return false;
        }
        address = host;
        return true;
    }

    private void KeepKey()
    {
        if (KeyField != null) GameSettings.VersusKey.Write(KeyField.Value);
    }

    public void BackButton()
    {
        if (Closing) return;
        KeepKey();
        var match = RTMMatchManager.Instance;
        if (match.State != RTMMatchManager.Phase.Loading && match.State != RTMMatchManager.Phase.Racing) match.Leave();
        if (BeginClose()) ObjectPool.Instance.ReturnItemToPool(GameObject, static () => GameManager.Instance.ShowMainMenu());
    }

    protected override void Back() => BackButton();

    private void ReturnSelectors()
    {
        foreach (var selector in classObjs)
            if (selector != null && selector.GameObject.ActiveSelf) ObjectPool.Instance.ReturnItemToPool(selector.GameObject, null);
        classObjs.Clear();
    }

    public void ResetToDefaults()
    {
        ReturnSelectors();
        isOpen = false;
        _shownStatus = "";
    }
}
