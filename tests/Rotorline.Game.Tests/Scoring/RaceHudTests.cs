/*
 * Checks the HUD of a running session: layout, clock, score and combo displays, pop-ups, key
 * hints, pausing and the count-down. Session builds a scoring world with the templates the HUD
 * needs, instantiates the HUD and starts a level; the tests then drive the scorer, the manager,
 * the input or the HUD's own handlers and run frames before reading the result. Time advances only
 * through Frames, Seconds and RunUntil, so waits are simulated. CurrentGame, the static events and
 * the time scale are shared state, which is why each test works in a world of its own and disposes
 * it.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

public class RaceHudTests
{
    /// <summary>The scoring world with the HUD of a session of this level, started as the scene starts it.</summary>
    private static (ScoringWorld W, UIMainGame Hud) Session(LevelMap level, int copies = 1)
    {
        var w = new ScoringWorld(templates: static r =>
        {
            HudTemplates.Register(r);
            TutorialCards.Register(r);
            DroneTemplates.Register(r);
            // A minimal marker for the bird test. It is pooled under the name UI_Blinker, the name
            // by which the pool hands it out.
            r.RegisterTemplate("Test/UI_Blinker", static () =>
            {
                var marker = GameObject.CreateTemplate("UI_Blinker");
                marker.AddComponent<Image>();
                marker.AddComponent<UIBlinker>();
                RectTransform.Of(marker).SizeDelta = new Vector2(80f, 80f);
                return marker;
            });
        }, everything: true, copies: copies, poolItems: [(TutorialCards.PathPrefix + TutorialCards.Accelerate, TutorialCards.Accelerate), (HudTemplates.BonusTextPath, "UI_BonusText"),
            ("Test/UI_Blinker", "UI_Blinker")]);
        // The level is published before the HUD is created, and the HUD gets a frame to start
        // before the session does, so that it is already there when the level begins.
        CurrentGame.currentLevelData = level;
        var hud = Resources.Instantiate(HudTemplates.MainGamePath)!.GetComponent<UIMainGame>()!;
        w.Frames(1);
        w.Start(level);
        // The caller owns the world. The tests take it over with a discard-named using variable,
        // since the tuple itself disposes nothing.
        return (w, hud);
    }

    /// <summary>
    /// Press and release get a frame each; set within the same frame, the release would overwrite
    /// the press before the game had read it.
    /// </summary>
    private static void Tap(ScoringWorld w, Key key)
    {
        w.T.Host.Input.Pending.SetKey(key, true);
        w.Frames(1);
        w.T.Host.Input.Pending.SetKey(key, false);
        w.Frames(1);
    }

    /// <summary>
    /// The speed bonus stays clear of the controls and the bars on every window shape, and moves when the window
    /// is resized in the middle of a run (beside the speed bar on a wide one, over it on a narrow one).
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]  // 16:10
    [InlineData(1280, 1024)] // 5:4
    [InlineData(800, 700)]
    [InlineData(640, 480)]
    [InlineData(2560, 1080)] // 21:9
    public void TheSpeedBonus_KeepsClearOfTheControls_AsTheWindowIsResized(int width, int height)
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Highscore, 60f));
        using var _ = w;
        // Both are switched on by hand, as they appear only in certain moments of a run and a
        // hidden one would leave the worst case of the layout untested.
        hud.BonusTextObj!.SetActive(true);
        hud.BrakeChargeBarObj!.SetActive(true);
        // The first pass sets a common 1280x720 layout and the second resizes the same run, so a
        // HUD that placed the bonus only once would fail in the second.
        foreach (var (wide, high) in new[] { (1280, 720), (width, height) })
        {
            w.T.Backend.Width = wide;
            w.T.Backend.Height = high;
            w.Frames(2);
            var bonus = RectTransform.Of(hud.BonusTextObj).ScreenRect;
            Assert.True(bonus.X >= 0f && bonus.Y >= 0f && bonus.XMax <= wide && bonus.YMax <= high, $"{bonus} leaves the {wide}x{high} window");
            var controls = hud.Transform.Find("Controls")!;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so sharing an edge is allowed.
            foreach (var other in new[]
            {
                RectTransform.Of(controls.Find("FlipButton")!.GameObject).ScreenRect, RectTransform.Of(controls.Find("BrakeButton")!.GameObject).ScreenRect,
                RectTransform.Of(hud.TouchJoystickObj!).ScreenRect, hud.speedBarBG!.RectTransform.ScreenRect,
                RectTransform.Of(hud.BrakeChargeBarObj).ScreenRect,
            })
                Assert.False(bonus.X < other.XMax && other.X < bonus.XMax && bonus.Y < other.YMax && other.Y < bonus.YMax, $"{bonus} covers {other} at {wide}x{high}");
        }
    }

    /// <summary>
    /// The flag timed stands for the clock, the objective banner, the progress bar and the warning
    /// loop together; score stands for the score panel. Exactly one of them is true in each row.
    /// </summary>
    [Theory]
    [InlineData(GameType.Highscore, false, true)]
    [InlineData(GameType.Checkpoint, true, false)]
    [InlineData(GameType.StarCollectRun, true, false)]
    [InlineData(GameType.LimitedCrashRun, true, false)]
    public void EndlessRunsShowTheScore_TimedKindsTheClockBannerAndCourse(GameType kind, bool timed, bool score)
    {
        var (w, hud) = Session(ScoringWorld.Level(kind, 60f, stars: 4, crashes: 2));
        using var _ = w;
        Assert.Equal(timed, hud.TimerObject!.ActiveSelf);
        Assert.Equal(timed, hud.ObjectiveObj!.ActiveSelf);
        Assert.Equal(timed, hud.ProgressBarObj!.ActiveSelf);
        Assert.Equal(score, hud.scoreTypeBG!.ActiveSelf);
        // The scorer must hold the HUD's own text objects, not equal ones, because it writes the
        // score and the objective's progress into them.
        Assert.Same(hud.scoreText, w.Scorer.scoreText);
        Assert.Same(hud.ObjectiveText, w.Scorer.objectiveProgressText);
        // The trailing space is part of the expected text. The 4 and the 2 come from the level
        // built above.
        string objective = kind switch
        {
            GameType.Checkpoint => "Reach the finish line in time ",
            GameType.StarCollectRun => "Collect 4 Stars ",
            GameType.LimitedCrashRun => "Dont crash more than 2 times ",
            _ => "",
        };
        Assert.Equal(objective, CurrentGame.currLevelObjText);
        // In a timed kind the warning loop is armed with the clock.
        Assert.Equal(timed, hud.HurryUpTimerSFX!.Enabled);
    }

    [Fact]
    public void TheClock_TurnsRedWithAWarningUnder10Seconds_AndFallsSilentAtZero()
    {
        // Starts just above the limit: two frames leave it over 10 seconds, and the half second
        // that follows brings it to about 9.8.
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint, 10.3f));
        using var _ = w;
        w.Frames(2);
        Assert.False(hud.HurryUpObj!.ActiveSelf);
        Assert.Equal(hud.defTimerColor, hud.TimerText!.Color);
        Assert.False(hud.HurryUpTimerSFX!.IsPlaying);
        w.Seconds(0.5f);
        Assert.True(hud.HurryUpObj.ActiveSelf);
        Assert.Equal(UIMainGame.HurryUpRed, hud.TimerText.Color);
        Assert.True(hud.HurryUpTimerSFX.IsPlaying);
        // One decimal with a point, whatever the culture of the machine.
        Assert.Equal(w.Scorer.TimerValue.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), hud.TimerText.Value);
        // Paused, the loop holds; resumed, it goes on.
        w.Manager.PauseGameWithoutMenu();
        w.Frames(1);
        Assert.False(hud.HurryUpTimerSFX.IsPlaying);
        w.Manager.ResumeGame();
        w.Frames(1);
        Assert.True(hud.HurryUpTimerSFX.IsPlaying);
        // Longer than the 9.8 seconds or so that were left, so the clock has certainly run out.
        w.Seconds(10.5f);
        Assert.False(hud.HurryUpTimerSFX.IsPlaying);
        Assert.False(hud.TimerObject!.ActiveSelf);
    }

    [Fact]
    public void TheTopSpeedColour_CountsTheStatisticOncePerSession()
    {
        var (w, hud) = Session(new LevelMap { _gameType = GameType.Highscore });
        using var _ = w;
        hud.DecideSpeedBarColors(0.5f);
        Assert.False(hud.TopSpeedTextObj!.ActiveSelf);
        Assert.Equal(hud.speedBarColors[2], hud.speedBarFill!.Color);
        // The top colour is entered twice, at 0.85 and again at 0.9 with a drop to 0.5 between.
        // The statistic must still stand at 1, so leaving the range does not arm it again.
        hud.DecideSpeedBarColors(0.85f);
        hud.DecideSpeedBarColors(0.5f);
        hud.DecideSpeedBarColors(0.9f);
        Assert.True(hud.TopSpeedTextObj.ActiveSelf);
        Assert.Equal(hud.speedBarColors[3], hud.speedBarFill.Color);
        Assert.Equal(1, w.Stats.GetStatValue(GameStatistics.TIMES_TOPSPEED_REACHED));
        Assert.True(w.Achievements.Achievements["ACH_TOP_SPEED"].IsAchieved);
    }

    [Fact]
    public void TheSpeedBonus_ShowsItsMultiplier()
    {
        var (w, hud) = Session(new LevelMap { _gameType = GameType.Highscore });
        using var _ = w;
        Assert.False(hud.BonusTextObj!.ActiveSelf);
        var drone = GameObject.Instantiate(Resources.LoadTemplate(DroneTemplates.PathPrefix + "DRONE_01")!);
        drone.Name = "DRONE_01";
        var d = drone.GetComponent<Drone>()!;
        d.Initialize(Drone.DroneMode.Normal, new Vector3(0f, 100f, 0f), false, 1);
        // Made kinematic before its velocity is set, so that gravity and the drone's own forces do
        // not change the speed under test.
        d.rb!.IsKinematic = true;
        d.rb.Velocity = new Vector3(0f, 0f, 300f);
        hud.droneScript = d;
        w.Frames(2);
        // The drone was given to the HUD alone; finding it in the scorer shows that the HUD passes
        // it on.
        Assert.Same(d, w.Scorer.droneScript);
        Assert.True(hud.BonusTextObj.ActiveSelf);
        Assert.Equal("x4.0", hud.bonusValText!.Value);
        // At 300 the multiplier was x4.0; 100 is too slow for any bonus, so the text has to go
        // again.
        d.rb.Velocity = new Vector3(0f, 0f, 100f);
        w.Frames(2);
        Assert.False(hud.BonusTextObj.ActiveSelf);
    }

    [Fact]
    public void TheComboMeter_ShowsFromTheSecondFlip_AndGoesWithTheCombo()
    {
        var (w, hud) = Session(new LevelMap { _gameType = GameType.Highscore });
        using var _ = w;
        w.Scorer.ProcessFlipComplete();
        Assert.False(hud.ComboObj!.ActiveSelf);
        Assert.Equal("+50", hud.LastBonusText);
        // Short enough to keep the combo alive, so the next flip counts as the second one and pays
        // 100 instead of 50.
        w.Seconds(1f);
        w.Scorer.ProcessFlipComplete();
        Assert.True(hud.ComboObj.ActiveSelf);
        Assert.Equal("x2", hud.ComboNumberText!.Value);
        Assert.Equal("+100", hud.LastBonusText);
        w.Seconds(1.8f);
        // About half is left after 1.8 seconds, which puts the combo's span near 3.6; the 2
        // seconds that follow are therefore enough to end it.
        Assert.True(hud.ComboSlider!.Value is > 0.45f and < 0.55f, $"{hud.ComboSlider.Value} {hud.ComboSlider.MinValue} {hud.ComboSlider.MaxValue}");
        w.Seconds(2f);
        Assert.False(hud.ComboObj.ActiveSelf);
    }

    /// <summary>
    /// The same feats pay points in an endless run and seconds on the clock in a timed one, and the
    /// pop-up has to name the right unit.
    /// </summary>
    [Theory]
    [InlineData(GameType.Highscore, "+50", "Near Miss +500")]
    [InlineData(GameType.Checkpoint, "+0.3s", "Near Miss +1.0s")]
    public void Flips_AndNearMisses_PopUpWhatTheyPay(GameType kind, string flip, string nearMiss)
    {
        var (w, hud) = Session(ScoringWorld.Level(kind));
        using var _ = w;
        w.Scorer.ProcessFlipComplete();
        Assert.Equal(flip, hud.LastBonusText);
        w.Scorer.NearMissObjectTrigger_nearMissToObject();
        Assert.Equal(nearMiss, hud.LastBonusText);
    }

    [Theory]
    [InlineData(PickupType.Cash, 25, true)]
    [InlineData(PickupType.Star, 1, false)]
    public void APickup_RisesAsItsAmount_WithTheCoinOfItsCurrency(PickupType type, int amount, bool coin)
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.StarCollectRun, 60f, stars: 5));
        using var _ = w;
        // The handler is called directly and without a pickup object, so it must work from the
        // type and amount alone.
        hud.Pickup_onPickup(type, amount, null);
        // Taken as the container's first child, which holds only while nothing else has popped up
        // in this session.
        var pop = hud.BonusTextContainer!.Transform.GetChild(0).GetComponent<UITextWithAnim>()!;
        Assert.Equal("+" + amount, pop.TextField!.Value);
        Assert.Equal(90f, pop.TextField.FontSize);
        Assert.Equal(coin, pop.IconOptional!.GameObject.ActiveSelf);
        // It rises and fades over a second, then goes back to the pool by itself.
        w.Seconds(0.6f);
        Assert.True(pop.GameObject.ActiveInHierarchy);
        w.Seconds(0.6f);
        Assert.False(pop.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.1f, 8)] // a line of coins at full speed
    [InlineData(0.3f, 5)]
    [InlineData(0.05f, 12)] // quicker than anything flies: the stack still holds
    public void PopUpsInQuickSuccession_NeverCoverEachOther_AndAtMostThreeAreUp(float apart, int pickups)
    {
        var (w, hud) = Session(new LevelMap { _gameType = GameType.Highscore }, copies: 10); // as many as the game's pool
        using var _ = w;
        var container = hud.BonusTextContainer!.Transform;
        // Starts at the largest float so that frames with fewer than two pop-ups leave it alone.
        // The later check that at least two were up together makes sure a gap was really measured.
        float worstGap = float.MaxValue;
        int most = 0;
        for (int n = 0; n < pickups; n++)
        {
            // Numbers 3, 7 and 11 are near misses, whose text has another size; the gap between
            // neighbours must hold for mixed sizes too.
            if (n % 4 == 3) w.Scorer.NearMissObjectTrigger_nearMissToObject(); // a smaller text among them
            else hud.Pickup_onPickup(PickupType.Cash, 2, null);
            // Converts the spacing to frames at 60 a second: 0.1 gives 6, 0.3 gives 18 and 0.05
            // gives 3, with one frame as the least.
            int frames = Math.Max(1, (int)MathF.Round(apart * 60f));
            for (int f = 0; f < frames; f++)
            {
                w.Frames(1);
                var shown = new List<(float Y, float Size)>();
                for (int i = 0; i < container.ChildCount; i++)
                {
                    var child = container.GetChild(i).GameObject;
                    // Pop-ups that went back to the pool may still be children here, so inactive
                    // ones are skipped, as are children of another kind.
                    if (!child.ActiveInHierarchy || child.GetComponent<UITextWithAnim>() is not { } pop) continue;
                    var label = pop.TextField!.GameObject.GetComponent<RectTransform>()!.WorldRect;
                    shown.Add((label.Center.Y, pop.TextField.FontSize));
                }
                most = Math.Max(most, shown.Count);
                shown.Sort((a, b) => a.Y.CompareTo(b.Y));
                // Sorted by height, so only neighbours need comparing. The distance is measured in
                // units of the font size of the one with the smaller Y: at size 90, the limit of
                // 0.7 means 63 between the centres.
                for (int i = 1; i < shown.Count; i++) worstGap = Math.Min(worstGap, (shown[i].Y - shown[i - 1].Y) / shown[i - 1].Size);
            }
        }
        Assert.True(most >= 2 && most <= UIPopUpStack.MaxShown, $"{most} up at once");
        Assert.True(worstGap >= 0.7f, $"two pop-ups only {worstGap:F2} of a line apart");
        // Left alone they rise out and go back to the pool, the stack with them.
        w.Seconds(2.5f);
        Assert.Equal(0, hud.BonusTextStack!.Count);
        // None may stay checked out, or a long run would empty the pool.
        Assert.Equal(0, ObjectPool.Instance.CountOut("UI_BonusText"));
    }

    [Fact]
    public void ABirdTakingOff_IsMarkedWhereTheScreenShowsIt()
    {
        var (w, hud) = Session(new LevelMap { _gameType = GameType.Highscore });
        using var _ = w;
        // The marker is placed through the main camera, which is found by this tag, so the test
        // supplies one at the origin.
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        w.Frames(1);
        // A point behind the camera can still be projected to screen coordinates, but a marker
        // there would mislead; none may appear.
        var behind = new Vector3(0f, 0f, -50f);
        hud.BirdGenerator_birdSpwanedWithWorldPos(behind);
        Assert.Null(hud.GetComponentInChildren<UIBlinker>());
        var ahead = new Vector3(30f, 10f, 200f);
        hud.BirdGenerator_birdSpwanedWithWorldPos(ahead);
        var blinker = hud.GetComponentInChildren<UIBlinker>()!;
        Assert.True(blinker.IsBlinking);
        // Uses the bent projection, so the marker is compared with where the curved world shows
        // the point and not with its straight position. Precision 0 compares whole pixels.
        var expected = Camera.Main!.WorldToScreenPointBent(ahead);
        var centre = RectTransform.Of(blinker.GameObject).ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 0);
        Assert.Equal(expected.Y, centre.Y, 0);
        w.Seconds(0.6f);
        Assert.False(blinker.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void BrokenGlass_ShowsOnACrash_AndGoesWithTheRespawn()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        // An event can be raised only from inside its class, so its private backing field is read
        // by reflection and invoked. The field carries the event's name as a string: renaming the
        // event breaks this at run time, not at compile time.
        var raise = typeof(Drone).GetField("droneDeath", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        ((Action?)raise.GetValue(null))?.Invoke();
        Assert.True(hud.BrokenGlassPanelObj!.ActiveSelf);
        // The respawn event is raised with a null drone, so no subscriber in this session may use
        // its argument.
        var respawn = typeof(Drone).GetField("droneRespawnStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        ((Action<Drone>?)respawn.GetValue(null))?.Invoke(null!);
        Assert.False(hud.BrokenGlassPanelObj.ActiveSelf);
        // Once the game is finished, a further crash must leave the glass hidden.
        w.Manager.GameFinished();
        ((Action?)raise.GetValue(null))?.Invoke();
        Assert.False(hud.BrokenGlassPanelObj.ActiveSelf);
    }

    [Fact]
    public void TheResumeCountDown_RunsInRealTime_WithTheControlsLocked()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        w.Seconds(3f);
        w.Manager.PauseGameWithoutMenu();
        var seen = new List<string>();
        w.Manager.ResumeGameWithCounter();
        Assert.False(hud.HideableCG!.Interactable);
        // Ends when the count-down sets time running again. The limit of 100 frames turns one that
        // never ends into a failed assertion on the time scale instead of a hanging test.
        for (int i = 0; i < 100 && Time.TimeScale == 0f; i++)
        {
            w.Frames(1);
            // The text is read in each frame but noted only when it changes, so the list holds the
            // steps and not their length.
            if (seen.Count == 0 || seen[^1] != hud.LastCountdownText) seen.Add(hud.LastCountdownText);
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.Equal(1f, Time.TimeScale);
        w.Frames(2);
        Assert.True(hud.HideableCG.Interactable);
    }

    [Fact]
    public void ALeftHand_MirrorsTheControls()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        var stick = RectTransform.Of(hud.TouchJoystickObj!);
        var flip = RectTransform.Of(hud.HideableCG!.Transform.Find("FlipButton")!.GameObject);
        // An anchor of 0 is the left edge and 1 the right one: the stick starts on the left and
        // the flip button on the right.
        Assert.Equal((0f, 1f), (stick.AnchorMin.X, flip.AnchorMin.X));
        w.Manager.HandType = PlayerHandType.LeftHanded;
        hud.UIPlayerHandTypeSelector_onHandTypeSelected(PlayerHandType.LeftHanded);
        Assert.Equal((1f, 0f), (stick.AnchorMin.X, flip.AnchorMin.X));
        // Offsets count from the anchor, so on the right edge the stick's 230 turns into -230 to
        // stay inside the screen.
        Assert.Equal(new Vector2(-230f, 230f), stick.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 250f), flip.AnchoredPosition);
        w.Manager.HandType = PlayerHandType.RightHanded;
        // The way back takes no argument, so the hand has to be set on the manager before this
        // call.
        hud.InitControlTypeUI();
        Assert.Equal(new Vector2(230f, 230f), stick.AnchoredPosition);
    }

    [Fact]
    public void KeyHints_StepAsideForAFinger_AndComeBackWithTheKeys()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        w.Seconds(3f);
        // Shown and unlocked by hand, so that the press on the flip button below reaches it.
        hud.HideableCG!.Alpha = 1f;
        hud.HideableCG.Interactable = true;
        Assert.True(hud.KeyHintsShown);
        Assert.All(hud.keyHints, h => Assert.True(h.ActiveSelf));
        var flip = hud.HideableCG!.Transform.Find("FlipButton")!.GameObject;
        var centre = RectTransform.Of(flip).ScreenRect.Center;
        // Pressed and released in separate frames on the button's centre, as a finger would; this
        // alone has to hide the hints.
        w.T.Host.UI.Events.InjectPointerDown(centre);
        w.Frames(1);
        w.T.Host.UI.Events.InjectPointerUp(centre);
        w.Frames(1);
        Assert.False(hud.KeyHintsShown);
        Assert.All(hud.keyHints, h => Assert.False(h.ActiveSelf));
        Tap(w, Key.LeftShift);
        Assert.True(hud.KeyHintsShown);
        // A gamepad in use hides them too.
        w.T.Host.Input.Pending.GamepadConnected = true;
        w.T.Host.Input.Pending.LeftStick = new Vector2(0.8f, 0f);
        // The stick is pushed well off its centre, so the gamepad is in use and not merely
        // connected.
        w.Frames(2);
        Assert.False(hud.KeyHintsShown);
    }

    [Fact]
    public void TheBackKeyOnATutorialCard_ClosesTheCard_AndResumesOnlyThroughItsCountDown()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        w.Seconds(3f);
        int pauses = 0, counters = 0;
        GameManager.pauseGame += () => pauses++;
        GameManager.showResumeCounter += _ => counters++;
        w.Manager.PauseGameWithoutMenu();
        var card = w.Pool.GetItemFromPool(Tags.GameTags.UI, TutorialCards.Accelerate)!;
        w.Frames(1);
        Tap(w, Key.Escape);
        Assert.False(card.ActiveSelf);
        // Still the one pause made by the test itself: the back key was taken by the card and did
        // not reach the HUD's own pause.
        Assert.Equal(1, pauses);
        Assert.Equal(1, counters);
        // Time may run again only after the count-down, so the test waits for it, with three
        // seconds as the limit.
        Assert.True(w.T.Host.RunUntil(() => Time.TimeScale == 1f, 3f));
        // Back in the run, the key pauses again.
        w.Frames(2);
        Tap(w, Key.Escape);
        Assert.Equal(2, pauses);
    }

    [Fact]
    public void PauseAndHideUI_Toggles()
    {
        var (w, hud) = Session(ScoringWorld.Level(GameType.Checkpoint));
        using var _ = w;
        // One method does both: the first call stops time and hides the HUD, the second restores
        // the two together.
        hud.PauseGameAndHideUI();
        Assert.Equal((0f, 0f), (Time.TimeScale, hud.MainCG!.Alpha));
        hud.PauseGameAndHideUI();
        Assert.Equal((1f, 1f), (Time.TimeScale, hud.MainCG.Alpha));
    }
}
