/*
 * Stands in for a sound device and plays nothing: it keeps the voices now held, those paused, and
 * a list of calls in order. Play hands out the voice number that the other methods take. Stop and
 * Finish both drop the voice but leave different entries, so a test can tell a cut sound from one
 * that ran out.
 */
using Rotorline.Engine;

namespace Rotorline.Engine.Tests.Audio;

/// <summary>A device that remembers what it was told, so tests can check what would be heard.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Raised before use, so voice numbers start at 1 and are not reused.
    /// </summary>
    private int _next;

    public List<string> Calls { get; } = new();
    public Dictionary<int, VoiceSettings> Voices { get; } = new();
    public HashSet<int> Paused { get; } = new();
    public int Ticks { get; private set; }
    public bool Disposed { get; private set; }

    public string Name => "recording";
    public bool IsSilent => false;

    /// <summary>
    /// Throws unless exactly one voice is held, so a leaked or missing voice fails the test at
    /// once.
    /// </summary>
    public VoiceSettings Only => Voices.Count == 1 ? Voices.Values.First() : throw new InvalidOperationException($"{Voices.Count} voices");

    public int Play(AudioClip clip, in VoiceSettings settings, float startTime)
    {
        int id = ++_next;
        Voices[id] = settings;
        Calls.Add($"play {clip.Name}@{startTime:0.##}");
        return id;
    }

    /// <summary>
    /// Not added to Calls, which keeps expected call lists free of volume and pitch updates.
    /// </summary>
    public void Update(int voice, in VoiceSettings settings) => Voices[voice] = settings;

    public void Pause(int voice)
    {
        Paused.Add(voice);
        Calls.Add("pause");
    }

    public void Resume(int voice)
    {
        Paused.Remove(voice);
        Calls.Add("resume");
    }

    public void Stop(int voice)
    {
        Voices.Remove(voice);
        Paused.Remove(voice);
        Calls.Add("stop");
    }

    public void Finish(int voice)
    {
        Voices.Remove(voice);
        Paused.Remove(voice);
        Calls.Add("finish");
    }

    public void Tick() => Ticks++;

    public void Dispose() => Disposed = true;
}
