namespace Rotorline.Game;

/// <summary>
/// Where a level stands in the career and what the menus call it: the tutorial first, untitled by a number, then
/// the levels in catalogue order as "Level 1", "Level 2", ... whatever their ids or names.
/// </summary>
public static class CareerOrder
{
    /// <summary>The career level whose opening offers a look at the drones that unlocked on the way there.</summary>
    public const int NewDronesHintPlace = 6;

    /// <summary>0 for the tutorial, else the level's number in the career (the first level after the tutorial is 1); -1 when the catalogue has no such level.</summary>
    public static int PlaceOf(string? levelID)
    {
        if (levelID == null) return -1;
        if (levelID == GameManager.TutorialLevelID) return 0;
        var ids = GameLinks.CareerLevels?.GetAllLevelIDS();
        if (ids == null) return -1;
        int place = 0;
        foreach (var id in ids)
        {
            if (id == GameManager.TutorialLevelID) continue;
            place++;
            if (id == levelID) return place;
        }
        return -1;
    }

    /// <summary>"Tutorial" for the tutorial, else "Level 6: Pillar Rows" (the level's name alone when the catalogue does not place it).</summary>
    public static string TitleOf(LevelMap level)
    {
        if (level._levelID == GameManager.TutorialLevelID) return VOK_ZB_Strings.TUTORIAL;
        int place = PlaceOf(level._levelID);
        return place > 0 ? $"{VOK_ZB_Strings.LEVEL} {place}: {level._levelName}" : level._levelName;
    }
}
