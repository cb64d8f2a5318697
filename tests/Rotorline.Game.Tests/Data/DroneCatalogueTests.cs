/*
 * Checks how DronesDataManager turns catalogue text into drones and class prices, and whether the
 * shipped data makes a sensible progression. Most tests create a TestHost, load small XML
 * catalogues through the Catalogue helper and query the manager that comes back. The roster and
 * level-up tests call Init instead, to go through the manager's own start. Fallbacks for bad text,
 * repeated ids, unknown ids, enciphered input and unreadable catalogues are pinned down here,
 * partly through the host's log.
 */
using System.Xml;
using Rotorline.Engine;
using Xunit;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game.Tests.Data;

public sealed class DroneCatalogueTests
{
    /// <summary>
    /// Calls the two loaders directly, without Init. A TestHost must be alive already, and without
    /// a class text the shipped class table is used.
    /// </summary>
    private static DronesDataManager Catalogue(string drones, string? classes = null)
    {
        var m = new GameObject("drones").AddComponent<DronesDataManager>();
        m.LoadDronesData(drones);
        m.LoadDronesCommonData(classes ?? Catalogues.ShippedClasses());
        return m;
    }

    [Fact]
    public void TheShippedRosterIsAFairProgression()
    {
        using var t = new TestHost();
        var m = new GameObject("drones").AddComponent<DronesDataManager>();
        bool called = false;
        m.Init(() => called = true);
        // The callback is checked straight after Init, so loading has to finish within the call.
        Assert.True(called);

        var ids = m.GetAllDroneIDS();
        Assert.True(ids.Count >= 16);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var drones = ids.Select(id => m.GetDroneDataFor(id)!).ToList();
        Assert.Equal(drones.Count, drones.Select(d => d._name).Distinct().Count());
        Assert.True(drones[0]._isDefDrone);
        Assert.Equal(1, drones[0]._levelReq);
        Assert.Equal(0, drones[0]._priceInCash + drones[0]._priceInGold);

        // Classes are compared in the order the manager lists them, each by its average power, so
        // single drones may overlap with a neighbouring class.
        double previousPower = 0;
        foreach (var c in m.GetAllDroneClasses())
        {
            var inClass = drones.Where(d => d._class == c).ToList();
            Assert.True(inClass.Count >= 4, $"class {c}");
            double power = inClass.Average(d => d._power);
            Assert.True(power > previousPower, $"class {c} is not stronger than the one below");
            previousPower = power;
            Assert.NotNull(m.GetDroneCommonDataForClass(c));
        }
        // The starter is left out because it is free and would break the rule of one price.
        foreach (var d in drones.Skip(1))
        {
            Assert.InRange(d._power, 20, 100);
            Assert.InRange(d._levelReq, 1, 40);
            // The comparisons bind tighter than the exclusive or, so exactly one price must be
            // positive: 500 cash and 0 gold passes, while both or neither fails.
            Assert.True(d._priceInCash > 0 ^ d._priceInGold > 0, $"{d._id} needs one price, in cash or in gold");
            Assert.False(string.IsNullOrEmpty(d._defaultPaintColor));
        }
        Assert.Contains(drones, d => d._boostData._boostType == DroneBoostType.Cash);
        Assert.Contains(drones, d => d._boostData._boostType == DroneBoostType.XP);
        Assert.Contains(drones, d => d._priceInGold > 0);
        Assert.True(drones.Max(d => d._levelReq) >= 35);
    }

    [Fact]
    public void EveryParameterIsRead()
    {
        using var t = new TestHost();
        // The second drone is needed because a lone one would be taken as enciphered. It also
        // leaves out the optional elements, which shows their defaults further down.
        var m = Catalogue(Catalogues.Drones(
            "<Drone><ID>X</ID><Name>Ex</Name><Class>S</Class><Power>91</Power><Handling>80</Handling><Aerodynamics>77</Aerodynamics>"
            + "<CostInGold>300</CostInGold><Paint>0xFF112233</Paint><LevelReq>30</LevelReq><XPBoost>15</XPBoost><NotCustomizable>no</NotCustomizable>"
            + "<DefLightType>Strobes</DefLightType><DefLightColorType>Preconfigured</DefLightColorType><DefLightColor>#00FF00</DefLightColor>"
            + "<DefNamePlateText>Ace</DefNamePlateText><Unknown>1</Unknown></Drone>",
            Catalogues.Drone("Y")));
        var d = m.GetDroneDataFor("X")!;
        Assert.Equal(("Ex", DroneClass.S, 91, 80, 77), (d._name, d._class, d._power, d._handling, d._aerodynamics));
        Assert.Equal((0, 300, 30), (d._priceInCash, d._priceInGold, d._levelReq));
        Assert.Equal((DroneBoostType.XP, 15), (d._boostData._boostType, d._boostData._boostPercentage));
        // The element's text is "no", yet the flag is set: its presence decides, not its content.
        Assert.True(d._isNotCustomizable);
        Assert.False(d._isDefDrone);
        Assert.Equal(DroneLightsData.LightType.Strobes, d._defLightType);
        Assert.Equal(DroneLightsData.LightColorType.Preconfigured, d._defLightColorType);
        Assert.Equal(("#00FF00", "Ace"), (d._defLightColor, d._defNamePlateText));
        // The paint text 0xFF112233 is expected to split into the bytes FF, 11, 22 and 33, in that
        // order.
        Assert.Equal(Color.FromBytes(0xFF, 0x11, 0x22, 0x33), d.GetPaintColor());

        var y = m.GetDroneDataFor("Y")!;
        Assert.Equal(("#FF0000", "Racer", DroneBoostType.None), (y._defLightColor, y._defNamePlateText, y._boostData._boostType));
    }

    /// <summary>
    /// A drone holds a single boost, so the second element replaces both type and percentage: XP 10
    /// followed by Cash 20 leaves Cash 20, with nothing added up.
    /// </summary>
    [Theory]
    [InlineData("<XPBoost>10</XPBoost><CashBoost>20</CashBoost>", DroneBoostType.Cash, 20)]
    [InlineData("<CashBoost>20</CashBoost><XPBoost>10</XPBoost>", DroneBoostType.XP, 10)]
    [InlineData("", DroneBoostType.None, 0)]
    public void TheLaterBoostWins(string boosts, DroneBoostType type, int percent)
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Drones(Catalogues.Drone("A", extra: boosts), Catalogues.Drone("B")));
        Assert.Equal((type, percent), (m.GetDroneDataFor("A")!._boostData._boostType, m.GetDroneDataFor("A")!._boostData._boostPercentage));
    }

    /// <summary>
    /// Class letters are case-sensitive, so "a" is refused as "Q" is. The last row has no class at
    /// all and arrives at the same default, C.
    /// </summary>
    [Theory]
    [InlineData("<Class>Q</Class>", DroneClass.C)]
    [InlineData("<Class>a</Class>", DroneClass.C)]
    [InlineData("<DefLightType>Laser</DefLightType>", DroneClass.C)]
    public void UnrecognisedTextLeavesTheDefault(string element, DroneClass expected)
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Drones("<Drone><ID>A</ID>" + element + "</Drone>", Catalogues.Drone("B")));
        Assert.Equal(expected, m.GetDroneDataFor("A")!._class);
        Assert.Equal(DroneLightsData.LightType.None, m.GetDroneDataFor("A")!._defLightType);
    }

    [Fact]
    public void AMalformedNumberIsLoggedAndLeftAtItsDefault()
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Drones("<Drone><ID>A</ID><Power>fast</Power><Handling>12</Handling></Drone>", Catalogues.Drone("B")));
        // The bad number costs that one field: power stays 0 and the handling after it is still
        // read as 12.
        Assert.Equal((0, 12), (m.GetDroneDataFor("A")!._power, m.GetDroneDataFor("A")!._handling));
        Assert.True(t.Log.Contains(LogLevel.Warning, "\"fast\""));
    }

    [Fact]
    public void TheFirstDroneIsTheDefaultAndUnknownIdsFallBackToIt()
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Drones(Catalogues.Drone("FIRST", "B"), Catalogues.Drone("OWNED", "S", extra: "<IsDefaultDrone/>"),
            Catalogues.Drone("FIRST", "A"), Catalogues.Drone("C2", "C")));
        // The default goes by position. OWNED carries the IsDefaultDrone mark, but FIRST comes
        // first and is returned.
        Assert.Equal("FIRST", m.GetDefaultDroneID());
        // A repeated id stays in the list twice, although a lookup finds just its first record.
        Assert.Equal(["FIRST", "OWNED", "FIRST", "C2"], m.GetAllDroneIDS());
        Assert.Equal(DroneClass.B, m.GetDroneDataFor("FIRST")!._class); // the first record of a repeated id wins
        Assert.Equal(0, m.GetDroneOrderIndex("FIRST"));
        Assert.Equal(-1, m.GetDroneOrderIndex("nope"));
        // An unknown id takes the class of the default drone, here B from FIRST, while its order
        // index is -1 and its name is the id itself.
        Assert.Equal(DroneClass.B, m.GetDroneClassForDrone("nope"));
        // 600 is the paint cost of class B in the shipped table, reached through the default
        // drone, so a change of that price must be made here too.
        Assert.Equal(600, m.GetDroneCommonDataForDrone("nope")!._paintCost);
        Assert.Equal("nope", m.GetDroneNameForID("nope"));
        Assert.Null(m.GetDroneDataFor(null));
        Assert.False(m.DoesDroneExist(null));
        Assert.Equal(["C2"], m.GetDronesForClass(DroneClass.C));

        // The selection is static state, so an id from another catalogue can be left in it; the
        // manager then answers with its own default.
        CurrentGame.currSelectedDrone = "nope";
        Assert.Equal("FIRST", m.GetCurrentSelectedDrone());
        CurrentGame.currViewingDrone = "OWNED";
        Assert.Equal("OWNED", m.GetCurrentViewingDroneData()!._id);
    }

    [Theory]
    [InlineData(DroneClass.A, "ClassAIcon")]
    [InlineData(DroneClass.S, "ClassSIcon")]
    public void ClassSpritesJoinTheLetterWithoutSeparators(DroneClass c, string sprite)
    {
        using var t = new TestHost();
        Assert.Equal(sprite, new GameObject("drones").AddComponent<DronesDataManager>().GetSpriteNameForDroneClass(c));
    }

    [Fact]
    public void ReachingALevelAnnouncesItsDronesAtTheTopInCatalogueOrder()
    {
        using var t = new TestHost();
        var record = new Recorder();
        GameLinks.Notifications = record;
        var m = new GameObject("drones").AddComponent<DronesDataManager>();
        // A name without a resource behind it keeps the shipped roster out, so the announcements
        // can come just from the three drones loaded after Init.
        m.DronesDataXML = "none-such";
        m.Init(static () => { });
        m.LoadDronesData(Catalogues.Drones(Catalogues.Drone("P", levelReq: 5), Catalogues.Drone("Q", levelReq: 4), Catalogues.Drone("R", levelReq: 5)));

        // The required level must match exactly: level 5 announces P and R but not Q at 4, and
        // level 6 adds nothing, so earlier unlocks are not repeated.
        ProgressionManager.RaiseLevelUp(5);
        Assert.Equal(["top Unlocked Name of P [P]", "top Unlocked Name of R [R]"], record.Calls);
        ProgressionManager.RaiseLevelUp(6);
        Assert.Equal(2, record.Calls.Count);
    }

    [Fact]
    public void TheClassTableKeepsKnownClassesAndTheFirstOfARepeat()
    {
        using var t = new TestHost();
        // Rows are matched by their id attribute and not by element name. Z is no known class and
        // is dropped, the unknown child is ignored, and the second B with a cost of 99 does not
        // replace the first.
        var m = Catalogue(Catalogues.Basic(),
            "<?xml version=\"1.0\"?><T><R id=\"B\"><PaintCost>10</PaintCost><NamePlateCost levelReq=\"7\">20</NamePlateCost>"
            + "<NormalLightCost levelReq=\"8\">30</NormalLightCost><StrobesLightCost levelReq=\"9\">40</StrobesLightCost><Other/></R>"
            + "<R id=\"Z\"><PaintCost>1</PaintCost></R><R id=\"B\"><PaintCost>99</PaintCost></R></T>");
        var b = m.GetDroneCommonDataForClass(DroneClass.B)!;
        Assert.Equal((DroneClass.B, 10, 20, 7, 30, 8, 40, 9),
            (b._class, b._paintCost, b._namePlateCost, b._namePlateLevelReq, b._normalLightCost, b._normalLightLevelReq, b._strobesCost, b._strobesLevelReq));
        // A class without a row gives null, not an entry filled with zeros.
        Assert.Null(m.GetDroneCommonDataForClass(DroneClass.A));
    }

    [Fact]
    public void TheShippedClassTableRaisesPricesWithTheClass()
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Basic());
        var rows = m.GetAllDroneClasses().Select(c => m.GetDroneCommonDataForClass(c)!).ToList();
        // Each class is compared with the one before it. Prices must rise strictly, while the
        // level needed for strobes may stay the same.
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i]._paintCost > rows[i - 1]._paintCost);
            Assert.True(rows[i]._strobesCost > rows[i - 1]._strobesCost);
            Assert.True(rows[i]._strobesLevelReq >= rows[i - 1]._strobesLevelReq);
        }
    }

    [Fact]
    public void AnEncipheredCatalogueReadsLikeThePlainOne()
    {
        using var t = new TestHost();
        var doc = new XmlDocument();
        doc.LoadXml(Catalogues.ShippedDrones());
        // Changes the document in place, so its OuterXml below is the enciphered text.
        Assert.True(XMLEncrypter.EncipherDocument(doc, XMLEncrypter.key));
        // The root is left with a single child, and that is the shape by which the loader
        // recognises an enciphered catalogue.
        Assert.Single(doc.DocumentElement!.ChildNodes);

        var plain = Catalogue(Catalogues.ShippedDrones());
        var ciphered = new GameObject("other").AddComponent<DronesDataManager>();
        ciphered.LoadDronesData(doc.OuterXml);
        Assert.Equal(plain.GetAllDroneIDS(), ciphered.GetAllDroneIDS());
        foreach (var id in plain.GetAllDroneIDS())
        {
            var (a, b) = (plain.GetDroneDataFor(id)!, ciphered.GetDroneDataFor(id)!);
            Assert.Equal((a._name, a._class, a._power, a._handling, a._aerodynamics, a._priceInCash, a._priceInGold, a._levelReq, a._defaultPaintColor),
                (b._name, b._class, b._power, b._handling, b._aerodynamics, b._priceInCash, b._priceInGold, b._levelReq, b._defaultPaintColor));
        }
    }

    /// <summary>
    /// Fixes the price of that recognition: one plain drone has the same shape, so deciphering is
    /// tried and fails, the error is logged and the catalogue stays empty with no default id.
    /// </summary>
    [Fact]
    public void APlainCatalogueWithASingleDroneIsTakenAsEncipheredAndFails()
    {
        using var t = new TestHost();
        var m = Catalogue(Catalogues.Drones(Catalogues.Drone("ONLY")));
        Assert.Equal(0, m.GetDronesCount());
        Assert.Null(m.GetDefaultDroneID());
        Assert.True(t.Log.Contains(LogLevel.Error, "at least two entries"));
    }

    /// <summary>
    /// The three rows stand for no text at all, text that is not XML, and valid XML without drones.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<not xml")]
    [InlineData("<?xml version=\"1.0\"?><Drones></Drones>")]
    public void AnUnreadableCatalogueIsLoggedAndBootGoesOn(string? text)
    {
        using var t = new TestHost();
        var m = Catalogue(text!);
        Assert.Equal(0, m.GetDronesCount());
        // Catalogue goes on to load the shipped class table, so a count of exactly one also shows
        // that the table adds no error of its own.
        Assert.Equal(1, t.Log.Count(LogLevel.Error));

        // The player data must still finish its start on an empty catalogue, and it then reports
        // no viewed drone instead of throwing.
        var data = new GameObject("data").AddComponent<GameDataManager>();
        bool called = false;
        data.Init(() => called = true);
        Assert.True(called);
        Assert.Null(data.GetCurrentViewingDroneData());
    }
}
