/*
 * Turns a tag category into its text by using the enum number as an array index.
 */
namespace Rotorline.Game;

/// <summary>The categories of scene objects, compared by tag text.</summary>
public static class Tags
{
    public enum GameTags
    {
        Player = 0,
        UI = 1,
        PersistenObject = 2,
        EnvBlock = 3,
        FX = 4,
        WindZone = 5,
        CheckPoint = 6,
        CheckpointCollider = 7,
        EnvBoundary = 8,
        Pickup = 9,
        WeatherTrigger = 10,
    }

    /// <summary>
    /// Order must follow the enum's numbers: EnvBlock is 3 and reads the fourth entry. The text at
    /// 2 matches PersistentObject.PersistentTag, not the enum member's spelling.
    /// </summary>
    public static readonly string[] TagValues =
    [
        "Player",
        "UI",
        "PersistentObject",
        "EnvBlock",
        "FX",
        "WindZone",
        "CheckPoint",
        "CheckpointCollider",
        "EnvBoundary",
        "Pickup",
        "WeatherTrigger",
    ];

    public static string GetTagFor(GameTags tag) => TagValues[(int)tag];
}
