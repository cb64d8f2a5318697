using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The settings screen ("UI_SettingsMenu"): music and effect volumes, mute, steering sensitivity, inverted
/// vertical control, the control scheme and the hand layout (their own toggles), the keys and pad buttons page
/// and the credits. A slider
/// changes the mixer at once; the values are written when mute is switched, when the screen closes (its button
/// or Escape), and also when it goes away any other way (a scene change) or the game quits.
/// </summary>
public sealed class UISettings : UIScreen
{
    /// <summary>The settings were written; whoever applies one reads it again (the flight controller).</summary>
    public static event Action? settingsChanged;

    public Slider? musicControl;
    public Slider? soundEffectControl;
    public Slider? SensitivitySlider;
    public Toggle? muteToggle;
    public Toggle? invertYToggle;
    public AudioMixer? masterMixer;

    /// <summary>Labels beside the sliders ("OFF", "75%", "x1.5"), and the line that explains the chosen control scheme.</summary>
    public Text? musicValueText;
    public Text? soundEffectValueText;
    public Text? sensitivityValueText;
    public Text? controlHintText;

    protected override void Awake()
    {
        base.Awake();
        masterMixer = AudioManager.Instance.masterMixer;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UIControlTypeSelector.controlTypeChanged += UIControlTypeSelector_controlTypeChanged;
        // Everything is set without notifying, so that filling the screen neither writes nor loops back.
        SensitivitySlider?.SetValueWithoutNotify(GameSettings.ControlSensitivity.Read());
        invertYToggle?.SetIsOnWithoutNotify(GameSettings.InvertY.Read());
        float music = GameSettings.MusicVolume.Read();
        float effects = GameSettings.SfxVolume.Read();
        musicControl?.SetValueWithoutNotify(music);
        soundEffectControl?.SetValueWithoutNotify(effects);
        SetMixer(AudioManager.MusicVolumeParameter, GameSettings.MixerVolume(music));
        SetMixer(AudioManager.SfxVolumeParameter, GameSettings.MixerVolume(effects));
        bool muted = GameSettings.Mute.Read();
        muteToggle?.SetIsOnWithoutNotify(muted);
        SetMixer(AudioManager.MasterVolumeParameter, muted ? AudioMixer.SilenceDb : 0f);
        ShowValues();
        ShowControlHint(GameManager.Instance.ControlType);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UIControlTypeSelector.controlTypeChanged -= UIControlTypeSelector_controlTypeChanged;
        // A scene change takes the screen away without its close button: what the sliders say is kept all the same.
        if (HasUnsavedChanges) SaveSettings();
    }

    protected override void OnApplicationQuit()
    {
        if (GameObject.ActiveInHierarchy && HasUnsavedChanges) SaveSettings();
    }

    /// <summary>True when a control shows something other than what the preferences hold.</summary>
    public bool HasUnsavedChanges
        => (musicControl != null && musicControl.Value != GameSettings.MusicVolume.Read())
           || (soundEffectControl != null && soundEffectControl.Value != GameSettings.SfxVolume.Read())
           || (SensitivitySlider != null && SensitivitySlider.Value != GameSettings.ControlSensitivity.Read())
           || (muteToggle != null && muteToggle.IsOn != GameSettings.Mute.Read())
           || (invertYToggle != null && invertYToggle.IsOn != GameSettings.InvertY.Read());

    /// <summary>The music slider moved: the mixer follows at once (silence at the slider's minimum); nothing is written yet.</summary>
    public void SetMusicVolume(float vol)
    {
        SetMixer(AudioManager.MusicVolumeParameter, GameSettings.MixerVolume(vol));
        ShowValues();
    }

    /// <summary>The effects slider moved, as the music.</summary>
    public void SetSoundEffectsVolume(float vol)
    {
        SetMixer(AudioManager.SfxVolumeParameter, GameSettings.MixerVolume(vol));
        ShowValues();
    }

    /// <summary>The sensitivity slider moved: only its label changes until the settings are written.</summary>
    public void SetSensitivity(float value) => ShowValues();

    /// <summary>The mute toggle: the master goes silent or back to full, and every setting is written.</summary>
    public void SetSoundOnOff(bool on)
    {
        SetMixer(AudioManager.MasterVolumeParameter, on ? AudioMixer.SilenceDb : 0f);
        SaveSettings();
    }

    /// <summary>Writes every value the screen shows, flushes the preferences and announces the change.</summary>
    public void SaveSettings()
    {
        if (musicControl != null) GameSettings.MusicVolume.Write(musicControl.Value);
        if (soundEffectControl != null) GameSettings.SfxVolume.Write(soundEffectControl.Value);
        if (SensitivitySlider != null) GameSettings.ControlSensitivity.Write(SensitivitySlider.Value);
        if (muteToggle != null) GameSettings.Mute.Write(muteToggle.IsOn);
        if (invertYToggle != null) GameSettings.InvertY.Write(invertYToggle.IsOn);
        Prefs.Save();
        settingsChanged?.Invoke();
    }

    /// <summary>The close button and Escape: writes the settings and hands the screen back to the pool.</summary>
    public void CloseMenu()
    {
        if (Closing) return;
        SaveSettings();
        CloseToPool();
    }

    public void OpenCredits() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_Credits");

    /// <summary>The keys and pad buttons page, over this screen.</summary>
    public void OpenControls() => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_ControlsMenu");

    protected override void Back() => CloseMenu();

    private void UIControlTypeSelector_controlTypeChanged(GameControlType type) => ShowControlHint(type);

    private void SetMixer(string parameter, float db) => masterMixer?.SetFloat(parameter, db);

    private void ShowValues()
    {
        if (musicControl != null) ShowVolume(musicValueText, musicControl.Value);
        if (soundEffectControl != null) ShowVolume(soundEffectValueText, soundEffectControl.Value);
        if (SensitivitySlider != null) sensitivityValueText?.SetFormat($"x{SensitivitySlider.Value:F1}");
    }

    /// <summary>"OFF" at the slider's minimum, otherwise how far along the slider is, in per cent.</summary>
    private static void ShowVolume(Text? label, float db)
    {
        if (label == null) return;
        if (db <= GameSettings.VolumeSliderMin) label.Value = OffText;
        else label.SetFormat($"{VolumePercent(db)}%");
    }

    public const string OffText = "OFF";

    /// <summary>Where a volume sits between the slider's minimum (0) and full level (100).</summary>
    public static int VolumePercent(float db)
    {
        var range = GameSettings.MusicVolume;
        return (int)MathF.Round(100f * (db - range.Min) / (range.Max - range.Min));
    }

    private void ShowControlHint(GameControlType type)
    {
        if (controlHintText != null) controlHintText.Value = UIControlTypeSelector.HintFor(type);
    }
}
