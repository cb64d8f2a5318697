using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The profile: the pilot's level and experience, the statistics (filled by <see cref="UIGameStatsLoader"/>
/// when <see cref="profileInit"/> is raised) and the achievements. The back button or Escape closes it.
/// </summary>
public sealed class UIProfile : Component, IBackKeyHandler
{
    /// <summary>The profile was opened and filled: the lists load their lines.</summary>
    public static event Action? profileInit;

    public Text? LevelText;
    public Text? XPText;

    private UIAnimator? _animator;
    private bool _closing;

    protected override void Awake() => _animator = GetComponent<UIAnimator>();

    protected override void OnEnable()
    {
        _closing = false;
        UIBackKey.Take(this);
    }

    protected override void OnDisable() => UIBackKey.Release(this);

    public void Initialize()
    {
        var progression = ProgressionManager.Instance;
        LevelText?.SetFormat($"LEVEL {progression.CurrLevel}");
        XPText?.SetFormat($"{progression.XP} XP");
        profileInit?.Invoke();
    }

    public void CloseProfile()
    {
        if (_closing) return;
        _closing = true;
        UIBackKey.Release(this);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void OnBackKey()
    {
        if (_animator != null && !_animator.IsInteractable) return;
        CloseProfile();
    }
}
