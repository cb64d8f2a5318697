using Rotorline.Engine;

namespace Rotorline.Game;

// The weather controller: the session's weather, the scene dressed for it (sky colour, fog, the two main
// lights), timed cross-fades from one weather to another when a weather zone starts or ends, and the dimmed
// scene lights while the player edits drone lights. Every tween runs on the generator's own object, so
// killing the object's tweens cancels a transition wherever it is. Stages chain through tween completions;
// each stage keeps the continuation it was given in a field of its own (all cleared when a transition is
// cancelled), so nothing is allocated while the weather changes.
public sealed partial class EnvironmentGenerator
{
    public const float timeChangeDuration = 15f;
    public const float maxDayTimeFogDensityVal = 0.0025f;
    public const float maxNightTimeFogDensityVal = 0.00125f;
    public const float lightIntensityDayTime = 1.4f;
    public const float lightIntensityFogTime = 1f;
    public const float lightIntensityNightTime = 0.2f;
    public const float lightIntensityDroneLightSelect = 0.5f;
    public const float shadowStrengthDayNightTime = 0.5f;
    public const float shadowStrengthFogTime = 0.2f;

    /// <summary>Seconds the fog takes to thin out to nothing.</summary>
    public const float FogFadeOutTime = 5f;

    /// <summary>Seconds the night fog takes to thicken once the sky is dark.</summary>
    public const float NightFogFadeInTime = 5f;

    /// <summary>Seconds of each stage between sun and fog: the sky's colour, then the fog.</summary>
    public const float SunFogStageTime = 3f;

    /// <summary>Seconds a half-faded scene takes to settle back into its weather when a zone returns to it.</summary>
    public const float SettleTime = 5f;

    /// <summary>Raised by every <see cref="SetWeather"/>; the drones switch their headlights by it.</summary>
    public static event Action? onWeatherChange;

    public Skybox DaySkybox = Skybox.Day;
    public Skybox FogSkybox = Skybox.Fog;
    public Skybox NightSkybox = Skybox.Night;

    /// <summary>The day light (the sun's), handed over by its <see cref="MainLight"/>.</summary>
    public Light? DayTimeLight;

    public WeatherType _currentWeatherType;
    public WeatherType _previousWeather = WeatherType.Sun;
    public bool isFogActive;

    public Color camColDayTime = Color.FromBytes(137, 177, 255);
    public Color camColFogTime = Color.White;
    public Color camColNightTime = Color.Black;
    public Color lightColorDayTime = Color.White;
    public Color lightColorFogTime = Color.FromBytes(240, 240, 240);
    public Color fogColorFogTime = Color.FromBytes(235, 235, 235);

    /// <summary>The scene's root lights found when the customization menu opened, and their intensities then.</summary>
    public readonly List<Light> mmEnvLights = new();
    public readonly List<float> mmLightIntensities = new();

    private Light? _nightTimeLight;
    private float _nightLightIntensity = 1f;

    // Continuations of the stages under way.
    private Action<EnvironmentGenerator>? _skyDone, _fogInDone, _fogOutDone, _nightDone, _dayDone;
    private bool _fogInSetsFog;

    // What the running tweens move between.
    private Camera? _skyCamera;
    private Color _skyFrom, _skyTo;
    private float _fogDensityFrom, _fogDensityTo;
    private Color _fogColorFrom, _fogColorTo;
    private float _dayIntensityFrom, _dayIntensityTo, _dayShadowFrom, _dayShadowTo;
    private Color _dayColorFrom, _dayColorTo;
    private float _nightIntensityFrom, _nightIntensityTo;
    private bool _nightLightOffAtEnd, _dayLightOffAtEnd;

    /// <summary>The night light (the moon's), handed over by its <see cref="MainLight"/>; its own intensity is what night dresses it with.</summary>
    public Light? NightTimeLight
    {
        get => _nightTimeLight;
        set
        {
            _nightTimeLight = value;
            if (value != null) _nightLightIntensity = value.Intensity;
        }
    }

    /// <summary>The sky the scene was last dressed with.</summary>
    public Skybox CurrentSkybox { get; private set; } = Skybox.Day;

    /// <summary>The weather now; during a transition, the one it started from (fog to sun excepted, see <see cref="ChangeFromFoggyToSunny"/>).</summary>
    public WeatherType CurrentWeather() => _currentWeatherType;

    /// <summary>The camera's sky colour of a weather; none for a value that is no weather.</summary>
    public Color? CameraColorFor(WeatherType weather) => weather switch
    {
        WeatherType.Sun => camColDayTime,
        WeatherType.Fog => camColFogTime,
        WeatherType.Night => camColNightTime,
        _ => null,
    };

    private void SubscribeWeather()
    {
        WeatherChangeTrigger.onWeatherChangeTrigger += FogGenTrigger_onWeatherChangeTrigger;
        UIDroneCustomizeMenu.menuOpened += UIDroneCustomizeMenu_menuOpened;
        UIDroneCustomizeMenu.menuClosed += UIDroneCustomizeMenu_menuClosed;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected += UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
    }

    private void UnsubscribeWeather()
    {
        WeatherChangeTrigger.onWeatherChangeTrigger -= FogGenTrigger_onWeatherChangeTrigger;
        UIDroneCustomizeMenu.menuOpened -= UIDroneCustomizeMenu_menuOpened;
        UIDroneCustomizeMenu.menuClosed -= UIDroneCustomizeMenu_menuClosed;
        UIDroneCustomizeTypeToggle.droneCustomizeTypeSelected -= UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected;
    }

    // ---- The session's weather ---------------------------------------------------------------------------

    public void SetWeather(WeatherType weather)
    {
        _currentWeatherType = weather;
        onWeatherChange?.Invoke();
    }

    /// <summary>An endless run flies the weather chosen in the menu; a career level its first weather; anything else the sun.</summary>
    public void SetInitialWeatherParams()
    {
        var level = CurrentGame.currentLevelData;
        WeatherType weather;
        if (level != null && level._gameType == GameType.Highscore) weather = CurrentGame.currEndlessModeWeatherType;
        else if (level?._weatherTypes is { Count: > 0 } weathers) weather = weathers[0];
        else weather = WeatherType.Sun;
        SetWeather(weather);
    }

    /// <summary>Dresses the scene for the current weather at once: sky, fog and the two main lights.</summary>
    public void ResetEnvironmentWeatherParams()
    {
        StopWeatherTransition();
        var settings = Rendering.Settings;
        settings.FogEnabled = false;
        settings.FogDensity = 0f;
        isFogActive = false;
        var weather = _currentWeatherType;
        CurrentSkybox = weather switch
        {
            WeatherType.Fog => FogSkybox,
            WeatherType.Night => NightSkybox,
            _ => DaySkybox,
        };
        ChangeSkyColor(CameraColorFor(weather) ?? camColDayTime, 0f, null);
        if (weather is WeatherType.Fog or WeatherType.Night) EnableFog(0f, null);

        var day = LiveLight(DayTimeLight);
        var night = LiveLight(_nightTimeLight);
        if (day != null)
        {
            if (weather == WeatherType.Sun)
            {
                day.Intensity = lightIntensityDayTime;
                day.Color = lightColorDayTime;
            }
            else if (weather == WeatherType.Fog)
            {
                day.Intensity = lightIntensityFogTime;
                day.Color = lightColorFogTime;
            }
            day.Enabled = weather != WeatherType.Night;
            day.ShadowStrength = weather == WeatherType.Fog ? shadowStrengthFogTime : shadowStrengthDayNightTime;
        }
        if (night != null)
        {
            night.Intensity = _nightLightIntensity;
            night.Enabled = weather == WeatherType.Night;
        }
    }

    // ---- Stages ------------------------------------------------------------------------------------------

    /// <summary>Tweens the main camera's sky colour to <paramref name="col"/>; a duration of 0 applies it at once.</summary>
    public void ChangeSkyColor(Color col, float overTime, Action<EnvironmentGenerator>? onComplete)
    {
        _skyCamera = Camera.Main;
        _skyFrom = _skyCamera?.ClearColor ?? col;
        _skyTo = col;
        _skyDone = onComplete;
        if (overTime <= 0f)
        {
            ApplySky(1f);
            SkyDone();
            return;
        }
        Tweens.Value(this, 0f, 1f, overTime, static (g, v) => g.ApplySky(v)).SetEase(Ease.Linear).OnComplete(this, static g => g.SkyDone());
    }

    /// <summary>
    /// Fades the fog in to the current weather's colour and density (for the sun: white fog, after which the weather
    /// is fog). Fog already in place is taken from where it is to those values instead, so a transition that was cut
    /// short never leaves the wrong fog behind; fog already there completes at once.
    /// </summary>
    public void EnableFog(float overTime, Action<EnvironmentGenerator>? onComplete)
    {
        var weather = _currentWeatherType;
        var (colour, density) = weather switch
        {
            WeatherType.Night => (Color.Black, maxNightTimeFogDensityVal),
            WeatherType.Fog => (fogColorFogTime, maxDayTimeFogDensityVal),
            _ => (Color.White, maxDayTimeFogDensityVal),
        };
        _fogInDone = onComplete;
        _fogInSetsFog = weather == WeatherType.Sun;
        var settings = Rendering.Settings;
        if (!isFogActive)
        {
            isFogActive = true;
            settings.FogEnabled = true;
            settings.FogDensity = 0f;
            settings.FogColor = colour;
        }
        else if (settings.FogEnabled && SameColour(settings.FogColor, colour) && MathF.Abs(settings.FogDensity - density) < 1e-7f)
        {
            FogInDone();
            return;
        }
        settings.FogEnabled = true;
        _fogColorFrom = settings.FogColor;
        _fogDensityFrom = settings.FogDensity;
        _fogColorTo = colour;
        _fogDensityTo = density;
        if (overTime <= 0f)
        {
            ApplyFog(1f);
            FogInDone();
            return;
        }
        Tweens.Value(this, 0f, 1f, overTime, static (g, v) => g.ApplyFog(v)).SetEase(Ease.Linear).OnComplete(this, static g => g.FogInDone());
    }

    /// <summary>Thins the fog out to nothing over 5 s (it stays switched on at density 0); with no fog it completes at once.</summary>
    public void DisableFog(Action<EnvironmentGenerator>? onComplete)
    {
        _fogOutDone = onComplete;
        if (!isFogActive)
        {
            FogOutDone();
            return;
        }
        var settings = Rendering.Settings;
        _fogColorFrom = _fogColorTo = settings.FogColor;
        _fogDensityFrom = settings.FogDensity;
        _fogDensityTo = 0f;
        Tweens.Value(this, 0f, 1f, FogFadeOutTime, static (g, v) => g.ApplyFog(v)).SetEase(Ease.Linear).OnComplete(this, static g => g.FogOutDone());
    }

    /// <summary>Dusk: the sky goes dark and the day light dims to 0.2 over 15 s; then the weather is night and its fog thickens.</summary>
    public void ChangeToNight(Action<EnvironmentGenerator>? onComplete)
    {
        _nightDone = onComplete;
        ChangeSkyColor(camColNightTime, timeChangeDuration, static g => g.NightSkyReached());
        var day = LiveLight(DayTimeLight);
        if (day != null) TweenDayLight(day, lightIntensityNightTime, day.Color, day.ShadowStrength, timeChangeDuration);
    }

    /// <summary>
    /// Dawn: the sky brightens and the day light comes up to 1.4 over 15 s; then the weather is sun. A night that
    /// was dressed as night has its day light off: the day light comes on at 0.2 and the night light fades out.
    /// </summary>
    public void ChangeToDay(Action<EnvironmentGenerator>? onComplete)
    {
        _dayDone = onComplete;
        ChangeSkyColor(camColDayTime, timeChangeDuration, static g => g.DaySkyReached());
        var day = LiveLight(DayTimeLight);
        if (day != null)
        {
            if (!day.Enabled)
            {
                day.Intensity = lightIntensityNightTime;
                day.Enabled = true;
            }
            TweenDayLight(day, lightIntensityDayTime, day.Color, day.ShadowStrength, timeChangeDuration);
        }
        var night = LiveLight(_nightTimeLight);
        if (night != null && night.Enabled) TweenNightLight(night, 0f, timeChangeDuration, switchOffAtEnd: true);
    }

    /// <summary>From sun only: the sky whitens over 3 s, then white fog thickens over 3 s and the weather is fog.</summary>
    public void ChangeFromSunnyToFoggy()
    {
        if (_currentWeatherType != WeatherType.Sun) return;
        ChangeSkyColor(camColFogTime, SunFogStageTime, static g => g.EnableFog(SunFogStageTime, null));
    }

    /// <summary>The fog thins out; then, still in fog, the weather is sun at once while the sky turns blue and the light comes up over 3 s.</summary>
    public void ChangeFromFoggyToSunny() => DisableFog(static g => g.FogClearedToSun());

    /// <summary>Cross-fades the scene from the current weather to <paramref name="newWeather"/>, cutting short any transition under way.</summary>
    public void ChangeWeatherTo(WeatherType newWeather)
    {
        StopWeatherTransition();
        switch (_currentWeatherType, newWeather)
        {
            case (WeatherType.Sun, WeatherType.Night):
                ChangeToNight(null);
                break;
            case (WeatherType.Sun, WeatherType.Fog):
                ChangeFromSunnyToFoggy();
                break;
            case (WeatherType.Fog, WeatherType.Sun):
                ChangeFromFoggyToSunny();
                break;
            case (WeatherType.Fog, WeatherType.Night):
                DisableFog(static g => g.ChangeToNight(null));
                break;
            case (WeatherType.Night, WeatherType.Sun):
                DisableFog(static g => g.ChangeToDay(null));
                break;
            case (WeatherType.Night, WeatherType.Fog):
                DisableFog(static g => g.ChangeToDay(static g2 => g2.ChangeFromSunnyToFoggy()));
                break;
            default:
                // The same weather: a transition cut short may have left the scene half-faded; finish it back.
                if (newWeather == _currentWeatherType) SettleInto(newWeather);
                break;
        }
    }

    /// <summary>Ends every weather tween where it is; none of their completions will run.</summary>
    public void StopWeatherTransition()
    {
        Tweens.Kill(GameObject);
        _skyDone = _fogInDone = _fogOutDone = _nightDone = _dayDone = null;
        _fogInSetsFog = false;
        _nightLightOffAtEnd = _dayLightOffAtEnd = false;
    }

    // ---- Weather zones -----------------------------------------------------------------------------------

    public void FogGenTrigger_onWeatherChangeTrigger(WeatherChangeTriggerData data)
    {
        if (data.triggerType == WeatherTriggerType.Start)
        {
            _previousWeather = _currentWeatherType;
            ChangeWeatherTo(data.wtype);
        }
        else
        {
            ChangeWeatherTo(_previousWeather);
        }
    }

    // ---- Customization-menu lighting ---------------------------------------------------------------------

    public void UIDroneCustomizeMenu_menuOpened()
    {
        mmEnvLights.Clear();
        mmLightIntensities.Clear();
        var scene = GameHost.Current.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var light = scene.GetRoot(i).GetComponent<Light>();
            if (light == null) continue;
            mmEnvLights.Add(light);
            mmLightIntensities.Add(light.Intensity);
        }
    }

    public void UIDroneCustomizeTypeToggle_droneCustomizeTypeSelected(CustomizeType type)
    {
        if (type != CustomizeType.Lights)
        {
            RestoreMenuLights();
            return;
        }
        for (int i = 0; i < mmEnvLights.Count; i++)
            if (!mmEnvLights[i].IsDestroyed) mmEnvLights[i].Intensity = lightIntensityDroneLightSelect;
    }

    public void UIDroneCustomizeMenu_menuClosed() => RestoreMenuLights();

    private void RestoreMenuLights()
    {
        for (int i = 0; i < mmEnvLights.Count && i < mmLightIntensities.Count; i++)
            if (!mmEnvLights[i].IsDestroyed) mmEnvLights[i].Intensity = mmLightIntensities[i];
    }

    // ---- Inside the stages -------------------------------------------------------------------------------

    private void ApplySky(float t)
    {
        var camera = _skyCamera;
        if (camera != null && !camera.IsDestroyed) camera.ClearColor = Color.LerpUnclamped(_skyFrom, _skyTo, t);
    }

    private void ApplyFog(float t)
    {
        var settings = Rendering.Settings;
        settings.FogDensity = Mathf.LerpUnclamped(_fogDensityFrom, _fogDensityTo, t);
        settings.FogColor = Color.LerpUnclamped(_fogColorFrom, _fogColorTo, t);
    }

    private void SkyDone() => Take(ref _skyDone)?.Invoke(this);

    private void FogInDone()
    {
        bool setsFog = _fogInSetsFog;
        _fogInSetsFog = false;
        Take(ref _fogInDone)?.Invoke(this);
        if (setsFog) SetWeather(WeatherType.Fog);
    }

    private void FogOutDone()
    {
        isFogActive = false;
        Take(ref _fogOutDone)?.Invoke(this);
    }

    private void NightSkyReached()
    {
        SetWeather(WeatherType.Night);
        EnableFog(NightFogFadeInTime, Take(ref _nightDone));
    }

    private void DaySkyReached()
    {
        SetWeather(WeatherType.Sun);
        Take(ref _dayDone)?.Invoke(this);
    }

    private void FogClearedToSun()
    {
        if (_currentWeatherType != WeatherType.Fog) return;
        ChangeSkyColor(camColDayTime, SunFogStageTime, null);
        SetWeather(WeatherType.Sun);
        // The sun's light, not the fog's dull one, once the fog has gone.
        var day = LiveLight(DayTimeLight);
        if (day != null)
        {
            day.Enabled = true;
            TweenDayLight(day, lightIntensityDayTime, lightColorDayTime, shadowStrengthDayNightTime, SunFogStageTime);
        }
    }

    /// <summary>Takes the scene from wherever a cut-short transition left it to <paramref name="weather"/>'s own look.</summary>
    private void SettleInto(WeatherType weather)
    {
        ChangeSkyColor(CameraColorFor(weather) ?? camColDayTime, SettleTime, null);
        if (weather == WeatherType.Sun) DisableFog(null);
        else EnableFog(SettleTime, null);
        var day = LiveLight(DayTimeLight);
        var night = LiveLight(_nightTimeLight);
        switch (weather)
        {
            case WeatherType.Sun:
                if (day != null)
                {
                    day.Enabled = true;
                    TweenDayLight(day, lightIntensityDayTime, lightColorDayTime, shadowStrengthDayNightTime, SettleTime);
                }
                if (night != null && night.Enabled) TweenNightLight(night, 0f, SettleTime, switchOffAtEnd: true);
                break;
            case WeatherType.Fog:
                if (day != null)
                {
                    day.Enabled = true;
                    TweenDayLight(day, lightIntensityFogTime, lightColorFogTime, shadowStrengthFogTime, SettleTime);
                }
                if (night != null && night.Enabled) TweenNightLight(night, 0f, SettleTime, switchOffAtEnd: true);
                break;
            case WeatherType.Night:
                // A night dressed as night burns its night light alone; a night reached at dusk keeps the dimmed day light.
                bool ownNight = night != null && night.Enabled;
                if (day != null && day.Enabled)
                    TweenDayLight(day, ownNight ? 0f : lightIntensityNightTime, day.Color, day.ShadowStrength, SettleTime, switchOffAtEnd: ownNight);
                if (ownNight) TweenNightLight(night!, _nightLightIntensity, SettleTime, switchOffAtEnd: false);
                break;
        }
    }

    private void TweenDayLight(Light day, float intensity, Color colour, float shadow, float overTime, bool switchOffAtEnd = false)
    {
        _dayIntensityFrom = day.Intensity;
        _dayIntensityTo = intensity;
        _dayColorFrom = day.Color;
        _dayColorTo = colour;
        _dayShadowFrom = day.ShadowStrength;
        _dayShadowTo = shadow;
        _dayLightOffAtEnd = switchOffAtEnd;
        Tweens.Value(this, 0f, 1f, overTime, static (g, v) => g.ApplyDayLight(v)).SetEase(Ease.Linear)
            .OnComplete(this, static g => g.DayLightFaded());
    }

    private void DayLightFaded()
    {
        var day = LiveLight(DayTimeLight);
        if (day == null || !_dayLightOffAtEnd) return;
        _dayLightOffAtEnd = false;
        day.Enabled = false;
    }

    private void ApplyDayLight(float t)
    {
        var day = LiveLight(DayTimeLight);
        if (day == null) return;
        day.Intensity = Mathf.LerpUnclamped(_dayIntensityFrom, _dayIntensityTo, t);
        day.Color = Color.LerpUnclamped(_dayColorFrom, _dayColorTo, t);
        day.ShadowStrength = Mathf.LerpUnclamped(_dayShadowFrom, _dayShadowTo, t);
    }

    private void TweenNightLight(Light night, float intensity, float overTime, bool switchOffAtEnd)
    {
        _nightIntensityFrom = night.Intensity;
        _nightIntensityTo = intensity;
        _nightLightOffAtEnd = switchOffAtEnd;
        Tweens.Value(this, 0f, 1f, overTime, static (g, v) => g.ApplyNightLight(v)).SetEase(Ease.Linear)
            .OnComplete(this, static g => g.NightLightFaded());
    }

    private void ApplyNightLight(float t)
    {
        var night = LiveLight(_nightTimeLight);
        if (night != null) night.Intensity = Mathf.LerpUnclamped(_nightIntensityFrom, _nightIntensityTo, t);
    }

    private void NightLightFaded()
    {
        var night = LiveLight(_nightTimeLight);
        if (night == null || !_nightLightOffAtEnd) return;
        _nightLightOffAtEnd = false;
        // Off, and ready to be dressed for the next night at its own strength.
        night.Enabled = false;
        night.Intensity = _nightLightIntensity;
    }

    private static bool SameColour(Color a, Color b)
        => MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;

    private static Light? LiveLight(Light? light) => light != null && !light.IsDestroyed ? light : null;

    private static Action<EnvironmentGenerator>? Take(ref Action<EnvironmentGenerator>? slot)
    {
        var action = slot;
        slot = null;
        return action;
    }
}
