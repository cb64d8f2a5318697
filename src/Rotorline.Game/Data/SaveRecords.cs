/*
 * Holds the player's saved progress as plain mutable objects, with SaveData at the root and the
 * smaller records hanging from it. SaveFileCodec fills and writes these fields one by one, so a
 * new field is not stored until it is added to both its write and read sides. Nullable members
 * mark parts a save may lack, and some initial values double as the codec's fallbacks. The vector
 * and quaternion structs at the end stand apart from that tree and convert implicitly to and from
 * the System.Numerics types.
 */
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The root of the save file; members in file order.</summary>
public sealed class SaveData
{
    public string? CurrentSelectedDroneID;
    public string? LastCompletedStageID;
    public Dictionary<string, GDM_DroneData>? DronesDataDict;
    public Dictionary<string, CareerLevelData>? CareerLevelsDataDict;
    public Dictionary<string, GameStat>? GameStats;
    public Dictionary<string, VOK_Achievement>? GameAchievements;
    public List<CurrencyData>? currencyDataList;
    public List<VirtualItemsData>? virtualItemsData;
    public List<string>? RewardNotificationIDList;
    /// <summary>
    /// Not nullable, so a SaveData made in code starts with the enum's zero value, whereas the
    /// codec falls back to Joystick when the element is absent.
    /// </summary>
    public GameControlType userSelectedControlType;
    public BatteryData? batteryData;
    public RTMProfileData? rtmProfileData;
    public Dictionary<WeatherType, EndlessModeData>? EndlessModeDataDict;
    public Dictionary<string, VOK_ZB_Objective>? GameObjectives;
    public MysteryBoxData? mysteryBoxData;

    /// <summary>
    /// Item balances the item file did not have yet when this save was written (a payment between its two
    /// writes, or an item file the disk refused); absent in every other save.
    /// </summary>
    public List<CurrencyData>? pendingItemBalances;
}

/// <summary>What the player owns of one catalogue drone.</summary>
public sealed class GDM_DroneData
{
    public string? droneID;
    public string? droneName;
    public bool isBought;

    /// <summary>The drone's level requirement does not apply.</summary>
    public bool isFreeFromLevelReq;

    public DroneCustomizationData? customizationData;

    /// <summary>
    /// Any missing link, from the customization down to the hex text, passes an empty string to
    /// hexToColor instead of a null. The colour is worked out again on each call, so it follows
    /// changes to the paint data.
    /// </summary>
    public Color GetDronePaintColor() => VOK_Utilities.hexToColor(customizationData?.paintData?._paintColorHex ?? "");
}

public sealed class CareerLevelData
{
    public string? level_id;
    public bool isComplete;
    public bool isBonusComplete;
}

public sealed class EndlessModeData
{
    public WeatherType modeWeatherType;
    public bool isFreeFromLevelReq;

    public EndlessModeData(WeatherType modeWeatherType, bool isFreeFromLevelReq)
    {
        this.modeWeatherType = modeWeatherType;
        this.isFreeFromLevelReq = isFreeFromLevelReq;
    }
}

public sealed class BatteryData
{
    public const int DefaultCount = 10;

    /// <summary>
    /// Also the value the codec keeps when a stored battery has no count, so changing DefaultCount
    /// affects such saves as well as new players.
    /// </summary>
    public int currBatteryCount = DefaultCount;

    /// <summary>Start of the recharge period now running; the earliest instant for a new player.</summary>
    public DateTime batteryTimerStamp = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
}

public sealed class CurrencyData
{
    public string virtualCurrencyID = "";
    public int balance;

    public CurrencyData()
    {
    }

    public CurrencyData(string virtualCurrencyID, int balance)
    {
        this.virtualCurrencyID = virtualCurrencyID;
        this.balance = balance;
    }
}

public sealed class VirtualItemsData
{
    /// <summary>
    /// Starts as an empty string so that the parameterless constructor leaves no null ID; the codec
    /// likewise turns a null ID into an empty one.
    /// </summary>
    public string virtualItemID = "";
    public int balance;

    public VirtualItemsData()
    {
    }

    public VirtualItemsData(string virtualItemID, int balance)
    {
        this.virtualItemID = virtualItemID;
        this.balance = balance;
    }
}

public sealed class MysteryBoxData
{
    /// <summary>
    /// MinValue alone has an unspecified kind, which ToUniversalTime treats as local time, so the
    /// value is marked as UTC explicitly.
    /// </summary>
    public DateTime LastOpenedTimerStamp = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
}

/// <summary>The player's one-versus-one record.</summary>
public sealed class RTMProfileData
{
    public string? userID = "";
    public int winCount;
    public int lossCount;
    public int totalGamesPlayed;
    public int currentWinStreak;
    public int maxWinStreak;
}

/// <summary>A storable copy of a vector.</summary>
public struct Vector3Serializable
{
    public float x;
    public float y;
    public float z;

    public Vector3Serializable(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3Serializable(Vector3 v) : this(v.X, v.Y, v.Z)
    {
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    /// <summary>
    /// The conversions copy the three components, so a later change to one value does not reach the
    /// other.
    /// </summary>
    public static implicit operator Vector3(Vector3Serializable v) => v.ToVector3();

    public static implicit operator Vector3Serializable(Vector3 v) => new(v);

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator on any system: (1.5, 0, -2)
    /// gives "[1.5, 0, -2]".
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}

/// <summary>A storable copy of a rotation.</summary>
public struct QuaternionSerializable
{
    public float x;
    public float y;
    public float z;
    public float w;

    public QuaternionSerializable(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public QuaternionSerializable(Quaternion q) : this(q.X, q.Y, q.Z, q.W)
    {
    }

    /// <summary>
    /// Components are passed through in x, y, z, w order without normalizing, so a quaternion that
    /// is not of unit length stays that way.
    /// </summary>
    public readonly Quaternion ToQuaternion() => new(x, y, z, w);

    public static implicit operator Quaternion(QuaternionSerializable q) => q.ToQuaternion();

    public static implicit operator QuaternionSerializable(Quaternion q) => new(q);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}, {3}]", x, y, z, w);
}
