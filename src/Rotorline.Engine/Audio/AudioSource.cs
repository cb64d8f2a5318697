using System.Numerics;

namespace Rotorline.Engine;

public enum AudioSourceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays a clip from a scene object: volume, pitch, loop, an output mixer group and optional 3D placement.
/// Play, Pause, UnPause and Stop drive its state; a clip that is not looping stops by itself at its end.
/// Disabling the component stops it. When the application loses focus, playing sources are held and then
/// carry on; sources the game paused stay paused.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private AudioSourceState _state;
    private float _time;
    private bool _loop;

    // Runtime, never carried into a clone (Awake clears it).
    internal int Voice;
    internal bool Suspended;
    internal bool Registered;
    internal bool Warned;
    internal VoiceSettings Sent;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_state != AudioSourceState.Stopped) Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed, 0.05..3; also raises or lowers the pitch.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : _pitch;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool Mute { get; set; }

    /// <summary>Starts playing whenever the component becomes enabled with a clip set (as built in a template).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer group the sound goes through; null means Master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0 = flat (2D), 1 = fully placed in the world (distance and side from the listener).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    public AudioSourceState State => _state;
    public bool IsPlaying => _state == AudioSourceState.Playing;
    public bool IsPaused => _state == AudioSourceState.Paused;

    /// <summary>Seconds into the clip. Setting it while playing jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_state != AudioSourceState.Stopped) GameHost.CurrentOrNull?.Audio.Restart(this);
        }
    }

    /// <summary>The gain sent to the device this frame: volume × mixer groups × distance.</summary>
    public float EffectiveVolume => Sent.Volume;

    /// <summary>Plays the clip from the start (again, if it was playing), or from <see cref="Time"/> if that was set while stopped.</summary>
    public void Play()
    {
        var audio = GameHost.CurrentOrNull?.Audio;
        if (audio == null) return;
        if (_clip == null)
        {
            audio.WarnOnce(this, $"The audio source on '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            audio.WarnOnce(this, $"The audio source on '{Name}' cannot play while it or its object is disabled.");
            return;
        }
        if (_state != AudioSourceState.Stopped) _time = 0f;
        _state = AudioSourceState.Playing;
        audio.Start(this);
    }

    /// <summary>Plays a clip once over whatever this source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var audio = GameHost.CurrentOrNull?.Audio;
        if (audio == null || clip == null || !IsActiveAndEnabled) return;
        audio.StartOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
    }

    public void Pause()
    {
        if (_state != AudioSourceState.Playing) return;
        _state = AudioSourceState.Paused;
        GameHost.CurrentOrNull?.Audio.PauseVoice(this);
    }

    public void UnPause()
    {
        if (_state != AudioSourceState.Paused) return;
        _state = AudioSourceState.Playing;
        GameHost.CurrentOrNull?.Audio.ResumeVoice(this);
    }

    public void Stop()
    {
        var audio = GameHost.CurrentOrNull?.Audio;
        _state = AudioSourceState.Stopped;
        _time = 0f;
        audio?.Stop(this);
    }

    protected override void Awake()
    {
        Voice = 0;
        Suspended = false;
        Registered = false;
        Warned = false;
        Sent = default;
        _state = AudioSourceState.Stopped;
        _time = 0f;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Advances the clock; false once a clip that does not loop has reached its end.</summary>
    internal bool Advance(float seconds)
    {
        float length = _clip?.Length ?? 0f;
        if (length <= 0f) return false;
        _time += seconds * _pitch;
        if (_time < length) return true;
        if (!_loop) return false;
        _time %= length;
        return true;
    }

    internal void EndNaturally()
    {
        _state = AudioSourceState.Stopped;
        _time = 0f;
    }

    internal Vector3 WorldPosition => Transform.Position;
}

/// <summary>Where the player's ears are for spatial sources: normally on the camera.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => GameHost.CurrentOrNull?.Audio.AddListener(this);

    protected override void OnDisable() => GameHost.CurrentOrNull?.Audio.RemoveListener(this);
}
