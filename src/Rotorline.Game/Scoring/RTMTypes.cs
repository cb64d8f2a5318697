namespace Rotorline.Game;

/// <summary>The kinds of message two players' games exchange in a one-versus-one race; the first byte of every packet.</summary>
public enum RTMDataType : byte
{
    PlayerData = 0,
    TransformData = 1,
    HostDeciderData = 2,
    LevelMapData = 3,
    PlayerReadyToStart = 4,
    PlayerReadyToLoadLevel = 5,
    PlayerRaceTime = 6,
    PlayerStartSuccessful = 7,
    RematchRequest = 8,
    PlayerDataUpdate = 9,
}

/// <summary>How a message travels: reliable and in order, or at most once with late ones dropped (the drone's state).</summary>
public enum RTMDataSendType : byte
{
    RELIABLE = 0,
    UNRELIABLE = 1,
}

/// <summary>One player's end of a race: finished or not, and the time.</summary>
public sealed class RTMPlayerScoreData
{
    public bool _didFinish;
    public float _raceTime;
}

/// <summary>The difficulty band of the blocks a race in a drone class is laid from.</summary>
public sealed class RTMDroneClassBlockRange
{
    public int minBlkLevel;
    public int maxBlkLevel;

    public RTMDroneClassBlockRange(int min, int max)
    {
        minBlkLevel = min;
        maxBlkLevel = max;
    }
}
