using System.Collections;
using MongoDB.Bson.IO;
using Rotorline.Engine;

namespace Rotorline.Game;

// Writing the save file: at once, or once after a burst of changes.
public sealed partial class GameDataManager
{
    /// <summary>Writes the whole state; a write failure propagates after the file is left as it was.</summary>
    public void Save()
    {
        if (autoSaveRoutine.IsRunning) StopRoutine(autoSaveRoutine);
        autoSaveRoutine = default;
        isBusyWaitingForAutoSave = false;
        isBusySaving = true;
        try
        {
            string path = SaveFilePath;
            if (_freshStartPending)
            {
                _freshStartPending = false;
                RunAllBuilders();
                gameStats = new Dictionary<string, GameStat>(StringComparer.Ordinal);
                gameAchievements = new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal);
                _userControlType = GameControlType.Joystick;
                lastCompleteStageID = "0";
                _batteryData = new BatteryData();
                gameObjectives = new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal);
            }
            var data = AssembleSaveData();
            _buffer.SetLength(0);
            using (var writer = new BsonBinaryWriter(_buffer))
            {
                SaveFileCodec.Write(writer, data);
            }
            AtomicFile.WriteAllBytes(path, _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length));
        }
        finally
        {
            // A failed write leaves the flags idle, so that later saves still run.
            isBusySaving = false;
        }
        gameSaved?.Invoke();
    }

    private SaveData AssembleSaveData() => new()
    {
        CurrentSelectedDroneID = currentSelectedDroneID,
        LastCompletedStageID = lastCompleteStageID,
        DronesDataDict = dronesDataDict,
        CareerLevelsDataDict = careerLevelsDataDict,
        GameStats = gameStats,
        GameAchievements = gameAchievements,
        currencyDataList = currencyDataList,
        virtualItemsData = virtualItemsDataList,
        RewardNotificationIDList = _rewardNotificationIDList,
        userSelectedControlType = _userControlType,
        batteryData = _batteryData,
        rtmProfileData = rtmProfileData,
        EndlessModeDataDict = endlessModeDataDict,
        GameObjectives = gameObjectives,
        mysteryBoxData = mysteryBoxData,
    };

    /// <summary>Schedules one save after <paramref name="seconds"/> of game time; a burst of calls gives one write.</summary>
    public void AutoSaveIn(float seconds)
    {
        if (isBusyWaitingForAutoSave || isBusySaving) return;
        isBusyWaitingForAutoSave = true;
        autoSaveRoutine = StartRoutine(AutoSaveRoutine(seconds));
    }

    private IEnumerator AutoSaveRoutine(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Forget the handle first: Save cancels a pending autosave, and this one is no longer pending.
        autoSaveRoutine = default;
        Save();
        isBusyWaitingForAutoSave = false;
    }

    /// <summary>Replaces the progress by <paramref name="saveData"/>, merged as at load, and writes it.</summary>
    public void OverWriteSaveData(SaveData saveData)
    {
        RunAllBuilders();
        Merge(saveData);
        Save();
        gameSaveUpdated?.Invoke();
    }
}
