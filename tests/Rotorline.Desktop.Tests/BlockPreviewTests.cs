/*
 * Loads the block preview scene on a test host once per weather, runs it for 32 frames, then
 * checks camera, fog, lights and sky. The expected camera colour is asked of the generator; fog,
 * sun and moon are pinned by the data rows.
 */
using Rotorline.Engine;
using Rotorline.Game;
using Xunit;

namespace Rotorline.Desktop.Tests;

public sealed class BlockPreviewTests
{
    [Theory]
    [InlineData(WeatherType.Sun, false, 0f, true, 1.4f, false)]
    [InlineData(WeatherType.Fog, true, 0.0025f, true, 1f, false)]
    [InlineData(WeatherType.Night, true, 0.00125f, false, 0f, true)]
    public void ThePreview_IsDressedAsARunInItsWeatherStarts(WeatherType weather, bool fog, float density, bool sunOn, float sunIntensity, bool moonOn)
    {
        // Strict services: the preview boots nothing, so nothing in it may reach for a session's service.
        using var t = new TestHost();
        BlockPreview.Register(t.Host, "EB_DEF,EB_STONE_GATES", weather);
        t.Host.Scenes.LoadImmediately(BlockPreview.SceneName);
        t.Frames(2);
        var camera = Camera.Main!;
        // Read after two frames, so the distance flown counts only the thirty that follow.
        float z = camera.Transform.Position.Z;
        t.Frames(30);

        Assert.Equal(2, Scenes.FindAll<EnvironmentBlock>().Count);
        Assert.True(camera.Transform.Position.Z > z + 100f, "the camera flies down the blocks");
        var settings = Rendering.Settings;
        // With fog off the density is compared as 0, whatever value the settings still hold.
        Assert.Equal((fog, density), (settings.FogEnabled, fog ? settings.FogDensity : 0f));
        var generator = EnvironmentGenerator.Instance;
        Assert.Equal(weather, generator.CurrentWeather());
        Assert.Equal(generator.CameraColorFor(weather), camera.ClearColor);
        var sun = generator.DayTimeLight!;
        var moon = generator.NightTimeLight!;
        Assert.Equal(sunOn, sun.Enabled);
        // The night row's intensity of 0 is never compared, as its sun is off.
        if (sunOn) Assert.Equal(sunIntensity, sun.Intensity, 3);
        Assert.Equal(moonOn, moon.Enabled);
        // The sky dome paints the sky from them: dark with stars at night only.
        var sky = Scenes.FindAll<SkyDome>().Single().Last;
        // Skybox.Evaluate gives a darkness above 0.5 once the sky colour's luminance falls below
        // 0.27, midway between 0.04 and 0.5.
        Assert.Equal(weather == WeatherType.Night, sky.Darkness > 0.5f);
    }
}
