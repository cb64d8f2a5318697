/*
 * Tests the data side of the engine: preferences kept on disk, resources and templates loaded from
 * an assets folder, and what a host does at start, while running and in its log. Tests that touch
 * files use a TempFolder of their own. Prefs, Resources, GameRandom and Log are static and work
 * through the current host, so a test creates its host before calling them. Where a restart
 * matters, the first host is disposed before the second opens the same folder.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class PreferencesTests
{
    [Fact]
    public void PreferencesSurviveARestart()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var first = new TestHost(folder))
        {
            Prefs.SetInt("BootCount", 3);
            Prefs.SetFloat("MusicVolume", -12.5f);
            // Quotes and a line break must be escaped in the JSON file, so this value shows that
            // the round trip keeps them.
            Prefs.SetString("Name", "Kestrel \"7\"\nline two");
            first.Host.Quit();
            first.Frames(1);
        }
        using var second = new TestHost(folder);
        Assert.Equal(3, Prefs.GetInt("BootCount"));
        Assert.Equal(-12.5f, Prefs.GetFloat("MusicVolume"));
        Assert.Equal("Kestrel \"7\"\nline two", Prefs.GetString("Name"));
        Assert.Equal(7, Prefs.GetInt("Missing", 7));
        // A warning here would mean that the second host found something wrong with the file the
        // first one wrote.
        Assert.Equal(0, second.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void PreferencesAreWrittenWhenTheAppPauses()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using var t = new TestHost(folder);
        Prefs.SetInt("HandType", 1);
        // Minimizing pauses the application in the next frame. The file is read while the host is
        // still running, so the write cannot have come from its shutdown.
        t.Backend.Minimized = true;
        t.Frames(1);
        Assert.Contains("\"HandType\": 1", File.ReadAllText(Path.Combine(folder, Preferences.FileName)));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON with the wrong root, a value of the wrong type, and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"BootCount\": \"three\"}}")]
    [InlineData("")]
    public void DamagedFileGivesDefaults_AndOneWarning_AndIsKeptAside(string content)
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), content);
        using var t = new TestHost(folder);
        Assert.Equal(0, Prefs.GetInt("BootCount"));
        // The damaged file is kept under a .bak name, so its content can still be looked at after
        // defaults take over.
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));

        // The host's own warning went out before the test's log sink joined; read a second file to count.
        var second = Path.Combine(folder, "other.json");
        File.WriteAllText(second, content);
        var damaged = new Preferences(second, t.Host.Log);
        // The caller's own default is returned, even for the case where the key is present but
        // holds text.
        Assert.Equal(5, damaged.GetInt("BootCount", 5));
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
        Assert.True(t.Log.Contains(LogLevel.Warning, "using defaults"));
    }

    [Fact]
    public void AKeyHasOneType()
    {
        using var t = new TestHost();
        Prefs.SetInt("k", 1);
        // Storing a float under a key drops the int that was there, so GetInt falls back to 0
        // instead of converting 2.5.
        Prefs.SetFloat("k", 2.5f);
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Equal(2.5f, Prefs.GetFloat("k"));
        Prefs.DeleteKey("k");
        Assert.False(Prefs.HasKey("k"));
    }
}

public class ResourceTests
{
    [Fact]
    public void TextResourcesByNameWithoutExtension()
    {
        using var assetsTemp = new TempFolder();
        string assets = assetsTemp.Path;
        Directory.CreateDirectory(Path.Combine(assets, "Catalogues"));
        File.WriteAllText(Path.Combine(assets, "Catalogues", "LevelsXML.xml"), "<Levels/>");
        var store = new ResourceStore(assets, new Logger());
        // The caller leaves out the extension, and the store finds the .xml file by its name.
        Assert.Equal("<Levels/>", store.LoadText("Catalogues/LevelsXML"));
        Assert.Null(store.LoadText("Catalogues/Missing"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Catalogues/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsThatLeaveTheAssetsFolderAreRefused(string path)
    {
        // The secret sits beside the assets folder, inside a folder of the test's own.
        using var outside = new TempFolder();
        string assets = Path.Combine(outside.Path, "assets");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(outside.Path, "secret.txt"), "no");
        var store = new ResourceStore(assets, new Logger());
        Assert.Null(store.Resolve(path));
        // Refusal looks the same as a missing file to the caller: null, with no exception.
        Assert.Null(store.LoadText(path));
    }

    [Fact]
    public void TemplatesAreBuiltOnceAndClonedPerUse()
    {
        using var t = new TestHost();
        int builds = 0;
        // The builder runs at the first request and its template is kept, so two instances come
        // from one build.
        t.Host.Resources.RegisterTemplate("Prefabs/Coin", () =>
        {
            builds++;
            return GameObject.CreateTemplate("Coin");
        });
        var a = Resources.Instantiate("Prefabs/Coin");
        var b = Resources.Instantiate("Prefabs/Coin");
        Assert.Equal(1, builds);
        Assert.NotSame(a, b);
        // The template itself is not live, but an instance made from it is.
        Assert.True(a!.IsLive);
        Assert.Null(Resources.Instantiate("Prefabs/Nothing"));
        Assert.True(t.Log.Contains(LogLevel.Warning, "Prefabs/Nothing"));
    }

    [Fact]
    public void TemplatesCanComeFromDataFiles()
    {
        using var assetsTemp = new TempFolder();
        string assets = assetsTemp.Path;
        Directory.CreateDirectory(Path.Combine(assets, "Blocks"));
        File.WriteAllText(Path.Combine(assets, "Blocks", "EB_TEST.block"), "name=EB_TEST");
        using var t = new TestHost();
        var store = new ResourceStore(assets, t.Host.Log);
        // The extension picks the loader, which receives the path and the file's text. Splitting
        // "name=EB_TEST" at the equals sign gives EB_TEST as the template's name.
        store.RegisterTemplateLoader(".block", (path, text) => GameObject.CreateTemplate(text.Split('=')[1]));
        Assert.Equal("EB_TEST", store.LoadTemplate("Blocks/EB_TEST")!.Name);
    }

    [Fact]
    public void ATemplateStep_RunsOncePerTemplate_BeforeAnyCopyIsMade()
    {
        using var assetsTemp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assetsTemp.Path, "Blocks"));
        File.WriteAllText(Path.Combine(assetsTemp.Path, "Blocks", "EB_TEST.block"), "name=EB_TEST");
        using var t = new TestHost();
        var store = new ResourceStore(assetsTemp.Path, t.Host.Log);
        store.RegisterTemplateLoader(".block", (path, text) => GameObject.CreateTemplate(text.Split('=')[1]));
        store.RegisterTemplate("Prefabs/Coin", () => GameObject.CreateTemplate("Coin"));
        var seen = new List<string>();
        // Held in a variable so that the very same delegate can be added twice below.
        Action<string, GameObject> step = (path, template) =>
        {
            seen.Add(path);
            _ = new GameObject("Added", template.Transform);
        };
        store.AddTemplateProcessor(step);
        // Adding the step a second time has no effect; otherwise each path would appear twice in
        // the list.
        store.AddTemplateProcessor(step);

        foreach (var path in new[] { "Blocks/EB_TEST", "Prefabs/Coin" })
        {
            // Each path is loaded twice in this loop, once for the template and once for its copy,
            // yet the step should run on the first load alone.
            Assert.NotNull(store.LoadTemplate(path)!.Transform.Find("Added"));
            Assert.NotNull(GameObject.Instantiate(store.LoadTemplate(path)!).Transform.Find("Added"));
        }
        Assert.Equal(new[] { "Blocks/EB_TEST", "Prefabs/Coin" }, seen);
    }

    [Fact]
    public void MissingAssetsFolderIsNamedInTheError()
    {
        // The random part makes sure that no such folder exists, whatever earlier runs left in the
        // temp folder.
        var missing = Path.Combine(Path.GetTempPath(), "rotorline-no-such-assets-" + Guid.NewGuid().ToString("N"));
        using var data = new TempFolder();
        // The host refuses to start without its assets, and the message carries the path so that
        // the user can see where it looked.
        var ex = Assert.Throws<AssetsMissingException>(() => new GameHost(new HeadlessBackend(), new HostOptions
        {
            AssetsFolder = missing,
            DataFolder = data.Path,
            LogToConsole = false,
            LogToFile = false,
        }));
        Assert.Contains(missing, ex.Message);
    }
}

public class HostTests
{
    public static event Action? SomethingHappened;
    private static int _resets;

    [ResetOnHostStart]
    private static void ResetCounters() => _resets++;

    [Fact]
    public void NewHostClearsStaticEventsAndRunsResetMethods()
    {
        // The counter is read after this sweep, so the difference measured below comes from the
        // new host's start alone.
        StaticState.Sweep(typeof(HostTests).Assembly);
        int before = _resets;
        // Gives the event a subscriber, so that finding it null afterwards proves it was cleared.
        SomethingHappened += () => { };
        using var t = new TestHost();
        Assert.Null(SomethingHappened);
        Assert.Equal(before + 1, _resets);
    }

    [Fact]
    public void RandomRangesHonourTheirBounds()
    {
        using var t = new TestHost(seed: 7);
        bool sawLow = false;
        for (int i = 0; i < 2000; i++)
        {
            int n = GameRandom.Range(0, 3);
            // The upper bound of an integer range is excluded: Range(0, 3) gives 0, 1 or 2. The
            // float version is checked with both ends allowed.
            Assert.InRange(n, 0, 2);
            float f = GameRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            // Over 2000 draws the low bound must turn up at least once, which shows that it is
            // included.
            sawLow |= n == 0;
        }
        Assert.True(sawLow);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    [Fact]
    public void RunUntilStopsAtTheConditionOrTheLimit()
    {
        using var t = new TestHost();
        Assert.True(t.Host.RunUntil(() => t.Host.Time.FrameCount >= 10, 5f));
        // The condition is looked at between frames, so the run stops at exactly ten and does not
        // use up its 5 s limit.
        Assert.Equal(10, t.Host.Time.FrameCount);
        Assert.False(t.Host.RunUntil(() => false, 1f));
        // Ten frames are about 0.167 s and the second run adds its 1 s limit, so about 1.167 s.
        // The upper bound leaves room for one extra frame.
        Assert.InRange(t.Host.Time.RealtimeSinceStartup, 1.16, 1.2);
    }

    [Fact]
    public void LogFileIsWrittenInTheDataFolder()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        // Disposed at the end of this block, before the file is read, so that the log has been
        // written out and closed.
        using (var host = new GameHost(new HeadlessBackend(), new HostOptions
        {
            DataFolder = folder,
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
        }))
        {
            Log.Warning("something to remember");
        }
        Assert.Contains("[warning] something to remember", File.ReadAllText(Path.Combine(folder, HostOptions.LogFileName)));
    }
}
