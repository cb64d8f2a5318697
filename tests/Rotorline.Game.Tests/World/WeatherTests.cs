/*
 * Checks how the weather is chosen, how it changes over time and what the lights, fog and sky look
 * like along the way. Most tests use a WeatherStage: Dress sets a weather at once and restarts its
 * clock, ChangeWeatherTo or Zone starts a timed change, and RunUntilWeather and RunUntilSettled
 * return the seconds since Dress. Changes records each turn with its time. The trigger test and
 * the career flight use a WorldSession instead, with its pool, drone and levels. Another test
 * reads the level data without flying.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

public class WeatherTests
{
    private static readonly Color DaySky = Color.FromBytes(137, 177, 255);
    private static readonly Color FogColour = Color.FromBytes(235, 235, 235);

    /// <summary>
    /// Compares red, green and blue and leaves alpha out. On the scale of 0 to 1 the default
    /// tolerance is about two and a half steps of a byte colour.
    /// </summary>
    private static void Near(Color expected, Color actual, float within = 0.01f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= within && MathF.Abs(expected.G - actual.G) <= within && MathF.Abs(expected.B - actual.B) <= within,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Highscore takes the endless choice even when the level lists another weather. The other
    /// types take the first entry of the level's list and fall back to Sun when the list is missing
    /// or empty.
    /// </summary>
    [Theory]
    [InlineData(GameType.Highscore, WeatherType.Night, null, WeatherType.Night)]
    [InlineData(GameType.Highscore, WeatherType.Fog, "Night", WeatherType.Fog)]
    [InlineData(GameType.Checkpoint, WeatherType.Night, "Fog:Night", WeatherType.Fog)]
    [InlineData(GameType.StarCollectRun, WeatherType.Night, "", WeatherType.Sun)]
    [InlineData(GameType.LimitedCrashRun, WeatherType.Night, null, WeatherType.Sun)]
    public void TheSessionsWeather_IsTheEndlessChoice_OrTheLevelsFirst_OrSun(GameType kind, WeatherType endless, string? weathers, WeatherType expected)
    {
        using var w = new WeatherStage();
        var level = new LevelMap { _gameType = kind };
        // Null leaves the level's list untouched, while an empty text yields an empty list, so the
        // two ways of having no weather are tested apart.
        if (weathers != null) level._weatherTypes = weathers.Split(':', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<WeatherType>).ToList();
        CurrentGame.currentLevelData = level;
        CurrentGame.currEndlessModeWeatherType = endless;
        w.Generator.SetInitialWeatherParams();
        Assert.Equal(expected, w.Generator._currentWeatherType);
        Assert.Equal(expected, GameLinks.CurrentWeather());
        // Exactly one change may be announced: choosing the weather must not pass through another
        // one first.
        Assert.Equal([expected], w.Changes.Select(c => c.Weather));
    }

    /// <summary>
    /// Night dresses with half the density of fog, 0.00125 against 0.0025. The day light's
    /// intensity is set to 1.4 at night too, although the light is off then.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Sun, false, 0f, true, 1.4f, 0.5f)]
    [InlineData(WeatherType.Fog, true, 0.0025f, true, 1.0f, 0.2f)]
    [InlineData(WeatherType.Night, true, 0.00125f, false, 1.4f, 0.5f)]
    public void DressingTheScene_SetsSkyFogAndBothLights(WeatherType weather, bool fog, float density, bool dayOn, float dayIntensity, float shadow)
    {
        using var w = new WeatherStage();
        // whatever a transition left behind is cut off and dressed over
        w.Dress(WeatherType.Sun);
        // Starts a change that can't be done after 3 s, so its tweens are still running when the
        // scene is dressed again. A tween left alive would go on altering the new scene; the count
        // of 0 at the end rules that out.
        w.Generator.ChangeWeatherTo(weather == WeatherType.Sun ? WeatherType.Night : WeatherType.Sun);
        w.Run(3f);
        w.Dress(weather);

        var expectedSky = weather switch { WeatherType.Sun => DaySky, WeatherType.Fog => Color.White, _ => Color.Black };
        Near(expectedSky, w.Camera.ClearColor);
        Assert.Equal(fog, w.Settings.FogEnabled);
        Assert.Equal(fog, w.Generator.isFogActive);
        Assert.Equal(density, w.Settings.FogDensity, 6);
        if (fog) Near(weather == WeatherType.Fog ? FogColour : Color.Black, w.Settings.FogColor);
        Assert.Equal(dayOn, w.Day.Enabled);
        Assert.Equal(!dayOn, w.Night.Enabled);
        Assert.Equal(dayIntensity, w.Day.Intensity, 3);
        Assert.Equal(shadow, w.Day.ShadowStrength, 3);
        // The night light has to be back at its full strength whether it is on or off, even if a
        // transition had begun to fade it.
        Assert.Equal(WeatherStage.NightLightIntensity, w.Night.Intensity, 3);
        Assert.Same(weather switch { WeatherType.Sun => Skybox.Day, WeatherType.Fog => Skybox.Fog, _ => Skybox.Night }, w.Generator.CurrentSkybox);
        Assert.Equal(0, w.T.Host.Tweens.ActiveCount);
    }

    /// <summary>Each weather into each other: when the weather turns (every turn on the way, as "weather@seconds") and how it ends up.</summary>
    [Theory]
    [InlineData(WeatherType.Sun, WeatherType.Night, "Night@15", 20f, 0.00125f, 0.2f)]
    [InlineData(WeatherType.Sun, WeatherType.Fog, "Fog@6", 6f, 0.0025f, 1.4f)]
    [InlineData(WeatherType.Fog, WeatherType.Sun, "Sun@5", 8f, 0f, 1.4f)]
    [InlineData(WeatherType.Fog, WeatherType.Night, "Night@20", 25f, 0.00125f, 0.2f)]
    [InlineData(WeatherType.Night, WeatherType.Sun, "Sun@20", 20f, 0f, 1.4f)]
    [InlineData(WeatherType.Night, WeatherType.Fog, "Sun@20 Fog@26", 26f, 0.0025f, 1.4f)]
    public void EveryTransition_TurnsAndSettlesOnTime(WeatherType from, WeatherType to, string turns, float settles, float density, float dayIntensity)
    {
        // The times add up from stages: night fog clears in 5 s, dusk and dawn take 15 s, white
        // fog comes in 6 s and goes in 5 s. Night to Sun is thus 5 + 15 = 20. Night to Fog passes
        // through Sun at 20 and turns at 26. Sun to Night turns at 15 and needs another 5 for its
        // fog.
        using var w = new WeatherStage();
        w.Dress(from);
        w.Generator.ChangeWeatherTo(to);
        float settled = w.RunUntilSettled();

        // Joins all turns into one text, so a missing, extra or misplaced turn shows up at once.
        // Times are rounded to whole seconds here and held to within 0.1 s of that below.
        Assert.Equal(turns, string.Join(" ", w.Changes.Select(c => $"{c.Weather}@{MathF.Round(c.At)}")));
        // each stage starts in the frame the one before ended: a frame of lag per stage at most
        Assert.All(w.Changes, c => Assert.Equal(MathF.Round(c.At), c.At, 0.1f));
        // Settling can come later than the turn: Fog to Sun turns at 5 but its last tween ends at
        // 8.
        Assert.Equal(settles, settled, 0.1f);
        Assert.Equal(to, w.Generator._currentWeatherType);
        Near(to switch { WeatherType.Sun => DaySky, WeatherType.Fog => Color.White, _ => Color.Black }, w.Camera.ClearColor);
        Assert.Equal(density, w.Settings.FogDensity, 6);
        Assert.Equal(density > 0f, w.Generator.isFogActive);
        if (to == WeatherType.Night) Near(Color.Black, w.Settings.FogColor);
        // the light that is on is the day light, at the end of its fade
        Assert.True(w.Day.Enabled);
        Assert.False(w.Night.Enabled);
        // Differs from a scene dressed for night, which uses the night light: after a transition
        // into Night the day light stays on, dimmed to 0.2.
        Assert.Equal(dayIntensity, w.Day.Intensity, 3);
    }

    /// <summary>
    /// Follows a zone from its start to its end on one clock. Dusk takes 15 s and the night fog 5
    /// more; on the way back the fog clears in 5 s and dawn takes 15, so everything is over at 40.
    /// </summary>
    [Fact]
    public void AZoneToNight_EnteredInSun_IsNightAfter15s_FullyFoggedAfter20_AndItsEndBringsTheSunBack()
    {
        using var w = new WeatherStage();
        w.Dress(WeatherType.Sun);
        w.Zone(WeatherType.Night, WeatherTriggerType.Start);
        w.Run(7.5f);
        // half-way through the dusk: still sun, the sky and the light half-way down
        Assert.Equal(WeatherType.Sun, w.Generator._currentWeatherType);
        Near(Color.Lerp(DaySky, Color.Black, 0.5f), w.Camera.ClearColor, 0.02f);
        // Half-way between 1.4 and 0.2 is 0.8, compared to one decimal because the moment is hit
        // only to the nearest frame.
        Assert.Equal((1.4f + 0.2f) / 2f, w.Day.Intensity, 1);
        Assert.Equal(15f, w.RunUntilWeather(WeatherType.Night), 0.05f);
        Assert.Equal(20f, w.RunUntilSettled(), 0.05f);
        Assert.Equal(EnvironmentGenerator.maxNightTimeFogDensityVal, w.Settings.FogDensity, 6);

        // Empties the list of recorded turns but leaves the clock alone, so Elapsed below still
        // counts from Dress.
        w.Changes.Clear();
        w.Zone(WeatherType.Night, WeatherTriggerType.End);
        // A little over the 5 s the fog needs to clear. The weather must still be Night here, as
        // it turns to Sun at the end of the dawn.
        w.Run(5.2f);
        Assert.Equal(0f, w.Settings.FogDensity, 6);
        Assert.Equal(WeatherType.Night, w.Generator._currentWeatherType);
        w.RunUntilSettled();
        Assert.Equal(WeatherType.Sun, w.Generator._currentWeatherType);
        Assert.Equal(40f, w.Elapsed, 0.1f);
        Near(DaySky, w.Camera.ClearColor);
        Assert.Equal(1.4f, w.Day.Intensity, 3);
    }

    /// <summary>
    /// A second zone while a transition runs: the running stages stop and the new zone's sequence starts from the
    /// old weather, and always runs to its end (the fog fades in or out from wherever it was left).
    /// </summary>
    [Theory]
    // dusk under way, a fog zone: from sun to fog
    [InlineData(WeatherType.Sun, WeatherType.Night, 7f, WeatherType.Fog, 13f, 0.0025f, "FFFFFF")]
    // white fog thickening, a night zone: the fog turns black and night-thin rather than staying white and half-dense
    [InlineData(WeatherType.Sun, WeatherType.Fog, 4.5f, WeatherType.Night, 19.5f, 0.00125f, "000000")]
    // dawn under way (the night fog gone), a fog zone: the fog is already out, the dawn goes on, then the fog
    [InlineData(WeatherType.Night, WeatherType.Sun, 12f, WeatherType.Fog, 33f, 0.0025f, "FFFFFF")]
    public void ASecondZoneMidTransition_StartsFromTheOldWeather_AndCompletesItsSequence(
        WeatherType from, WeatherType first, float after, WeatherType second, float turnsAt, float density, string fogHex)
    {
        using var w = new WeatherStage();
        w.Dress(from);
        w.Zone(first, WeatherTriggerType.Start);
        w.Run(after);
        // Each first change is broken off before its turn: 7 s of 15, 4.5 s of 6 and 12 s of 20.
        // The old weather is therefore still current, and the second zone has to start from it.
        Assert.Equal(from, w.Generator._currentWeatherType);
        w.Zone(second, WeatherTriggerType.Start);
        Assert.Equal(from, w.Generator._previousWeather);
        // The new sequence is added to the time already spent. Sun to Fog gives 7 + 6 = 13 and Sun
        // to Night 4.5 + 15 = 19.5. From Night the fog is already out, so its 5 s fall away, but
        // the dawn takes its full 15 s again: 12 + 15 + 6 = 33.
        Assert.Equal(turnsAt, w.RunUntilWeather(second), 0.1f);
        w.RunUntilSettled();
        Assert.Equal(second, w.Generator._currentWeatherType);
        Assert.Equal(density, w.Settings.FogDensity, 6);
        Assert.True(Color.TryParseHex(fogHex, out var fog));
        Near(fog, w.Settings.FogColor);
        Near(second == WeatherType.Night ? Color.Black : Color.White, w.Camera.ClearColor);
    }

    /// <summary>
    /// Ends a zone at 7 s of a 15 s dusk and at 12 s of a 20 s change to Sun, in both cases before
    /// the weather turned.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Sun, WeatherType.Night, 7f, 1.4f)]
    [InlineData(WeatherType.Night, WeatherType.Sun, 12f, 0f)]
    public void AZoneEndingBeforeItsTransitionDid_SettlesBackIntoTheOldWeather(WeatherType from, WeatherType zone, float after, float dayIntensity)
    {
        using var w = new WeatherStage();
        w.Dress(from);
        w.Zone(zone, WeatherTriggerType.Start);
        // The 12 s of the second case reach 7 s into the dawn, past the 5 s of clearing fog. By
        // then the lights are changing hands, which the settling has to undo.
        w.Run(after);
        w.Zone(zone, WeatherTriggerType.End);
        // the weather never turned, so the end asks for the weather it still is: the scene fades back into it
        Assert.Equal(EnvironmentGenerator.SettleTime, w.RunUntilSettled() - after, 0.05f);
        Assert.Equal(from, w.Generator._currentWeatherType);
        Near(from == WeatherType.Sun ? DaySky : Color.Black, w.Camera.ClearColor);
        // In the Night case the fog had already cleared, so it must come back to its night density
        // and not merely stay where it was.
        Assert.Equal(from == WeatherType.Night ? EnvironmentGenerator.maxNightTimeFogDensityVal : 0f, w.Settings.FogDensity, 6);
        if (from == WeatherType.Sun)
        {
            Assert.True(w.Day.Enabled);
            Assert.Equal(dayIntensity, w.Day.Intensity, 3);
        }
        else
        {
            // the dawn had switched the night light for the day light; the night takes its own light back
            Assert.False(w.Day.Enabled);
            Assert.True(w.Night.Enabled);
            Assert.Equal(WeatherStage.NightLightIntensity, w.Night.Intensity, 3);
        }
    }

    /// <summary>
    /// Starts from a dressed Night, the case in which the night light is the one burning, and
    /// follows the change of lights through the dawn.
    /// </summary>
    [Fact]
    public void ANightSessionTurningToSun_HandsOverFromTheNightLightToTheDayLight()
    {
        using var w = new WeatherStage();
        w.Dress(WeatherType.Night);
        Assert.False(w.Day.Enabled);
        w.Generator.ChangeWeatherTo(WeatherType.Sun);
        // 5 s for the night fog to clear and then half of the 15 s dawn. The day light should be
        // near 0.8 and the night light near 0.3, half of its 0.6; the ranges below leave room
        // around both.
        w.Run(5f + 7.5f);
        // half-way through the dawn both burn: the day light coming up, the night light going down
        Assert.True(w.Day.Enabled);
        Assert.True(w.Night.Enabled);
        Assert.InRange(w.Day.Intensity, 0.6f, 1f);
        Assert.InRange(w.Night.Intensity, 0.2f, 0.4f);
        w.RunUntilSettled();
        Assert.False(w.Night.Enabled);
        // The night light fades down during the dawn but gets its intensity back once it is off,
        // so it is ready for the next night.
        Assert.Equal(WeatherStage.NightLightIntensity, w.Night.Intensity, 3);
        Assert.Equal(1.4f, w.Day.Intensity, 3);
    }

    [Fact]
    public void TheSkyFollowsTheWeather_SunByDay_StarsAndMoonByNight_FogColourInFog()
    {
        using var w = new WeatherStage();
        var dome = SkyDome.Build(seed: 1);
        // Puts the camera far from the origin, so that the check on the dome's position shows it
        // follows the camera: a dome left at the origin would fail.
        w.Camera.Transform.Position = new Vector3(20f, 120f, 3000f);
        w.Dress(WeatherType.Sun);
        w.T.Frames(1);
        // Keeps the daytime look, against which the dusk horizon is measured further down.
        var day = dome.Last;
        Assert.True(w.Settings.SkyTopColor.B > w.Settings.SkyTopColor.R + 0.2f, "a blue zenith by day");
        Assert.Equal(0f, day.Darkness, 2);
        Assert.True(dome.sunDisc!.Color.A > 0.9f);
        Assert.Equal(0f, dome.stars!.Color.A, 2);
        Assert.Equal(w.Camera.Transform.Position, dome.Transform.Position);

        w.Generator.ChangeWeatherTo(WeatherType.Night);
        // At 9 s the 15 s dusk is well under way but the weather has not turned, so the gradient
        // must follow the transition and not wait for the new weather.
        w.Run(9f);
        // the gradient is dusk already, not the day's (a cleared colour alone would not show under it)
        Assert.True(Skybox.Luminance(w.Settings.SkyHorizonColor) < Skybox.Luminance(day.Horizon) - 0.15f);
        w.RunUntilSettled();
        // One more frame after the change has settled, so the dome can take up the final values
        // before they are read.
        w.T.Frames(1);
        Assert.True(dome.Last.Darkness > 0.95f);
        Assert.True(Skybox.Luminance(w.Settings.SkyTopColor) < 0.08f, "a dark zenith at night");
        Assert.True(dome.stars.Color.A > 0.5f);
        Assert.True(dome.moonDisc!.Color.A > 0.9f);
        Assert.True(dome.sunDisc.Color.A < 0.05f);
        Assert.True(Skybox.Luminance(w.Settings.AmbientSkyColor) < 0.25f);

        w.Dress(WeatherType.Fog);
        w.T.Frames(1);
        // the horizon melts into the fog, so the far end of the corridor fades into the sky
        Near(FogColour, w.Settings.SkyHorizonColor, 0.02f);
        Assert.All(dome.clouds, c => Assert.True(c.Color.A < 0.1f));
    }

    /// <summary>
    /// Opening the menu comes first, because that is when the generator notes the lights and the
    /// intensities it later restores. The lamp hangs under the day light and is no root object, so
    /// it is neither noted nor dimmed.
    /// </summary>
    [Fact]
    public void EditingDroneLights_DimsTheScenesRootLights_AndEveryOtherTabOrClosingRestoresThem()
    {
        using var w = new WeatherStage();
        var lamp = new GameObject("Lamp", w.Day.Transform).AddComponent<Light>();
        lamp.Intensity = 3f;
        RaiseMenu("menuOpened");
        Assert.Equal([w.Day, w.Night], w.Generator.mmEnvLights);
        Assert.Equal([1.15f, WeatherStage.NightLightIntensity], w.Generator.mmLightIntensities);

        var tab = new GameObject("Tab").AddComponent<UIDroneCustomizeTypeToggle>();
        tab.type = CustomizeType.Lights;
        tab.OnToggle(true);
        Assert.Equal(0.5f, w.Day.Intensity);
        Assert.Equal(0.5f, w.Night.Intensity);
        Assert.Equal(3f, lamp.Intensity);

        tab.type = CustomizeType.Paint;
        // A tab being switched off must not restore anything, even if it is not the Lights tab.
        // Switching another tab on does.
        tab.OnToggle(false);
        Assert.Equal(0.5f, w.Day.Intensity);
        tab.OnToggle(true);
        Assert.Equal(1.15f, w.Day.Intensity);

        // Dims the lights once more, so that closing the menu is tested as a second way back and
        // not on lights that are already restored.
        tab.type = CustomizeType.Lights;
        tab.OnToggle(true);
        RaiseMenu("menuClosed");
        Assert.Equal(1.15f, w.Day.Intensity);
        Assert.Equal(WeatherStage.NightLightIntensity, w.Night.Intensity);
    }

    /// <summary>The customization menu's own screen raises these; here they are raised as it would.</summary>
    private static void RaiseMenu(string name)
    {
        // An event can't be raised from outside its class, so its private static backing field,
        // which bears the event's name, is read by reflection. Renaming the event breaks this at
        // run time, not at compile time. With no subscribers the field is null and nothing is
        // called.
        var field = typeof(UIDroneCustomizeMenu).GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action?)field.GetValue(null))?.Invoke();
    }

    [Fact]
    public void ATrigger_FiresOnceForThePlayersDrone_NeverForOthers_NorWithoutData_AndThePoolRearmsIt()
    {
        using var s = new WorldSession();
        var fired = new List<WeatherChangeTriggerData>();
        // A named local function, so the finally block can unsubscribe the same handler. The event
        // is static and would otherwise keep calling into this test after it ended, even when an
        // assertion fails.
        void OnFire(WeatherChangeTriggerData d) => fired.Add(d);
        WeatherChangeTrigger.onWeatherChangeTrigger += OnFire;
        try
        {
            s.Manager.InitPlayer(new Vector3(0f, 100f, -200f));
            var trigger = s.Pool.GetItemFromPool(Tags.GameTags.WeatherTrigger, "WeatherTrigger")!;
            var script = trigger.GetComponent<WeatherChangeTrigger>()!;
            var other = new GameObject("Bot");
            other.AddComponent<Rigidbody>().IsKinematic = true;
            other.AddComponent<BoxCollider>();

            // Moves the flier through z in steps of 20 with a frame at each, 21 positions from
            // -200 to 200, so that physics sees it inside the zone and not only on either side. It
            // then goes back to the start, ready for the next pass.
            void Pass(GameObject flier, float x, float y)
            {
                for (float z = -200f; z <= 200f; z += 20f)
                {
                    flier.Transform.Position = new Vector3(x, y, z);
                    s.T.Frames(1);
                }
                flier.Transform.Position = new Vector3(x, y, -200f);
                s.T.Frames(1);
            }

            // without data it has nothing to say
            Pass(s.Drone, 0f, 100f);
            Assert.Empty(fired);

            var data = new WeatherChangeTriggerData { wtype = WeatherType.Fog, triggerType = WeatherTriggerType.Start };
            script.Initialize(data);
            Pass(other, 0f, 100f);
            Assert.Empty(fired);
            // from one side of the corridor to the other, low or high: the zone spans it all
            Pass(s.Drone, -280f, 15f);
            // This second crossing with the same data must add nothing, so the list still holds
            // the one item from the pass before.
            Pass(s.Drone, 280f, 210f);
            Assert.Equal([data], fired);

            // back in the pool it is armed again, for the generator to give it its next zone
            s.Pool.ReturnItemToPool(trigger, null);
            Assert.False(script.isTriggered);
        }
        finally
        {
            WeatherChangeTrigger.onWeatherChangeTrigger -= OnFire;
        }
    }

    /// <summary>
    /// Checks the level data itself. A level with fewer than two weathers, or no list, may hold no
    /// zone. The others need a Start of their second weather and may have one End after it.
    /// </summary>
    [Fact]
    public void EveryLevelThatListsTwoWeathers_FliesIntoAZoneOfTheSecond_AndOnlyThose()
    {
        using var w = new WeatherStage();
        int zoned = 0;
        foreach (var id in w.Generator.GetAllLevelIDS())
        {
            var level = w.Generator.GetLevelMapForLevelID(id)!;
            // Pairs each block with its index before filtering, so the index still tells the
            // block's place in the level once blocks without a zone are dropped.
            var changes = level._envBlocksList.Select((b, i) => (i, b._weatherChangeData)).Where(c => c._weatherChangeData != null).ToList();
            var weathers = level._weatherTypes ?? [];
            if (weathers.Count < 2)
            {
                Assert.Empty(changes);
                continue;
            }
            zoned++;
            Assert.InRange(changes.Count, 1, 2);
            var (start, startData) = changes[0];
            Assert.Equal(WeatherTriggerType.Start, startData!.triggerType);
            Assert.Equal(weathers[1], startData.wtype);
            Assert.True(start >= 1, $"{id}: a zone never starts on the first block");
            if (changes.Count == 2) Assert.Equal(WeatherTriggerType.End, changes[1]._weatherChangeData!.triggerType);
        }
        // Keeps the test from passing on nothing: if the levels lost their weather lists, the loop
        // would find no zone to check and no fault either.
        Assert.True(zoned >= 7, $"{zoned} levels with a weather zone");
    }

    [Fact]
    public void FlyingACareerLevel_ThroughItsFogZone_FogsTheSceneAndClearsItAgain()
    {
        using var s = new WorldSession();
        // Built on the session's host, so the stage skips its own boot and adds a camera, the two
        // lights and the recorder. They exist before the level starts and dresses its scene.
        var w = new WeatherStage(s.T);
        var level = s.Generator.GetLevelMapForLevelID("level_10")!;
        Assert.Equal([WeatherType.Sun, WeatherType.Fog], level._weatherTypes);
        s.Start(level._gameType, level);
        Assert.Equal(WeatherType.Sun, s.Generator._currentWeatherType);
        var seen = new List<WeatherType>();
        // The callback notes the weather when it differs from the last one noted, which shrinks a
        // long flight to its turns. The list must be exactly Sun, Fog, Sun, so a second zone or a
        // flicker between two weathers would show.
        s.Fly(330f, 70f, () =>
        {
            var now = s.Generator._currentWeatherType;
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        });
        Assert.Equal([WeatherType.Sun, WeatherType.Fog, WeatherType.Sun], seen);
        Assert.Equal(0f, w.Settings.FogDensity, 6);
        Near(DaySky, w.Camera.ClearColor);
    }
}
