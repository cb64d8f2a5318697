/*
 * Checks how flying skill is paid: the speed multiplier, flip combos and near misses. The static
 * formulas are tested with tables, the rest through a ScoringWorld that starts a run, calls the
 * scorer's handlers directly and records the events raised. An endless run starts at 1 point,
 * which is why the expected scores carry an extra 1.
 */
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class BonusTests
{
    /// <summary>
    /// The multiplier is the speed divided by the factor: 350 / 58.33 = 6. From 400 upwards both
    /// use 400, so it stays at 400 / 25 = 16.
    /// </summary>
    [Theory]
    [InlineData(161f, 95.50f, 1.69f)]
    [InlineData(180f, 93.75f, 1.92f)]
    [InlineData(200f, 91.67f, 2.18f)]
    [InlineData(250f, 85.00f, 2.94f)]
    [InlineData(300f, 75.00f, 4.00f)]
    [InlineData(350f, 58.33f, 6.00f)]
    [InlineData(400f, 25.00f, 16.00f)]
    // The formula's divisor is 0 at 420 and negative above: the speed is held at 400.
    [InlineData(420f, 25.00f, 16.00f)]
    [InlineData(450f, 25.00f, 16.00f)]
    [InlineData(900f, 25.00f, 16.00f)]
    public void TheSpeedMultiplier_RisesSteeply_ToAtMost16(float speed, float factor, float multiplier)
    {
        Assert.Equal(factor, ScoringSystem.SpeedBonusFactorFor(speed, 100f), 2);
        Assert.Equal(multiplier, ScoringSystem.SpeedBonusMultiplierFor(speed, 100f), 2);
    }

    [Fact]
    public void TheSpeedBonus_RaisesOneEventPerChange_AndNoneAt160()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        // The bonus needs more than 160: 161 switches it on, 250 only changes its size, 160
        // switches it off, and the first 170 switches it on again. The other steps change no state
        // and raise nothing.
        foreach (float v in new[] { 150f, 160f, 161f, 250f, 160f, 100f, 170f, 170f })
            w.Scorer.DecideSpeedBonus(v);
        Assert.Equal(["bonusOn", "bonusOff", "bonusOn"], w.Events);
        Assert.True(w.Scorer.bonusActive);
        Assert.Equal(ScoringSystem.SpeedBonusMultiplierFor(170f, 100f), w.Scorer.SpeedBonusVal);
        w.Scorer.DecideSpeedBonus(160f);
        Assert.Equal(1f, w.Scorer.SpeedBonusVal);
    }

    /// <summary>
    /// Each further combo takes off 0.4 s, as in 4 - 0.4 × 4 = 2.4 for combo 5, until the floor of
    /// 2 s is reached at combo 6.
    /// </summary>
    [Theory]
    [InlineData(1, 4.0f)]
    [InlineData(2, 3.6f)]
    [InlineData(3, 3.2f)]
    [InlineData(4, 2.8f)]
    [InlineData(5, 2.4f)]
    [InlineData(6, 2.0f)]
    [InlineData(10, 2.0f)]
    public void ComboLifetimes_ShrinkFrom4To2(int combo, float lifetime)
        => Assert.Equal(lifetime, ScoringSystem.GetFlipComboLifeTime(combo), 5);

    [Fact]
    public void ElevenQuickFlips_CountCombos1To10_ThenStayAt10()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        var combos = new List<int>();
        ScoringSystem.onFlipCombo += (n, _) => combos.Add(n);
        for (int i = 0; i < 11; i++)
        {
            w.Scorer.DroneController_flipComplete();
            w.Frames(6);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10], combos);
        Assert.Equal("combo 10 2.0", w.Events[^1]);
        // A flip pays 50 times its combo, and the combo is capped at 10.
        Assert.Equal(500, w.Scorer.GetFlipComboScore());
        // 50 × (1 + ... + 10) + 500, on top of the starting point.
        Assert.Equal(1f + 2750f + 500f, w.Scorer.currScore, 0);
        Assert.Equal(11, w.Scorer.sessionFlipCount);
        // Flips add no seconds in an endless run, so the timer stays at 0.
        Assert.Equal(0f, w.Scorer.TimerValue);
        // Just longer than the 2 s lifetime of combo 10, so the combo ends once and its count
        // returns to 0.
        w.Seconds(2.2f);
        Assert.Equal(1, w.Count("comboEnd"));
        Assert.Equal(0, w.Scorer.currFlipCombo);
    }

    /// <summary>
    /// The first flip's combo lives 4 s. A flip at 3.9 s raises it to 2; at 4.1 s it has already
    /// ended, so the new flip starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 2)]
    [InlineData(4.1f, 1)]
    public void ASecondFlip_ContinuesTheComboOnlyWithinItsLifetime(float after, int combo)
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        w.Scorer.ProcessFlipComplete();
        w.Seconds(after);
        w.Scorer.ProcessFlipComplete();
        Assert.Equal(combo, w.Scorer.currFlipCombo);
        Assert.Equal(combo == 1 ? 1 : 0, w.Count("comboEnd"));
    }

    /// <summary>
    /// In an endless run the flip's 50 and the near miss's 500 join the starting 1, making 551. In
    /// timed runs the score stays at 1 and the two together add 1.3 s.
    /// </summary>
    [Theory]
    [InlineData(GameType.Highscore, 1f + 50f + 500f, 0f)]
    [InlineData(GameType.Checkpoint, 1f, 0.3f + 1f)]
    [InlineData(GameType.StarCollectRun, 1f, 0.3f + 1f)]
    [InlineData(GameType.LimitedCrashRun, 1f, 0.3f + 1f)]
    public void FlipsAndNearMisses_PayPointsInEndlessRuns_AndSecondsInTimedOnes(GameType kind, float score, float seconds)
    {
        using var w = new ScoringWorld();
        w.Start(ScoringWorld.Level(kind, 30f, stars: 3, crashes: 2));
        w.Frames(1);
        // Read after the first frame, with no frame stepped before the second reading, so the
        // countdown cannot blur the difference.
        float before = w.Scorer.TimerValue;
        w.Scorer.ProcessFlipComplete();
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal(score, w.Scorer.currScore, 2);
        Assert.Equal(before + seconds, w.Scorer.TimerValue, 3);
        Assert.Equal(1, w.Scorer.sessionNearMissCount);
    }

    [Fact]
    public void ANearMissReportedAfterACrash_IsVoid_UntilTheDroneIsBack()
    {
        using var w = new ScoringWorld();
        w.StartEndless();
        w.Scorer.Drone_droneDeath();
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal((0, 1f), (w.Scorer.sessionNearMissCount, w.Scorer.currScore));
        Assert.Equal(0, w.Count("nearMiss"));
        // A spawn ends the void period even in Bot mode, and the near miss after it pays 500 on
        // top of the starting 1.
        w.Scorer.Drone_droneSpawned(null!, Drone.DroneMode.Bot, false);
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal(1, w.Count("nearMiss"));
        Assert.Equal(501f, w.Scorer.currScore);
    }
}
