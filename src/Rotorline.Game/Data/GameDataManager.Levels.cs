/*
 * Answers and records progress in career levels and endless modes, using the dictionaries that the
 * builders and the save merge fill. Unknown levels or weathers are ignored when written. The level
 * setters change memory only, so their caller must see to the save, whereas the endless mode
 * setter saves at once.
 */
namespace Rotorline.Game;

// Career levels and endless modes.
public sealed partial class GameDataManager
{
    public bool GetCompletionStatusOfLevel(string? levelID)
    {
        // This id counts as complete without a look-up; Load also puts it in lastCompleteStageID
        // on a failed read.
        if (levelID == "none") return true;
        return levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l) && l.isComplete;
    }

    /// <summary>Marks a level complete; a completed level never reverts. No write.</summary>
    public void SetCompletionOfLevel(string? levelID, bool isSuccess)
    {
        if (levelID == null || !careerLevelsDataDict.TryGetValue(levelID, out var l) || l.isComplete) return;
        l.isComplete = isSuccess;
    }

    public bool GetBonusCompletionStatusOfLevel(string? levelID)
        => levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l) && l.isBonusComplete;

    public void SetBonusCompletionOfLevel(string? levelID, bool isSuccess)
    {
        // Unlike the completion flag, this one can go back to false.
        if (levelID != null && careerLevelsDataDict.TryGetValue(levelID, out var l)) l.isBonusComplete = isSuccess;
    }

    public int GetNumberOfCompletedCareerLevels()
    {
        int n = 0;
        foreach (var l in careerLevelsDataDict.Values)
            if (l.isComplete) n++;
        return n;
    }

    public int GetTotalNumberOfLevels() => careerLevelsDataDict.Count;

    public void SetEndlessModeFreeFromLevelReq(WeatherType weather)
    {
        if (!endlessModeDataDict.TryGetValue(weather, out var m)) return;
        m.isFreeFromLevelReq = true;
        Save();
    }

    public bool GetEndlessModeFreeFromLevelReq(WeatherType weather)
        => endlessModeDataDict.TryGetValue(weather, out var m) && m.isFreeFromLevelReq;
}
