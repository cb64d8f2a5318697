namespace Rotorline.Game;

/// <summary>
/// The current selection, shared by the menus and the session: the drone flown and shown, the level or mode
/// played, its objective text and the endless weather.
/// </summary>
public static class CurrentGame
{
    /// <summary>Id of the drone the player flies; set at boot from the save data and by the drone menus.</summary>
    public static string? currSelectedDrone;

    /// <summary>Id of the drone shown in the drone menus; equal to the selection after boot.</summary>
    public static string? currViewingDrone;

    /// <summary>The level or mode being played; set by the menus before the main game scene loads, cleared at the main menu.</summary>
    public static LevelMap? currentLevelData;

    /// <summary>The objective text shown when a session starts.</summary>
    public static string currLevelObjText;

    /// <summary>The weather chosen for an endless run.</summary>
    public static WeatherType currEndlessModeWeatherType;

    /// <summary>The session is a one-versus-one race against another player's game; cleared with the level at the main menu.</summary>
    public static bool isRTMGame;

    static CurrentGame() => ResetSelection();

    /// <summary>The one place the defaults are written: at first use, and again when a host starts.</summary>
    [Rotorline.Engine.ResetOnHostStart]
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(currLevelObjText))]
    private static void ResetSelection()
    {
        currSelectedDrone = null;
        currViewingDrone = null;
        currentLevelData = null;
        currLevelObjText = "";
        currEndlessModeWeatherType = WeatherType.Sun;
        isRTMGame = false;
    }
}
