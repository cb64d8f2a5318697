/*
 * Tests the mixer's decibel arithmetic and the life of an AudioSource, from playing through
 * pausing and seeking to shutdown. Most tests make a TestHost, give its audio system a
 * RecordingAudioDevice, then act on sources and step frames. They compare the source's own state
 * with the voices and calls the device recorded. A frame lasts 1/60 s, so the expected times
 * follow from the frame counts. The host must exist before a source is made, and the device must
 * be in place before the play it should record.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// The clip is assigned after the component has been added to its live object, so the source
    /// comes back stopped and waits for the test to play it.
    /// </summary>
    private static AudioSource NewSource(string clip = "Audio/SFX/Click", AudioMixerGroup? group = null)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Load(clip);
        source.OutputGroup = group;
        return source;
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    public void Decibels_map_to_gain_with_minus_80_as_silence(float db, float gain)
    {
        // Gain is 10 to the power of dB / 20, so -20 gives 0.1. Five decimals are enough to tell
        // -79.9, about 0.0001, from the exact zero at -80 and below.
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(db), 5);
    }

    [Fact]
    public void Exposed_parameters_set_and_read_in_decibels()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("MusicVolume", -12.5f));
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-12.5f, music);
        // Values under the floor are accepted but stored as -80, which counts as silence rather
        // than as a tiny gain.
        Assert.True(mixer.SetFloat("SFXVolume", -300f));
        mixer.GetFloat("SFXVolume", out float sfx);
        Assert.Equal(-80f, sfx);
        Assert.Equal(0f, mixer.SFX.EffectiveGain);

        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        mixer.GetFloat("MusicVolume", out music);
        Assert.Equal(-12.5f, music); // a bad number leaves the setting alone
        // An unknown name is reported by the return value, for setting and reading alike, and does
        // not throw.
        Assert.False(mixer.SetFloat("VoiceVolume", 0f));
        Assert.False(mixer.GetFloat("VoiceVolume", out _));
        // The logarithm of zero is minus infinity, so zero gain maps to the -80 floor instead.
        Assert.Equal(-80f, AudioMixer.LinearToDecibels(0f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-6.0206f, 0f, 1f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f, 0.125f)]
    [InlineData(0f, -80f, 1f, 0f)]
    [InlineData(-80f, 0f, 1f, 0f)]
    [InlineData(0f, -20f, 0.8f, 0.08f)]
    public void A_source_is_heard_at_its_volume_times_its_groups(float masterDb, float sfxDb, float volume, float expected)
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var mixer = t.Host.Audio.Mixer;
        mixer.SetFloat("MasterVolume", masterDb);
        mixer.SetFloat("SFXVolume", sfxDb);
        mixer.SetFloat("MusicVolume", -80f); // another group's setting must not leak in

        var source = NewSource(group: mixer.SFX);
        source.Volume = volume;
        source.Play();
        // The three gains multiply: -6.0206 dB on master and on SFX with volume 0.5 gives 0.5 *
        // 0.5 * 0.5 = 0.125. Any one factor at zero silences the source.
        Assert.Equal(expected, device.Only.Volume, 4);

        // Changing a parameter during play reaches the device by the next frame.
        mixer.SetFloat("SFXVolume", -80f);
        t.Frames(1);
        Assert.Equal(0f, device.Only.Volume);
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void Playing_without_a_device_does_not_throw_and_warns_once()
    {
        using var t = new TestHost();
        // A new test host starts with a silent device, so this test installs none.
        Assert.True(t.Host.Audio.Device.IsSilent);
        var a = NewSource();
        var b = NewSource("Audio/SFX/RotorLoop");
        a.Play();
        b.Loop = true;
        b.Play();
        a.PlayOneShot(AudioClip.Load("Audio/SFX/Pickup"));
        // Ten frames are about 0.17 s, past the end of the 0.06 s click, so the next Play starts a
        // source that has already run out.
        t.Frames(10);
        a.Play();
        // The source keeps its own state without a real device, so game code that waits on
        // IsPlaying still works.
        Assert.True(b.IsPlaying);
        // Four plays, one of them a one-shot, share a single warning.
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
        Assert.True(t.Log.Contains(LogLevel.Warning, AudioSystem.NoDeviceWarning));
    }

    [Fact]
    public void A_failed_device_reports_its_reason_once_and_play_adds_nothing()
    {
        using var t = new TestHost();
        // The reported reason takes the place of the general no-device warning, so the Play that
        // follows logs nothing more.
        t.Host.Audio.ReportNoDevice("the sound server did not answer");
        NewSource().Play();
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
        Assert.True(t.Log.Contains(LogLevel.Warning, "the sound server did not answer"));
    }

    [Fact]
    public void Play_pause_unpause_and_stop_drive_the_state_and_the_voice()
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var source = NewSource("Audio/SFX/Crash"); // 1.4 s
        Assert.Equal(AudioSourceState.Stopped, source.State);

        source.Play();
        t.Frames(6);
        Assert.True(source.IsPlaying);
        // Six frames of 1/60 s make 0.1 s.
        Assert.Equal(0.1f, source.Time, 3);

        source.Pause();
        // Thirty frames would add 0.5 s if a paused source's clock still ran.
        t.Frames(30);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);

        source.UnPause();
        source.Pitch = 2f;
        t.Frames(6);
        Assert.True(source.IsPlaying);
        // Six more frames at pitch 2 add 0.2 s to the 0.1 s held through the pause.
        Assert.Equal(0.3f, source.Time, 3); // double speed
        Assert.Equal(2f, device.Only.Pitch);

        source.Stop();
        Assert.Equal(AudioSourceState.Stopped, source.State);
        Assert.Equal(0f, source.Time);
        Assert.Empty(device.Voices);
        source.UnPause(); // a stopped source does not come back by unpausing
        Assert.False(source.IsPlaying);
        // The UnPause after Stop has no entry, and the pitch change has none either, as the device
        // applies updates without listing them.
        Assert.Equal(["play Crash@0", "pause", "resume", "stop"], device.Calls);
    }

    [Fact]
    public void Setting_the_time_seeks_and_a_stopped_source_starts_there()
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var source = NewSource("Audio/SFX/Crash");
        // On a stopped source this sets where the next Play begins, and no voice exists yet.
        source.Time = 0.5f;
        source.Play();
        source.Time = 99f; // clamped to the clip
        Assert.Equal(1.4f, source.Time, 4);
        source.Time = 1.25f;
        source.Play(); // playing again starts over
        // Each seek during play stops the voice and starts another at the new time. The last Play
        // goes back to 0 rather than to 1.25, because the source was already playing.
        Assert.Equal(["play Crash@0.5", "stop", "play Crash@1.4", "stop", "play Crash@1.25", "stop", "play Crash@0"], device.Calls);
        Assert.Single(device.Voices);
    }

    [Fact]
    public void A_clip_stops_at_its_end_unless_it_loops()
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var once = NewSource("Audio/SFX/Click"); // 0.06 s
        var looped = NewSource("Audio/SFX/RotorLoop"); // 1 s
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Three frames are 0.05 s, just short of the click's 0.06 s; two more reach 0.083 s and
        // pass its end.
        t.Frames(3);
        Assert.True(once.IsPlaying);
        t.Frames(2);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        // Reaching the end lets the device play out what it still holds rather than cutting it.
        Assert.Equal(["play Click@0", "play RotorLoop@0", "finish"], device.Calls);

        t.Frames(67); // 72 frames = 1.2 s
        Assert.True(looped.IsPlaying);
        // The loop's time wraps at the clip's 1 s length, so 1.2 s of play reads as 0.2.
        Assert.Equal(0.2f, looped.Time, 3);
        Assert.Single(device.Voices);
        Assert.True(device.Only.Loop);
        // The click that ended is no longer counted, which leaves the loop.
        Assert.Equal(1, t.Host.Audio.ActiveSourceCount);
    }

    [Fact]
    public void Application_pause_holds_playing_sources_and_leaves_paused_ones_paused()
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var music = NewSource("Audio/SFX/RotorLoop");
        music.Loop = true;
        var held = NewSource("Audio/SFX/Crash");
        music.Play();
        held.Play();
        t.Frames(6);
        held.Pause();

        // Losing focus pauses the application, and with it the audio, from the next frame.
        t.Backend.Focused = false;
        t.Frames(30);
        // A source held by the application pause still reports playing, so game code does not take
        // it for finished.
        Assert.True(music.IsPlaying);
        Assert.Equal(0.1f, music.Time, 3); // the clock waits with the device
        // One voice is paused by the application and the other by its own Pause call.
        Assert.Equal(2, device.Paused.Count);

        held.UnPause(); // the game unpauses during the application pause: heard only once back
        held.Pause();
        t.Backend.Focused = true;
        t.Frames(6);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.2f, music.Time, 3);
        Assert.True(held.IsPaused);
        // Regaining focus resumes the music, while the source the game paused keeps its voice
        // paused.
        Assert.Single(device.Paused);
        Assert.Equal(0.1f, held.Time, 3);
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_an_instantiated_template()
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var template = GameObject.CreateTemplate("Beeper");
        var src = template.AddComponent<AudioSource>();
        src.Clip = AudioClip.Load("Audio/SFX/Countdown");
        src.Loop = true;

        var copy = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        // PlayOnAwake is left at its default, so the copy starts as it wakes. The template is not
        // live and stays silent.
        Assert.True(copy.IsPlaying);
        Assert.False(src.IsPlaying);
        copy.Enabled = false;
        Assert.False(copy.IsPlaying);
        Assert.Empty(device.Voices);
        // Turned off before enabling again, so that coming back to life does not itself start the
        // sound.
        copy.PlayOnAwake = false;
        copy.Enabled = true;
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void Playing_a_disabled_source_or_one_without_a_clip_warns_and_does_nothing()
    {
        using var t = new TestHost();
        t.Host.Audio.UseDevice(new RecordingAudioDevice());
        var empty = new GameObject("Mute").AddComponent<AudioSource>();
        empty.Play();
        empty.Play();
        var off = NewSource();
        off.GameObject.SetActive(false);
        off.Play();
        Assert.False(empty.IsPlaying);
        Assert.False(off.IsPlaying);
        // Three refused plays give two warnings: repeating the call on the source without a clip
        // is not reported again.
        Assert.Equal(2, t.Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(10f, 0f, 1f, 0.1f, 1f)]    // right of the listener, ten times the minimum distance
    [InlineData(-2f, 0f, 1f, 0.5f, -1f)]   // left
    [InlineData(0f, 5f, 0.5f, 0.6f, 0f)]   // ahead, half spatial: 1 + (0.2 - 1) * 0.5
    [InlineData(0f, 600f, 1f, 0f, 0f)]     // beyond the maximum distance
    public void Spatial_sources_fall_off_with_distance_and_pan_by_side(float x, float z, float blend, float gain, float pan)
    {
        using var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        // The listener sits unrotated at the origin, so +X is its right and +Z is straight ahead.
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = NewSource("Audio/SFX/RotorLoop");
        source.Loop = true;
        source.SpatialBlend = blend;
        source.Transform.Position = new Vector3(x, 0f, z);
        source.Play();
        // Full spatial gain here is 1 / distance: 10 away gives 0.1 and 2 away gives 0.5. At 600
        // the gain is exactly zero, not 1/600, because the source is past the maximum distance.
        Assert.Equal(gain, device.Only.Volume, 4);
        Assert.Equal(pan, device.Only.Pan, 4);
    }

    [Fact]
    public void Shutting_down_stops_voices_and_closes_the_device()
    {
        // Disposed by hand rather than with using, because the checks have to run after the host
        // is gone.
        var t = new TestHost();
        var device = new RecordingAudioDevice();
        t.Host.Audio.UseDevice(device);
        var source = NewSource("Audio/SFX/RotorLoop");
        source.Loop = true;
        source.Play();
        t.Host.Quit();
        t.Frames(1);
        t.Dispose();
        Assert.Empty(device.Voices);
        Assert.True(device.Disposed);
    }
}
