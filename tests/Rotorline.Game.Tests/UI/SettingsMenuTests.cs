/*
 * Exercises the settings screen through its real controls in a booted game, comparing three places
 * a setting can live: the control, the running game (mixer, save, game manager) and the stored
 * prefs. Most tests fetch the menu with Open, change a slider or toggle, then close it and check
 * what was written and when. Sliders act at once but are stored when the screen goes, while the
 * mute toggle, control scheme and hand choice are stored on the click. Several tests reopen the
 * screen or start a second host to prove that the stored value is really used.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class SettingsMenuTests
{
    private const string Card = "Panel/Edge/Card/";

    /// <summary>
    /// Returns the menu only after its entrance has finished, so frames have already run by then. A
    /// test that needs the state before the first frame has to fetch the menu itself. Passing a
    /// folder lets a later host read the same stored data.
    /// </summary>
    private static (PopUpWorld World, GameObject Menu) Open(string? folder = null)
    {
        var w = new PopUpWorld(dataFolder: folder);
        var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu")!;
        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return (w, menu);
    }

    private static T Find<T>(GameObject menu, string path) where T : Component
        => menu.Transform.Find(Card + path)!.GameObject.GetComponent<T>()!;

    /// <summary>
    /// Reads the level the mixer really holds, in decibels, rather than the slider's position, and
    /// fails if the parameter does not exist.
    /// </summary>
    private static float Mixer(string parameter)
    {
        Assert.True(GameHost.Current.Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void AFreshInstall_ShowsTheDefaults_AndOpeningWritesNothing()
    {
        var (w, menu) = Open();
        using var _ = w;
        // The counter is attached once the menu is open, so it watches the leaving; the missing
        // MusicVolume key at the end covers the opening as well.
        int changed = 0;
        UISettings.settingsChanged += () => changed++;
        Assert.Equal(0f, Find<Slider>(menu, "Sound/Music/Slider").Value);
        Assert.Equal(0f, Find<Slider>(menu, "Sound/Effects/Slider").Value);
        Assert.Equal(1f, Find<Slider>(menu, "Sound/Sensitivity/Slider").Value);
        Assert.False(Find<Toggle>(menu, "Sound/Mute").IsOn);
        Assert.False(Find<Toggle>(menu, "Sound/InvertY").IsOn);
        Assert.True(Find<Toggle>(menu, "Controls/Joystick").IsOn); // the save's default scheme
        Assert.True(Find<Toggle>(menu, "Controls/RightHanded").IsOn);
        // The volume sliders work in decibels, so a value of 0 is full volume and reads as 100%.
        Assert.Equal("100%", PopUpWorld.TextAt(menu, Card + "Sound/Music/Value/Text"));

        // Opening and leaving by a scene change (no close button) with nothing moved writes nothing.
        ObjectPool.Instance.ReturnItemToPool(menu, null);
        w.UntilBack(menu);
        Assert.Equal(0, changed);
        Assert.False(Prefs.HasKey("MusicVolume"));
    }

    [Fact]
    public void TheMusicSliderAtItsMinimum_SilencesAtOnce_IsWrittenOnClose_AndStaysSilentWhenReopened()
    {
        var (w, menu) = Open();
        using var _ = w;
        var music = Find<Slider>(menu, "Sound/Music/Slider");
        // Above the minimum the slider's value goes to the mixer unchanged, here -20. The minimum
        // itself is a special case that becomes the mixer's silence level and shows the off text.
        music.Value = -20f;
        Assert.Equal(-20f, Mixer(AudioManager.MusicVolumeParameter));
        music.Value = GameSettings.VolumeSliderMin;
        Assert.Equal(AudioMixer.SilenceDb, Mixer(AudioManager.MusicVolumeParameter));
        Assert.Equal(UISettings.OffText, PopUpWorld.TextAt(menu, Card + "Sound/Music/Value/Text"));
        Assert.False(Prefs.HasKey("MusicVolume")); // a slider alone writes nothing

        w.Click(menu, Card + "Close");
        w.UntilBack(menu);
        // What is stored is the slider's own position, -40, so the step from minimum to silence
        // has to be made again whenever the setting is applied.
        Assert.Equal(-40f, Prefs.GetFloat("MusicVolume"));

        // Something else puts the mixer back up; opening the screen applies the stored minimum as silence.
        GameHost.Current.Audio.Mixer.SetFloat(AudioManager.MusicVolumeParameter, 0f);
        ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu");
        Assert.Equal(AudioMixer.SilenceDb, Mixer(AudioManager.MusicVolumeParameter));
    }

    [Fact]
    public void Mute_SilencesTheMaster_IsWrittenAtOnce_AndReopensOn()
    {
        var (w, menu) = Open();
        using var _ = w;
        w.Click(menu, Card + "Sound/Mute");
        Assert.Equal(AudioMixer.SilenceDb, Mixer(AudioManager.MasterVolumeParameter));
        // Unlike a slider, the toggle is stored while the screen is still open.
        Assert.Equal(1, Prefs.GetInt("MuteToggle"));
        w.PressBack();
        w.UntilBack(menu);

        // Raising the master level by hand makes the next check meaningful: silence after
        // reopening can only come from the stored mute being applied again.
        GameHost.Current.Audio.Mixer.SetFloat(AudioManager.MasterVolumeParameter, 0f);
        menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu")!;
        Assert.True(Find<Toggle>(menu, "Sound/Mute").IsOn);
        Assert.Equal(AudioMixer.SilenceDb, Mixer(AudioManager.MasterVolumeParameter));
        w.Click(menu, Card + "Sound/Mute");
        Assert.Equal(0f, Mixer(AudioManager.MasterVolumeParameter));
        Assert.Equal(0, Prefs.GetInt("MuteToggle"));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("scene change")]
    public void MovedSliders_AreKept_WhenTheScreenGoesWithoutItsCloseButton(string how)
    {
        // Declared before the hosts so that it is disposed last; both games need the folder to
        // exist while they run.
        using var folder = new TempFolder();
        var (w, menu) = Open(folder.Path);
        using (w)
        {
            Find<Slider>(menu, "Sound/Effects/Slider").Value = -12f;
            Find<Slider>(menu, "Sound/Sensitivity/Slider").Value = 1.5f;
            if (how == "quit")
            {
                // The request is followed by one frame before the host is expected to report that
                // it has quit.
                w.T.Host.Quit();
                w.Frames(1);
                Assert.True(w.T.Host.HasQuit);
            }
            else
            {
                // An empty scene is registered under the main menu's name so that the level load
                // has something to switch to without building the real menu.
                w.T.Host.Scenes.Register(nameof(GameLevels.MainMenu), static _ => { });
                LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
                w.UntilBack(menu, 5f);
            }
        }
        // The first game has been disposed by now, so these values come from the data folder and
        // not from memory left in the running game.
        using var again = new TestHost(folder.Path);
        Assert.Equal((-12f, 1.5f), (Prefs.GetFloat("SFXVolume"), Prefs.GetFloat("ControlSensitivity")));
    }

    [Fact]
    public void ClosingWritesEverySetting_AndAnnouncesItOnce()
    {
        var (w, menu) = Open();
        using var _ = w;
        int changed = 0;
        UISettings.settingsChanged += () => changed++;
        // One slider and one toggle are changed, yet the count stays 0 until Close and then
        // becomes 1: the announcement belongs to the closing, not to each changed setting.
        Find<Slider>(menu, "Sound/Sensitivity/Slider").Value = 2f;
        w.Click(menu, Card + "Sound/InvertY");
        Assert.Equal(0, changed);
        w.Click(menu, Card + "Close");
        Assert.Equal(1, changed);
        Assert.Equal((2f, 1), (Prefs.GetFloat("ControlSensitivity"), Prefs.GetInt("InvertY")));
    }

    [Fact]
    public void ASchemeChosenInTheScreensFirstFrame_IsNotSaved_ALaterChoiceIs()
    {
        // Open is not used here because it runs frames until the menu takes clicks, which would
        // skip the moment under test.
        using var w = new PopUpWorld();
        int saves = 0, announced = 0;
        GameDataManager.gameSaved += () => saves++;
        GameManager.onControlChanged += _ => announced++;
        var menu = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_SettingsMenu")!;
        // The toggle changes with no frame run since the fetch, so the choice must leave the saved
        // scheme at Joystick and save nothing.
        Find<Toggle>(menu, "Controls/Controller").IsOn = true; // before the screen's first frame
        Assert.Equal(0, saves);
        Assert.Equal(GameControlType.Joystick, GameDataManager.Instance.GetUserSelectedControlType());

        Assert.True(w.T.Host.RunUntil(() => menu.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.Click(menu, Card + "Controls/Accelerometer");
        Assert.Equal(GameControlType.Accelerometer, GameDataManager.Instance.GetUserSelectedControlType());
        Assert.Equal(GameControlType.Accelerometer, GameManager.Instance.ControlType);
        // Both counters have run since before the menu was fetched, so one each also proves that
        // the early Controller choice announced nothing.
        Assert.Equal((1, 1), (saves, announced));
        // Exactly one scheme shows as chosen, and the hint follows it.
        Assert.Equal(new[] { true, false, false }, new[] { "Accelerometer", "Joystick", "Controller" }.Select(n => Find<Toggle>(menu, "Controls/" + n).IsOn));
        Assert.Equal(UIControlTypeSelector.HintFor(GameControlType.Accelerometer), PopUpWorld.TextAt(menu, Card + "Controls/Hint/Text"));
    }

    [Fact]
    public void LeftHanded_IsStoredAsMinusOne_AndAnnounced()
    {
        var (w, menu) = Open();
        using var _ = w;
        var chosen = new List<PlayerHandType>();
        // The list records the values as well as the number of calls, so a repeated announcement
        // or one for the other hand would fail the comparison.
        UIPlayerHandTypeSelector.onHandTypeSelected += chosen.Add;
        w.Click(menu, Card + "Controls/LeftHanded");
        Assert.Equal(-1, Prefs.GetInt("HandType"));
        Assert.Equal(PlayerHandType.LeftHanded, GameManager.Instance.HandType);
        Assert.Equal(new[] { PlayerHandType.LeftHanded }, chosen);
        Assert.False(Find<Toggle>(menu, "Controls/RightHanded").IsOn);
    }

    [Fact]
    public void TheCredits_OpenOverTheSettings_AndEscapeLeavesOneScreenAtATime()
    {
        var (w, menu) = Open();
        using var _ = w;
        w.Click(menu, Card + "Credits");
        var credits = w.Single("UI_Credits");
        Assert.Contains("raylib", PopUpWorld.TextAt(credits, Card + "Scroll/Viewport/Content/Body"), StringComparison.Ordinal);
        // PressBack does not wait for a menu the way Click does, so the credits must be ready
        // before the key is sent.
        Assert.True(w.T.Host.RunUntil(() => credits.GetComponent<UIAnimator>()!.IsInteractable, 2f));
        w.PressBack();
        w.UntilBack(credits);
        // The first press must be used up by the credits on top; the settings stay active and need
        // a press of their own.
        Assert.True(menu.ActiveSelf);
        w.PressBack();
        w.UntilBack(menu);
    }
}
