using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Death reports that are counted and then decided on once (the drone's own death, the session manager's crash decision).</summary>
internal interface IDeathReports
{
    /// <summary>Reports not yet decided on.</summary>
    int PendingDeathReports { get; set; }

    /// <summary>Acts on the reports, once for all of them.</summary>
    void DecideDeath();
}

/// <summary>
/// The one death-decision routine: it waits for the end of the frame, then a random 0.05 to 0.15 s, so that
/// several reports in that window (two colliders hit in one step, the drone and the session hearing one crash)
/// make one decision; a reset of the count in between cancels it.
/// </summary>
internal static class DeathDecision
{
    public const float MinDelay = 0.05f;
    public const float MaxDelay = 0.15f;

    /// <summary>Counts one report and starts the wait on <paramref name="owner"/>'s object.</summary>
    public static void Report<T>(T owner) where T : Component, IDeathReports
    {
        owner.PendingDeathReports++;
        owner.StartRoutine(After(owner));
    }

    private static IEnumerator After(IDeathReports owner)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(GameRandom.Range(MinDelay, MaxDelay));
        if (owner.PendingDeathReports <= 0) yield break;
        owner.PendingDeathReports = 0;
        owner.DecideDeath();
    }
}
