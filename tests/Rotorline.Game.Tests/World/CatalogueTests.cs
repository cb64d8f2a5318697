/*
 * Tests how EnvironmentGenerator turns two XML texts, the levels and the blocks for each level
 * number, into its lookups. Each test passes its XML through Read, which initializes a fresh
 * generator, and then queries the result directly. The samples mix good entries with missing,
 * repeated and invalid ones to pin down the defaults, and the level catalogue is read both as
 * clear and as enciphered text.
 */
using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

public class CatalogueTests
{
    /// <summary>
    /// Level 1 appears twice, with level 2 between, so merging has to work for entries that are not
    /// neighbours.
    /// </summary>
    private const string Blocks = """
        <?xml version="1.0"?>
        <B><L id="1"><X name="EB_A"/><X name="EB_B"/></L><L id="2"><X name="EB_C"/></L><L id="1"><X name="EB_A"/></L></B>
        """;

    /// <summary>
    /// Level "one" fills in nearly everything, has two checkpoints in one block and an attribute
    /// nobody knows. Level "two" has an invalid class and cash amount and no type, and a later
    /// level repeats the id "one".
    /// </summary>
    private const string Levels = """
        <?xml version="1.0"?>
        <Levels>
          <!-- career -->
          <Level id="one" name="First" type="LimitedRespawnRun" weathers="Night:Sun" unlockReqID="none" minDroneClass="B"
                 initialTime="42.5" cash="300" xp="120" bonusGold="4" starsToCollect="9" maxRespawns="3" bonusWithTimeLeft="5"
                 speedZoneSpeedTarget="280" unknown="x">
            <Block id="EB_A"><Checkpoint addTime="5" cpType="0"/><Checkpoint addTime="8.5" cpType="1"/><WeatherChange type="Fog" triggerType="End"/></Block>
            <Block id="EB_B"/>
          </Level>
          <Level id="two" name="Second" weathers="Rain:Snow" unlockReqID="one" minDroneClass="Z" cash="lots">
            <Block id="EB_C"/>
          </Level>
          <Level id="one" name="Again" type="StarCollectRun" unlockReqID="none"/>
          <Level id="three" name="Third" type="Highscore" unlockReqID="two"/>
        </Levels>
        """;

    /// <summary>
    /// Both texts have to be set before Init, which parses them. The callers query the generator
    /// straight after, without running a frame, so the parsing must be finished when Init returns.
    /// </summary>
    private static EnvironmentGenerator Read(TestHost t, string levels, string blocks = Blocks)
    {
        var g = new GameObject("EnvironmentGenerator").AddComponent<EnvironmentGenerator>();
        g.LevelsXML = levels;
        g.InfEnvBlocksXML = blocks;
        g.Init(() => { });
        return g;
    }

    /// <summary>
    /// Enciphers the document in place with the game's own key and returns it as text, so the
    /// generator has to recognise and decipher it by itself.
    /// </summary>
    private static string Encipher(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        Assert.True(XMLEncrypter.EncipherDocument(doc, XMLEncrypter.key));
        return doc.OuterXml;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelCatalogue_ReadsTheSameInClearAndEnciphered(bool enciphered)
    {
        using var t = new TestHost();
        var g = Read(t, enciphered ? Encipher(Levels) : Levels);
        // The repeated "one" adds no second id, and the first entry wins: the name below is still
        // "First", not "Again".
        Assert.Equal(["one", "two", "three"], g.GetAllLevelIDS());

        var one = g.GetLevelMapForLevelID("one")!;
        Assert.Equal("First", one._levelName);
        // The catalogue's word and the enum's differ: "LimitedRespawnRun" is read as
        // LimitedCrashRun.
        Assert.Equal(GameType.LimitedCrashRun, one._gameType);
        Assert.Equal([WeatherType.Night, WeatherType.Sun], one._weatherTypes!);
        Assert.Equal("none", one._unlockReqLevelID);
        Assert.Equal(DroneData.DroneClass.B, one._minDroneClass);
        Assert.Equal(42.5f, one._initialTimeGiven);
        Assert.Equal((300, 120, 4, 9, 3), (one._cashReward, one._xpReward, one._bonusGoldReward, one._starsToCollect, one._maxRespawns));
        Assert.Equal((5f, 280f), (one._bonusWithTimeLeft, one._speedZoneSpeedTarget));
        Assert.Equal(["EB_A", "EB_B"], one._envBlocksList.Select(b => b._ID));
        // the second of two gates counts
        Assert.Equal(8.5f, one._envBlocksList[0]._cpData!._addTime);
        // A cpType of 1 is read as Finish.
        Assert.Equal(CheckPoint.CheckPointType.Finish, one._envBlocksList[0]._cpData!._type);
        Assert.Equal(WeatherType.Fog, one._envBlocksList[0]._weatherChangeData!.wtype);
        Assert.Equal(WeatherTriggerType.End, one._envBlocksList[0]._weatherChangeData!.triggerType);
        Assert.Null(one._envBlocksList[1]._cpData);

        // a missing type is a checkpoint level; weathers with no valid name give an empty list; bad values keep defaults
        var two = g.GetLevelMapForLevelID("two")!;
        Assert.Equal(GameType.Checkpoint, two._gameType);
        Assert.Empty(two._weatherTypes!);
        Assert.Equal(DroneData.DroneClass.C, two._minDroneClass);
        Assert.Equal(0, two._cashReward);
        // No weathers attribute gives null, unlike level "two", whose unusable names give an empty
        // list; callers have to expect both.
        Assert.Null(g.GetLevelMapForLevelID("three")!._weatherTypes);
        Assert.Equal(GameType.Highscore, g.GetLevelMapForLevelID("three")!._gameType);
        Assert.Null(g.GetLevelMapForLevelID("four"));

        // the catalogue answers the save manager and the main menu
        Assert.Same(g, GameLinks.CareerLevels);
        Assert.Same(one, GameLinks.FindLevel("one"));
    }

    [Fact]
    public void TheBlockCatalogue_MergesRepeatedLevels()
    {
        using var t = new TestHost();
        var g = Read(t, Levels);
        // Merging appends in document order and keeps duplicates, so EB_A is listed twice for
        // level 1.
        Assert.Equal(["EB_A", "EB_B", "EB_A"], g.EnvBlocksForLevelDict[1]);
        Assert.Equal(["EB_C"], g.EnvBlocksForLevelDict[2]);
    }

    /// <summary>
    /// The first text is well-formed XML with no level in it, only text that cannot be deciphered;
    /// the second breaks off inside a tag. Both must end in a logged error and an empty catalogue,
    /// with no exception leaving Init.
    /// </summary>
    [Theory]
    [InlineData("<Levels>not base64 at all</Levels>")]
    [InlineData("<Levels><Level id=\"a\"")]
    public void ABrokenCatalogue_IsLoggedAndLeavesNoLevels(string levels)
    {
        using var t = new TestHost();
        var g = Read(t, levels);
        Assert.Empty(g.GetAllLevelIDS());
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("level catalogue"));
    }
}
