using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The shut box's idle motion: while <see cref="ReadyToOpen"/> it breathes (a slow swell) and the rays behind it
/// glow and fade; while it waits it sits still. Real time, so it moves while the game is paused.
/// </summary>
public sealed class UIMysteryBoxIdle : Component
{
    public const float SwellPerSecond = 2.6f;

    /// <summary>What swells: the box picture.</summary>
    public Transform? Box;

    /// <summary>The rays behind the box.</summary>
    public Image? Rays;

    public bool ReadyToOpen;

    private float _phase;

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        if (!ReadyToOpen)
        {
            if (Box != null) Box.LocalScale = Vector3.One;
            if (Rays != null) Rays.Alpha = 0f;
            return;
        }
        _phase += Time.UnscaledDeltaTime * SwellPerSecond;
        float wave = MathF.Sin(_phase);
        if (Box != null) Box.LocalScale = new Vector3(1f + 0.045f * wave, 1f + 0.045f * wave, 1f);
        if (Rays != null) Rays.Alpha = 0.55f + 0.3f * wave;
    }

    protected override void OnDisable()
    {
        if (Box != null) Box.LocalScale = Vector3.One;
    }
}
