using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Drops a few boulders from above when the player's drone flies into its volume: once per placement of its
/// block, a short moment after the drone arrived, one rock every half second or so, each of its own size.
/// The rocks stay where they land until the block goes back to the pool.
/// </summary>
public sealed class RockGenerator : Component, IRockGenerator
{
    public const float minScale = 2f;
    public const float maxScale = 5f;

    // Set by the block.
    public int minCount = 1;
    public int maxCount = 1;
    public int spawnProbability = 100;

    public bool isTriggered;
    public readonly List<GameObject> rocks = new();

    private Collider? _trigger;
    private TweenHandle _delay;
    // The rocks still to fall, and the seconds until the next one.
    private int _toDrop;
    private float _nextIn;

    public Collider? TriggerVolume => _trigger;

    protected override void Awake()
    {
        GetComponentInParent<EnvironmentBlock>(includeInactive: true)?.RegisterRockGenerator(this);
        _trigger = GetComponent<SphereCollider>();
        // Room for the most rocks now, while the copy is being made, not the first time they fall.
        int room = Math.Clamp(maxCount, 0, 64);
        rocks.EnsureCapacity(room);
        Transform.ReserveChildren(room);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_trigger == null || !_trigger.Enabled || !DroneContact.IsFlyingLocalPlayer(other)) return;
        _trigger.Enabled = false;
        if (!VOK_Utilities.GetChance(spawnProbability)) return;
        _delay.Kill();
        _delay = Tweens.Value(this, 0f, 1f, GameRandom.Range(0.1f, 0.2f), static (_, _) => { })
                       .OnComplete(this, static g => g.StartRocks());
    }

    private void StartRocks()
    {
        if (isTriggered) return;
        isTriggered = true;
        _toDrop = GameRandom.Range(minCount, maxCount + 1);
        DropNext();
    }

    public int RocksToDrop => _toDrop;

    protected override void Update()
    {
        if (_toDrop <= 0) return;
        _nextIn -= Time.DeltaTime;
        if (_nextIn <= 0f) DropNext();
    }

    /// <summary>One rock, then a wait of 0.5 to 1.2 s before the next.</summary>
    private void DropNext()
    {
        _toDrop--;
        _nextIn = GameRandom.Range(0.5f, 1.2f);
        var rock = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.EnvBlock, "Rock");
        if (rock == null) return;
        rock.Transform.SetParent(Transform, worldPositionStays: false);
        rock.Transform.LocalScale = new Vector3(GameRandom.Range(minScale, maxScale));
        rock.Transform.LocalRotation = VectorMath.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), 0f);
        rocks.Add(rock);
        rock.Transform.LocalPosition = new Vector3(0f, 0f, GameRandom.Range(-5, 5));
        rock.GetComponent<Rock>()?.Drop();
    }

    public void ResetGenerator()
    {
        _delay.Kill();
        _toDrop = 0;
        for (int i = rocks.Count - 1; i >= 0; i--) ObjectPool.Instance.ReturnItemToPool(rocks[i], null);
        rocks.Clear();
        isTriggered = false;
        if (_trigger != null) _trigger.Enabled = true;
    }
}

/// <summary>A falling boulder: twice the world's pull while it falls, so it comes down quickly.</summary>
public sealed class Rock : Component
{
    public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    /// <summary>Starts the fall from rest.</summary>
    public void Drop()
    {
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (rb != null) rb.AddForce(rb.Mass * Physics.Gravity);
    }
}
