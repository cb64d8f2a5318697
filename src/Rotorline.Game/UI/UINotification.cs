using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A banner's life: it goes back to the pool <see cref="defLifeTime"/> seconds after it appears, or after the time
/// a caller gives. Real time, so a banner raised while the game is paused still leaves.
/// </summary>
public sealed class UINotification : Component
{
    public const float DefaultLifeTime = 4f;

    public float defLifeTime = DefaultLifeTime;

    private float _left = -1f;

    /// <summary>Seconds until the banner goes back; negative when no timer runs.</summary>
    public float SecondsLeft => _left;

    protected override void OnEnable() => _left = defLifeTime;

    protected override void OnDisable() => _left = -1f;

    /// <summary>Stops the running timer and starts one of <paramref name="seconds"/>.</summary>
    public void CloseNotificationAfterSeconds(float seconds) => _left = MathF.Max(0f, seconds);

    protected override void Update()
    {
        if (_left < 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 1e-5f) return;
        _left = -1f;
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
