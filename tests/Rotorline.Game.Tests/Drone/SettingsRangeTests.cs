/*
 * Puts values into the preferences, lets the game apply them, and then checks the value in use
 * rather than the stored one. The two theories feed extreme and ordinary numbers to the drone's
 * handling and to the audio mixer. The last test changes settings while a drone is flying and
 * expects SaveSettings to carry them over to it.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

/// <summary>Settings read from a hand-edited preferences file stay within what the game can use.</summary>
public class SettingsRangeTests
{
    [Theory]
    [InlineData(1e30f, 15f)]
    [InlineData(3.4e38f, 15f)]
    [InlineData(-1e30f, 12f)]
    [InlineData(0f, 12f)]
    [InlineData(1.5f, 13.5f)]
    public void AnyStoredSensitivitySteersWithFiniteForces(float stored, float factor)
    {
        using var w = new FlightWorld();
        // Stored before the drone is set up, which is when the factor is worked out. The cases fit
        // a value held to 1..2 and mapped to 12 + 3 * (value - 1): 1.5 gives 13.5, 0 gives 12 and
        // 1e30 gives 15.
        Prefs.SetFloat("ControlSensitivity", stored);
        var (drone, c) = w.Flying();
        Assert.Equal(factor, c.handlingMoveFactor, 3);

        Input.SetVirtualAxis(InputSystem.Horizontal, 1f);
        w.Run(2f);
        Input.ClearVirtualAxis(InputSystem.Horizontal);

        var p = drone.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        Assert.True(p.X > 0.5f, "the drone steers to the right");
        Assert.False(w.T.Log.Contains(LogLevel.Warning, "NaN"));
        Assert.False(w.T.Log.Contains(LogLevel.Error, "NaN"));
    }

    [Theory]
    [InlineData(-1e30f, -80f)]
    [InlineData(15f, 0f)]
    [InlineData(-25f, -25f)]
    [InlineData(-40f, -80f)] // the sliders' minimum is silence after a restart too, not a faint -40 dB
    [InlineData(-39.5f, -39.5f)]
    [InlineData(-60f, -80f)]
    public void StoredVolumesStayBetweenSilenceAndFullLevel(float stored, float applied)
    {
        using var t = new TestHost();
        var m = new GameObject("AudioManager").AddComponent<AudioManager>();
        m.Init(() => { });
        // Both channels get the same number, so one expected value covers both: 15 is cut to 0,
        // -39.5 stays, and -40 or lower becomes -80.
        Prefs.SetFloat("MusicVolume", stored);
        Prefs.SetFloat("SFXVolume", stored);
        m.InitSoundVolumes();
        Assert.True(t.Host.Audio.Mixer.GetFloat(AudioManager.MusicVolumeParameter, out float music));
        Assert.True(t.Host.Audio.Mixer.GetFloat(AudioManager.SfxVolumeParameter, out float sfx));
        Assert.Equal((applied, applied), (music, sfx));
    }

    [Fact]
    public void SettingsWrittenByTheSettingsScreen_ReachADroneInFlight()
    {
        using var w = new FlightWorld();
        var (_, c) = w.Flying();
        // Shows the state before the change, so the later 15 and true cannot have been there from
        // the start.
        Assert.Equal((12f, false), (c.handlingMoveFactor, c.isInvertYJoystick));
        GameSettings.ControlSensitivity.Write(2f);
        GameSettings.InvertY.Write(true);
        new GameObject("Settings").AddComponent<UISettings>().SaveSettings();
        Assert.Equal((15f, true), (c.handlingMoveFactor, c.isInvertYJoystick));
    }
}
