using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class PoolTests
{
    private sealed class Resettable : Component, IResetToDefaults
    {
        public int Resets;
        public int Value;

        public void ResetToDefaults()
        {
            Resets++;
            Value = 0;
        }
    }

    /// <summary>A clock for a pool's frame budget that moves on only as copies are made.</summary>
    private sealed class CopyClock
    {
        public double Now;
        public double ShareMs;
        public double CostOfACopy;
        public readonly List<int> FramesOfCopies = new();
    }

    /// <summary>Each copy costs its clock's price as it wakes, and notes the frame it was made in.</summary>
    private sealed class Costly : Component
    {
        public CopyClock? Clock;

        protected override void Awake()
        {
            if (Clock == null) return;
            Clock.Now += Clock.CostOfACopy;
            Clock.FramesOfCopies.Add(GameHost.Current.Time.FrameCount);
        }
    }

    /// <summary>
    /// A pool on a boot-like object with templates registered by code, filled by running frames, the copies
    /// held back for the first loading cover included (as the game's pool is by the time a session runs).
    /// </summary>
    private static ObjectPool MakePool(TestHost t, params (string Name, string Tag, int Min, int Max, bool SingleUse, bool ActiveAfter)[] items)
    {
        var pool = StartPool(t, null, items);
        pool.FillBehindCover();
        Assert.True(t.Host.RunUntil(() => !pool.HasHeldBackCopies, 5f));
        return pool;
    }

    /// <summary>A pool started as the boot starts it: the copies a menu can show are made, the world's are held back.</summary>
    private static ObjectPool StartPool(TestHost t, CopyClock? clock, params (string Name, string Tag, int Min, int Max, bool SingleUse, bool ActiveAfter)[] items)
    {
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        foreach (var item in items)
        {
            string path = "Test/" + item.Name;
            t.Host.Resources.RegisterTemplate(path, () =>
            {
                var template = GameObject.CreateTemplate(item.Name);
                template.Tag = item.Tag;
                template.AddComponent<Resettable>();
                template.AddComponent<Costly>().Clock = clock;
                var pi = template.AddComponent<PoolItem>();
                pi.minCount = item.Min;
                pi.maxCount = item.Max;
                pi.isSingleUse = item.SingleUse;
                pi.isActiveAfterReturn = item.ActiveAfter;
                return template;
            });
            var template = t.Host.Resources.LoadTemplate(path)!;
            pool.assetPaths.Add(path);
            pool.assetDetails.Add(new AssetDetails { pi = template.GetComponent<PoolItem>(), Name = item.Name, Tag = item.Tag });
        }
        bool ready = false;
        if (clock != null) pool.BootBudget = new FrameBudget(clock.ShareMs, () => clock.Now);
        pool.Init(() => ready = true);
        Assert.True(t.Host.RunUntil(() => ready, 5f));
        return pool;
    }

    [Theory]
    [InlineData(0.0, 1.0, new[] { 1, 1, 1, 1, 1, 1 })] // no share: one copy a frame
    [InlineData(8.0, 3.0, new[] { 3, 3 })]             // as many as fit in the share
    [InlineData(8.0, 2.5, new[] { 4, 2 })]             // the copy that crosses the share is the frame's last
    [InlineData(8.0, 12.0, new[] { 1, 1, 1, 1, 1, 1 })] // a copy longer than the share still moves the fill on
    public void TheBootsCopies_AreMadeAsManyAFrameAsFitInTheShare_AndThePoolReportsAfterTheLast(double shareMs, double copyMs, int[] copiesPerFrame)
    {
        using var t = new TestHost();
        var clock = new CopyClock { ShareMs = shareMs, CostOfACopy = copyMs };
        var pool = StartPool(t, clock, ("UI_A", "UI", 4, 4, false, false), ("UI_B", "UI", 2, 2, false, false));
        Assert.Equal(6, pool.ReferenceCount);
        Assert.True(pool.IsFilled);
        var frames = clock.FramesOfCopies;
        Assert.Equal(copiesPerFrame, frames.GroupBy(f => f).Select(g => g.Count()).ToArray());
        Assert.Equal(frames.Distinct().Count(), frames[^1] - frames[0] + 1); // no frame without a copy
        Assert.InRange(t.Host.Time.FrameCount - frames[^1], 0, 1); // StartPool ran frames until the report
    }

    [Fact]
    public void TheWorldsCopies_WaitForTheFirstCover_WhichWaitsForThem_AndTheirNamesCanBeAskedForMeanwhile()
    {
        using var t = new TestHost();
        var pool = StartPool(t, null, ("UI_Menu", "UI", 1, 1, false, false), ("DRONE_X", "Player", 1, 2, false, false),
            ("Gate", "CheckPoint", 2, 3, false, false), ("Spark", "FX", 1, 1, false, false));
        Assert.True(pool.IsFilled);
        Assert.Equal((1, 1, 0, 0), (pool.CountMade("UI_Menu"), pool.CountMade("DRONE_X"), pool.CountMade("Gate"), pool.CountMade("Spark")));
        Assert.True(pool.HasHeldBackCopies);

        // Asked for before its copies are made, a held-back name grows on demand, without a warning.
        var early = pool.GetItemFromPool("CheckPoint", "Gate");
        Assert.NotNull(early);
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));

        pool.FillBehindCover();
        pool.FillBehindCover(); // the level loader asks at every cover; one fill runs
        Assert.Equal(1, LevelLoader.LoadingObjectCount);
        Assert.True(t.Host.RunUntil(() => !pool.HasHeldBackCopies, 2f));
        Assert.Equal(0, LevelLoader.LoadingObjectCount);
        Assert.Equal((3, 1), (pool.CountMade("Gate"), pool.CountMade("Spark")));
        Assert.All(new[] { "Gate", "Spark" }, name => Assert.Equal(name == "Gate" ? 1 : 0, pool.CountOut(name)));

        pool.FillBehindCover(); // nothing left to make: the next cover is not held
        Assert.Equal(0, LevelLoader.LoadingObjectCount);
    }

    [Fact]
    public void FetchIsLastInFirstOut_AndTheCapHolds()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("UI_Menu", "UI", 1, 1, false, false));
        var first = pool.GetItemFromPool("UI", "UI_Menu");
        Assert.NotNull(first);
        Assert.True(first!.ActiveSelf);
        Assert.Null(pool.GetItemFromPool("UI", "UI_Menu")); // cap reached, silently
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));

        pool.ReturnItemToPool(first, null);
        Assert.Same(first, pool.GetItemFromPool(Tags.GameTags.UI, "UI_Menu"));
    }

    [Fact]
    public void WithTwoIdle_TheLastOneInComesOutFirst()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("Gate", "CheckPoint", 2, 2, false, false));
        var a = pool.GetItemFromPool("CheckPoint", "Gate")!;
        var b = pool.GetItemFromPool("CheckPoint", "Gate")!;
        Assert.NotSame(a, b);
        pool.ReturnItemToPool(a, null);
        pool.ReturnItemToPool(b, null);
        Assert.Same(b, pool.GetItemFromPool("CheckPoint", "Gate"));
        Assert.Same(a, pool.GetItemFromPool("CheckPoint", "Gate"));
    }

    [Fact]
    public void AReturnLetsThePoolGrowAgain()
    {
        // The count falls with every return and rises only when an instance is made, so after a return and
        // a fetch of the idle one there is room for one more new instance.
        using var t = new TestHost();
        var pool = MakePool(t, ("Rock", "EnvBlock", 1, 2, false, false));
        var first = pool.GetItemFromPool("EnvBlock", "Rock")!;
        var made = pool.GetItemFromPool("EnvBlock", "Rock")!;
        Assert.Null(pool.GetItemFromPool("EnvBlock", "Rock"));
        Assert.Equal(2, pool.ReferenceCount);

        pool.ReturnItemToPool(made, null);
        Assert.Same(made, pool.GetItemFromPool("EnvBlock", "Rock"));
        var grown = pool.GetItemFromPool("EnvBlock", "Rock");
        Assert.NotNull(grown);
        Assert.DoesNotContain(grown, new[] { first, made });
        Assert.Equal(3, pool.ReferenceCount);
        Assert.Null(pool.GetItemFromPool("EnvBlock", "Rock"));
    }

    [Fact]
    public void AnObjectThePoolNeverMade_IsNotTakenIn()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("FX_Spark", "FX", 1, 1, false, false));
        var stranger = new GameObject("FX_Spark") { Tag = "FX" };
        var orphan = new GameObject("FX_Orphan") { Tag = "Nowhere" };
        pool.ReturnItemToPool(stranger, null);
        pool.ReturnItemToPool(orphan, null);
        Assert.True(t.Log.Contains(LogLevel.Warning, "FX_Spark was not made by the pool"));
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Transform.Parent);

        // The pool's own instance still comes out, then nothing: no stranger, no exception.
        var own = pool.GetItemFromPool("FX", "FX_Spark");
        Assert.NotNull(own);
        Assert.NotSame(stranger, own);
        Assert.Null(pool.GetItemFromPool("FX", "FX_Spark"));
        Assert.Null(pool.GetItemFromPool("Nowhere", "FX_Orphan"));
        Assert.Equal(1, pool.ReferenceCount);
    }

    [Fact]
    public void GrowsOnDemandUpToMax()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("Rock", "EnvBlock", 1, 3, false, false));
        var got = new[] { pool.GetItemFromPool("EnvBlock", "Rock"), pool.GetItemFromPool("EnvBlock", "Rock"), pool.GetItemFromPool("EnvBlock", "Rock") };
        Assert.All(got, Assert.NotNull);
        Assert.Equal(3, got.Distinct().Count());
        Assert.Null(pool.GetItemFromPool("EnvBlock", "Rock"));
        Assert.Equal("Rock", got[2]!.Name);
    }

    [Fact]
    public void ReturnResetsParksAndCallsBack_OnceOnly()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("FX_Text", "FX", 1, 1, false, false));
        var fx = pool.GetItemFromPool("FX", "FX_Text")!;
        var parent = new GameObject("scene thing");
        fx.Transform.SetParent(parent.Transform);
        fx.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        fx.GetComponent<Resettable>()!.Value = 9;

        int callbacks = 0;
        pool.ReturnItemToPool(fx, () => callbacks++);
        pool.ReturnItemToPool(fx, () => callbacks++); // a second return does nothing
        Assert.Equal(1, callbacks);
        Assert.Equal(1, fx.GetComponent<Resettable>()!.Resets);
        Assert.Equal(0, fx.GetComponent<Resettable>()!.Value);
        Assert.False(fx.ActiveSelf);
        Assert.Same(pool.Transform, fx.Transform.Parent);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalPosition);
    }

    [Fact]
    public void ActiveAfterReturn_StaysActiveAtTheParkingPosition()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("Trail", "FX", 1, 1, false, true));
        var trail = pool.GetItemFromPool("FX", "Trail")!;
        pool.ReturnItemToPool(trail, null);
        Assert.True(trail.ActiveSelf);
        Assert.Equal(new Vector3(10000f, 10000f, -10000f), trail.Transform.LocalPosition);
        Assert.Same(trail, pool.GetItemFromPool("FX", "Trail"));
    }

    [Fact]
    public void SingleUseIsDestroyedOnReturn_WithoutCallback()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("FX_Once", "FX", 1, 2, true, false));
        var once = pool.GetItemFromPool("FX", "FX_Once")!;
        // Held before the return: a destroyed object no longer answers for its components.
        var resettable = once.GetComponent<Resettable>()!;
        bool called = false;
        pool.ReturnItemToPool(once, () => called = true);
        t.Frames(1);
        Assert.True(once.IsDestroyed);
        Assert.False(called);
        Assert.Equal(1, resettable.Resets);
        Assert.Equal(0, pool.ReferenceCount);
        // Its count is not given back: the cap of two allows one more, not two.
        Assert.NotNull(pool.GetItemFromPool("FX", "FX_Once"));
        Assert.Null(pool.GetItemFromPool("FX", "FX_Once"));
    }

    [Theory]
    [InlineData("Nope", "FX_A", "Tag Name does not exist: \"Nope\" (asked for \"FX_A\")")]
    [InlineData("FX", "Nope", "Item Name does not exist: \"Nope\" (tag \"FX\")")]
    public void UnknownTagOrName_WarnsAndGivesNothing(string tag, string name, string warning)
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("FX_A", "FX", 1, 1, false, false));
        Assert.Null(pool.GetItemFromPool(tag, name));
        Assert.True(t.Log.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void TemplateWithoutPoolItemIsNotPooled()
    {
        using var t = new TestHost();
        var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        t.Host.Resources.RegisterTemplate("Test/Loose", () => GameObject.CreateTemplate("Loose"));
        pool.assetPaths.Add("Test/Loose");
        pool.assetDetails.Add(new AssetDetails { pi = null, Name = "Loose", Tag = "FX" });
        bool ready = false;
        pool.Init(() => ready = true);
        t.Host.RunUntil(() => ready, 2f);
        Assert.Null(pool.GetItemFromPool("FX", "Loose"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "Tag Name does not exist"));
    }

    [Fact]
    public void DisablePoolItems_BringsBackEverythingOut_EvenPastADestroyedOne()
    {
        using var t = new TestHost();
        var pool = MakePool(t, ("A", "FX", 3, 3, false, false));
        var a = pool.GetItemFromPool("FX", "A")!;
        var b = pool.GetItemFromPool("FX", "A")!;
        var c = pool.GetItemFromPool("FX", "A")!;
        GameObject.Destroy(b); // lost in a scene
        t.Frames(1);
        pool.DisablePoolItems();
        Assert.False(a.ActiveSelf);
        Assert.False(c.ActiveSelf);
        Assert.True(t.Log.Contains(LogLevel.Warning, "Reference null!!"));
        Assert.Equal(2, pool.ReferenceCount);
    }

    [Fact]
    public void ManifestDescribesThePool()
    {
        using var t = new TestHost();
        var text = t.Host.Resources.LoadText(ObjectPool.ManifestName);
        Assert.NotNull(text);
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml(text!);
        Assert.Equal("Pool", doc.DocumentElement!.Name);
    }
}
