/*
 * Covers how services come into being, start up and go away. The singleton tests read Instance
 * with and without a placed object, and check what is logged, which object is returned and when a
 * duplicate goes. The splash tests put small services under a boot parent and record the order and
 * frames in which the splash screen starts them, until the main menu is asked for. Those services
 * report through the callback given to Init and then unregister their object from UISplashScreen.
 * The last test boots the game's own services, destroys them and searches for references that
 * remain.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class SingletonTests
{
    private sealed class SampleService : VOK_ZB_Singleton<SampleService>
    {
    }

    /// <summary>
    /// Derives from VOK_Singleton rather than VOK_ZB_Singleton. Its Awake hands over to the
    /// inherited awake(), so the set-up is done by the time AddComponent returns.
    /// </summary>
    private sealed class Inspector : VOK_Singleton<Inspector>
    {
        protected override void Awake() => awake();
    }

    [Fact]
    public void MissingServiceIsCreatedOnDemand_LoggedWithAWarning_AndReturnedAgain()
    {
        // With the default strict services, the fault recorded by this implicit creation would
        // make Dispose throw at the end of the using and fail the test.
        using var t = new TestHost(strictServices: false);
        var first = SampleService.Instance;
        Assert.Equal("(singleton) SampleService", first.GameObject.Name);
        Assert.True(first.GameObject.Scene!.IsPersistent);
        Assert.True(t.Log.Contains(LogLevel.Info,
            "[Singleton] An instance of SampleService is needed in the scene, so '(singleton) SampleService' was created with DontDestroyOnLoad."));
        Assert.True(t.Log.Contains(LogLevel.Warning, SingletonLookup.ImplicitCreationWarning(typeof(SampleService))));
        Assert.Same(first, SampleService.Instance);
        // Instance has been read twice by now, yet the creation line may appear once: the second
        // read finds the object made by the first.
        Assert.Equal(1, t.Log.Entries.Count(e => e.Message.StartsWith("[Singleton] An instance", StringComparison.Ordinal)));
        Assert.Single(t.Host.ServiceFaults);
    }

    [Fact]
    public void UnderTheStrictTestHost_AServiceNothingBootedFailsTheTest_EvenWhenAFrameHookCaughtIt()
    {
        // Not in a using, because Dispose is itself expected to throw and its exception is
        // examined below.
        var direct = new TestHost();
        Assert.Throws<InvalidOperationException>(() => SampleService.Instance);
        // The fault is raised at the point of use and again on disposal, so code that swallows the
        // first exception cannot hide it.
        var fromDispose = Assert.Throws<InvalidOperationException>(direct.Dispose);
        Assert.Contains("SampleService was created on first use", fromDispose.Message, StringComparison.Ordinal);

        // A frame hook that reaches it: the host logs the hook's failure and goes on; the disposal still fails.
        var hooked = new TestHost();
        new GameObject("asker").AddComponent<Asker>();
        hooked.Frames(1);
        Assert.True(hooked.Log.Contains(LogLevel.Error, "nothing booted"));
        Assert.Throws<InvalidOperationException>(hooked.Dispose);

        // A booted service is found, not made.
        using var booted = new TestHost();
        var placed = new GameObject("SampleService").AddComponent<SampleService>();
        Assert.Same(placed, SampleService.Instance);
        Assert.Empty(booted.Host.ServiceFaults);
    }

    private sealed class Asker : Component
    {
        /// <summary>
        /// Asks from Update so that the exception arises inside the host's frame loop and not in
        /// the test body.
        /// </summary>
        protected override void Update() => _ = SampleService.Instance;
    }

    [Fact]
    public void APersistentSingleton_KeepsItsOwnObjectAlive_StaysOutOfBoot_AndAllowsOneInstance()
    {
        using var t = new TestHost();
        // Taken before the singleton exists. An unchanged count afterwards shows that it did not
        // add itself to what the splash screen waits for.
        int pending = UISplashScreen.PendingCount;
        var first = new GameObject("Inspector").AddComponent<Inspector>();
        Assert.True(first.GameObject.Scene!.IsPersistent);
        Assert.Equal(pending, UISplashScreen.PendingCount);
        var second = new GameObject("Second").AddComponent<Inspector>();
        t.Frames(1);
        Assert.True(second.IsDestroyed);
        // A null scene counts as not persistent, so the check holds whether the whole object has
        // gone or just its component.
        Assert.False(second.GameObject.Scene?.IsPersistent ?? false);
        Assert.Same(first, Inspector.Instance);
    }

    [Fact]
    public void ExistingServiceIsFound_AndASecondOneDestroysItself()
    {
        using var t = new TestHost();
        var placed = new GameObject("Service").AddComponent<SampleService>();
        Assert.Same(placed, SampleService.Instance);
        var duplicate = new GameObject("Duplicate").AddComponent<SampleService>();
        t.Frames(1);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(placed, SampleService.Instance);
    }

    [Fact]
    public void TwoLiveInstances_LogTheErrorAndGiveTheFirst()
    {
        using var t = new TestHost();
        var a = new GameObject("A").AddComponent<SampleService>();
        var b = new GameObject("B").AddComponent<SampleService>(); // destroyed only at the end of the frame
        // No frame has run since the two were added, so both are still alive and the lookup has to
        // choose between them.
        Assert.Same(a, SampleService.Instance);
        Assert.True(t.Log.Contains(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it."));
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void EachHostStartsWithoutServices()
    {
        SampleService first;
        // The reference is kept beyond its host so that it can be compared with the next host's
        // service. A static cache that outlived the host would give back the same object and fail
        // the test.
        using (var t = new TestHost(strictServices: false)) first = SampleService.Instance;
        using var second = new TestHost(strictServices: false);
        Assert.NotSame(first, SampleService.Instance);
    }
}

public class SplashTests
{
    /// <summary>A service that reports when told to.</summary>
    private sealed class SlowService : VOK_ZB_Singleton<SlowService>, IInitCallBack
    {
        /// <summary>
        /// Null until Init has run, so it also tells whether the splash screen has reached this
        /// service.
        /// </summary>
        public Action? Pending;

        /// <summary>
        /// Keeps the report instead of making it; the test invokes Pending to let the boot go on.
        /// Both the callback and UnRegisterSingleton wait until then.
        /// </summary>
        public void Init(Action callBack) => Pending = () =>
        {
            callBack();
            UISplashScreen.UnRegisterSingleton(GameObject);
        };
    }

    private sealed class QuickService : VOK_ZB_Singleton<QuickService>, IInitCallBack
    {
        /// <summary>
        /// Nullable because the test can assign it only after AddComponent has returned. Init comes
        /// later, once frames run, and finds it set.
        /// </summary>
        public List<string>? Journal;

        public void Init(Action callBack)
        {
            Journal?.Add("quick");
            callBack();
            UISplashScreen.UnRegisterSingleton(GameObject);
        }
    }

    /// <summary>Services that note the frame they were started in, and report at once.</summary>
    private abstract class Noting<T> : VOK_ZB_Singleton<T>, IInitCallBack where T : Noting<T>, new()
    {
        public List<(string, int)>? Journal;

        public void Init(Action callBack)
        {
            // GetType() gives the concrete class, so this one method writes "First", "Second" or
            // "Third".
            Journal?.Add((GetType().Name, GameHost.Current.Time.FrameCount));
            callBack();
            UISplashScreen.UnRegisterSingleton(GameObject);
        }
    }

    /// <summary>
    /// Three separate types are needed because a singleton allows one instance per type: of three
    /// objects of one class, two would destroy themselves.
    /// </summary>
    private sealed class First : Noting<First>;

    private sealed class Second : Noting<Second>;

    private sealed class Third : Noting<Third>;

    /// <summary>
    /// Needs a live TestHost, since it boots into GameHost.Current. The services are in place and
    /// SingletonsParent is set before any frame runs, so the splash screen sees the full list from
    /// its first frame.
    /// </summary>
    private static (UISplashScreen Splash, GameObject Parent) BuildBoot(Action<Transform> addServices)
    {
        // The splash screen asks the level loader for the main menu at the end, which stops the sound and
        // takes the pooled objects back first.
        GameBoot.StartWith(GameHost.Current, typeof(AudioManager), typeof(ObjectPool), typeof(LevelLoader));
        var parent = new GameObject("SingletonsParent");
        addServices(parent.Transform);
        var splash = new GameObject("UI_SplashScreen").AddComponent<UISplashScreen>();
        splash.SingletonsParent = parent;
        return (splash, parent);
    }

    [Fact]
    public void WithNoServices_TheMainMenuIsAskedForHalfASecondAfterTheFirstFrame()
    {
        using var t = new TestHost();
        var asked = new List<int>();
        LevelLoader.beforeLevelLoad += name => asked.Add(t.Host.Time.FrameCount);
        BuildBoot(_ => { });
        // BuildBoot runs no frames, so the splash screen's first frame is the one after the
        // current count.
        int startFrame = t.Host.Time.FrameCount + 1;
        t.Host.RunSeconds(1f);
        Assert.Single(asked);
        // 0.5 s at 60 frames a second: 30 frames after the splash screen's first frame.
        Assert.InRange(asked[0] - startFrame, 29, 31);
    }

    [Theory]
    [InlineData(0.0, new[] { 0, 2, 3 })]    // no share: each object under the parent takes a frame, an empty one too
    [InlineData(1000.0, new[] { 0, 0, 0 })] // a share they all fit in: one frame
    public void EachObjectUnderTheBootParentTakesAFrame_OrAsManyAsFitInTheFramesShare(double shareMs, int[] framesAfterTheFirst)
    {
        using var t = new TestHost();
        t.Host.WorkMillisecondsPerFrame = shareMs;
        var journal = new List<(string Name, int Frame)>();
        var asked = new List<int>();
        LevelLoader.beforeLevelLoad += _ => asked.Add(t.Host.Time.FrameCount);
        BuildBoot(parent =>
        {
            new GameObject("First", parent).AddComponent<First>().Journal = journal;
            new GameObject("Empty", parent);
            new GameObject("Second", parent).AddComponent<Second>().Journal = journal;
            new GameObject("Third", parent).AddComponent<Third>().Journal = journal;
        });
        t.Host.RunSeconds(1f);
        Assert.Equal(new[] { "First", "Second", "Third" }, journal.Select(j => j.Name));
        // With a share of 0 the four children take frames 0 to 3. The empty object uses frame 1
        // and writes no entry, which leaves 0, 2 and 3. Counting from the first entry keeps the
        // result free of the frame the boot began in.
        Assert.Equal(framesAfterTheFirst, journal.Select(j => j.Frame - journal[0].Frame));
        // The main menu is asked for once the last has reported: in its frame, or the next.
        Assert.Single(asked);
        Assert.InRange(asked[0] - journal[^1].Frame, 0, 1);
    }

    [Fact]
    public void ServicesStartInBootOrder_AndTheBarCountsReports()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var asked = new List<string>();
        LevelLoader.beforeLevelLoad += asked.Add;
        SlowService? slow = null;
        var (splash, _) = BuildBoot(parent =>
        {
            slow = new GameObject("Slow", parent).AddComponent<SlowService>();
            new GameObject("Empty", parent);
            new GameObject("Quick", parent).AddComponent<QuickService>().Journal = journal;
        });
        // Longer than the half second after which a boot without services asks for the menu, so an
        // empty list here shows that the silent SlowService is holding the boot back.
        t.Host.RunSeconds(0.6f);
        // Three children but two services: the empty object adds nothing to the bar.
        Assert.Equal(2, splash.BarMaximum);
        Assert.NotNull(slow!.Pending);
        Assert.Empty(journal); // the quick one waits for the slow one before it
        Assert.Empty(asked);

        // The bar moves within the callback itself, before another frame runs. QuickService still
        // needs frames after this to be started and to report.
        slow.Pending!();
        Assert.Equal(1f, splash.BarValue);
        t.Frames(5);
        Assert.Equal(new[] { "quick" }, journal);
        Assert.Equal(2f, splash.BarValue);
        Assert.Equal(new[] { "MainMenu" }, asked);
    }
}

public class ServiceLifetimeTests
{
    [Fact]
    public void DestroyedServices_LeaveNoHandlerOrLinkBehind()
    {
        using var t = new TestHost();
        var parent = GameBoot.BuildParent();
        GameBoot.StartNow(t.Host, parent);
        GameObject.Destroy(parent);
        t.Frames(1);

        var left = new List<string>();
        // Notes two kinds of leftover: a value that is itself a destroyed component, and a
        // delegate with a handler whose target is one. A handler on a static method has a null
        // Target and does not match.
        void Check(string where, object? value)
        {
            if (value is Component { IsDestroyed: true } held) left.Add($"{where} holds {held.GetType().Name}");
            if (value is not Delegate d) return;
            // A multicast delegate's own Target gives just the last handler's object, so the list
            // is taken apart and each handler is looked at.
            foreach (var h in d.GetInvocationList())
                if (h.Target is Component { IsDestroyed: true } c) left.Add($"{where} -> {c.GetType().Name}.{h.Method.Name}");
        }
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            // The static fields of an open generic type cannot be read; GetValue would throw.
            if (type.ContainsGenericParameters) continue;
            // Constants are passed over because they cannot hold a component or a handler. Reading
            // the other fields also runs a type's static initializer if it has not run yet.
            foreach (var field in type.GetFields(statics))
                if (!field.IsLiteral) Check(type.Name + "." + field.Name, field.GetValue(null));
        }
        // The scene manager's handlers belong to an instance, so the scan of static fields does
        // not reach them. They are read from the private field with the event's name, and the null
        // check stops a failed lookup from passing as a clean result.
        var sceneLoaded = typeof(SceneManager).GetField(nameof(SceneManager.SceneLoaded),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        Assert.NotNull(sceneLoaded);
        Check("Scenes.SceneLoaded", sceneLoaded!.GetValue(t.Host.Scenes));
        Assert.Empty(left);
    }
}
