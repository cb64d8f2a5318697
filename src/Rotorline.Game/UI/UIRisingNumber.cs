using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A balance that counts up from what it was to what it is, after a delay, in menu time.</summary>
public sealed class UIRisingNumber : Component, IResetToDefaults
{
    public const float CountSeconds = 1f;

    public Text? Amount;

    private int _to;
    private TweenHandle _count;

    /// <summary>The number on show.</summary>
    public int Shown { get; private set; }

    /// <summary>Shows <paramref name="from"/>, then counts to <paramref name="to"/> after <paramref name="delay"/> seconds.</summary>
    public void Rise(int from, int to, float delay)
    {
        _count.Kill();
        _to = to;
        Set(from);
        if (from == to) return;
        _count = Tweens.Value(this, from, to, CountSeconds, static (n, v) => n.Set((int)MathF.Round(v))).SetDelay(delay).SetRealTime().SetEase(Ease.OutCubic)
            .OnComplete(this, static n => n.Set(n._to));
    }

    private void Set(int value)
    {
        Shown = value;
        Amount?.SetNumber(value);
    }

    protected override void OnDisable() => _count.Kill();

    public void ResetToDefaults() => _count.Kill();
}
