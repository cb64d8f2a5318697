using System.Text.RegularExpressions;
using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

/// <summary>Every name the game asks the pool for is in the pool manifest, or on the list of those still to come.</summary>
public class PoolNameTests
{
    /// <summary>
    /// Asked for by the code, waiting for the screen or effect that will bring its template. Take a name off
    /// when its template joins the manifest; the test says when.
    /// </summary>
    private static readonly HashSet<(string Tag, string Name)> StillToCome =
    [
    ];

    /// <summary>The fetches whose name comes from data (as written in the call), with where that data is read below.</summary>
    private static readonly Dictionary<string, string> NamesFromData = new(StringComparer.Ordinal)
    {
        ["Tags.GameTags.Player, id"] = "the selected drone: an id of the drone catalogue",
        ["Tags.GameTags.Player, droneID"] = "a bot: an id of the drone catalogue",
        ["Tags.GameTags.EnvBlock, name"] = "a block: the start and finish blocks and every block of both catalogues",
        ["Tags.GameTags.EnvBlock, planeName"] = "an aeroplane: one of AirplaneGenerator.planeNames",
    };

    private static readonly Regex Fetch = new(@"GetItemFromPool\((?<args>[^;]*?)\)\s*(;|\?|\)|:)", RegexOptions.Compiled);
    private static readonly Regex LiteralFetch = new(@"^Tags\.GameTags\.(?<tag>\w+),\s*""(?<name>[^""]+)""$", RegexOptions.Compiled);

    [Fact]
    public void EveryNameAskedFor_IsPooled_OrWaitingForItsTemplate()
    {
        using var t = new TestHost();
        var asked = AskedFor(t);
        var pooled = PooledByTheManifest(t);

        var missing = asked.Where(n => !pooled.Contains(n) && !StillToCome.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "Asked for but not in assets/PoolManifest.xml: " + string.Join(", ", missing));

        var arrived = StillToCome.Where(pooled.Contains).ToList();
        Assert.True(arrived.Count == 0, "In the manifest now; take them off the list of names still to come: " + string.Join(", ", arrived));

        var forgotten = StillToCome.Where(n => !asked.Contains(n)).ToList();
        Assert.True(forgotten.Count == 0, "No longer asked for by the code; take them off the list: " + string.Join(", ", forgotten));
    }

    /// <summary>The names in the code's literal fetches, and those the data-driven fetches can ask for.</summary>
    private static HashSet<(string, string)> AskedFor(TestHost t)
    {
        var asked = new HashSet<(string, string)>();
        string src = Path.Combine(RepositoryFiles.Root, "src", "Rotorline.Game");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(src, file).Replace('\\', '/');
            foreach (Match call in Fetch.Matches(File.ReadAllText(file)))
            {
                string args = call.Groups["args"].Value.Trim();
                // The pool's own declarations.
                if (relative == "Flow/ObjectPool.cs") continue;
                var literal = LiteralFetch.Match(args);
                if (literal.Success)
                {
                    asked.Add((Tags.GetTagFor(Enum.Parse<Tags.GameTags>(literal.Groups["tag"].Value)), literal.Groups["name"].Value));
                    continue;
                }
                Assert.True(NamesFromData.ContainsKey(args),
                    $"{relative} asks the pool for a name that is not written in the call ({args}); list the call and the data its names come from.");
            }
        }
        Assert.True(asked.Count >= 10, "the scan of the fetches found too few; has the call changed shape?");

        string player = Tags.GetTagFor(Tags.GameTags.Player);
        foreach (var (id, _, _) in DroneTemplates.ReadCatalogue(t.Host.Resources.LoadText("Data/DronesDataXML")!)) asked.Add((player, id));

        var generator = new GameObject("EnvironmentGenerator").AddComponent<EnvironmentGenerator>();
        generator.Init(() => { });
        string block = Tags.GetTagFor(Tags.GameTags.EnvBlock);
        asked.Add((block, generator._startBlockName));
        asked.Add((block, generator._finishBlockName));
        foreach (var names in generator.EnvBlocksForLevelDict.Values)
            foreach (var name in names) asked.Add((block, name));
        foreach (var level in generator.LevelsDataDict.Values)
            foreach (var entry in level._envBlocksList) asked.Add((block, entry._ID));
        foreach (var plane in AirplaneGenerator.planeNames) asked.Add((block, plane));
        Assert.Contains((block, "EB_WALLS_TIGHT"), asked);
        Assert.Contains((player, "DRONE_18"), asked);
        return asked;
    }

    /// <summary>Tag and name of every manifest item with counts (an item without them is listed, not pooled).</summary>
    private static HashSet<(string, string)> PooledByTheManifest(TestHost t)
    {
        var doc = new XmlDocument();
        doc.LoadXml(t.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        var pooled = new HashSet<(string, string)>();
        foreach (XmlNode node in doc.DocumentElement!.ChildNodes)
            if (node is XmlElement { Name: "Item" } item && item.HasAttribute("min")) pooled.Add((item.GetAttribute("tag"), item.GetAttribute("name")));
        return pooled;
    }
}
