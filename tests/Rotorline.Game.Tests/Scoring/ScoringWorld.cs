using Rotorline.Engine;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>Stands in for the continue menu: records each offer and answers when the test says so.</summary>
public sealed class FakeContinueMenu : Component, IHighscoreContinueMenu
{
    public static readonly List<(int Gold, bool Advert)> Offers = new();

    public void Inititalize(int goldAmt, bool isAdOptionAvailable) => Offers.Add((goldAmt, isAdOptionAvailable));
}

/// <summary>
/// The services a scored session needs, booted in order: catalogue, save data, statistics, achievements, a
/// pool, the session manager and the scorer. Sessions are started as the session manager arms the scorer.
/// </summary>
internal sealed class ScoringWorld : IDisposable
{
    public readonly TestHost T;
    public readonly GameDataManager Data;
    public readonly GameStatistics Stats;
    public readonly VOK_AchievementsManager Achievements;
    public readonly ObjectPool Pool;
    public readonly GameManager Manager;
    public readonly ScoringSystem Scorer;
    public readonly List<string> Events = new();
    public readonly List<string> Banners = new();

    /// <param name="poolItems">Templates registered before the boot (path, pool name), <paramref name="copies"/> instances of each pooled with tag "UI".</param>
    /// <param name="everything">The whole boot, the world generator included (the HUD reaches the corridor's block lengths).</param>
    public ScoringWorld(string? dataFolder = null, bool withContinueMenu = false, string[]? levels = null, Action<ResourceStore>? templates = null,
        bool everything = false, int copies = 1, params (string Path, string Name)[] poolItems)
    {
        T = new TestHost(dataFolder);
        templates?.Invoke(T.Host.Resources);
        FakeContinueMenu.Offers.Clear();
        if (levels != null) GameLinks.CareerLevels = new Data.FixedLevels(levels);
        // The scoring's services and what the outcome pays through (purse, experience, race place, adverts); no
        // objectives, which report their statistics at boot.
        var boot = everything ? GameBoot.BuildParent() : GameBoot.BuildParentWith(typeof(ProgressionManager), typeof(ResourceManager),
            typeof(UISystem), typeof(DronesDataManager), typeof(GameDataManager), typeof(GameStatistics), typeof(VOK_AchievementsManager),
            typeof(VOK.Store.Store), typeof(AudioManager), typeof(ObjectPool), typeof(LevelLoader), typeof(BotManager), typeof(ScoringSystem),
            typeof(GameManager), typeof(VOK_AdNetworkBridge), typeof(VOK_AdManager));
        Data = boot.GetComponentInChildren<GameDataManager>()!;
        Stats = boot.GetComponentInChildren<GameStatistics>()!;
        Achievements = boot.GetComponentInChildren<VOK_AchievementsManager>()!;
        Pool = boot.GetComponentInChildren<ObjectPool>()!;
        Scorer = boot.GetComponentInChildren<ScoringSystem>()!;
        Manager = boot.GetComponentInChildren<GameManager>()!;
        GameBoot.StartNow(T.Host, boot, service =>
        {
            if (service != Pool) return;
            // A pool of test items only (an empty list would read the shipped manifest).
            Register("UI_Nothing", "UI", 1, static _ => { });
            if (withContinueMenu) Register(ScoringSystem.ContinueMenuName, "UI", 4, static t => t.AddComponent<FakeContinueMenu>());
            foreach (var (path, name) in poolItems)
            {
                var template = T.Host.Resources.LoadTemplate(path)!;
                var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
                pi.minCount = pi.maxCount = copies;
                Pool.assetPaths.Add(path);
                Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = name, Tag = "UI" });
            }
        });

        GameLinks.Notifications = new BannerRecorder(Banners);
        ScoringSystem.missionFailed += () => Events.Add("missionFailed");
        ScoringSystem.GameSessionEnded += () => Events.Add("GameSessionEnded");
        ScoringSystem.onFlipCombo += (n, life) => Events.Add($"combo {n} {life:0.0}");
        ScoringSystem.onFlipComboEnd += () => Events.Add("comboEnd");
        ScoringSystem.onNearMiss += () => Events.Add("nearMiss");
        ScoringSystem.speedBonusActive += () => Events.Add("bonusOn");
        ScoringSystem.speedBonusInactive += () => Events.Add("bonusOff");
        GameManager.gameFinished += () => Events.Add("gameFinished");
    }

    private sealed class BannerRecorder(List<string> banners) : IDataNotifications
    {
        public void ShowTopNotification(string message, string iconName) => banners.Add(message);
        public void OpenInfoPopUp(string info, string iconID) => banners.Add(info);
    }

    private void Register(string name, string tag, int count, Action<GameObject> build)
    {
        string path = "Test/" + name;
        T.Host.Resources.RegisterTemplate(path, () =>
        {
            var template = GameObject.CreateTemplate(name);
            template.Tag = tag;
            build(template);
            var pi = template.AddComponent<PoolItem>();
            pi.minCount = pi.maxCount = count;
            return template;
        });
        Pool.assetPaths.Add(path);
        Pool.assetDetails.Add(new AssetDetails { pi = T.Host.Resources.LoadTemplate(path)!.GetComponent<PoolItem>(), Name = name, Tag = tag });
    }

    /// <summary>Arms the scorer for a session of this level, as the session manager does a second after the scene loads.</summary>
    public void Start(LevelMap level)
    {
        CurrentGame.currentLevelData = level;
        Scorer.Initialize();
        Events.Clear();
    }

    public void StartEndless(WeatherType weather = WeatherType.Sun)
    {
        CurrentGame.currEndlessModeWeatherType = weather;
        Start(new LevelMap { _gameType = GameType.Highscore });
    }

    public static LevelMap Level(GameType kind, float time = 60f, int stars = 0, int crashes = 0)
        => new() { _gameType = kind, _levelID = "test", _levelName = "test", _initialTimeGiven = time, _starsToCollect = stars, _maxRespawns = crashes };

    public void Frames(int n) => T.Frames(n);

    public void Seconds(float s) => T.Host.RunSeconds(s);

    public int Count(string e) => Events.Count(x => x == e);

    public void Dispose() => T.Dispose();
}
