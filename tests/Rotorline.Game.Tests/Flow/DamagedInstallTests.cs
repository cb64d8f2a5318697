/*
 * Boots the game on a temporary copy of its assets, which a test damages before it starts the
 * host. The constructor makes the copy and Dispose gives it up; xUnit builds a new instance for
 * each case, so damage does not carry over to the next. Boot runs until the menu is ready or the
 * host quits, and the tests read the outcome from the log, the active scene and
 * Host.DamagedInstall. The last two tests break the cipher settings, first with the catalogues
 * untouched and then with two of them enciphered.
 */
using System.Text;
using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

/// <summary>
/// The game booted on a copy of its assets with one file damaged: it stops with one sentence naming the file,
/// never reaching a menu without a menu or a run without a landscape.
/// </summary>
public sealed class DamagedInstallTests : IDisposable
{
    private readonly TempFolder _assets = new();

    public DamagedInstallTests()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_assets.Path, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders. CreateDirectory does nothing when the folder is
            // already there, so it can run for every file.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => _assets.Dispose();

    private string Asset(string relative) => Path.Combine(_assets.Path, relative);

    /// <summary>
    /// Gives properly closed nesting: a depth of 2 makes &lt;a&gt;&lt;a&gt;&lt;/a&gt;&lt;/a&gt;.
    /// The loops keep the depth off the call stack.
    /// </summary>
    private static string Deep(int depth)
    {
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++) text.Append("<a>");
        for (int i = 0; i < depth; i++) text.Append("</a>");
        return text.ToString();
    }

    /// <summary>Boots through the splash screen until the main menu is up or the game quits.</summary>
    private static void Boot(TestHost t)
    {
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        // Either outcome ends the wait. The result is not checked here, so a boot that reaches
        // neither within 20 seconds shows up in the caller's assertions.
        t.Host.RunUntil(() => t.Host.HasQuit || t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 20f);
    }

    /// <summary>
    /// The third item is the start of the problem and not the whole of it: in the sentence it
    /// follows the file's full path, and further detail may come before the closing advice to
    /// reinstall.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "PoolManifest.xml", "<Pool><Item path=\"UI/UI_MainMenu\"", "is not well-formed XML (line 1" },
        { "PoolManifest.xml", "", "is missing" },
        { "PoolManifest.xml", "<Pool/>", "lists no <Item> under a <Pool> root" },
        { "PoolManifest.xml", "deep", "is nested deeper than 64 levels" },
        { "Data/InfEnvBlocksXML.xml", "<InfEnvBlocks><Level id=\"1\">", "is not well-formed XML" },
        { "Data/InfEnvBlocksXML.xml", "<InfEnvBlocks/>", "lists no blocks" },
        { "Data/LevelsXML.xml", "", "is missing" },
        { "Data/DronesDataXML.xml", "<Drones>gibberish</Drones>", "cannot be deciphered" },
        { "Data/DronesCommonXML.xml", "deep", "is nested deeper than 64 levels" },
        { "Blocks/EB_DEF.template", "<Object name=\"EB_DEF\"><Component type=\"Nope\"/></Object>", "does not give the start block EB_DEF" },
        { "Blocks/EB_FINISH.template", "", "does not give the finish block EB_FINISH" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_StopsTheGameWithOneSentenceNamingIt(string file, string content, string problem)
    {
        // Empty content deletes the file; "deep" nests it 100,000 levels deep, enciphered when it is a catalogue.
        if (content.Length == 0) File.Delete(Asset(file));
        else if (content == "deep") File.WriteAllText(Asset(file), file.StartsWith("Data/", StringComparison.Ordinal) ? Enciphered(Deep(100_000)) : $"<Pool>{Deep(100_000)}</Pool>");
        else File.WriteAllText(Asset(file), content);

        // Started after the damage is done, so that the host never sees the intact file.
        using var t = new TestHost(assetsFolder: _assets.Path);
        Boot(t);

        Assert.True(t.Host.HasQuit, "the game went on with a damaged " + file);
        Assert.NotEqual(nameof(GameLevels.MainMenu), t.Host.Scenes.ActiveSceneName);
        var sentence = t.Host.DamagedInstall!;
        Assert.StartsWith("Rotorline cannot start because its file " + Asset(file) + " " + problem, sentence);
        Assert.EndsWith("; reinstall the game.", sentence);
        Assert.DoesNotContain('\n', sentence);
        // A line of a .NET stack trace begins this way, so a fault has to be logged by its message
        // and without its trace.
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal));
        // Each fault is said once, however many parts of the boot meet it.
        var errors = t.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // The two counts differ as soon as any error text occurs twice.
        Assert.Equal(errors.Distinct().Count(), errors.Count);
    }

    // Written as text: a document this deep overflows the stack of XmlDocument itself.
    private static string Enciphered(string innerXml) => $"<Root>{XMLEncrypter.Encrypt(innerXml, "tulipwagonmarbleskyfeathercloves")}</Root>";

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"key\": \"too short\"}")]
    [InlineData("")]
    public void BrokenCipherSettings_DoNotMatterWhileEveryCatalogueIsInClear(string settings)
    {
        // An empty string stands for a missing settings file, not for an empty one.
        if (settings.Length == 0) File.Delete(Asset(XmlCipherSettings.ConfigResourcePath));
        else File.WriteAllText(Asset(XmlCipherSettings.ConfigResourcePath), settings);
        using var t = new TestHost(assetsFolder: _assets.Path);
        Boot(t);
        Assert.Null(t.Host.DamagedInstall);
        Assert.Equal(nameof(GameLevels.MainMenu), t.Host.Scenes.ActiveSceneName);
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void BrokenCipherSettings_AreReportedOnce_WhenACatalogueNeedsThem()
    {
        File.WriteAllText(Asset(XmlCipherSettings.ConfigResourcePath), "{\"key\": \"too short\"}");
        // Two catalogues need the key, so the faulty settings are met more than once; the single
        // log entry expected below fails if each of them reports it.
        foreach (var catalogue in new[] { "Data/LevelsXML.xml", "Data/DronesDataXML.xml" })
        {
            var doc = new XmlDocument();
            doc.Load(Asset(catalogue));
            // The result is asserted so that a catalogue left in clear cannot pass for an
            // enciphered one. The document is changed in place and saved over the copy.
            Assert.True(XMLEncrypter.EncipherDocument(doc, "tulipwagonmarbleskyfeathercloves"));
            doc.Save(Asset(catalogue));
        }
        using var t = new TestHost(assetsFolder: _assets.Path);
        Boot(t);

        Assert.True(t.Host.HasQuit);
        Assert.Single(t.Log.Entries, e => e.Message.Contains("must be 32 bytes long", StringComparison.Ordinal));
        // The sentence blames the settings file and not just the catalogue, while the detail about
        // the key's length is looked for in the log.
        Assert.Contains($"cannot be deciphered, because {Asset(XmlCipherSettings.ConfigResourcePath)} holds no usable key", t.Host.DamagedInstall);
    }
}
