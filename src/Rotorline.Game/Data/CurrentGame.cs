namespace Rotorline.Game;

/// <summary>
/// The current selection, shared by the menus and the session. The session manager adds the level, the
/// objective text and the endless weather to this same record.
/// </summary>
public static partial class CurrentGame
{
    /// <summary>Id of the drone the player flies; set at boot from the save data and by the drone menus.</summary>
    public static string? currSelectedDrone;

    /// <summary>Id of the drone shown in the drone menus; equal to the selection after boot.</summary>
    public static string? currViewingDrone;

    [Rotorline.Engine.ResetOnHostStart]
    private static void ResetSelection()
    {
        currSelectedDrone = null;
        currViewingDrone = null;
    }
}
