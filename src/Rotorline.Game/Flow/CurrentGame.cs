namespace Rotorline.Game;

/// <summary>What the session plays: the objective text and the endless weather (the drone selection sits beside).</summary>
public static partial class CurrentGame
{
    /// <summary>The level or mode being played; set by the menus before the main game scene loads, cleared at the main menu.</summary>
    public static LevelMap? currentLevelData;

    /// <summary>The objective text shown when a session starts.</summary>
    public static string currLevelObjText = "";

    /// <summary>The weather chosen for an endless run.</summary>
    public static WeatherType currEndlessModeWeatherType = WeatherType.Sun;

    [Rotorline.Engine.ResetOnHostStart]
    private static void ResetSession()
    {
        currentLevelData = null;
        currLevelObjText = "";
        currEndlessModeWeatherType = WeatherType.Sun;
    }
}
