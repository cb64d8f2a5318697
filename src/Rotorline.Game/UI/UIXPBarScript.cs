using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The experience bar of the menus: the level in its badge and the XP inside the level. An XP change fills the
/// bar over 2 s with a ticking sound; a level gained fills it to the end first, then starts the new level from
/// empty. Menu time: it moves while the game is paused.
/// </summary>
public sealed class UIXPBarScript : Component
{
    public const string TickSound = "TickSFX";
    public const float TickVolume = 0.15f;
    public const float FillSeconds = 2f;

    public Slider? XPBar;
    public Text? LevelText;

    /// <summary>"56 / 277 XP" under the bar.</summary>
    public Text? AmountText;

    /// <summary>What the bar shows.</summary>
    public int currLevel = 1;
    public int currLevelXP;
    public int nextLevelXP;

    /// <summary>The values waiting to be shown once the bar has filled.</summary>
    public int newCurrXPBuffer;
    public int newNextLevelXPBuffer;
    private int _newLevelBuffer;

    /// <summary>The tick sound while the bar moves.</summary>
    public AudioSource? source;

    private TweenHandle _fill;
    private bool _listening;

    /// <summary>True while the bar is moving.</summary>
    public bool IsFilling => _fill.IsActive;

    protected override void OnEnable()
    {
        Listen(true);
        if (ProgressionManager.Instance.Initialized) Refresh();
    }

    protected override void OnDisable()
    {
        Listen(false);
        _fill.Kill();
        StopTick(0.5f);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            ProgressionManager.updateXPPoints += ProgressionManager_updateXPPoints;
            VOKVirtualStorage.VirtualStorage.onVirtualStorageInit += Refresh;
        }
        else
        {
            ProgressionManager.updateXPPoints -= ProgressionManager_updateXPPoints;
            VOKVirtualStorage.VirtualStorage.onVirtualStorageInit -= Refresh;
        }
    }

    /// <summary>Shows the manager's figures at once.</summary>
    public void Refresh()
    {
        var pm = ProgressionManager.Instance;
        _fill.Kill();
        Show(pm.CurrLevel, pm.CurrLevelXP, pm.NextLevelXP);
    }

    /// <summary>Shows the given figures at once (the results screen starts from what the player had before the run).</summary>
    public void Show(int level, int levelXP, int nextXP)
    {
        currLevel = level;
        currLevelXP = levelXP;
        nextLevelXP = nextXP;
        SetLevelText(level);
        if (XPBar != null)
        {
            XPBar.MinValue = 0f;
            XPBar.MaxValue = Math.Max(1, nextXP);
        }
        SetBar(levelXP);
    }

    private void ProgressionManager_updateXPPoints() => AnimateToManager();

    /// <summary>Moves the bar from what it shows to the manager's figures, through a full bar when the level changed.</summary>
    public void AnimateToManager()
    {
        var pm = ProgressionManager.Instance;
        newCurrXPBuffer = pm.CurrLevelXP;
        newNextLevelXPBuffer = pm.NextLevelXP;
        _newLevelBuffer = pm.CurrLevel;
        if (_newLevelBuffer < currLevel)
        {
            // XP taken away: nothing to celebrate.
            Refresh();
            return;
        }
        _fill.Kill();
        StopTick(0.1f);
        source = AudioManager.Instance.PlayAudioClip(TickSound, TickVolume, 1f, true, false, Ease.Linear, 0f);
        float from = XPBar?.Value ?? currLevelXP;
        // Levels are compared, not requirements: 99 and 100 need the same XP, and the bar must still show 100.
        if (_newLevelBuffer == currLevel)
        {
            _fill = Tweens.Value(this, from, newCurrXPBuffer, FillSeconds, static (bar, v) => bar.SetBar(v)).SetRealTime()
                .OnComplete(this, static bar => bar.FinishFill(0.5f));
            return;
        }
        _fill = Tweens.Value(this, from, nextLevelXP, FillSeconds, static (bar, v) => bar.SetBar(v)).SetRealTime()
            .OnComplete(this, static bar => bar.StartNewLevel());
    }

    private void StartNewLevel()
    {
        Show(_newLevelBuffer, 0, newNextLevelXPBuffer);
        _fill = Tweens.Value(this, 0f, newCurrXPBuffer, FillSeconds, static (bar, v) => bar.SetBar(v)).SetRealTime()
            .OnComplete(this, static bar => bar.FinishFill(0.1f));
    }

    private void FinishFill(float fade)
    {
        currLevelXP = newCurrXPBuffer;
        StopTick(fade);
    }

    private void SetBar(float value)
    {
        XPBar?.SetValueWithoutNotify(value);
        AmountText?.SetFormat($"{(int)value} / {nextLevelXP} XP");
    }

    private void SetLevelText(int level) => LevelText?.SetNumber(level);

    private void StopTick(float fade)
    {
        if (source == null) return;
        AudioManager.Instance.StopAudioSource(source, fade);
        source = null;
    }
}
