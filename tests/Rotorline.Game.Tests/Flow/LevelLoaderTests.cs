/*
 * Tests how the level loader changes scenes behind its cover: fade in, load, wait for loading
 * objects and the pool, fade out. Boot starts the game with test scenes whose callbacks add their
 * names to a list, and tests run the host until that list or the cover shows the state they wait
 * for. The loading objects are registered statically, so a test that registers one must unregister
 * it before the cover can go. Other tests cover pooled objects, sound and the splash screen's own
 * boot.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class LevelLoaderTests
{
    /// <summary>The game booted without the world generator, its templates, and test scenes.</summary>
    private static LevelLoader Boot(TestHost t, List<string> loaded)
    {
        // Templates go in before the boot starts, so they can be found by whatever the boot
        // creates from them.
        GameUiTemplates.Register(t.Host.Resources);
        var parent = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        GameBoot.StartNow(t.Host, parent);
        var loader = parent.GetComponentInChildren<LevelLoader>()!;
        // The callback runs when a scene comes in, so the length of the list tells a test how many
        // loads have really happened.
        foreach (var name in new[] { "MainMenu", "MainLevel", "CareerLevelsMap" })
            t.Host.Scenes.Register(name, _ => loaded.Add(name));
        t.Frames(2);
        return loader;
    }

    /// <summary>The boot parent without the world generator, its pool also keeping a test template (min = max = count).</summary>
    private static (GameObject Parent, ObjectPool Pool) BootParentPooling(TestHost t, string name, string tag, int count)
    {
        string path = "Test/" + name;
        t.Host.Resources.RegisterTemplate(path, () =>
        {
            var template = GameObject.CreateTemplate(name);
            template.Tag = tag;
            var pi = template.AddComponent<PoolItem>();
            // A count of 0 leaves the PoolItem's own default counts in place; any other count
            // fixes both limits.
            if (count > 0) pi.minCount = pi.maxCount = count;
            return template;
        });
        GameUiTemplates.Register(t.Host.Resources);
        var parent = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        var pool = parent.GetComponentInChildren<ObjectPool>()!;
        // The path and the details are added together, and before the caller starts the boot, so
        // the pool knows the template from its first frame.
        pool.assetPaths.Add(path);
        pool.assetDetails.Add(new AssetDetails { pi = t.Host.Resources.LoadTemplate(path)!.GetComponent<PoolItem>(), Name = name, Tag = tag });
        return (parent, pool);
    }

    [Fact]
    public void ALoadWhilePaused_StillFadesTheCoverInLoadsAndFadesOut()
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var loader = Boot(t, loaded);
        var announced = new List<string>();
        LevelLoader.beforeLevelLoad += announced.Add;
        var cover = loader.levelLoadingScreen!;
        var group = cover.GetComponent<CanvasGroup>()!;
        Assert.False(cover.ActiveSelf);

        // Paused on purpose: a fade or wait in game time would hang at scale 0. LoadLevel must
        // announce the level and restore the scale before it returns.
        t.Host.Time.TimeScale = 0f;
        loader.LoadLevel(GameLevels.MainLevel, true);
        Assert.Equal(new[] { "MainLevel" }, announced);
        Assert.Equal(1f, t.Host.Time.TimeScale); // set back before anything else
        Assert.True(cover.ActiveSelf);
        // Half of the 0.2 second fade, so alpha should be near 0.5; the wide range allows for
        // frame steps. The scene must not load before the cover is full.
        t.Host.RunSeconds(0.1f);
        Assert.InRange(group.Alpha, 0.2f, 0.8f); // fading in over 0.2 s of real time
        Assert.Empty(loaded);

        Assert.True(t.Host.RunUntil(() => loaded.Count == 1, 2f));
        Assert.Equal("MainLevel", t.Host.Scenes.ActiveSceneName);
        Assert.True(t.Host.RunUntil(() => !cover.ActiveSelf, 2f));
        Assert.Equal(0f, group.Alpha, 3);
    }

    /// <summary>
    /// Says when the menu's loading object is released: none is registered, it ends during the
    /// race's fade-in, or it ends only once the race's scene is in.
    /// </summary>
    public enum MenuBusy { No, UntilTheRaceFadesIn, UntilTheRaceIsIn }

    [Theory]
    [InlineData(0, MenuBusy.No)] // in the frame the menu's scene came in
    [InlineData(1, MenuBusy.No)]
    [InlineData(2, MenuBusy.No)] // as --play asks: once the menu has had a frame
    [InlineData(5, MenuBusy.No)]
    [InlineData(20, MenuBusy.No)] // while the menu's cover fades out
    [InlineData(3, MenuBusy.UntilTheRaceFadesIn)] // the menu's loading objects finish during the race's fade-in
    [InlineData(3, MenuBusy.UntilTheRaceIsIn)]
    public void ARaceAskedForWhileTheMenuComesUp_IsLoaded_AndTheCoverGoesOnlyAfterIt(int framesAfter, MenuBusy menuBusy)
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var loader = Boot(t, loaded);
        var cover = loader.levelLoadingScreen!;
        var busy = new GameObject("busy");
        // The object has to survive the scene changes, or it would be destyoyed with the old scene
        // while still registered.
        GameObject.DontDestroyOnLoad(busy);
        if (menuBusy != MenuBusy.No) LevelLoader.RegisterLoadingObject(busy);
        loader.LoadLevel(GameLevels.MainMenu, true);
        Assert.True(t.Host.RunUntil(() => loaded.Count == 1, 2f));
        // Moves the second request to a different point of the first load. Wherever it falls, the
        // race must load and the cover must go only afterwards.
        t.Frames(framesAfter);

        loader.LoadLevel(GameLevels.MainLevel, true);
        if (menuBusy == MenuBusy.UntilTheRaceFadesIn)
        {
            t.Frames(3);
            LevelLoader.UnregisterLoadingObject(busy);
        }
        Assert.True(t.Host.RunUntil(() => loaded.Count == 2, 3f), "the race was never loaded");
        Assert.Equal("MainLevel", t.Host.Scenes.ActiveSceneName);
        if (menuBusy == MenuBusy.UntilTheRaceIsIn)
        {
            // Two seconds is far longer than the fade, so a cover still up is being held by the
            // loading object and not by timing.
            t.Host.RunSeconds(2f);
            Assert.True(cover.ActiveSelf); // still the menu's loading objects' to end
            LevelLoader.UnregisterLoadingObject(busy);
        }
        Assert.True(t.Host.RunUntil(() => !cover.ActiveSelf, 3f));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void ALoadingObject_KeepsTheCoverUpUntilItIsDone()
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var loader = Boot(t, loaded);
        var cover = loader.levelLoadingScreen!;
        var busy = new GameObject("busy");
        GameObject.DontDestroyOnLoad(busy);
        LevelLoader.RegisterLoadingObject(busy);
        // The second registration of the same object is ignored, so the count is 1 and one
        // unregister releases the cover.
        LevelLoader.RegisterLoadingObject(busy);
        Assert.Equal(1, LevelLoader.LoadingObjectCount);

        loader.LoadLevel(GameLevels.CareerLevelsMap, true);
        Assert.True(t.Host.RunUntil(() => loaded.Count == 1, 2f));
        t.Host.RunSeconds(2f);
        Assert.True(cover.ActiveSelf);

        LevelLoader.UnregisterLoadingObject(busy);
        Assert.True(t.Host.RunUntil(() => !cover.ActiveSelf, 2f));
    }

    [Fact]
    public void PooledObjectsComeBackBeforeTheSceneChanges()
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var (parent, pool) = BootParentPooling(t, "FX_Spark", "FX", 0);
        GameBoot.StartNow(t.Host, parent);
        var loader = parent.GetComponentInChildren<LevelLoader>()!;
        t.Host.Scenes.Register("MainMenu", _ => loaded.Add("MainMenu"));
        t.Frames(3);

        var spark = pool.GetItemFromPool("FX", "FX_Spark")!;
        // Parenting the pooled object into the old scene would destroy it with that scene. The
        // loader has to call it back first, so it ends up inactive but not destroyed.
        spark.Transform.SetParent(new GameObject("in the old scene").Transform);
        loader.LoadLevel(GameLevels.MainMenu, true);
        Assert.True(t.Host.RunUntil(() => loaded.Count == 1, 2f));
        Assert.False(spark.IsDestroyed);
        Assert.False(spark.ActiveSelf);
        Assert.True(t.Log.Contains(LogLevel.Info, "Loading main menu iterator"));
    }

    [Fact]
    public void TheFirstCover_StaysUpUntilThePoolHasMadeTheCopiesItHeldBackAtBoot()
    {
        // The splash screen's way: the pool starts with the boot and reports with the menus' copies made; the
        // world's are made behind the cover on the way to the main menu, which must not show before they are.
        using var t = new TestHost();
        var loaded = new List<string>();
        // 100 copies, one a frame in a test: longer than the cover's wait and its fade.
        var (parent, pool) = BootParentPooling(t, "Gate", "CheckPoint", 100);
        // StartNow is not called here: the splash screen is given the parent and starts the boot
        // itself, then goes on to the main menu.
        var splash = new GameObject("UI_SplashScreen").AddComponent<UISplashScreen>();
        splash.SingletonsParent = parent;
        t.Host.Scenes.Register("MainMenu", _ => loaded.Add("MainMenu"));

        Assert.True(t.Host.RunUntil(() => loaded.Count == 1, 10f));
        var cover = parent.GetComponentInChildren<LevelLoader>()!.levelLoadingScreen!;
        // Proves the menu's scene came in while the pool was still working, neither before its
        // first copy nor after its last; otherwise the cover check below would prove nothing.
        Assert.InRange(pool.CountMade("Gate"), 1, 99);
        Assert.True(t.Host.RunUntil(() => pool.CountMade("Gate") == 100, 3f));
        Assert.True(cover.ActiveSelf);
        Assert.Equal(1f, cover.GetComponent<CanvasGroup>()!.Alpha); // not even fading yet
        Assert.True(t.Host.RunUntil(() => !cover.ActiveSelf, 2f));
        // The copies were only made, not handed out, so none may count as in use.
        Assert.Equal(0, pool.CountOut("Gate"));
    }

    [Fact]
    public void TheScreenHoldsStill_OnTheSplashScreenAndUnderTheFullCover_NeverWhileSomethingFades()
    {
        // Work spread over frames takes a larger share while the screen holds still; a fade must not get it.
        using var t = new TestHost();
        var loaded = new List<string>();
        GameUiTemplates.Register(t.Host.Resources);
        var parent = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        // Fetched before the boot so that the frame handler can watch from the first frame, when
        // the cover may still be null; the handler counts that as alpha 0.
        var loader = parent.GetComponentInChildren<LevelLoader>()!;
        new GameObject("UI_SplashScreen").AddComponent<UISplashScreen>().SingletonsParent = parent;
        t.Host.Scenes.Register("MainMenu", _ => loaded.Add("MainMenu"));
        var seen = new List<(string Phase, bool Still)>();
        t.Host.FrameEnded += () =>
        {
            var cover = loader.levelLoadingScreen;
            float alpha = cover is { ActiveSelf: true } ? cover.GetComponent<CanvasGroup>()!.Alpha : 0f;
            // Alpha alone cannot tell the two fades apart, so the loaded list decides: a partly
            // visible cover before the scene is in is fading in, afterwards it is fading out.
            string phase = alpha <= 0f ? (loaded.Count == 0 ? "splash" : "menu") : alpha >= 1f ? "covered" : loaded.Count == 0 ? "fading in" : "fading out";
            // Adds an entry only when the phase or the flag changes, so a flag that flickers for
            // even one frame makes an extra entry and breaks the exact comparison below.
            if (seen.Count == 0 || seen[^1].Phase != phase || seen[^1].Still != t.Host.ScreenHoldsStill) seen.Add((phase, t.Host.ScreenHoldsStill));
        };

        Assert.True(t.Host.RunUntil(() => loaded.Count == 1 && !loader.levelLoadingScreen!.ActiveSelf, 10f));
        Assert.Equal(new[] { ("splash", true), ("fading in", false), ("covered", true), ("fading out", false), ("menu", false) }, seen);
    }

    [Theory]
    [InlineData(GameLevels.MainLevel, true)]
    [InlineData(GameLevels.MainMenu, true)]
    [InlineData(GameLevels.CareerLevelsMap, false)]
    public void LoadingARaceOrTheMenu_StopsTheMusicAndTheEffects_TheCareerMapKeepsThem(GameLevels level, bool stops)
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var loader = Boot(t, loaded);
        var audio = AudioManager.Instance;
        var tune = t.Host.Audio.LoadClip("Audio/SFX/RotorLoop")!;
        audio.PlayPlayList(new List<AudioClip> { tune }, 1f, true, false);
        var effect = audio.PlayAudioClip("RotorLoop", 1f, 1f, true, false, Ease.Linear, 0f)!;
        t.Frames(2);
        // Both sounds must be playing first, or silence after the load would not show that the
        // loader stopped them.
        Assert.True(audio.IsMusicPlaying() && effect.IsPlaying);

        loader.LoadLevel(level, true);
        t.Host.RunSeconds(2f);
        Assert.Equal(!stops, effect.IsPlaying);
        // the new scene may start its own music; the old tune plays on only on the way to the career map
        Assert.Equal(!stops, audio.PlaylistSource is { IsPlaying: true } music && music.Clip == tune);
    }

    /// <summary>
    /// Asking for the splash scene loads nothing and raises no cover, but a stopped time scale is
    /// still set back to 1.
    /// </summary>
    [Fact]
    public void TheSplashSceneRequest_ChangesOnlyTheTimeScale()
    {
        using var t = new TestHost();
        var loaded = new List<string>();
        var loader = Boot(t, loaded);
        t.Host.Time.TimeScale = 0f;
        loader.LoadLevel(GameLevels.SplashScreen, true);
        t.Host.RunSeconds(1f);
        Assert.Empty(loaded);
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.False(loader.levelLoadingScreen!.ActiveSelf);
    }
}
