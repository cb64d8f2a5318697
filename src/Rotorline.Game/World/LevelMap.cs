using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// One career level, or an endless mode (then only the kind is set). Catalogue records are shared: the
/// session plays the very record the catalogue holds.
/// </summary>
public sealed class LevelMap
{
    public GameType _gameType = GameType.Checkpoint;

    /// <summary>The level's weathers; the first is the session's. None when the catalogue names none.</summary>
    public List<WeatherType>? _weatherTypes;

    public string _levelID = "";
    public string _levelName = "";
    public DroneClass _minDroneClass = DroneClass.C;

    /// <summary>The level that must be completed first; "none" opens it from the start.</summary>
    public string? _unlockReqLevelID;

    public int _cashReward;
    public int _xpReward;

    /// <summary>Gold paid once, the first time the bonus objective is met; 0 means no bonus objective.</summary>
    public int _bonusGoldReward;

    /// <summary>The blocks in flying order.</summary>
    public List<EnvBlockData> _envBlocksList = new();

    public float _initialTimeGiven;
    public float _scoreTarget;
    public float _speedZoneStayTarget;
    public float _speedZoneSpeedTarget;
    public float _bonusWithTimeLeft;
    public int _starsToCollect;
    public int _maxRespawns;

    public override string ToString() => _levelID.Length > 0 ? _levelID : _gameType.ToString();
}

/// <summary>One block of a level: its template, and the gate and weather change it carries.</summary>
public sealed class EnvBlockData
{
    public string _ID = "";
    public CheckpointData? _cpData;
    public WeatherChangeTriggerData? _weatherChangeData;
}

/// <summary>A checkpoint gate's time and kind.</summary>
public sealed class CheckpointData
{
    public float _addTime;
    public CheckPoint.CheckPointType _type;
}

public enum WeatherTriggerType
{
    Start = 0,
    End = 1,
}

/// <summary>A weather change placed on a block.</summary>
public sealed class WeatherChangeTriggerData
{
    public WeatherType wtype;
    public WeatherTriggerType triggerType;
}
