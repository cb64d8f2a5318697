using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One collectable of a pickup line: cash, gold or a star. It sways on its spot, glows in proportion to its
/// size, and is taken once, by the player's own drone, while the session runs: then it tells the scorer and
/// the HUD, leaves a burst and a chime, and goes back to the pool.
/// </summary>
public sealed class Pickup : Component
{
    public const float smallScale = 8f;
    public const float largeScale = 25f;
    public const float maxAngleRotate = 30f;

    /// <summary>Scales of the stars, which are drawn larger than coins of the same worth.</summary>
    public const float smallStarScale = 16f;
    public const float largeStarScale = 37.5f;

    /// <summary>Raised once per collected pickup: its kind, its amount and its object.</summary>
    public static event Action<PickupType, int, GameObject?>? onPickup;

    public ParticleSystem? glowPS;
    public GameObject? pickupObj;
    public PickupType _pickuptype;
    public int _amt;
    public bool _isCollected;

    public PickupType PickupKind => _pickuptype;
    public int Amount => _amt;
    public bool IsCollected => _isCollected;

    public void Initialize(PickupType ptype, int amt)
    {
        _pickuptype = ptype;
        _amt = amt;
        _isCollected = false;
        ScaleAccoridingToAmt();
        AdjustGlowBasedOnScale();
    }

    /// <summary>Small or large by kind and amount; stars are bigger than coins.</summary>
    public static float ScaleFor(PickupType type, int amt) => type switch
    {
        PickupType.Cash => amt > 24 ? largeScale : smallScale,
        PickupType.Gold => amt > 4 ? largeScale : smallScale,
        _ => amt > 4 ? largeStarScale : smallStarScale,
    };

    /// <summary>The glow's start speed and size for a pickup of scale <paramref name="s"/>: straight lines through s = 10 and s = 25.</summary>
    public static (float Speed, float Size) GlowFor(float s)
        => (1.15f + (s - 10f) * (3f - 1.15f) / 15f, 7f + (s - 10f) * (18f - 7f) / 15f);

    private void ScaleAccoridingToAmt() => Transform.LocalScale = new Vector3(ScaleFor(_pickuptype, _amt));

    private void AdjustGlowBasedOnScale()
    {
        if (glowPS == null) return;
        var (speed, size) = GlowFor(Transform.LocalScale.X);
        glowPS.StartSpeed = speed;
        glowPS.StartSize = size;
    }

    protected override void Update()
    {
        if (pickupObj == null) return;
        pickupObj.Transform.LocalRotation = VectorMath.Euler(0f, maxAngleRotate * MathF.Sin(5f * Time.GameTime), 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isCollected || !DroneContact.IsFlyingLocalPlayer(other) || GameManager.Instance.isGameEnded) return;
        _isCollected = true;
        onPickup?.Invoke(_pickuptype, _amt, GameObject);
        var fx = _pickuptype == PickupType.Cash
            ? ObjectPool.Instance.GetItemFromPool(Tags.GameTags.FX, "FX_PickupCash")
            : ObjectPool.Instance.GetItemFromPool(Tags.GameTags.FX, "FX_PickupGold");
        if (fx != null)
        {
            fx.Transform.Position = Transform.Position;
            if (fx.GetComponent<VOK_FX>() is { } burst)
            {
                burst.Initialize();
                burst.Drift = other.AttachedRigidbody?.Velocity ?? System.Numerics.Vector3.Zero;
            }
        }
        AudioManager.Instance.PlayAudioClip("Pickup", 0.25f, 1f, false, false, Ease.Linear, 0f);
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
