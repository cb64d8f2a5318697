using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A label that shows the battery's timer every frame: the time to the next charge ("06:29"), or "Full".</summary>
public sealed class UIBatteryTimer : Component
{
    public Text? TimerText;

    protected override void Update()
    {
        if (TimerText == null) return;
        var battery = BatteryManager.Instance;
        // Through the label's own buffer: a clock redrawn every frame makes no strings.
        if (battery.timerIsActive) TimerText.SetTime(battery.SecondsLeft);
        else TimerText.Value = VOK_ZB_Strings.FULL;
    }
}
