/*
 * Play hands out an integer id for a voice, and Update, Pause, Resume, Stop and Finish find the
 * voice again through that id. Each voice borrows a native sound or stream from its clip's
 * ClipHandles, and Release gives it back for the next Play instead of unloading it. Tick has to
 * run regularly, because it refills the streams, restarts looping sounds and retires voices that
 * Finish has let go. TryOpen is the way to get an instance, and Dispose returns every borrowed
 * handle before it unloads them and closes the output.
 */
using Raylib_cs;
using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>
/// Plays the engine's voices through Raylib. Short clips are loaded once as sounds and played through
/// aliases, so one clip can sound several times at once; looping, long or part-way clips stream as music
/// (seamless loops, seeking). Handles stay cached per clip until the device closes.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this stream instead of being decoded whole into memory.</summary>
    public const float StreamAboveSeconds = 10f;

    /// <summary>Frames a finished voice may keep playing out before it is cut.</summary>
    private const int FinishGraceTicks = 300;

    private readonly Logger _log;
    private readonly Dictionary<AudioClip, ClipHandles> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Released Voice objects wait here for reuse, so a new play need not allocate one. Their old
    /// fields linger until Play overwrites them.
    /// </summary>
    private readonly Stack<Voice> _spareVoices = new();
    /// <summary>
    /// Voices that Finish took out of _voices. No id reaches them any more; only Tick and Dispose
    /// release them.
    /// </summary>
    private readonly List<Voice> _finishing = new();
    private int _nextId;
    private bool _closed;

    private RaylibAudioDevice(Logger log)
    {
        _log = log;
    }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>Opens the sound output; null (with the reason) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(Logger log, out string? failure)
    {
        failure = null;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            failure = "the sound output could not be opened";
            return null;
        }
        return new RaylibAudioDevice(log);
    }

    public int Play(AudioClip clip, in VoiceSettings settings, float startTime)
    {
        int id = ++_nextId;
        // After closing, the caller still gets a fresh id, but no voice is stored under it, so
        // later calls with that id do nothing.
        if (_closed) return id;
        var handles = Handles(clip);
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Handles = handles;
        voice.Paused = false;
        voice.Loop = settings.Loop;
        // The choice holds for the voice's whole life; Update does not revisit it. A 3 s clip
        // played once from the start is a sound, the same clip started at 1 s is a stream because
        // it needs seeking, and a 12 s clip is a stream in any case.
        voice.Streamed = settings.Loop || startTime > 0f || clip.Length > StreamAboveSeconds;
        voice.Valid = voice.Streamed ? TakeMusic(handles, out voice.Music) : TakeSound(handles, out voice.Sound, out voice.IsBase);
        if (voice.Valid)
        {
            Apply(voice, settings);
            if (voice.Streamed)
            {
                // Music is a struct and the loop flag lives in this voice's copy. A pooled stream
                // may carry the flag of its last user, so it is set on each play.
                voice.Music.Looping = settings.Loop;
                Raylib.PlayMusicStream(voice.Music);
                if (startTime > 0f) Raylib.SeekMusicStream(voice.Music, startTime);
            }
            else
            {
                Raylib.PlaySound(voice.Sound);
            }
        }
        // A voice whose clip failed to load is stored too, with Valid false: the other calls skip
        // it, and Stop or Finish still recycles it.
        _voices[id] = voice;
        return id;
    }

    public void Update(int id, in VoiceSettings settings)
    {
        if (!_voices.TryGetValue(id, out var voice) || !voice.Valid) return;
        voice.Loop = settings.Loop;
        if (voice.Streamed) voice.Music.Looping = settings.Loop;
        Apply(voice, settings);
    }

    public void Pause(int id)
    {
        if (!_voices.TryGetValue(id, out var voice) || !voice.Valid || voice.Paused) return;
        voice.Paused = true;
        if (voice.Streamed) Raylib.PauseMusicStream(voice.Music);
        else Raylib.PauseSound(voice.Sound);
    }

    public void Resume(int id)
    {
        if (!_voices.TryGetValue(id, out var voice) || !voice.Valid || !voice.Paused) return;
        voice.Paused = false;
        if (voice.Streamed) Raylib.ResumeMusicStream(voice.Music);
        else Raylib.ResumeSound(voice.Sound);
    }

    public void Stop(int id)
    {
        if (_voices.Remove(id, out var voice)) Release(voice);
    }

    /// <summary>
    /// Lets the voice play to its end without looping instead of cutting it. The id is dead from
    /// here on, and Tick releases the voice once it falls silent or the grace runs out.
    /// </summary>
    public void Finish(int id)
    {
        if (!_voices.Remove(id, out var voice)) return;
        if (!voice.Valid || _closed)
        {
            Release(voice);
            return;
        }
        voice.Loop = false;
        if (voice.Streamed) voice.Music.Looping = false;
        voice.FinishTicks = 0;
        _finishing.Add(voice);
    }

    /// <summary>
    /// Gives the native handle back to its clip and the Voice to the spares. The caller must
    /// already have taken the voice out of _voices, or be about to drop it from _finishing, or one
    /// object could serve two plays.
    /// </summary>
    private void Release(Voice voice)
    {
        if (voice.Valid)
        {
            if (voice.Streamed)
            {
                // Stopping also rewinds the stream, so the next voice to take it starts from the
                // beginning.
                Raylib.StopMusicStream(voice.Music);
                voice.Handles.FreeMusic.Push(voice.Music);
            }
            else
            {
                Raylib.StopSound(voice.Sound);
                if (voice.IsBase) voice.Handles.BaseInUse = false;
                else voice.Handles.FreeAliases.Push(voice.Sound);
            }
        }
        voice.Clip = null;
        voice.Handles = null!;
        _spareVoices.Push(voice);
    }

    public void Tick()
    {
        if (_closed) return;
        foreach (var voice in _voices.Values)
        {
            // A paused sound does not count as playing, so without this check a looping one would
            // be started again below.
            if (!voice.Valid || voice.Paused) continue;
            if (voice.Streamed) Raylib.UpdateMusicStream(voice.Music);
            else if (voice.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound); // looping switched on mid-play
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _finishing.Count - 1; i >= 0; i--)
        {
            var voice = _finishing[i];
            if (voice.Streamed) Raylib.UpdateMusicStream(voice.Music);
            bool playing = voice.Streamed ? Raylib.IsMusicStreamPlaying(voice.Music) : Raylib.IsSoundPlaying(voice.Sound);
            // A voice still playing is kept through tick 299 and released on tick 300; one that
            // has gone quiet is released at once.
            if (playing && ++voice.FinishTicks < FinishGraceTicks) continue;
            _finishing.RemoveAt(i);
            Release(voice);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // The keys are copied first because Stop removes entries from the dictionary being walked.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var voice in _finishing) Release(voice);
        _finishing.Clear();
        // By now each handle is back in its clip's stacks. Aliases go before the base sound
        // because they share its sample data.
        foreach (var handles in _clips.Values)
        {
            while (handles.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(handles.FreeAliases.Pop());
            if (handles.HasBase) Raylib.UnloadSound(handles.Base);
            while (handles.FreeMusic.Count > 0) Raylib.UnloadMusicStream(handles.FreeMusic.Pop());
        }
        _clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Pushes volume, pitch and pan to the native handle, each clamped first. A pan of -1 gives 1,
    /// 0 gives 0.5 and 1 gives 0.
    /// </summary>
    private static void Apply(Voice voice, in VoiceSettings settings)
    {
        float volume = Math.Clamp(settings.Volume, 0f, 1f); // Raylib does not amplify past full scale
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right), measured on a recording.
        float pan = 0.5f - 0.5f * Math.Clamp(settings.Pan, -1f, 1f);
        float pitch = Math.Clamp(settings.Pitch, AudioSource.MinPitch, AudioSource.MaxPitch);
        if (voice.Streamed)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.SetMusicPan(voice.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
            Raylib.SetSoundPan(voice.Sound, pan);
        }
    }

    private ClipHandles Handles(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var handles))
        {
            handles = new ClipHandles(clip.FilePath, clip.ResourcePath);
            _clips[clip] = handles;
        }
        return handles;
    }

    private bool TakeSound(ClipHandles handles, out Sound sound, out bool isBase)
    {
        sound = default;
        isBase = false;
        // One failed load, as sound or as stream, silences the clip for both, so the file is not
        // tried again and the warning is logged once.
        if (handles.Failed) return false;
        if (!handles.HasBase)
        {
            var loaded = Raylib.LoadSound(handles.FilePath);
            if (!Raylib.IsSoundValid(loaded))
            {
                Fail(handles);
                return false;
            }
            handles.Base = loaded;
            handles.HasBase = true;
        }
        // The first voice plays the base sound itself and overlapping ones get aliases. With three
        // at once that is the base and two aliases; when the base's voice is released, the next
        // play takes the base again.
        if (!handles.BaseInUse)
        {
            handles.BaseInUse = true;
            isBase = true;
            sound = handles.Base;
            return true;
        }
        sound = handles.FreeAliases.Count > 0 ? handles.FreeAliases.Pop() : Raylib.LoadSoundAlias(handles.Base);
        return true;
    }

    private bool TakeMusic(ClipHandles handles, out Music music)
    {
        music = default;
        if (handles.Failed) return false;
        if (handles.FreeMusic.Count > 0)
        {
            music = handles.FreeMusic.Pop();
            return true;
        }
        // A stream has a single play position, so each simultaneous voice opens its own on the
        // same file.
        music = Raylib.LoadMusicStream(handles.FilePath);
        if (Raylib.IsMusicValid(music)) return true;
        Fail(handles);
        return false;
    }

    private void Fail(ClipHandles handles)
    {
        handles.Failed = true;
        _log.Warning($"The sound device could not load '{handles.ResourcePath}' ({handles.FilePath}); it stays silent.");
    }

    private sealed class ClipHandles(string filePath, string resourcePath)
    {
        public readonly string FilePath = filePath;
        public readonly string ResourcePath = resourcePath;
        public Sound Base;
        public bool HasBase;
        public bool BaseInUse;
        public bool Failed;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly Stack<Music> FreeMusic = new();
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public ClipHandles Handles = null!;
        public bool Streamed;
        public bool Valid;
        public bool Paused;
        public bool Loop;
        public bool IsBase;
        public int FinishTicks;
        public Sound Sound;
        public Music Music;
    }
}
