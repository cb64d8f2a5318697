using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A number the player sets, kept in the preferences under its key, within its range.</summary>
public readonly record struct NumberSetting(string Key, float Default, float Min, float Max)
{
    /// <summary>The stored value, or the default; a stored value outside the range (a hand-edited file) is clamped and reported once.</summary>
    public float Read() => Prefs.GetFloat(Key, Default, Min, Max);

    /// <summary>Stores the value, kept within the range.</summary>
    public void Write(float value) => Prefs.SetFloat(Key, float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default);
}

/// <summary>A switch the player sets, kept in the preferences under its key as 1 (on) or <paramref name="OffValue"/> (off).</summary>
public readonly record struct SwitchSetting(string Key, bool Default, int OffValue = 0)
{
    /// <summary>On when the stored value is 1, off for anything else; the default when nothing is stored.</summary>
    public bool Read() => Prefs.GetInt(Key, Default ? 1 : OffValue) == 1;

    public void Write(bool on) => Prefs.SetInt(Key, on ? 1 : OffValue);
}

/// <summary>
/// A short line of text the player types, kept under its key: at most <paramref name="MaxLength"/> printable
/// characters, trimmed. A stored value that is not (a hand-edited file) reads as what is left once the rest is taken out.
/// </summary>
public readonly record struct TextSetting(string Key, string Default, int MaxLength)
{
    public string Read() => Clean(Prefs.GetString(Key, Default));

    public void Write(string value) => Prefs.SetString(Key, Clean(value));

    public string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(value.Length, MaxLength));
        foreach (char c in value)
        {
            if (kept.Length >= MaxLength) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) kept.Append(c);
        }
        return kept.ToString().Trim();
    }
}

/// <summary>
/// Every setting of the player's, with its preference key, default and range: the one place they are
/// written. Whoever applies a setting reads it here; the settings screen writes it here and raises its
/// changed event. Counters and marks the game keeps for itself ("BootCount", "FirstTimeBoot") are not settings.
/// The keys and pad buttons of a run are settings too, kept as a table of their own: <see cref="ControlBindings"/>
/// (one preference an action, "ControlSteerLeft" ... "ControlRestart").
/// </summary>
public static class GameSettings
{
    /// <summary>The volume sliders' lowest value, in dB: the mixer gets silence there, not a faint -40 dB.</summary>
    public const float VolumeSliderMin = -40f;

    /// <summary>Music level in dB, the music slider's value, from its minimum (silence) to full level (never amplified).</summary>
    public static readonly NumberSetting MusicVolume = new("MusicVolume", 0f, VolumeSliderMin, AudioManager.MaxVolumeDb);

    /// <summary>Sound-effect level in dB, as the music.</summary>
    public static readonly NumberSetting SfxVolume = new("SFXVolume", 0f, VolumeSliderMin, AudioManager.MaxVolumeDb);

    /// <summary>
    /// What the mixer gets for a volume slider's value: silence at the slider's minimum (or below), the value
    /// itself otherwise. The same at boot, when the settings open and while a slider moves.
    /// </summary>
    public static float MixerVolume(float sliderDb) => sliderDb <= VolumeSliderMin ? AudioMixer.SilenceDb : sliderDb;

    /// <summary>Silences the master whatever the volumes say.</summary>
    public static readonly SwitchSetting Mute = new("MuteToggle", false);

    /// <summary>Steering sensitivity: the steering gain runs from 12 at 1 to 15 at 2.</summary>
    public static readonly NumberSetting ControlSensitivity = new("ControlSensitivity", 1f, DroneController.MinSensitivity, DroneController.MaxSensitivity);

    /// <summary>Pushing the stick up dives instead of climbing.</summary>
    public static readonly SwitchSetting InvertY = new("InvertY", false);

    /// <summary>Which hand holds the on-screen stick: on is right-handed (stored 1), off left-handed (stored -1).</summary>
    public static readonly SwitchSetting RightHanded = new("HandType", true, OffValue: -1);

    /// <summary>The desktop window's size in pixels while it is not full screen, kept between runs.</summary>
    public static readonly NumberSetting WindowWidth = new("WindowWidth", 1280f, 320f, 7680f);

    public static readonly NumberSetting WindowHeight = new("WindowHeight", 720f, 240f, 4320f);

    /// <summary>The desktop window fills the screen (F11 switches).</summary>
    public static readonly SwitchSetting Fullscreen = new("Fullscreen", false);

    /// <summary>
    /// The match key of versus races: two games link only when their keys agree, so friends who pick one keep
    /// other people's games out of their race. It is sent in the clear and is no password. Empty by default.
    /// </summary>
    public static readonly TextSetting VersusKey = new("VersusKey", "", 32);

    /// <summary>The port a versus host listens on and a joiner calls (28750 unless changed).</summary>
    public static readonly NumberSetting VersusPort = new("VersusPort", RTMMatchManager.DefaultPort, 1024f, 65535f);

    /// <summary>The host address the player typed last, offered again next time.</summary>
    public static readonly TextSetting VersusAddress = new("VersusAddress", "127.0.0.1", 64);
}
