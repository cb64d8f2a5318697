using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>One charge of a battery bar ("UI_BatteryPip"): a fill that pops in when the charge arrives, green normally, pink when the battery is low.</summary>
public sealed class UIBatteryPip : Component, IResetToDefaults
{
    public static readonly Color NormalFill = Color.FromBytes(166, 255, 135, 255);
    public static readonly Color NormalGlow = Color.FromBytes(166, 255, 135, 75);
    public static readonly Color LowFill = Color.FromBytes(255, 180, 180, 255);
    public static readonly Color LowGlow = Color.FromBytes(255, 180, 180, 75);

    public const float PopScale = 1.8f;
    public const float PopSeconds = 0.4f;

    public GameObject? FillObj;
    public Image? FillImg;
    public Image? GlowImg;

    /// <summary>True when the pip shows the low colours.</summary>
    public bool IsLow { get; private set; }

    public bool IsFilled => FillObj != null && FillObj.ActiveSelf;

    protected override void OnEnable()
    {
        UIBatteryBar.lowBatteryIndication += UIBatteryBar_lowBatteryIndication;
        UIBatteryBar.normalBatteryIndication += UIBatteryBar_normalBatteryIndication;
    }

    protected override void OnDisable()
    {
        UIBatteryBar.lowBatteryIndication -= UIBatteryBar_lowBatteryIndication;
        UIBatteryBar.normalBatteryIndication -= UIBatteryBar_normalBatteryIndication;
    }

    /// <summary>The charge arrives: the fill shows and swells to 1.8 times its height and back (in real time, so also in a paused run).</summary>
    public void ShowFill(bool animate = true)
    {
        if (FillObj == null) return;
        FillObj.SetActive(true);
        var t = FillObj.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        if (!animate) return;
        t.TweenScale(new Vector3(1f, PopScale, 1f), PopSeconds).SetRealTime()
            .OnComplete(t, static tr => tr.TweenScale(Vector3.One, PopSeconds).SetRealTime());
    }

    public void HideFill()
    {
        if (FillObj == null) return;
        Tweens.Kill(FillObj.Transform);
        FillObj.Transform.LocalScale = Vector3.One;
        FillObj.SetActive(false);
    }

    public void SetLow(bool low)
    {
        IsLow = low;
        if (FillImg != null) FillImg.Color = low ? LowFill : NormalFill;
        if (GlowImg != null) GlowImg.Color = low ? LowGlow : NormalGlow;
    }

    private void UIBatteryBar_lowBatteryIndication() => SetLow(true);

    private void UIBatteryBar_normalBatteryIndication() => SetLow(false);

    public void ResetToDefaults()
    {
        HideFill();
        SetLow(false);
    }
}
