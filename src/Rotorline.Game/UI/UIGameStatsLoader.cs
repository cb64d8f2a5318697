/*
 * Rebuilds the profile's list each time UIProfile raises profileInit, which it hears only while
 * enabled. Enabling hands back the lines of the last showing, and the event then starts a
 * coroutine that takes fresh ones from the pool. uiStatsList records the lines on loan, so that
 * the next clearing can return them. IsLoaded stays false from a clearing until the coroutine
 * reaches its end.
 */
using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The profile's list of statistics: when the profile opens, one line per visible statistic, added one a frame.</summary>
public sealed class UIGameStatsLoader : Component
{
    public Transform? StatsContainer;

    public readonly List<UIGameStat> uiStatsList = new();

    private RoutineHandle _loading;

    /// <summary>True once every line is in place.</summary>
    public bool IsLoaded { get; private set; }

    protected override void OnEnable()
    {
        UIProfile.profileInit += UIProfile_profileInit;
        ReturnLines();
    }

    protected override void OnDisable() => UIProfile.profileInit -= UIProfile_profileInit;

    private void ReturnLines()
    {
        IsLoaded = false;
        var pool = ObjectPool.Instance;
        foreach (var line in uiStatsList) pool.ReturnItemToPool(line.GameObject, null);
        uiStatsList.Clear();
    }

    private void UIProfile_profileInit()
    {
        // A load still running must stop before the clearing, or it would go on adding its lines
        // among those of the new load.
        if (_loading.IsRunning) StopRoutine(_loading);
        ReturnLines();
        _loading = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var stats = GameDataManager.Instance.GetGameStatsList();
        if (stats != null)
        {
            foreach (var stat in stats)
            {
                if (!stat.IsVisible) continue;
                var item = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_GameStat");
                if (item?.GetComponent<UIGameStat>() is { } line && StatsContainer != null)
                {
                    item.Transform.SetParent(StatsContainer, worldPositionStays: false);
                    item.Transform.LocalScale = System.Numerics.Vector3.One;
                    line.Initialize(stat);
                    uiStatsList.Add(line);
                }
                // Hidden statistics cost no frame: 12 entries with 3 hidden make 9 yields.
                yield return null;
            }
        }
        IsLoaded = true;
    }
}
