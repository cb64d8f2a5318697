using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The splash screen: starts the services under the boot parent one by one, in the parent's order, moves
/// the loading bar as each reports, and asks for the main menu once every registered service has reported.
/// </summary>
public sealed class UISplashScreen : Component
{
    private static UISplashScreen? _instance;
    private static readonly List<GameObject> singletonList = new();

    /// <summary>Raised once the last service in the boot order has been started and has reported.</summary>
    public static event Action? gameDataLoaded;

    /// <summary>The boot parent; its children carry the services.</summary>
    public GameObject? SingletonsParent;

    /// <summary>The loading bar.</summary>
    public Rotorline.Engine.UI.Slider? LoadingBarSlider;

    public Rotorline.Engine.UI.CanvasGroup? logoCG;
    public Rotorline.Engine.UI.CanvasGroup? fadeCG;

    private readonly List<Transform> _initOrder = new();
    private float _barMin;
    private float _barMax;
    private float _barValue;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        _instance = null;
        singletonList.Clear();
    }

    public static UISplashScreen? Current => _instance;

    /// <summary>Services registered and not yet reported.</summary>
    public static int PendingCount => singletonList.Count;

    public float BarValue => _barValue;
    public float BarMinimum => _barMin;
    public float BarMaximum => _barMax;

    public static void RegisterSingleton(GameObject obj) => singletonList.Add(obj);

    public static void UnRegisterSingleton(GameObject obj)
    {
        _instance?.SetBar(_instance._barMax - singletonList.Count + 1);
        singletonList.Remove(obj);
    }

    protected override void Awake()
    {
        _instance = this;
        SetBar(0f);
        // Nothing on the splash screen moves but the bar, which jumps as services report: its frames may hold
        // more work (the host's still share) until the way to the main menu begins with the cover's fade.
        GameHost.Current.ScreenHoldsStill = true;
    }

    protected override void Start() => StartRoutine(LoadGame());

    private IEnumerator LoadGame()
    {
        yield return new WaitForSeconds(0.5f);
        StartRoutine(LoadScriptsInOrder());
        _barMin = 0f;
        _barMax = singletonList.Count;
        OnBarRangeChanged();
        while (singletonList.Count > 0) yield return null;
        GameHost.Current.ScreenHoldsStill = false;
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
    }

    // Each object under the boot parent takes its turn and then a frame, so that no frame holds every
    // service's start. The desktop gives the turns a share of the frame instead (the host's work time this
    // frame): as many turns as fit go in one frame, and a service that takes longer still has its own.
    private IEnumerator LoadScriptsInOrder()
    {
        CaptureOrder();
        var host = GameHost.Current;
        var budget = new FrameBudget(() => host.WorkMillisecondsThisFrame);
        budget.Start();
        for (int i = 0; i < _initOrder.Count; i++)
        {
            var t = _initOrder[i];
            bool done = false;
            var service = t.IsDestroyed ? null : t.GameObject.GetComponent<IInitCallBack>();
            if (service != null)
            {
                Log.Info("Initialising " + t.GameObject.Name);
                service.Init(() => done = true);
                while (!done)
                {
                    yield return null;
                    budget.Start();
                }
            }
            if (budget.IsSpent)
            {
                yield return null;
                budget.Start();
            }
        }
        gameDataLoaded?.Invoke();
    }

    private void CaptureOrder()
    {
        _initOrder.Clear();
        if (SingletonsParent != null) GameBoot.StartOrder(SingletonsParent, _initOrder);
    }

    private void SetBar(float value)
    {
        _barValue = value;
        OnBarValueChanged();
    }

    private void OnBarValueChanged()
    {
        if (LoadingBarSlider != null) LoadingBarSlider.Value = _barValue;
    }

    private void OnBarRangeChanged()
    {
        if (LoadingBarSlider == null) return;
        LoadingBarSlider.MinValue = _barMin;
        LoadingBarSlider.MaxValue = _barMax;
        LoadingBarSlider.Value = _barValue;
    }
}
