using System.Globalization;
using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game;

/// <summary>
/// The long-term objectives: each follows one statistic up a ladder of targets; a reached target waits to be
/// claimed, and claiming pays its experience. The ladders are defined here; the save keeps only how far the
/// player got (each target's count and status), so an old or damaged save can never change a ladder.
/// </summary>
public sealed class VOK_ZB_ObjectivesManager : VOK_ZB_Singleton<VOK_ZB_ObjectivesManager>, IInitCallBack
{
    public const string DRONES_BOUGHT = GameStatistics.DRONES_BOUGHT;
    public const string CAREER_PROGRESS = GameStatistics.CAREER_PROGRESS;

    /// <summary>
    /// The drones statistic counts the drones owned, the one owned from the start included, so the ladder is
    /// worded as drones owned: "Own 3 drones" is two purchases away.
    /// </summary>
    public const string DronesTargetText = "Own {0} drones";
    public const string CareerTargetText = "Progress in Career {0}%";

    /// <summary>The sound of a claimed reward.</summary>
    public const string ClaimSound = "Coins";

    /// <summary>One rung of a ladder as defined: its id, the count it needs and the experience it pays.</summary>
    public readonly record struct Rung(string Id, int Target, int XP);

    public static readonly Rung[] DronesLadder =
    [
        new("drones_bought_3", 3, 350),
        new("drones_bought_6", 6, 1000),
        new("drones_bought_15", 15, 2500),
    ];

    public static readonly Rung[] CareerLadder =
    [
        new("career_progress_25", 25, 350),
        new("career_progress_50", 50, 750),
        new("career_progress_75", 75, 1500),
        new("career_progress_100", 100, 2500),
    ];

    /// <summary>Raised on every status change of any target.</summary>
    public static event Action? objectiveStatusUpdated;

    /// <summary>Objective id → objective, in definition order.</summary>
    private readonly Dictionary<string, VOK_ZB_Objective> objectivesDict = new(StringComparer.Ordinal);

    /// <summary>The targets reached and not yet claimed.</summary>
    private readonly List<VOK_ZB_ObjectiveTarget> targetsYetToBeClaimed = new();

    private bool _listening;

    public IReadOnlyDictionary<string, VOK_ZB_Objective> Objectives => objectivesDict;

    public void Init(Action callBack)
    {
        Listen(true);
        Reload();
        UISplashScreen.UnRegisterSingleton(GameObject);
        callBack();
    }

    protected override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            GameStatistics.gameStatUpdated += GameStatistics_gameStatUpdated;
            GameDataManager.gameSaveUpdated += GameDataManager_gameSaveUpdated;
        }
        else
        {
            GameStatistics.gameStatUpdated -= GameStatistics_gameStatUpdated;
            GameDataManager.gameSaveUpdated -= GameDataManager_gameSaveUpdated;
        }
    }

    /// <summary>
    /// The ladders afresh, the saved progress on them, then one look at the statistics as they are now: a
    /// target reached just before the game was closed (a statistic is saved before the objectives are) is
    /// not lost.
    /// </summary>
    private void Reload()
    {
        DefineObjectives();
        LoadObjsFromData();
        // The catalogue reports the drones owned only when one is bought, and it starts before the statistics:
        // the drone every player owns from the start is counted here, so the ladder starts at one of three.
        GameStatistics.Instance.LogMaxStat(DRONES_BOUGHT, DronesDataManager.Instance.GetTotalDronesBought());
        foreach (var o in objectivesDict.Values)
        {
            var stat = GameStatistics.Instance.GetGameStat(o.associatedStatID!);
            if (stat != null) HandleStatUpdated(o.associatedStatID!, stat, 0);
        }
        LoadYetToClaimTargets();
    }

    /// <summary>The progress was replaced as a whole (a restored save): start again from it.</summary>
    private void GameDataManager_gameSaveUpdated()
    {
        Reload();
        objectiveStatusUpdated?.Invoke();
    }

    private void DefineObjectives()
    {
        objectivesDict.Clear();
        Define(DRONES_BOUGHT, DronesTargetText, DronesLadder);
        Define(CAREER_PROGRESS, CareerTargetText, CareerLadder);
    }

    private void Define(string statID, string text, Rung[] ladder)
    {
        var targets = new List<VOK_ZB_ObjectiveTarget>(ladder.Length);
        foreach (var rung in ladder)
        {
            targets.Add(new VOK_ZB_ObjectiveTarget
            {
                id = rung.Id,
                target = rung.Target,
                curr = 0,
                displayStr = string.Format(CultureInfo.InvariantCulture, text, rung.Target),
                status = VOK_ZB_ObjectiveStatus.InProgress,
                reward = new VOK_ZB_ObjectiveReward { virtualItemID = VirtualAssets.XP_ID, count = rung.XP },
            });
        }
        objectivesDict.Add(statID, new VOK_ZB_Objective
        {
            id = statID,
            associatedStatID = statID,
            type = VOK_ZB_ObjectiveType.Progressive,
            targets = targets,
            isCumulative = true,
            isDirectReadFromStat = true,
        });
    }

    /// <summary>
    /// Takes from the save how far each defined target got: its count (held within 0..target) and its status.
    /// The target itself, its text and its reward stay as defined, so a saved target of 0 or a changed reward
    /// means nothing. Saved objectives and targets that are no longer defined are dropped.
    /// </summary>
    private void LoadObjsFromData()
    {
        var data = GameDataManager.Instance;
        foreach (var (id, saved) in data.GetGameObjectives())
        {
            if (saved?.targets == null || !objectivesDict.TryGetValue(id, out var own)) continue;
            foreach (var st in saved.targets)
            {
                if (st?.id == null) continue;
                var t = FindTarget(own, st.id);
                if (t == null) continue;
                t.status = st.status;
                // A target the save says was reached is full, whatever count came with it.
                t.curr = t.status == VOK_ZB_ObjectiveStatus.InProgress ? Math.Clamp(st.curr, 0, t.target) : t.target;
            }
        }
        data.SaveObjectives(objectivesDict);
    }

    private static VOK_ZB_ObjectiveTarget? FindTarget(VOK_ZB_Objective o, string targetID)
    {
        foreach (var t in o.targets!)
            if (t.id == targetID) return t;
        return null;
    }

    private void LoadYetToClaimTargets()
    {
        targetsYetToBeClaimed.Clear();
        foreach (var o in objectivesDict.Values)
        {
            foreach (var t in o.targets!)
                if (t.status == VOK_ZB_ObjectiveStatus.Completed && !targetsYetToBeClaimed.Contains(t)) targetsYetToBeClaimed.Add(t);
        }
    }

    private void GameStatistics_gameStatUpdated(string statID, GameStat stat, int amountAdded) => HandleStatUpdated(statID, stat, amountAdded);

    /// <summary>
    /// A statistic changed: the objective it drives moves its targets in progress (every one of them when it is
    /// cumulative, else the first). Reached and claimed targets stay as they are. Nothing is saved here: the
    /// progress goes with the next claim or the next save of the game.
    /// </summary>
    private void HandleStatUpdated(string statID, GameStat stat, int amountAdded)
    {
        if (!objectivesDict.TryGetValue(statID, out var o)) return;
        foreach (var t in o.targets!)
        {
            if (t.status != VOK_ZB_ObjectiveStatus.InProgress) continue;
            SetCount(t, o.isDirectReadFromStat ? stat.Count : t.curr + amountAdded);
            if (!o.isCumulative) break;
        }
    }

    private void SetCount(VOK_ZB_ObjectiveTarget t, int count)
    {
        t.curr = Math.Max(0, count);
        if (t.curr < t.target) return;
        t.curr = t.target;
        if (!targetsYetToBeClaimed.Contains(t)) targetsYetToBeClaimed.Add(t);
        t.status = VOK_ZB_ObjectiveStatus.Completed;
        objectiveStatusUpdated?.Invoke();
    }

    /// <summary>
    /// Pays the first reached target of the objective, one per call. The claim and its reward are written
    /// together (see <see cref="GameDataManager.SaveWithBalances"/>), so a game killed at any instant has
    /// either the target still to claim or the target claimed and paid: never paid twice, never lost. An
    /// objective that is not defined does nothing.
    /// </summary>
    public void ClaimReward(string objid)
    {
        if (!objectivesDict.TryGetValue(objid, out var o)) return;
        VOK_ZB_ObjectiveTarget? claimed = null;
        foreach (var t in o.targets!)
        {
            if (t.status != VOK_ZB_ObjectiveStatus.Completed) continue;
            claimed = t;
            break;
        }
        var data = GameDataManager.Instance;
        data.SaveWithBalances(() =>
        {
            if (claimed != null)
            {
                targetsYetToBeClaimed.Remove(claimed);
                if (o.type == VOK_ZB_ObjectiveType.Repeated)
                {
                    claimed.curr = 0;
                    claimed.status = VOK_ZB_ObjectiveStatus.InProgress;
                }
                else
                {
                    claimed.status = VOK_ZB_ObjectiveStatus.Claimed;
                }
            }
            data.SaveObjectives(objectivesDict);
            var reward = claimed?.reward;
            if (reward?.virtualItemID != null && reward.count > 0) VirtualStorage.GiveItem(reward.virtualItemID, reward.count);
        });
        if (claimed == null) return;
        AudioManager.Instance.PlaySFX(ClaimSound, 1f, 1f, false, false);
        objectiveStatusUpdated?.Invoke();
    }

    /// <summary>The target the objective works on: the first not yet claimed, or the last once all are; none for an id that is not defined.</summary>
    public VOK_ZB_ObjectiveTarget? GetCurrentActiveTargetOfObjective(string objid)
    {
        if (!objectivesDict.TryGetValue(objid, out var o) || o.targets!.Count == 0) return null;
        foreach (var t in o.targets)
            if (t.status != VOK_ZB_ObjectiveStatus.Claimed) return t;
        return o.targets[^1];
    }

    /// <summary>True while any reached target waits to be claimed.</summary>
    public bool IsRewardAvaialable() => targetsYetToBeClaimed.Count > 0;

    /// <summary>Reached targets not yet claimed.</summary>
    public int RewardsWaiting => targetsYetToBeClaimed.Count;
}
