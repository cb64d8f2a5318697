using System.Collections;
using MongoDB.Bson.IO;
using Rotorline.Engine;

namespace Rotorline.Game;

// Writing the save file: at once, or once after a burst of changes.
public sealed partial class GameDataManager
{
    /// <summary>Seconds of game time before a save the disk refused is tried again (any save before that tries too).</summary>
    public const float RetrySeconds = 10f;

    /// <summary>
    /// Writes the whole state. When the disk refuses the write (read-only, full, a folder in the file's place)
    /// the old file stays as it was, the progress stays in memory, the player is told once and the save is
    /// tried again; the game plays on either way. Returns whether the file was written. A document that
    /// cannot be encoded still throws. Inside <see cref="SaveWithBalances"/> the write waits for the end of
    /// the change (false: not written yet), so that the change goes to disk in one piece.
    /// </summary>
    public bool Save()
    {
        if (VOKVirtualStorage.VirtualStorage.IsHoldingWrites) return false;
        return WriteSave();
    }

    private bool WriteSave()
    {
        if (autoSaveRoutine.IsRunning) StopRoutine(autoSaveRoutine);
        autoSaveRoutine = default;
        isBusyWaitingForAutoSave = false;
        isBusySaving = true;
        string path = SaveFilePath;
        bool written;
        try
        {
            // The item file is tried again with every save, first: once it holds its balances, this save
            // need not carry them.
            VOKVirtualStorage.VirtualStorage.RetryUnsavedWrite();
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
            written = TryWrite(path);
            if (written) _fileCarriesBalances = data.pendingItemBalances != null;
        }
        finally
        {
            // A failed write leaves the flags idle, so that later saves still run.
            isBusySaving = false;
        }
        // While either file is refused, a retry is due.
        if (!written || VOKVirtualStorage.VirtualStorage.HasUnsavedWrite) AutoSaveIn(RetrySeconds);
        // The progress in memory is what the game goes on with, written or not: the listeners (the control
        // scheme, the drone slots) follow it either way.
        gameSaved?.Invoke();
        return written;
    }

    /// <summary>
    /// Runs <paramref name="change"/>, which pays or charges item balances together with records of this save
    /// (a box's new stamp, a claimed objective, a bought drone, a run's completion), and writes both files so
    /// that a game killed at any instant keeps all of it or none of it: the item file waits while the change
    /// runs, the save goes first (one write, however many saves the change asks for) and carries the new
    /// balances, then the item file is written, then the save once more without them. A start that finds
    /// them in the save file applies them to the item file, once. Changes nest: the outermost one writes.
    /// Returns whether the first save was written.
    /// </summary>
    public bool SaveWithBalances(Action change)
    {
        if (VOKVirtualStorage.VirtualStorage.IsHoldingWrites)
        {
            change();
            return false;
        }
        bool written = false;
        VOKVirtualStorage.VirtualStorage.HoldWrites();
        try
        {
            change();
        }
        finally
        {
            try
            {
                written = WriteSave();
            }
            finally
            {
                VOKVirtualStorage.VirtualStorage.ReleaseWrites();
            }
        }
        return written;
    }

    // The item file now holds every balance: a save file that still carries some is written again without
    // them, before any later change of the item file could make them stale.
    private void VirtualStorage_onItemFileCaughtUp()
    {
        if (_fileCarriesBalances && !isBusySaving) Save();
    }

    /// <summary>The balances the loaded save file carried for the item file, once (the item storage applies them at its start).</summary>
    public List<CurrencyData>? TakeLoadedUnwrittenBalances()
    {
        var carried = _loadedUnwrittenBalances;
        _loadedUnwrittenBalances = null;
        return carried;
    }

    private bool TryWrite(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveProblems.WriteFailed(path, ex);
            return false;
        }
        SaveProblems.WriteSucceeded(path);
        return true;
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
        pendingItemBalances = VOKVirtualStorage.VirtualStorage.GetUnwrittenBalances(),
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
        // Forget the handle and the flag first: this one is no longer pending, and a save that fails
        // schedules its own retry.
        autoSaveRoutine = default;
        isBusyWaitingForAutoSave = false;
        Save();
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
