using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Bends the far world: it drops away ahead (the x-axis bend) and curves to one side (the y-axis bend), and every
/// 15 to 39 seconds the sideways curve swings over to the other side in 10 s. The amounts are in the design's
/// units; <see cref="BendUnit"/> turns them into the render settings' units (offset per squared unit of distance).
/// </summary>
public sealed class WorldBendSetting : Component
{
    public const float xAxisBend = -0.125f;
    public const float yAxisInitBend = 0.1f;
    public const float shiftTime = 10f;

    /// <summary>
    /// Render-setting bend per design unit. Chosen so that 2000 units ahead (the far end of what a drone at full
    /// speed sees in the next six seconds) the design's -0.125 drops the world by 200 units, the height of the
    /// flying space, and its 0.1 moves it sideways by 160, about a quarter of the corridor's width: a curve that
    /// reads at once yet never hides what is coming up close.
    /// </summary>
    public const float BendUnit = 0.0004f;

    /// <summary>The bending facility; the running host's render settings when none is set.</summary>
    public RenderSettings? bendController;

    /// <summary>The y-axis bend in the design's units, as it swings.</summary>
    public float yBend;

    private static readonly WaitForSeconds[] Waits = BuildWaits();
    private static readonly WaitForSeconds ShiftWait = new(shiftTime);

    private RenderSettings Controller => bendController ??= Rendering.Settings;

    protected override void Start()
    {
        var c = Controller;
        c.BendVertical = xAxisBend * BendUnit;
        yBend = yAxisInitBend;
        c.BendSideways = yBend * BendUnit;
        StartRoutine(Swing());
    }

    protected override void OnDestroy()
    {
        // The bend belongs to this scene: the next one starts straight.
        if (bendController == null) return;
        bendController.BendVertical = 0f;
        bendController.BendSideways = 0f;
    }

    private IEnumerator Swing()
    {
        while (true)
        {
            yield return Waits[GameRandom.Range(15, 40) - 15];
            Tweens.Value(this, yBend, -yBend, shiftTime, static (w, v) => w.SetYBend(v)).SetEase(Ease.InOutSine);
            yield return ShiftWait;
        }
    }

    private void SetYBend(float value)
    {
        yBend = value;
        Controller.BendSideways = value * BendUnit;
    }

    private static WaitForSeconds[] BuildWaits()
    {
        var waits = new WaitForSeconds[25];
        for (int i = 0; i < waits.Length; i++) waits[i] = new WaitForSeconds(15 + i);
        return waits;
    }
}
