/*
 * Holds the editable looks of a drone, as the save data and the menus pass them around.
 * DroneCustomizationData is the root: it owns a paint record, a nameplate record and a dictionary
 * of light records, and activeLightType names the light set in use. The plain constructors keep
 * the references they are given, while the copy constructors build new records all the way down.
 * GameDataManager relies on those copies when it hands out or stores looks, so that edits on one
 * side do not reach the other.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A drone's looks as the player has bought them: paint, the three light sets and the nameplate.</summary>
public sealed class DroneCustomizationData
{
    public string? droneID;
    public DronePaintData? paintData;
    public DroneLightsData.LightType activeLightType = DroneLightsData.LightType.None;
    /// <summary>
    /// Copying and merging go by the key and leave each record's own _lightType as it stands. Null
    /// means that no light sets were recorded.
    /// </summary>
    public Dictionary<DroneLightsData.LightType, DroneLightsData>? lightsData;
    public DroneNamePlateData? namePlateData;

    public DroneCustomizationData()
    {
    }

    public DroneCustomizationData(string? droneID, DronePaintData? paintData, DroneLightsData.LightType activeLightType,
        Dictionary<DroneLightsData.LightType, DroneLightsData>? lightsData, DroneNamePlateData? namePlateData)
    {
        // The records are taken over, not copied: a later change to the caller's paint, lights or
        // nameplate shows here too. Use the copy constructor where the two must stay apart.
        this.droneID = droneID;
        this.paintData = paintData;
        this.activeLightType = activeLightType;
        this.lightsData = lightsData;
        this.namePlateData = namePlateData;
    }

    /// <summary>A deep copy: new paint, nameplate and light records.</summary>
    /// <remarks>
    /// Light sets missing from the source (a hand-edited save) are copied as absent rather than failing,
    /// so that a damaged record never stops a menu.
    /// </remarks>
    public DroneCustomizationData(DroneCustomizationData other)
    {
        droneID = other.droneID;
        paintData = other.paintData == null ? null : new DronePaintData(other.paintData);
        activeLightType = other.activeLightType;
        namePlateData = other.namePlateData == null ? null : new DroneNamePlateData(other.namePlateData);
        if (other.lightsData != null)
        {
            // The 3 is only a starting capacity, one slot for each LightType value.
            lightsData = new Dictionary<DroneLightsData.LightType, DroneLightsData>(3);
            foreach (var kv in other.lightsData)
                lightsData[kv.Key] = new DroneLightsData(kv.Value);
        }
    }
}

public sealed class DronePaintData
{
    public string? _paintColorHex;

    public DronePaintData()
    {
    }

    public DronePaintData(string? paintColorHex) => _paintColorHex = paintColorHex;

    public DronePaintData(DronePaintData other) => _paintColorHex = other._paintColorHex;

    /// <summary>
    /// The text is parsed anew at each call, so a change to _paintColorHex shows at once; a null is
    /// passed on as empty text.
    /// </summary>
    public Color GetColor() => VOK_Utilities.hexToColor(_paintColorHex ?? "");
}

public sealed class DroneLightsData
{
    public enum LightType
    {
        None = 0,
        Normal = 1,
        Strobes = 2,
    }

    public enum LightColorType
    {
        /// <summary>The lights take the record's colour.</summary>
        Normal = 0,

        /// <summary>The lights keep the colours they were made with.</summary>
        Preconfigured = 1,
    }

    public LightType _lightType;
    public string? _lightColorHex;
    public bool _isFreeFromLevelReq;
    public bool _isBought;
    public LightColorType _lightColType;

    public DroneLightsData()
    {
    }

    public DroneLightsData(LightType lightType, string? lightColorHex, bool isFreeFromLevelReq, bool isBought, LightColorType lightColType)
    {
        _lightType = lightType;
        _lightColorHex = lightColorHex;
        _isFreeFromLevelReq = isFreeFromLevelReq;
        _isBought = isBought;
        _lightColType = lightColType;
    }

    /// <summary>
    /// Strings and value types are all this record holds, so passing them on gives an independent
    /// copy. A new field must be added to the constructor called here too, or copies silently lose
    /// it.
    /// </summary>
    public DroneLightsData(DroneLightsData other)
        : this(other._lightType, other._lightColorHex, other._isFreeFromLevelReq, other._isBought, other._lightColType)
    {
    }
}

public sealed class DroneNamePlateData
{
    public string? _nameText;
    public bool isFreeFromLevelReq;

    public DroneNamePlateData()
    {
    }

    public DroneNamePlateData(string? nameText, bool isFreeFromLevelReq)
    {
        _nameText = nameText;
        this.isFreeFromLevelReq = isFreeFromLevelReq;
    }

    public DroneNamePlateData(DroneNamePlateData other) : this(other._nameText, other.isFreeFromLevelReq)
    {
    }
}
