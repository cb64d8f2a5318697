/*
 * Drives the audio manager on a test host and checks source pooling, mixer volumes, playlists and
 * stop callbacks. Each test gets its own manager from Boot, starts sounds, moves simulated time on
 * with Frames or RunSeconds, then compares the manager's counts with the state of the sources it
 * was handed. Time has to be moved on because sources return to the pool, and stops finish, only
 * as frames run. The volume tests also go through Prefs, which the manager reads when it applies
 * its settings.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Audio;

public class AudioManagerTests
{
    private static AudioManager Boot(TestHost t, int poolSize = 2)
    {
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        GameObject.DontDestroyOnLoad(manager.GameObject); // as under the boot parent
        // Set ahead of Init, because the counts the tests expect start from a pool of this size.
        manager.InitialPoolSize = poolSize;
        manager.Init(() => { });
        return manager;
    }

    [Fact]
    public void AnEffectPlaysOnAPooledSource_AndComesBackWhenDone()
    {
        using var t = new TestHost();
        var m = Boot(t);
        var source = m.PlayAudioClip("Click", 0.5f, 1f, false, false, Ease.Linear, 0f);
        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        // One of the two pooled sources is lent out, which leaves one idle and one playing.
        Assert.Equal((1, 1), (m.PoolCount, m.PlayingCount));
        Assert.Same(t.Host.Audio.Mixer.SFX, source.OutputGroup);
        t.Host.RunSeconds(1.2f);
        Assert.Equal((2, 0), (m.PoolCount, m.PlayingCount));
        // The test still holds the returned source, so it can see that the clip was cleared on the
        // way back.
        Assert.Null(source.Clip);
    }

    [Fact]
    public void AMissingClipPlaysNothing_AndIsLookedUpOnce()
    {
        using var t = new TestHost();
        var m = Boot(t);
        Assert.Null(m.PlayAudioClip("NoSuchSound", 1f, 1f, false, false, Ease.Linear, 0f));
        Assert.Null(m.PlayAudioClip("NoSuchSound", 1f, 1f, false, false, Ease.Linear, 0f));
        // Two requests but one log line: the failed lookup is remembered, and the second request
        // returns null quietly.
        Assert.Equal(1, t.Log.Entries.Count(e => e.Message.Contains("NoSuchSound", StringComparison.Ordinal)));
        Assert.Equal(2, m.PoolCount);
    }

    [Fact]
    public void APoolThatRunsOutGrows_AndTheNewSourceBehavesLikeTheOthers()
    {
        using var t = new TestHost();
        var m = Boot(t, poolSize: 1);
        var a = m.PlayAudioClip("RotorLoop", 1f, 1f, true, false, Ease.Linear, 0f)!;
        // The first loop took the only pooled source, so this request forces the pool to grow. The
        // later checks follow b because it is the added source.
        var b = m.PlayAudioClip("RotorLoop", 1f, 1f, true, false, Ease.Linear, 0f)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, m.LoopingCount);
        m.PauseAllAudio();
        Assert.True(b.IsPaused && m.GetPauseStateOf(b));
        t.Host.RunSeconds(1f);
        Assert.Equal(2, m.LoopingCount); // paused sources are not handed back
        m.ResumeAllAudio();
        Assert.True(b.IsPlaying);
        m.StopAudioSource(b, 0.25f);
        t.Host.RunSeconds(0.8f);
        Assert.False(b.IsPlaying);
        Assert.Equal(1, m.LoopingCount);
        // The added source is kept after use: a still loops, b waits in the pool, and the total
        // stays 2.
        Assert.Equal(1, m.PoolCount);
    }

    [Fact]
    public void MuteSilencesTheMasterWhateverTheOthersSay_AndASceneLoadReappliesTheSettings()
    {
        using var t = new TestHost();
        var m = Boot(t);
        var mixer = t.Host.Audio.Mixer;
        Prefs.SetFloat("MusicVolume", -10f);
        Prefs.SetFloat("SFXVolume", -3f);
        Prefs.SetInt("MuteToggle", 1);
        t.Host.Scenes.Register("Any", _ => { });
        // The preferences were written after Boot, so it is this scene load that must carry them
        // to the mixer.
        t.Host.Scenes.LoadImmediately("Any");
        // Mute acts on the master alone; music and effects keep their own -10 and -3 underneath
        // it.
        Assert.True(mixer.GetFloat(AudioManager.MasterVolumeParameter, out float master) && master == AudioMixer.SilenceDb);
        Assert.True(mixer.GetFloat(AudioManager.MusicVolumeParameter, out float music) && music == -10f);
        Assert.True(mixer.GetFloat("SFXVolume", out float sfx) && sfx == -3f); // the same group under the engine's name
        Prefs.SetInt("MuteToggle", 0);
        m.InitSoundVolumes();
        Assert.True(mixer.GetFloat(AudioManager.MasterVolumeParameter, out master) && master == 0f);
    }

    [Fact]
    public void APlaylistPlaysOnTheMusicGroup_AndMusicVolumeScalesRelatively()
    {
        using var t = new TestHost();
        var m = Boot(t);
        var clips = new List<AudioClip> { t.Host.Audio.LoadClip("Audio/SFX/RotorLoop")!, t.Host.Audio.LoadClip("Audio/SFX/Whoosh")! };
        m.PlayPlayList(clips, 0.8f, true, true);
        t.Frames(2);
        Assert.True(m.IsMusicPlaying());
        Assert.Same(t.Host.Audio.Mixer.Music, m.PlaylistSource!.OutputGroup);
        m.SetMusicVolume(0.5f);
        m.SetMusicVolume(0.5f);
        // Each call scales the current volume: 0.8 * 0.5 * 0.5 = 0.2. Setting it outright would
        // give 0.5.
        Assert.Equal(0.2f, m.PlaylistSource.Volume, 4);
        t.Host.RunSeconds(3f);
        Assert.True(m.IsMusicPlaying()); // looping over the list
    }

    [Fact]
    public void StopAllAudio_CallsBackOneAndAHalfSecondsLater_WithEverythingStopped()
    {
        using var t = new TestHost();
        var m = Boot(t);
        m.PlayPlayList(new List<AudioClip> { t.Host.Audio.LoadClip("Audio/SFX/RotorLoop")! }, 1f, true, false);
        var effect = m.PlayAudioClip("RotorLoop", 1f, 1f, true, false, Ease.Linear, 0f)!;
        t.Frames(2);
        double start = t.Host.Time.Time;
        double? calledAt = null;
        m.StopAllAudio(() => calledAt = t.Host.Time.Time);
        bool second = false;
        m.StopAllAudio(() => second = true); // busy: answers at once
        Assert.True(second);
        t.Host.RunSeconds(2f);
        Assert.NotNull(calledAt);
        // The callback is due after 1.5 s; the range leaves room for whole frames on either side.
        Assert.InRange(calledAt!.Value - start, 1.45, 1.6);
        Assert.False(m.IsMusicPlaying());
        Assert.False(effect.IsPlaying);
        Assert.False(m.IsBusyStopping);
    }

    [Fact]
    public void StopMusicWhileBusy_AnswersAtOnce()
    {
        using var t = new TestHost();
        var m = Boot(t);
        m.PlayPlayList(new List<AudioClip> { t.Host.Audio.LoadClip("Audio/SFX/RotorLoop")! }, 1f, true, false);
        t.Frames(1);
        int calls = 0;
        m.StopMusic(() => calls++);
        m.StopMusic(() => calls++);
        // Only the second callback has run so far. The first waits for the stop to finish, which
        // takes frames.
        Assert.Equal(1, calls);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(2, calls);
        Assert.False(m.IsMusicPlaying());
    }
}
