using Rotorline.Engine;

namespace Rotorline.Game;

// The mystery box's wait.
public sealed partial class GameManager
{
    /// <summary>At the hand-over to the main menu: a box never opened starts its wait now.</summary>
    public void InitMysteryBoxData()
    {
        var data = GameDataManager.Instance;
        var box = data.GetMysteryBoxData();
        box.LastOpenedTimerStamp = box.LastOpenedTimerStamp == DateTime.MinValue
            ? GameLinks.Clock.UtcNow
            : box.LastOpenedTimerStamp.ToUniversalTime();
        data.SetMysteryBoxData(box);
        data.Save();
    }

    /// <summary>Whole seconds until the next box (negative once it is ready).</summary>
    public int GetMysteryBoxTimeLeft()
    {
        var opened = GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp.ToUniversalTime();
        double left = (opened.AddSeconds(mysteryBoxDuration) - GameLinks.Clock.UtcNow).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(left), int.MinValue, int.MaxValue);
    }
}
