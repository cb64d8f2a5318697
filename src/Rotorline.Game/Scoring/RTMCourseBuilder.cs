using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// Lays a versus race's course from a seed: the same seed and class give the same blocks in every game that has
/// the same block catalogue, from the easy end of the class's band to its hard end, then the finish.
/// </summary>
public static class RTMCourseBuilder
{
    /// <summary>Blocks of a course, the finish not counted.</summary>
    public const int CourseBlocks = 8;

    /// <summary>The difficulty band each drone class races in.</summary>
    public static readonly IReadOnlyDictionary<DroneClass, RTMDroneClassBlockRange> BlockRanges = new Dictionary<DroneClass, RTMDroneClassBlockRange>
    {
        [DroneClass.C] = new(1, 4),
        [DroneClass.B] = new(3, 6),
        [DroneClass.A] = new(5, 8),
        [DroneClass.S] = new(7, 10),
    };

    /// <summary>The blocks for <paramref name="seed"/> in <paramref name="droneClass"/>, drawn from the catalogue's difficulty lists.</summary>
    public static RTMCourse Build(int seed, DroneClass droneClass, IReadOnlyDictionary<int, List<string>> blocksByLevel)
    {
        var course = new RTMCourse { Seed = seed, Class = droneClass };
        var range = BlockRanges[droneClass];
        // Our own generator, not the game's: a course must come out the same in both games.
        var random = new Random(seed);
        int span = range.maxBlkLevel - range.minBlkLevel + 1;
        for (int i = 0; i < CourseBlocks; i++)
        {
            int level = range.minBlkLevel + i * span / CourseBlocks;
            if (!blocksByLevel.TryGetValue(level, out var names) || names.Count == 0) continue;
            course.Blocks.Add(names[random.Next(names.Count)]);
        }
        return course;
    }

    /// <summary>Both courses hold the same blocks in the same order.</summary>
    public static bool Same(RTMCourse a, RTMCourse b) => a.Seed == b.Seed && a.Class == b.Class && a.Blocks.SequenceEqual(b.Blocks, StringComparer.Ordinal);

    /// <summary>The level record a course is flown as: a race to the finish gate, no gates on the way, in the sun.</summary>
    public static LevelMap ToLevel(RTMCourse course)
    {
        var level = new LevelMap
        {
            _gameType = GameType.Checkpoint,
            _levelID = "versus",
            _levelName = "1v1",
            _minDroneClass = course.Class,
            _weatherTypes = [WeatherType.Sun],
        };
        foreach (var block in course.Blocks) level._envBlocksList.Add(new EnvBlockData { _ID = block });
        return level;
    }

    /// <summary>
    /// A stamp of the block catalogue (levels and names, in order): two games lay the same course from a seed
    /// only when their stamps agree.
    /// </summary>
    public static uint CatalogueStamp(IReadOnlyDictionary<int, List<string>> blocksByLevel)
    {
        uint hash = 2166136261;
        foreach (var level in blocksByLevel.Keys.OrderBy(static k => k))
        {
            hash = (hash ^ (uint)level) * 16777619;
            foreach (var name in blocksByLevel[level])
                foreach (char c in name) hash = (hash ^ c) * 16777619;
        }
        return hash;
    }
}
