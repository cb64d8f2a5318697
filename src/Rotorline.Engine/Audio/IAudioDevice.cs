namespace Rotorline.Engine;

/// <summary>How a voice should sound now: gain 0..1+, pitch as a speed factor, pan -1 (left) .. 1 (right).</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan, bool Loop);

/// <summary>
/// Where sound comes out. The engine's audio model decides what plays and how loud; the device only plays
/// voices: one per playing source or one-shot.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no device, or tests).</summary>
    bool IsSilent { get; }

    /// <summary>Starts a voice of the clip at <paramref name="startTime"/> seconds; returns its id (never 0).</summary>
    int Play(AudioClip clip, in VoiceSettings settings, float startTime);

    void Update(int voice, in VoiceSettings settings);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);

    /// <summary>
    /// The voice has reached its end by the model's clock. The device's own clock may lag (start-up,
    /// buffering), so it lets the voice play out instead of cutting it, and frees it then.
    /// </summary>
    void Finish(int voice);

    /// <summary>Once per frame, after the sources have been updated (streams are refilled here).</summary>
    void Tick();
}

/// <summary>Plays nothing, accepts everything: used with no sound hardware and in tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;

    public string Name => "silent";
    public bool IsSilent => true;

    /// <summary>Voices started so far.</summary>
    public int VoicesStarted => _next;

    public int Play(AudioClip clip, in VoiceSettings settings, float startTime) => ++_next;

    public void Update(int voice, in VoiceSettings settings)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Finish(int voice)
    {
    }

    public void Tick()
    {
    }

    public void Dispose()
    {
    }
}
