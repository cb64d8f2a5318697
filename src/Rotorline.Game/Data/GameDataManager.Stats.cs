/*
 * Hands out the statistics, achievements and objectives kept for the save file and takes
 * replacements in memory only; they reach disk with the next Save.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

// Statistics, achievements and objectives, kept for the services that own them.
public sealed partial class GameDataManager
{
    /// <summary>
    /// A new dictionary, so a caller adding or removing entries leaves the manager's own map
    /// unchanged.
    /// </summary>
    public Dictionary<string, GameStat>? GetGameStats() => gameStats == null ? null : new Dictionary<string, GameStat>(gameStats, StringComparer.Ordinal);

    public List<GameStat>? GetGameStatsList()
    {
        if (gameStats == null)
        {
            Log.Warning("Stats null?");
            return null;
        }
        return new List<GameStat>(gameStats.Values);
    }

    /// <summary>
    /// Keeps the caller's map itself, not a copy, and writes nothing.
    /// </summary>
    public void SaveStats(Dictionary<string, GameStat> map) => gameStats = map;

    public void SaveAchievements(Dictionary<string, VOK_Achievement> map) => gameAchievements = map;

    public void SaveObjectives(Dictionary<string, VOK_ZB_Objective> map) => gameObjectives = map;

    public Dictionary<string, VOK_Achievement>? GetGameAchievements()
        => gameAchievements == null ? null : new Dictionary<string, VOK_Achievement>(gameAchievements, StringComparer.Ordinal);

    /// <summary>
    /// Returns the live map, not a copy: entries a caller adds go into the next save.
    /// </summary>
    public Dictionary<string, VOK_ZB_Objective> GetGameObjectives() => gameObjectives;
}
