/*
 * Checks CustomizeOffer.For, which compares a previewed look with the saved one for a given tab
 * and player level and answers with a kind plus a price or a required level. Each test builds a
 * saved look with Looks, copies it, changes the copy and asks for the offer. The expected prices
 * and levels come from Row, which the tests read and do not change. The last test covers the
 * rounding of the recolour price by itself.
 */
using Xunit;
using K = Rotorline.Game.CustomizeOfferKind;
using L = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game.Tests.Garage;

/// <summary>What the customization menu offers for a preview against the saved looks, by tab.</summary>
public class CustomizeOfferTests
{
    /// <summary>A class row: paint 250, nameplate 400 from level 3, normal lights 75 from level 2, strobes 600 from level 4.</summary>
    private static readonly DroneCommonData Row = new()
    {
        _paintCost = 250,
        _namePlateCost = 400,
        _namePlateLevelReq = 3,
        _normalLightCost = 75,
        _normalLightLevelReq = 2,
        _strobesCost = 600,
        _strobesLevelReq = 4,
    };

    /// <summary>
    /// By default neither real set is bought, so a test switches on just the ownership it needs.
    /// The None set is bought and free of its level in each look, and strobes are not free of
    /// theirs, so their lock applies until they are owned.
    /// </summary>
    private static DroneCustomizationData Looks(L active = L.None, bool normalBought = false, bool strobesBought = false, bool normalFree = false)
        => new("DRONE_01", new DronePaintData("#3FA7D6"), active, new Dictionary<L, DroneLightsData>
        {
            [L.None] = new(L.None, "#FFFFFF", true, true, DroneLightsData.LightColorType.Normal),
            [L.Normal] = new(L.None, "#FFFFFF", normalFree, normalBought, DroneLightsData.LightColorType.Normal),
            [L.Strobes] = new(L.None, "#FFFFFF", false, strobesBought, DroneLightsData.LightColorType.Normal),
        }, new DroneNamePlateData("Rookie", false));

    /// <summary>
    /// Ownership decides first: an owned set costs half its price in a new colour (75 gives 37, 600
    /// gives 300) and nothing in its old one, whatever the level. A set not owned is locked below
    /// its level and otherwise sold at full price, and a new colour adds nothing to that.
    /// </summary>
    public static TheoryData<string, L, L, bool, bool, bool, int, K, int> LightCases => new()
    {
        // case, saved active, preview active, normal bought, strobes bought, preview recoloured, player level, offer, price or level
        { "the saved none", L.None, L.None, false, false, false, 1, K.None, 0 },
        { "the saved normal lights unchanged", L.Normal, L.Normal, true, false, false, 1, K.None, 0 },
        { "the saved strobes unchanged", L.Strobes, L.Strobes, false, true, false, 1, K.None, 0 },
        { "the saved normal lights recoloured", L.Normal, L.Normal, true, false, true, 1, K.Recolor, 37 },
        { "the saved strobes recoloured", L.Strobes, L.Strobes, false, true, true, 1, K.Recolor, 300 },
        { "none while normal lights are fitted", L.Normal, L.None, true, false, false, 1, K.Fit, 0 },
        { "new normal lights at their level", L.None, L.Normal, false, false, false, 2, K.Buy, 75 },
        { "new normal lights below their level", L.None, L.Normal, false, false, true, 1, K.LevelLock, 2 },
        { "new strobes below their level", L.None, L.Strobes, false, false, false, 3, K.LevelLock, 4 },
        { "new strobes at their level, recoloured", L.None, L.Strobes, false, false, true, 4, K.Buy, 600 },
        { "strobes owned, their old colour", L.Normal, L.Strobes, true, true, false, 1, K.Fit, 0 },
        { "normal lights owned, recoloured", L.Strobes, L.Normal, true, true, true, 1, K.Recolor, 37 },
        { "strobes owned, recoloured", L.None, L.Strobes, false, true, true, 1, K.Recolor, 300 },
    };

    [Theory]
    [MemberData(nameof(LightCases))]
    public void Lights(string @case, L savedActive, L previewActive, bool normalBought, bool strobesBought, bool recoloured, int level, K kind, int figure)
    {
        var saved = Looks(savedActive, normalBought, strobesBought);
        // The copy must have light sets of its own. If it shared them with the saved look, the
        // recolouring below would change both, and no difference would be left to charge for.
        var preview = new DroneCustomizationData(saved) { activeLightType = previewActive };
        if (recoloured) preview.lightsData![previewActive]._lightColorHex = "FF8000";
        var offer = CustomizeOffer.For(CustomizeType.Lights, saved, preview, Row, level);
        // The message carries the case name and the offer, so a failing row can be told from its
        // neighbours.
        Assert.True(kind == offer.Kind, $"{@case}: {offer}");
        // The figure column holds a level for a locked offer and a price for the others.
        Assert.Equal(figure, kind == K.LevelLock ? offer.LevelReq : offer.Amount);
    }

    [Fact]
    public void ASetFreeOfItsLevel_IsForSaleBelowIt()
    {
        // Normal lights need level 2 and the player has 1, yet the free flag lifts the lock and
        // the full 75 is asked.
        var saved = Looks(normalFree: true);
        var preview = new DroneCustomizationData(saved) { activeLightType = L.Normal };
        Assert.Equal(new CustomizeOffer(K.Buy, 75), CustomizeOffer.For(CustomizeType.Lights, saved, preview, Row, 1));
    }

    /// <summary>
    /// Colours are compared without regard to a leading # or to letter case; a difference of one in
    /// the last digit already counts as a new colour.
    /// </summary>
    [Theory]
    [InlineData("#3FA7D6", K.None)]  // the saved colour as the catalogue writes it
    [InlineData("3FA7D6", K.None)]   // and as the picker does
    [InlineData("3fa7d6", K.None)]
    [InlineData("3FA7D7", K.Buy)]
    public void Paint_IsOfferedForAnyOtherColour_AtTheClassPrice(string previewHex, K kind)
    {
        var saved = Looks();
        var preview = new DroneCustomizationData(saved);
        preview.paintData!._paintColorHex = previewHex;
        var offer = CustomizeOffer.For(CustomizeType.Paint, saved, preview, Row, 1);
        Assert.Equal(kind, offer.Kind);
        Assert.Equal(kind == K.Buy ? 250 : 0, offer.Amount);
    }

    /// <summary>
    /// An unchanged or blank name ends the matter before level or price is looked at. After that
    /// level 2 is locked, unless the plate is free of its level, and level 3 itself is enough to
    /// buy.
    /// </summary>
    [Theory]
    [InlineData("Rookie", false, 1, K.None, 0)]
    [InlineData("", false, 9, K.None, 0)]     // nothing to pay for
    [InlineData("   ", false, 9, K.None, 0)]
    [InlineData("Ace", false, 2, K.LevelLock, 3)]
    [InlineData("Ace", true, 2, K.Buy, 400)]   // the saved plate is free of the level
    [InlineData("Ace", false, 3, K.Buy, 400)]
    public void Nameplate_IsOfferedForANewName_FromItsLevel(string text, bool free, int level, K kind, int figure)
    {
        var saved = Looks();
        // The flag is set before the copy is made, so saved and preview agree on it and differ in
        // the name alone.
        saved.namePlateData!.isFreeFromLevelReq = free;
        var preview = new DroneCustomizationData(saved);
        preview.namePlateData!._nameText = text;
        var offer = CustomizeOffer.For(CustomizeType.Nameplate, saved, preview, Row, level);
        Assert.Equal(kind, offer.Kind);
        Assert.Equal(figure, kind == K.LevelLock ? offer.LevelReq : offer.Amount);
    }

    /// <summary>
    /// Halves are cut rather than rounded: 75 gives 37, and a price of 1 gives a free recolour.
    /// </summary>
    [Theory]
    [InlineData(75, 37)]
    [InlineData(300, 150)]
    [InlineData(1, 0)]
    public void ARecolourCostsHalfThePrice_CutDown(int price, int recolour) => Assert.Equal(recolour, CustomizeOffer.RecolorPrice(price));
}
