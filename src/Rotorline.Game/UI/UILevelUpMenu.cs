using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The pop-up of one level gained: the new level and what it paid. OK or the back key closes it.</summary>
public sealed class UILevelUpMenu : Component, IBackKeyHandler, IResetToDefaults
{
    public const string Sound = "LevelUp";
    public const float SoundVolume = 0.75f;

    public Text? LevelText;
    public Text? GoldRewardText;
    public Text? CashRewardText;

    private bool _closing;

    /// <summary>The level this pop-up announces.</summary>
    public int Level { get; private set; }

    public void Initialize(int newLevel, string gold, string cash)
    {
        Level = newLevel;
        _closing = false;
        if (LevelText != null) LevelText.Value = newLevel.ToString(CultureInfo.InvariantCulture);
        if (GoldRewardText != null) GoldRewardText.Value = "+" + gold;
        if (CashRewardText != null) CashRewardText.Value = "+" + cash;
        AudioManager.Instance.PlayAudioClip(Sound, SoundVolume, 1f, false, false, Ease.Linear, 0f);
    }

    protected override void OnEnable()
    {
        // Fresh out of the pool: a close asked of it while it sat there must not refuse this showing's close.
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    public void OnBackKey() => CloseMenu();

    public void CloseMenu()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void ResetToDefaults()
    {
        _closing = false;
        Level = 0;
    }
}
