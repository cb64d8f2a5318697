using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The profile: the pilot's level and experience, the statistics (filled by <see cref="UIGameStatsLoader"/>
/// when <see cref="profileInit"/> is raised) and the achievements. The back button or Escape closes it.
/// </summary>
public sealed class UIProfile : UIScreen
{
    /// <summary>The profile was opened and filled: the lists load their lines.</summary>
    public static event Action? profileInit;

    public Text? LevelText;
    public Text? XPText;

    public void Initialize()
    {
        var progression = ProgressionManager.Instance;
        LevelText?.SetFormat($"LEVEL {progression.CurrLevel}");
        XPText?.SetFormat($"{progression.XP} XP");
        profileInit?.Invoke();
    }

    public void CloseProfile() => CloseToPool();

    protected override void Back() => CloseProfile();
}
