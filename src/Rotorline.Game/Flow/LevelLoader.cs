using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Every scene change goes through here: it announces the change, fades the loading canvas in, takes the
/// pooled objects back, loads the scene and keeps the canvas up until the new scene's loading objects are done.
/// </summary>
public sealed class LevelLoader : VOK_ZB_Singleton<LevelLoader>, IInitCallBack
{
    /// <summary>Resource path of the loading canvas template.</summary>
    public const string LoadingScreenPath = "UI/UI_LevelLoading";

    public static event Action<string>? beforeLevelLoad;
    public static event Action<string>? afterLevelLoad;

    private static readonly List<GameObject> loadingObjects = new();

    public GameObject? levelLoadingScreen;
    public UILevelLoading? levelLoadingScript;

    [ResetOnHostStart]
    private static void ResetStatics() => loadingObjects.Clear();

    public static int LoadingObjectCount => loadingObjects.Count;

    /// <summary>The cover's fade in and out when a run is raced again: quicker than a scene change from a menu.</summary>
    public const float RestartFadeInSeconds = 0.1f;
    public const float RestartFadeOutSeconds = 0.3f;

    /// <summary>True from a scene change's request until the new scene has loaded: a second request meanwhile would load twice.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The scene change under way, or the session it brought until its cover has gone, races the same run again.</summary>
    public bool IsRestart { get; private set; }

    public void Init(Action callBack)
    {
        var screen = Resources.LoadTemplate(LoadingScreenPath);
        if (screen != null)
        {
            levelLoadingScreen = GameObject.Instantiate(screen, Transform);
            levelLoadingScreen.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            levelLoadingScreen.SetActive(false);
            levelLoadingScript = levelLoadingScreen.GetComponent<UILevelLoading>();
        }
        Scenes.SceneLoaded += OnSceneLoaded;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy() => Scenes.SceneLoaded -= OnSceneLoaded;

    public static void RegisterLoadingObject(GameObject obj)
    {
        if (!loadingObjects.Contains(obj)) loadingObjects.Add(obj);
    }

    public static void UnregisterLoadingObject(GameObject obj) => loadingObjects.Remove(obj);

    public void LoadLevel(GameLevels levelName, bool showLoading) => Load(levelName, showLoading, restart: false);

    /// <summary>
    /// The main game scene again, for the same run from its grid: as <see cref="LoadLevel"/>, with a quicker cover
    /// and no pause before the load (the pooled blocks and drones are all there already).
    /// </summary>
    public void RestartMainLevel() => Load(GameLevels.MainLevel, true, restart: true);

    private void Load(GameLevels levelName, bool showLoading, bool restart)
    {
        beforeLevelLoad?.Invoke(levelName.ToString());
        Time.TimeScale = 1f;
        switch (levelName)
        {
            case GameLevels.MainMenu:
                Log.Info("Loading main menu iterator");
                StopAllAudio();
                Begin(restart: false);
                StartRoutine(LoadRoutine("MainMenu", showLoading, restart: false));
                break;
            case GameLevels.MainLevel:
                StopAllAudio();
                Begin(restart);
                StartRoutine(LoadRoutine("MainLevel", true, restart));
                break;
            case GameLevels.CareerLevelsMap:
                Begin(restart: false);
                StartRoutine(LoadRoutine("CareerLevelsMap", true, restart: false));
                break;
            case GameLevels.SplashScreen:
                break;
        }
    }

    private void Begin(bool restart)
    {
        IsLoading = true;
        IsRestart = restart;
    }

    private static void StopAllAudio() => AudioManager.Instance.StopAllAudio(static () => { });

    private static readonly WaitForSecondsRealtime BeforeLoadWait = new(0.3f);

    private IEnumerator LoadRoutine(string sceneName, bool showLoading, bool restart)
    {
        if (showLoading)
        {
            bool shown = false;
            ShowLevelLoading(() => shown = true, restart ? RestartFadeInSeconds : UILevelLoading.FadeInSeconds);
            while (!shown) yield return null;
        }
        if (!restart) yield return BeforeLoadWait;
        Scenes.LoadAsync(sceneName);
        yield return null;
    }

    public void ShowLevelLoading(Action callback) => ShowLevelLoading(callback, UILevelLoading.FadeInSeconds);

    private void ShowLevelLoading(Action callback, float fadeSeconds)
    {
        if (levelLoadingScreen == null || levelLoadingScript == null)
        {
            Covered();
            callback();
            return;
        }
        // A cover still fading out from the last change fades in again from where it is, without a flash.
        bool up = levelLoadingScreen.ActiveSelf;
        levelLoadingScreen.SetActive(true);
        levelLoadingScript.ShowLoading(() =>
        {
            Covered();
            callback();
        }, fadeSeconds, fromWhereItIs: up);
    }

    // Once the cover is up: the pool takes everything back, and makes the copies it held back at boot while
    // nothing but the cover shows (the first cover, on the way to the main menu, waits for them). The cover
    // holds still until it fades out, so frames may hold more work meanwhile.
    private static void Covered()
    {
        GameHost.Current.ScreenHoldsStill = true;
        var pool = ObjectPool.Instance;
        pool.DisablePoolItems();
        pool.FillBehindCover();
    }

    public void HideLoading()
    {
        GameHost.Current.ScreenHoldsStill = false;
        if (levelLoadingScript != null) levelLoadingScript.HideLoading(IsRestart ? RestartFadeOutSeconds : UILevelLoading.FadeOutSeconds);
        IsRestart = false;
    }

    private void OnSceneLoaded(string sceneName)
    {
        IsLoading = false;
        StartRoutine(WaitForLoadingObjects());
        afterLevelLoad?.Invoke(Scenes.ActiveSceneName);
    }

    private IEnumerator WaitForLoadingObjects()
    {
        yield return WaitForEndOfFrame.Instance;
        do
        {
            yield return null;
        }
        while (loadingObjects.Count > 0);
        // Another change asked for meanwhile (a press, or --play, as the menu comes up) owns the cover now:
        // hiding it would kill that change's fade-in, and with it the load.
        if (IsLoading) yield break;
        HideLoading();
    }
}
