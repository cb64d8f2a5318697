using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The in-run bonuses: flip combos, near misses and the speed multiplier. In an endless run a flip or a near
/// miss adds points; in the timed kinds it adds seconds to the clock.
/// </summary>
public sealed partial class ScoringSystem
{
    public const int flipBonusScore = 50;
    public const float initialFlipComboLT = 4f;
    public const float comboReductionLT = 0.4f;
    public const float minComboLT = 2.0f;
    public const int maxFlipCombo = 10;
    public const float flipBonusTimeConst = 0.3f;
    public const int nearMissScoreBonus = 500;
    public const float nearMissTimeBonus = 1.0f;
    public const int nearMissBonusCash = 20;

    /// <summary>The highest speed the multiplier formula is fed: its divisor reaches zero at 420, and the speed bar ends at 400.</summary>
    public const float maxSpeedForBonus = 400f;

    public int currFlipCombo;
    public RoutineHandle flipComboCR;
    public int sessionFlipCount;
    public int sessionNearMissCount;
    public bool nearMissValid = true;
    public float baseSpeedForBonus = 160f;
    public float speedBonusConstantFactor = 100f;
    public float speedBonusFactor;
    public float speedBonusMultiplier = 1f;
    public bool bonusActive;

    // One wait per combo lifetime, so a flip starts its expiry without making a new one.
    private static readonly WaitForSeconds[] ComboWaits = MakeComboWaits();

    private static WaitForSeconds[] MakeComboWaits()
    {
        var waits = new WaitForSeconds[maxFlipCombo + 1];
        for (int n = 1; n <= maxFlipCombo; n++) waits[n] = new WaitForSeconds(GetFlipComboLifeTime(n));
        return waits;
    }

    public float FlipBonusTime => flipBonusTimeConst;

    public float SpeedBonusVal => speedBonusMultiplier;

    // ---- Flips -------------------------------------------------------------------------------------------

    public void DroneController_flipComplete() => ProcessFlipComplete();

    public void ProcessFlipComplete()
    {
        currFlipCombo = Math.Min(currFlipCombo + 1, maxFlipCombo);
        if (flipComboCR.IsRunning) StopRoutine(flipComboCR);
        float lifetime = GetFlipComboLifeTime(currFlipCombo);
        flipComboCR = StartNewCombo(currFlipCombo);
        onFlipCombo?.Invoke(currFlipCombo, lifetime);
        sessionFlipCount++;
        if (IsTimedKind(CurrentKind)) timerValue += flipBonusTimeConst;
        else currScore += currFlipCombo * flipBonusScore;
    }

    /// <summary>max(2, 4 − 0.4 × (n − 1)) seconds: 4.0, 3.6, 3.2, 2.8, 2.4, then 2.0.</summary>
    public static float GetFlipComboLifeTime(int comboNumber)
        => MathF.Max(minComboLT, initialFlipComboLT - comboReductionLT * (comboNumber - 1));

    public int GetFlipComboScore() => currFlipCombo * flipBonusScore;

    private RoutineHandle StartNewCombo(int comboNumber) => StartRoutine(ComboExpiry(ComboWaits[Math.Clamp(comboNumber, 1, maxFlipCombo)]));

    private IEnumerator ComboExpiry(WaitForSeconds wait)
    {
        yield return wait;
        EndFlipCombo();
    }

    public void EndFlipCombo()
    {
        flipComboCR = default;
        currFlipCombo = 0;
        onFlipComboEnd?.Invoke();
    }

    // ---- Near misses -------------------------------------------------------------------------------------

    /// <summary>
    /// A near miss counts only while the drone flies: one reported after a crash is void, and so is one that
    /// arrives between the crash and the death (the death is told a moment after the hit).
    /// </summary>
    public void NearMissObjectTrigger_nearMissToObject()
    {
        if (!nearMissValid || droneScript is { IsDying: true }) return;
        sessionNearMissCount++;
        onNearMiss?.Invoke();
        if (IsTimedKind(CurrentKind)) timerValue += nearMissTimeBonus;
        else currScore += nearMissScoreBonus;
    }

    // ---- Speed -------------------------------------------------------------------------------------------

    private IEnumerator SpeedBonusMonitor()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (GameEnded) yield break;
            DecideSpeedBonus(DroneSpeed);
        }
    }

    /// <summary>Above the threshold the score rate is multiplied; each change between on and off raises one event.</summary>
    public void DecideSpeedBonus(float speed)
    {
        if (speed > baseSpeedForBonus)
        {
            speedBonusFactor = SpeedBonusFactorFor(speed, speedBonusConstantFactor);
            speedBonusMultiplier = SpeedBonusMultiplierFor(speed, speedBonusConstantFactor);
            if (!bonusActive) speedBonusActive?.Invoke();
            bonusActive = true;
        }
        else
        {
            speedBonusMultiplier = 1f;
            if (bonusActive) speedBonusInactive?.Invoke();
            bonusActive = false;
        }
    }

    /// <summary>C + (v − C) / ((1 − v / 500) × −20), with v held at 400 at most (the formula breaks down at 420).</summary>
    public static float SpeedBonusFactorFor(float speed, float constant)
    {
        float v = MathF.Min(speed, maxSpeedForBonus);
        return constant + (v - constant) / ((1f - v / 500f) * -20f);
    }

    /// <summary>v / factor with the same speed held at 400: about 1.69 at 161, 4 at 300, at most 16.</summary>
    public static float SpeedBonusMultiplierFor(float speed, float constant)
    {
        float v = MathF.Min(speed, maxSpeedForBonus);
        return v / SpeedBonusFactorFor(v, constant);
    }
}
