using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>One catalogue drone: its ratings, prices, level requirement, boost and default looks.</summary>
public sealed class DroneData
{
    public enum DroneClass
    {
        C = 0,
        B = 1,
        A = 2,
        /// <summary>The top class.</summary>
        S = 3,
    }

    public const string DefaultLightColor = "#FF0000";
    public const string DefaultNamePlateText = "Racer";

    /// <summary>Unique id; also the drone's pool template name and icon sprite name.</summary>
    public string? _id;
    public string? _name;
    public DroneClass _class = DroneClass.C;
    public int _power;
    public int _handling;
    public int _aerodynamics;
    public int _priceInCash;
    public int _priceInGold;

    /// <summary>Hex text: "RRGGBB" or "RRGGBBAA", optionally prefixed by "#" or "0x".</summary>
    public string? _defaultPaintColor;

    /// <summary>Owned from the start.</summary>
    public bool _isDefDrone;

    /// <summary>Player level at which the drone becomes purchasable.</summary>
    public int _levelReq;

    public DroneBoostData _boostData = new();
    public bool _isNotCustomizable;
    public DroneLightsData.LightType _defLightType = DroneLightsData.LightType.None;
    public DroneLightsData.LightColorType _defLightColorType = DroneLightsData.LightColorType.Normal;
    public string _defLightColor = DefaultLightColor;
    public string _defNamePlateText = DefaultNamePlateText;

    public Color GetPaintColor() => VOK_Utilities.hexToColor(_defaultPaintColor ?? "");
}

public enum DroneBoostType
{
    None = 0,
    XP = 1,
    Cash = 2,
}

/// <summary>A reward boost: a percentage added to a session's cash or experience.</summary>
public sealed class DroneBoostData
{
    public DroneBoostType _boostType = DroneBoostType.None;
    public int _boostPercentage;

    public DroneBoostData()
    {
    }

    public DroneBoostData(DroneBoostType type, int percentage)
    {
        _boostType = type;
        _boostPercentage = percentage;
    }
}

/// <summary>The customization prices (cash) and level requirements of one drone class.</summary>
public sealed class DroneCommonData
{
    public DroneData.DroneClass _class;
    public int _paintCost;
    public int _namePlateCost;
    public int _namePlateLevelReq;
    public int _normalLightCost;
    public int _normalLightLevelReq;
    public int _strobesCost;
    public int _strobesLevelReq;
}
