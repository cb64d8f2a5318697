using Rotorline.Engine;
using LightType = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game;

/// <summary>What the customization menu's buy button offers for the look on show.</summary>
public enum CustomizeOfferKind
{
    /// <summary>Nothing to buy: the look on show is the drone's own (or there is nothing to keep).</summary>
    None,

    /// <summary>"Buy" for the full price.</summary>
    Buy,

    /// <summary>"Recolor" for a share of a light set's price.</summary>
    Recolor,

    /// <summary>"Fit", free: a light set the drone already has.</summary>
    Fit,

    /// <summary>Shown but not for sale until the player reaches <see cref="CustomizeOffer.LevelReq"/>.</summary>
    LevelLock,
}

/// <summary>An offer: its kind, its price in cash, and the level a locked one needs.</summary>
public readonly record struct CustomizeOffer(CustomizeOfferKind Kind, int Amount = 0, int LevelReq = 0)
{
    public static readonly CustomizeOffer Nothing = new(CustomizeOfferKind.None);

    /// <summary>Something the buy button can take (bought, recoloured or fitted).</summary>
    public bool CanTake => Kind is CustomizeOfferKind.Buy or CustomizeOfferKind.Recolor or CustomizeOfferKind.Fit;

    /// <summary>
    /// The offer for the preview <paramref name="preview"/> against the drone's saved looks <paramref name="saved"/>, on
    /// the tab <paramref name="tab"/>, with the prices and levels of the drone's class row and the player's level.
    /// Colours are compared as colours, so "#3FA7D6" from the catalogue and "3FA7D6" from the picker are the same.
    /// </summary>
    public static CustomizeOffer For(CustomizeType tab, DroneCustomizationData saved, DroneCustomizationData preview, DroneCommonData row, int level)
    {
        switch (tab)
        {
            case CustomizeType.Paint:
                return SameColour(preview.paintData?._paintColorHex, saved.paintData?._paintColorHex)
                    ? Nothing
                    : new CustomizeOffer(CustomizeOfferKind.Buy, row._paintCost);

            case CustomizeType.Nameplate:
            {
                string text = preview.namePlateData?._nameText ?? "";
                if (string.Equals(text, saved.namePlateData?._nameText ?? "", StringComparison.Ordinal)) return Nothing;
                // An empty plate is nothing to pay for.
                if (string.IsNullOrWhiteSpace(text)) return Nothing;
                bool free = saved.namePlateData?.isFreeFromLevelReq ?? false;
                return !free && level < row._namePlateLevelReq
                    ? new CustomizeOffer(CustomizeOfferKind.LevelLock, LevelReq: row._namePlateLevelReq)
                    : new CustomizeOffer(CustomizeOfferKind.Buy, row._namePlateCost);
            }

            default:
                return ForLights(saved, preview, row, level);
        }
    }

    private static CustomizeOffer ForLights(DroneCustomizationData saved, DroneCustomizationData preview, DroneCommonData row, int level)
    {
        var t = preview.activeLightType;
        var savedSet = Entry(saved, t);
        bool sameColour = SameColour(Entry(preview, t)?._lightColorHex, savedSet?._lightColorHex);
        int cost = t == LightType.Strobes ? row._strobesCost : row._normalLightCost;
        int levelReq = t == LightType.Strobes ? row._strobesLevelReq : row._normalLightLevelReq;

        if (t == saved.activeLightType)
            return t == LightType.None || sameColour ? Nothing : Recolor(cost);
        if (t == LightType.None) return new CustomizeOffer(CustomizeOfferKind.Fit);
        if (savedSet is not { _isBought: true })
        {
            bool free = savedSet?._isFreeFromLevelReq ?? false;
            return free || level >= levelReq
                ? new CustomizeOffer(CustomizeOfferKind.Buy, cost)
                : new CustomizeOffer(CustomizeOfferKind.LevelLock, LevelReq: levelReq);
        }
        return sameColour ? new CustomizeOffer(CustomizeOfferKind.Fit) : Recolor(cost);
    }

    /// <summary>A recolour costs the set's price times the class table's share, cut down to whole cash: 75 recolours for 37.</summary>
    public static CustomizeOffer Recolor(int cost) => new(CustomizeOfferKind.Recolor, RecolorPrice(cost));

    public static int RecolorPrice(int cost) => (int)(cost * DronesDataManager.RecolorCostPercentage);

    private static DroneLightsData? Entry(DroneCustomizationData looks, LightType type)
        => looks.lightsData != null && looks.lightsData.TryGetValue(type, out var set) ? set : null;

    /// <summary>Two colour texts name the same colour (with or without '#', in either case).</summary>
    public static bool SameColour(string? a, string? b)
    {
        var x = VOK_Utilities.hexToColor(a ?? "");
        var y = VOK_Utilities.hexToColor(b ?? "");
        return x.R8 == y.R8 && x.G8 == y.G8 && x.B8 == y.B8;
    }
}
