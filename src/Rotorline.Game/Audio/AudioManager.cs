/*
 * Plays effects and music from one pool of audio sources and keeps track of who holds each source.
 * An effect takes a source from the pool, is listed as playing or looping, and is polled by its
 * ClipWatch, which hands it back once it has stopped. Music holds a single source outside those
 * lists; starting a playlist first fades out the old one, then takes a source and runs
 * PlaylistRoutine. Stopping an effect only fades and stops the source, and leaves the return to
 * the watch. Paused sources are listed apart, so that both routines can tell a pause from the end
 * of a clip. Init must run first, as it sets up the mixer and fills the pool.
 */
using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Plays every sound of the game: effects by clip name on pooled sources that a watcher hands back when they
/// are done, and music as a shuffled, looping playlist on one source that fades out when stopped. Volumes
/// come from the player's settings through the mixer's exposed parameters.
/// </summary>
public sealed class AudioManager : VOK_ZB_Singleton<AudioManager>, IInitCallBack, IDataSoundEffects
{
    public enum SourceType
    {
        Music = 0,
        SFX = 1,
    }

    /// <summary>
    /// Init exposes the mixer groups under these names and InitSoundVolumes sets levels by them, so
    /// both must use the same constants.
    /// </summary>
    public const string MusicVolumeParameter = "musicVol";
    public const string SfxVolumeParameter = "sfxVol";
    public const string MasterVolumeParameter = "masterVol";

    public int InitialPoolSize = 8;
    public AudioMixer? masterMixer;
    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? soundEffectsGroup;

    public float fadeOutDuration = 0.25f;
    public float fadeInDuration = 1f;
    public string audioPath = "Audio/SFX/";

    /// <summary>
    /// Idle sources only: GetSource takes a source out and ReturnSource puts it back.
    /// </summary>
    private readonly List<AudioSource> audioSourcePool = new();
    private readonly List<AudioSource> playingSources = new();
    private readonly List<AudioSource> loopingSources = new();
    /// <summary>
    /// Keeps a paused source from being taken for a finished one.
    /// </summary>
    private readonly List<AudioSource> pausedStateList = new();
    /// <summary>
    /// A null value records a clip that was not found, so it is not looked up again. The key is the
    /// bare name, so changing audioPath later does not affect names already played.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> soundCache = new(StringComparer.Ordinal);
    private readonly WaitForSeconds _halfSecond = new(0.5f);
    /// <summary>
    /// Entries stay when a source goes back to the pool, ready for its next sound.
    /// </summary>
    private readonly Dictionary<AudioSource, ClipWatch> _watches = new();
    private readonly WaitForSeconds _oneSecond = new(1f);
    /// <summary>
    /// True while music or all audio is fading out. Meanwhile StopMusic and StopAllAudio start
    /// nothing new and call back at once.
    /// </summary>
    private bool isBusyStoppingAudioSources;
    private RoutineHandle _playlistRoutine;
    private AudioSource? playListSource;

    public int PoolCount => audioSourcePool.Count;
    public int PlayingCount => playingSources.Count;
    public int LoopingCount => loopingSources.Count;
    public bool IsBusyStopping => isBusyStoppingAudioSources;
    public AudioSource? PlaylistSource => playListSource;

    public void Init(Action callBack)
    {
        // Values assigned beforehand are kept; only missing ones come from the host's mixer. The
        // parameters must be exposed before InitSoundVolumes sets them by name.
        masterMixer ??= GameHost.Current.Audio.Mixer;
        masterMixer.ExposeParameter(MusicVolumeParameter, masterMixer.Music);
        masterMixer.ExposeParameter(SfxVolumeParameter, masterMixer.SFX);
        masterMixer.ExposeParameter(MasterVolumeParameter, masterMixer.Master);
        musicGroup ??= masterMixer.Music;
        soundEffectsGroup ??= masterMixer.SFX;
        for (int i = 0; i < InitialPoolSize; i++) audioSourcePool.Add(NewSource());
        InitSoundVolumes();
        Scenes.SceneLoaded += OnSceneLoaded;
        GameLinks.Sound = this;
        GameLinks.PlayHudSound = PlayNamed;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        // Undoes the subscription made in Init, so a scene load does not call a destroyed manager.
        Scenes.SceneLoaded -= OnSceneLoaded;
        GameLinks.Release(this);
    }

    private void OnSceneLoaded(string sceneName) => InitSoundVolumes();

    /// <summary>The top of the volume settings: full level, never amplified.</summary>
    public const float MaxVolumeDb = 0f;

    /// <summary>The settings' volumes onto the mixer; muting silences the master whatever the others say.</summary>
    public void InitSoundVolumes()
    {
        if (masterMixer == null) return;
        masterMixer.SetFloat(MusicVolumeParameter, GameSettings.MixerVolume(GameSettings.MusicVolume.Read()));
        masterMixer.SetFloat(SfxVolumeParameter, GameSettings.MixerVolume(GameSettings.SfxVolume.Read()));
        // Music and effects levels are set even while muted, so unmuting only has to restore the
        // master.
        masterMixer.SetFloat(MasterVolumeParameter, GameSettings.Mute.Read() ? AudioMixer.SilenceDb : 0f);
    }

    // ---- Effects -----------------------------------------------------------------------------------------

    /// <summary>Plays the effect clip of that name (loaded once and remembered, found or not); none when there is no such clip.</summary>
    public AudioSource? PlayAudioClip(string clipName, float volume, float pitch, bool isLoop, bool isFadeIn, Ease fadeType, float delay)
    {
        if (!soundCache.TryGetValue(clipName, out var clip))
        {
            clip = GameHost.Current.Audio.LoadClip(audioPath + clipName);
            soundCache[clipName] = clip;
        }
        return clip == null ? null : PlayAudioClip(clip, volume, pitch, isLoop, isFadeIn, fadeType, delay);
    }

    public AudioSource PlayAudioClip(AudioClip clip, float volume, float pitch, bool isLoop, bool isFadeIn, Ease fadeType, float delay)
    {
        var source = GetSource(SourceType.SFX, isLoop);
        source.Loop = isLoop;
        source.Clip = clip;
        source.Pitch = pitch;
        if (isFadeIn)
        {
            // Starts silent so the source's previous volume is not heard. The tween belongs to the
            // source, which lets ReturnSource and FadeOutAndStop kill it.
            source.Volume = 0f;
            Tweens.Value(source, 0f, volume, fadeInDuration, static (s, v) => s.Volume = v).SetEase(fadeType);
        }
        else
        {
            // Every use has to set the volume itself, because ReturnSource does not reset it.
            source.Volume = volume;
        }
        // The source must be fully set up by now: without a delay, the watch plays it on its first
        // step.
        StartRoutine(WatchOf(source).Begin(delay));
        return source;
    }

    private void PlayNamed(string clipName) => PlayAudioClip(clipName, 1f, 1f, false, false, Ease.Linear, 0f);

    /// <summary>One-shot effects for the player-data services (sounds of spending).</summary>
    public void PlaySFX(string clipName, float volume, float pitch, bool loop, bool fade)
        => PlayAudioClip(clipName, volume, pitch, loop, fade, Ease.Linear, 0f);

    private AudioSource GetSource(SourceType type, bool isLoop)
    {
        AudioSource source;
        if (audioSourcePool.Count > 0)
        {
            // Taken from the end, so removal shifts nothing. When the pool is empty a new source
            // is made, and it joins the pool when handed back, so the pool grows to the largest
            // number in use at once.
            source = audioSourcePool[^1];
            audioSourcePool.RemoveAt(audioSourcePool.Count - 1);
        }
        else
        {
            source = NewSource();
        }
        // Music goes into neither list; playListSource alone holds it.
        if (type == SourceType.SFX)
        {
            if (isLoop) loopingSources.Add(source);
            else playingSources.Add(source);
        }
        source.OutputGroup = type == SourceType.SFX ? soundEffectsGroup : musicGroup;
        return source;
    }

    private AudioSource NewSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        // Playback is started by ClipWatch or PlaylistRoutine, not by the component waking.
        source.PlayOnAwake = false;
        return source;
    }

    private ClipWatch WatchOf(AudioSource source)
    {
        if (!_watches.TryGetValue(source, out var watch)) _watches[source] = watch = new ClipWatch(this, source);
        return watch;
    }

    /// <summary>
    /// The routine behind every effect: after its delay, play the source; then every half second, hand it back once it
    /// has stopped and is not paused. One per source, begun again each time the source plays, so a sound allocates nothing.
    /// </summary>
    private sealed class ClipWatch(AudioManager owner, AudioSource source) : IEnumerator
    {
        private float _delay;
        /// <summary>
        /// Where the routine stands: 0 waits out the delay, 1 plays, 2 polls until the sound ends,
        /// 3 is finished.
        /// </summary>
        private int _step;

        public object? Current { get; private set; }

        /// <summary>
        /// Rewinds the same object instead of making a new one. This works because an effect source
        /// returns to the pool only from the watch's last step, so no earlier run is still going
        /// when the source is used again.
        /// </summary>
        public ClipWatch Begin(float delay)
        {
            _delay = delay;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    if (_delay > 0f)
                    {
                        Current = new WaitForSeconds(_delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    source.Play();
                    // The first check comes half a second after playing starts, so a source is
                    // returned up to half a second late: a clip of 1.2 seconds is noticed at about
                    // 1.5. A looping one stays here until something stops it.
                    _step = 2;
                    Current = owner._halfSecond;
                    return true;
                case 2:
                    if (source.IsPlaying || owner.pausedStateList.Contains(source))
                    {
                        Current = owner._halfSecond;
                        return true;
                    }
                    owner.ReturnSource(source);
                    _step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin(_delay);
    }

    private void ReturnSource(AudioSource? source)
    {
        // A source pooled twice would be given to two sounds at once.
        if (source == null || audioSourcePool.Contains(source)) return;
        // A fade still running would otherwise change the volume of the next sound on this source.
        Tweens.Kill(source);
        source.Clip = null;
        source.Pitch = 1f;
        source.Loop = false;
        source.Stop();
        audioSourcePool.Add(source);
        // A source is in at most one of the lists, and a music source in neither, in which case
        // both removals do nothing.
        if (!playingSources.Remove(source)) loopingSources.Remove(source);
    }

    /// <summary>Fades out and stops an effect source from <see cref="PlayAudioClip(string, float, float, bool, bool, Ease, float)"/>; its watcher hands it back.</summary>
    public void StopAudioSource(AudioSource source, float fadeDuration)
    {
        // Ignores a source already handed back, whose next user must not be silenced, and also the
        // music source.
        if (!playingSources.Contains(source) && !loopingSources.Contains(source)) return;
        FadeOutAndStop(source, fadeDuration, null);
    }

    private void FadeOutAndStop(AudioSource source, float duration, Action? then)
    {
        // Ends a fade-in that is still running, so two tweens do not both set the volume; the new
        // fade starts from wherever the old one left it.
        Tweens.Kill(source);
        var fade = Tweens.Value(source, source.Volume, 0f, duration, static (s, v) => s.Volume = v).OnComplete(source, static s => s.Stop());
        if (then != null) fade.OnComplete(then);
    }

    // ---- Music -------------------------------------------------------------------------------------------

    public void PlayPlayList(List<AudioClip>? clips, float volume, bool isLoop, bool isRandom)
    {
        // A null list leaves the current music playing.
        if (clips == null) return;
        isBusyStoppingAudioSources = true;
        StopPlayList(() =>
        {
            isBusyStoppingAudioSources = false;
            // Runs after the old music has faded and been returned, or at once if there was none.
            // The old source was put at the end of the pool, so the same one is normally taken
            // again.
            playListSource = GetSource(SourceType.Music, false);
            _playlistRoutine = StartRoutine(PlaylistRoutine(clips, volume, isLoop, isRandom));
        });
    }

    private IEnumerator PlaylistRoutine(List<AudioClip> clips, float volume, bool isLoop, bool isRandom)
    {
        if (clips.Count == 0) yield break;
        while (isBusyStoppingAudioSources) yield return null;
        var source = playListSource;
        if (source == null) yield break;
        // Each clip has to end by itself for the routine to move on to the next.
        source.Loop = false;
        source.Volume = volume;
        // Shuffles the caller's own list in place, once; later rounds repeat that order.
        if (isRandom) VOK_Utilities.ShuffleList(clips);
        while (isLoop)
        {
            for (int i = 0; i < clips.Count; i++)
            {
                source.Clip = clips[i];
                // The end is checked once a second, so up to a second of silence can follow a
                // clip. A paused clip is waited for rather than skipped.
                source.Play();
                while (source.IsPlaying || pausedStateList.Contains(source)) yield return _oneSecond;
            }
        }
    }

    public void StopPlayList(Action? callback)
    {
        // The routine has to stop before the source does, or it would take the silence for the end
        // of a clip and play the next one.
        StopRoutine(_playlistRoutine);
        _playlistRoutine = default;
        var source = playListSource;
        if (source == null)
        {
            callback?.Invoke();
            return;
        }
        FadeOutAndStop(source, fadeOutDuration, () =>
        {
            ReturnSource(source);
            if (playListSource == source) playListSource = null;
            // Comes last, because the callback from PlayPlayList takes a source from the pool and
            // stores it in playListSource, which the line above would otherwise clear.
            callback?.Invoke();
        });
    }

    public void StopMusic(Action? callback)
    {
        if (isBusyStoppingAudioSources)
        {
            callback?.Invoke();
            return;
        }
        isBusyStoppingAudioSources = true;
        StopPlayList(() =>
        {
            isBusyStoppingAudioSources = false;
            callback?.Invoke();
        });
    }

    public void StopAllAudio(Action? callback)
    {
        if (isBusyStoppingAudioSources)
        {
            callback?.Invoke();
            return;
        }
        isBusyStoppingAudioSources = true;
        // The effects fade only after the music has gone, so effects begun during the music's fade
        // are stopped too.
        StopPlayList(() => StartRoutine(StopEffects(callback)));
    }

    private IEnumerator StopEffects(Action? callback)
    {
        foreach (var s in playingSources.ToArray()) FadeOutAndStop(s, fadeOutDuration, null);
        foreach (var s in loopingSources.ToArray()) FadeOutAndStop(s, fadeOutDuration, null);
        // The extra second lets the watches notice the stop: a fade of 0.25 plus a poll of up to
        // 0.5 is 0.75, well within the 1.25 waited, so the sources are normally back in the pool
        // before the callback.
        yield return new WaitForSeconds(fadeOutDuration + 1f);
        isBusyStoppingAudioSources = false;
        callback?.Invoke();
    }

    /// <summary>Scales the music's current volume (relative: twice 0.5 leaves a quarter).</summary>
    public void SetMusicVolume(float percent)
    {
        if (playListSource != null) playListSource.Volume *= percent;
    }

    public bool IsMusicPlaying() => playListSource != null && playListSource.IsPlaying;

    public void PauseAllAudio()
    {
        foreach (var s in playingSources) Pause(s);
        foreach (var s in loopingSources) Pause(s);
        // The music source is in neither list. It is marked as paused only if it was playing, so
        // resuming does not touch music that had already stopped.
        if (playListSource is { IsPlaying: true }) Pause(playListSource);
    }

    private void Pause(AudioSource s)
    {
        s.Pause();
        if (!pausedStateList.Contains(s)) pausedStateList.Add(s);
    }

    public void ResumeAllAudio()
    {
        foreach (var s in pausedStateList) s.UnPause();
        // From here on, a silent source counts as finished again for the watches and the playlist.
        pausedStateList.Clear();
    }

    public bool GetPauseStateOf(AudioSource source) => pausedStateList.Contains(source);
}

/// <summary>Plays a named effect each time its object is shown.</summary>
public sealed class AudioHelper : Component
{
    public string audioClipName = "";
    public float startDelay;

    protected override void OnEnable() => StartRoutine(PlayAfterDelay());

    private IEnumerator PlayAfterDelay()
    {
        // Waits here instead of passing the delay on, so no pooled source is held in the meantime.
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        AudioManager.Instance.PlayAudioClip(audioClipName, 1f, 1f, false, false, Ease.Linear, 0f);
    }
}
