using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A volume hugging an obstacle: the local player's drone skimming through it reports a near miss, once per
/// placement of the block and a quarter of a second late, so that a crash into the obstacle in that time voids it.
/// </summary>
public sealed class NearMissObjectTrigger : Component
{
    /// <summary>Seconds between the drone's entry and the report.</summary>
    public const float reportDelay = 0.25f;

    public static event Action? nearMissToObject;

    private Collider? _col;

    public Collider? Volume => _col;

    protected override void Awake() => _col = GetComponent<Collider>();

    protected override void OnEnable()
    {
        if (_col != null) _col.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_col == null || !_col.Enabled || !DroneContact.IsFlyingLocalPlayer(other)) return;
        _col.Enabled = false;
        Tweens.Value(this, 0f, 1f, reportDelay, static (_, _) => { }).OnComplete(this, static t => t.Report());
    }

    private void Report()
    {
        // Taken back with its block in the meantime: the drone is long past it.
        if (!IsActiveAndEnabled) return;
        nearMissToObject?.Invoke();
    }
}
