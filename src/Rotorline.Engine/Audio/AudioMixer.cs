namespace Rotorline.Engine;

/// <summary>A mixer group: a volume in decibels, multiplied with its parent's.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume, -80 (silent) .. +20 dB.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsFinite(value)) _volumeDb = Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
        }
    }

    /// <summary>This group's gain times every parent's: what a source routed here is scaled by.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null; g = g.Parent) gain *= AudioMixer.DecibelsToLinear(g._volumeDb);
            return gain;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// The game's mixer: Master, with Music and SFX under it. Each group's volume is exposed as a decibel
/// parameter ("MasterVolume", "MusicVolume", "SFXVolume") that settings screens set and read.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup("Master", null, "MasterVolume");
        Music = AddGroup("Music", Master, "MusicVolume");
        SFX = AddGroup("SFX", Master, "SFXVolume");
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup SFX { get; }

    public IReadOnlyCollection<string> ExposedParameters => _parameters.Keys;

    public AudioMixerGroup? FindGroup(string name) => name != null && _groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false for an unknown name or a non-number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name == null || !float.IsFinite(decibels) || !_parameters.TryGetValue(name, out var group)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (name != null && _parameters.TryGetValue(name, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Exposes a group's volume under one more parameter name (a game's own names for its settings).</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = group;
    }

    /// <summary>Puts a parameter back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    /// <summary>10^(dB/20), with -80 dB and below exactly 0.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDb) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDb) / 20f);
    }

    /// <summary>20·log10(gain), with silence (and anything below -80 dB) as -80.</summary>
    public static float LinearToDecibels(float gain)
    {
        if (float.IsNaN(gain) || gain <= 0f) return SilenceDb;
        return Math.Clamp(20f * MathF.Log10(gain), SilenceDb, MaxDb);
    }

    private AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, string parameter)
    {
        var group = new AudioMixerGroup(name, parent);
        _groups[name] = group;
        _parameters[parameter] = group;
        return group;
    }
}
