/*
 * Turns playing sources and one-shots into voices on an audio device, where voice id 0 on a source
 * means it has none. Sources call in to start, pause, restart or stop, and the system keeps the
 * playing ones listed until they end, are stopped or are destroyed. At frame start the host's
 * pause state is copied onto the voices; before drawing, Advance moves the clocks, retires what
 * has ended, sends changed settings and ticks the device. Each source remembers its voice and the
 * settings last sent, so this class and the source share that state. The static Audio class
 * forwards to the current host's system.
 */
using System.Numerics;

namespace Rotorline.Engine;

/// <summary>
/// The game's sound: clips by resource path, the mixer, and the voices of playing sources on the device.
/// Source clocks run on real time (a paused game still plays its menu sounds); volumes, pitch and pan are
/// sent to the device once a frame, before drawing. Without a sound device it plays silently and says so once.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public const string NoDeviceWarning = "No audio device: playing silently";

    private static readonly string[] ClipExtensions = [".wav", ".ogg", ""];

    private readonly GameHost _host;
    /// <summary>
    /// A null value records a clip that could not be loaded. Keys are compared by exact case, so
    /// two spellings of one path are loaded separately.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Membership is mirrored by each source's Registered flag; change both together, or Start
    /// would add a source twice or leave it out.
    /// </summary>
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    /// <summary>
    /// The listener added last supplies the ears for spatial sound.
    /// </summary>
    private readonly List<AudioListener> _listeners = new();
    private bool _silenceReported;
    /// <summary>
    /// The host pause state last applied to the voices, kept apart from a source's own Paused
    /// state.
    /// </summary>
    private bool _suspended;

    public AudioSystem(GameHost host)
    {
        _host = host;
        // Starting with a silent device means Device is never null, even before UseDevice is
        // called.
        Device = new SilentAudioDevice();
    }

    public IAudioDevice Device { get; private set; }
    public AudioMixer Mixer { get; } = new();

    /// <summary>Sources playing or paused right now.</summary>
    public int ActiveSourceCount => _sources.Count;

    public int OneShotCount => _oneShots.Count;

    /// <summary>Plays through this device from now on; voices already playing are restarted on it.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Without this check the device would be disposed below and then used again.
        if (ReferenceEquals(device, Device)) return;
        // Voice ids belong to the device that issued them, so they are stopped on the old one
        // before it is disposed. One-shots are dropped here; listed sources get new voices at
        // their current Time.
        for (int i = 0; i < _sources.Count; i++) StopVoice(_sources[i]);
        for (int i = 0; i < _oneShots.Count; i++) Device.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
        Device.Dispose();
        Device = device;
        for (int i = 0; i < _sources.Count; i++) StartVoice(_sources[i]);
    }

    /// <summary>Reports, once, that sound cannot be heard (the device failed to start), with the reason.</summary>
    public void ReportNoDevice(string reason)
    {
        if (_silenceReported) return;
        _silenceReported = true;
        _host.Log.Warning(string.IsNullOrEmpty(reason) ? NoDeviceWarning : $"{NoDeviceWarning} ({reason})");
    }

    /// <summary>A clip by resource path (with or without its extension); null, with one warning, when missing or unreadable.</summary>
    public AudioClip? LoadClip(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
        {
            _host.Log.Warning("An audio clip was asked for without a path.");
            return null;
        }
        if (_clips.TryGetValue(resourcePath, out var cached)) return cached;
        AudioClip? clip = null;
        var file = _host.Resources.FindFile(resourcePath, ClipExtensions);
        if (file == null)
        {
            _host.Log.Warning($"Audio clip '{resourcePath}' not found in {_host.Resources.AssetsFolder} (looked for .wav and .ogg)");
        }
        else
        {
            try
            {
                clip = AudioClip.FromFile(file, resourcePath);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or EndOfStreamException)
            {
                _host.Log.Warning($"Audio clip '{resourcePath}' could not be read: {ex.Message}");
            }
        }
        // Failures are stored too, so a missing or unreadable file is searched for and warned
        // about once; a file added later under that path is not picked up by this system.
        _clips[resourcePath] = clip;
        return clip;
    }

    // ---- Called by sources -------------------------------------------------------------------------------

    internal void Start(AudioSource source)
    {
        NoteSilence();
        // A source holds one voice at a time, so playing again cuts the earlier one.
        StopVoice(source);
        if (!source.Registered)
        {
            source.Registered = true;
            _sources.Add(source);
        }
        // Set before StartVoice, which reads it to pause a voice begun while the host is paused.
        source.Suspended = _suspended;
        StartVoice(source);
    }

    /// <summary>
    /// Replaces the voice with one at the source's current Time, for changes that a settings update
    /// cannot carry. Unregistered sources have nothing to replace.
    /// </summary>
    internal void Restart(AudioSource source)
    {
        if (!source.Registered) return;
        StopVoice(source);
        StartVoice(source);
    }

    internal void PauseVoice(AudioSource source)
    {
        // While suspended the voice is already paused on the device. Suspend(false) later looks at
        // the source's State, so a pause or resume made meanwhile takes effect then.
        if (source.Voice != 0 && !source.Suspended) Device.Pause(source.Voice);
    }

    internal void ResumeVoice(AudioSource source)
    {
        if (source.Voice != 0 && !source.Suspended) Device.Resume(source.Voice);
    }

    internal void Stop(AudioSource source)
    {
        StopVoice(source);
        // One-shots belong to the source that fired them and end with it. Walking backwards keeps
        // the remaining indices right after a removal.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_oneShots[i].Source, source)) continue;
            Device.Stop(_oneShots[i].Voice);
            _oneShots.RemoveAt(i);
        }
        if (source.Registered)
        {
            source.Registered = false;
            _sources.Remove(source);
        }
    }

    /// <summary>
    /// A one-shot has its own voice and clock, so several can overlap, and its source need not be
    /// registered.
    /// </summary>
    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        NoteSilence();
        var shot = new OneShot { Source = source, Clip = clip, VolumeScale = volumeScale };
        shot.Sent = Settings(source, volumeScale, loop: false);
        shot.Voice = Device.Play(clip, shot.Sent, 0f);
        if (_suspended) Device.Pause(shot.Voice);
        // OneShot is a struct and the list stores a copy, so its fields are filled in before this
        // line.
        _oneShots.Add(shot);
    }

    internal void WarnOnce(AudioSource source, string message)
    {
        // The flag is per source, not per message: after one warning, a different message from the
        // same source is dropped too.
        if (source.Warned) return;
        source.Warned = true;
        _host.Log.Warning(message);
    }

    internal void AddListener(AudioListener listener)
    {
        // Adding a listener again does not move it to the end, so it does not take over the ears.
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // ---- The frame -----------------------------------------------------------------------------------------

    void IEngineSystem.BeginFrame(GameHost host)
    {
        // Acts on a change alone, so voices are not paused or resumed again each frame.
        if (host.IsPaused != _suspended) Suspend(host.IsPaused);
    }

    /// <summary>
    /// While suspended the clocks stand still, but settings are still sent and the device is still
    /// ticked.
    /// </summary>
    void IEngineSystem.BeforeRender(GameHost host) => Advance(_suspended ? 0f : host.Time.UnscaledDeltaTime);

    void IEngineSystem.Shutdown(GameHost host)
    {
        for (int i = _sources.Count - 1; i >= 0; i--) StopVoice(_sources[i]);
        for (int i = 0; i < _oneShots.Count; i++) Device.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
        Device.Dispose();
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> and sends the device its new settings.</summary>
    internal void Advance(float seconds)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            if (source.IsDestroyed)
            {
                StopVoice(source);
                source.Registered = false;
                _sources.RemoveAt(i);
                continue;
            }
            // A false return from the source's Advance means its clip has run out.
            if (source.State == AudioSourceState.Playing && !source.Suspended && !source.Advance(seconds))
            {
                // Finish lets the device play its buffered tail. Clearing the id afterwards keeps
                // a later StopVoice from cutting that tail off.
                if (source.Voice != 0) Device.Finish(source.Voice);
                source.Voice = 0;
                source.EndNaturally();
                source.Registered = false;
                _sources.RemoveAt(i);
                continue;
            }
            var settings = Settings(source, 1f, source.Loop);
            // The settings are a record struct compared by value, so the device hears of a voice
            // only when something changed.
            if (source.Voice != 0 && settings != source.Sent) Device.Update(source.Voice, settings);
            source.Sent = settings;
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            // Elapsed counts clip seconds, so pitch scales it: at pitch 2, a 1 s clip ends after
            // 0.5 s of real time.
            shot.Elapsed += seconds * shot.Source.Pitch;
            if (shot.Source.IsDestroyed)
            {
                Device.Stop(shot.Voice);
                _oneShots.RemoveAt(i);
                continue;
            }
            if (shot.Elapsed >= shot.Clip.Length)
            {
                Device.Finish(shot.Voice);
                _oneShots.RemoveAt(i);
                continue;
            }
            var settings = Settings(shot.Source, shot.VolumeScale, loop: false);
            if (settings != shot.Sent) Device.Update(shot.Voice, settings);
            shot.Sent = settings;
            // shot is a copy of the list entry; without writing it back, Elapsed would not add up
            // and the shot would not reach its end.
            _oneShots[i] = shot;
        }
        Device.Tick();
    }

    private void Suspend(bool suspend)
    {
        _suspended = suspend;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            // Set on paused and voiceless sources too, because PauseVoice, ResumeVoice and
            // StartVoice consult it.
            source.Suspended = suspend;
            if (source.Voice == 0 || source.State != AudioSourceState.Playing) continue; // the game's own pause stands
            if (suspend) Device.Pause(source.Voice);
            else Device.Resume(source.Voice);
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (suspend) Device.Pause(_oneShots[i].Voice);
            else Device.Resume(_oneShots[i].Voice);
        }
    }

    /// <summary>
    /// Callers stop the old voice first, so a source without a clip stays listed with voice 0.
    /// </summary>
    private void StartVoice(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        source.Sent = Settings(source, 1f, source.Loop);
        source.Voice = Device.Play(clip, source.Sent, source.Time);
        // Play starts sounding at once, so a source that should be held gets its voice paused
        // straight away, ready to be resumed.
        if (source.Suspended || source.State == AudioSourceState.Paused) Device.Pause(source.Voice);
    }

    private void StopVoice(AudioSource source)
    {
        if (source.Voice == 0) return;
        Device.Stop(source.Voice);
        source.Voice = 0;
    }

    /// <summary>
    /// Called when something is played, so a game that plays nothing does not log the warning.
    /// </summary>
    private void NoteSilence()
    {
        if (Device.IsSilent) ReportNoDevice("");
    }

    /// <summary>
    /// Works out what the device should hear now. A muted source gets gain 0 but keeps its voice
    /// and clock, so unmuting picks up in the right place.
    /// </summary>
    private VoiceSettings Settings(AudioSource source, float volumeScale, bool loop)
    {
        float gain = source.Mute ? 0f : source.Volume * volumeScale * (source.OutputGroup ?? Mixer.Master).EffectiveGain;
        float pan = 0f;
        if (source.SpatialBlend > 0f && _listeners.Count > 0 && gain > 0f)
        {
            var ears = _listeners[^1].Transform;
            var offset = source.WorldPosition - ears.Position;
            float distance = offset.Length();
            float attenuation = DistanceGain(distance, source.MinDistance, source.MaxDistance);
            // Blends between flat and distance-based volume: attenuation 0.25 at SpatialBlend 0.5
            // gives 1 - 0.75 * 0.5 = 0.625.
            gain *= 1f + (attenuation - 1f) * source.SpatialBlend;
            // The direction's share along the listener's right: 1 for a sound straight to the
            // right, 0 straight ahead, -1 to the left, scaled by the blend. At almost zero
            // distance there is no direction, so pan stays 0.
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, ears.Right) * source.SpatialBlend;
        }
        return new VoiceSettings(gain, source.Pitch, pan, loop);
    }

    /// <summary>
    /// Full volume within <paramref name="min"/>, then falling as min/distance, and faded to silence over the
    /// last fifth of the way to <paramref name="max"/>.
    /// </summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        // The floor on min and max >= min keep both divisions below away from zero.
        min = MathF.Max(min, 1e-3f);
        max = MathF.Max(max, min);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float gain = min / distance;
        float fadeStart = max * 0.8f;
        // With min 1 and max 10 the fade starts at 8: distance 4 gives 0.25, and distance 9 gives
        // 1/9 * (10 - 9) / 2, about 0.056.
        if (distance > fadeStart) gain *= (max - distance) / (max - fadeStart);
        return gain;
    }

    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public float Elapsed;
        public int Voice;
        public VoiceSettings Sent;
    }
}

/// <summary>The running host's sound.</summary>
public static class Audio
{
    public static AudioMixer Mixer => GameHost.Current.Audio.Mixer;
    public static AudioClip? LoadClip(string resourcePath) => GameHost.Current.Audio.LoadClip(resourcePath);
}
