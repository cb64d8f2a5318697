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

    public void LoadLevel(GameLevels levelName, bool showLoading)
    {
        beforeLevelLoad?.Invoke(levelName.ToString());
        Time.TimeScale = 1f;
        switch (levelName)
        {
            case GameLevels.MainMenu:
                Log.Info("Loading main menu iterator");
                StopAllAudio();
                StartRoutine(LoadRoutine("MainMenu", showLoading));
                break;
            case GameLevels.MainLevel:
                StopAllAudio();
                StartRoutine(LoadRoutine("MainLevel", true));
                break;
            case GameLevels.CareerLevelsMap:
                StartRoutine(LoadRoutine("CareerLevelsMap", true));
                break;
            case GameLevels.SplashScreen:
                break;
        }
    }

    private static void StopAllAudio() => AudioManager.Instance.StopAllAudio(static () => { });

    private IEnumerator LoadRoutine(string sceneName, bool showLoading)
    {
        if (showLoading)
        {
            bool shown = false;
            ShowLevelLoading(() => shown = true);
            while (!shown) yield return null;
        }
        yield return new WaitForSecondsRealtime(0.3f);
        Scenes.LoadAsync(sceneName);
        yield return null;
    }

    public void ShowLevelLoading(Action callback)
    {
        if (levelLoadingScreen == null || levelLoadingScript == null)
        {
            ObjectPool.Instance.DisablePoolItems();
            callback();
            return;
        }
        levelLoadingScreen.SetActive(true);
        levelLoadingScript.ShowLoading(() =>
        {
            ObjectPool.Instance.DisablePoolItems();
            callback();
        });
    }

    public void HideLoading()
    {
        if (levelLoadingScript != null) levelLoadingScript.HideLoading();
    }

    private void OnSceneLoaded(string sceneName)
    {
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
        HideLoading();
    }
}
