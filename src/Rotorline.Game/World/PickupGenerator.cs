using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A line of pickups inside a block, laid when the block is placed: in an endless run with its own chance,
/// in a star run always and as stars, never in checkpoint and limited-crash levels. The line runs along the
/// block's z axis and grows from the generator outwards, 0, −45, +45, −90, +90 …, one pickup per frame.
/// </summary>
public sealed class PickupGenerator : Component, IPickupGenerator
{
    public const float distanceBetweenPickups = 45f;

    /// <summary>What each <see cref="PickupAmount"/> is worth, by its number.</summary>
    public static readonly int[] pickupAmtValues = [2, 25, 1, 5];

    // Set by the block.
    public PickupType pickupType;
    public int minCount = 1;
    public int maxCount = 1;
    public PickupAmount pickupAmt;
    public int spawnProbability = 100;

    // The block's own values, put back after a star run changed them.
    public PickupType defPickupType;
    public PickupAmount defAmt;
    public int defSpawnProbability;

    /// <summary>Pickups placed and not yet collected.</summary>
    public readonly List<GameObject> pickupList = new();

    // The line being laid: how many pickups it gets and how many are down.
    private int _toPlace, _placed;
    private EnvironmentBlock? _block;

    /// <summary>Pickups still to be laid, one per frame.</summary>
    public int PickupsToPlace => _toPlace - _placed;

    public static int AmountOf(PickupAmount size) => pickupAmtValues[(int)size];

    /// <summary>Local z of the i-th pickup of a line: 0, −45, +45, −90, +90 …</summary>
    public static float LocalZOf(int i) => (i % 2 == 0 ? 1f : -1f) * ((i + 1) / 2) * distanceBetweenPickups;

    protected override void Awake()
    {
        defPickupType = pickupType;
        defAmt = pickupAmt;
        defSpawnProbability = spawnProbability;
        Transform.LocalRotation = Quaternion.Identity;
        _block = GetComponentInParent<EnvironmentBlock>(includeInactive: true);
        _block?.RegisterPickupGenerator(this);
        // Room for the longest line now, while the copy is being made: the first time this copy lays a long line
        // is then no different from any other.
        int room = Math.Clamp(maxCount, 0, 64);
        pickupList.EnsureCapacity(room);
        Transform.ReserveChildren(room);
        // Listened to for the generator's whole life, heard only while it runs: a block coming out of the pool
        // again and again must not add and remove a handler each time (that would allocate every placement).
        Pickup.onPickup += Pickup_onPickup;
    }

    protected override void OnDestroy() => Pickup.onPickup -= Pickup_onPickup;

    private void Pickup_onPickup(PickupType type, int amt, GameObject? obj)
    {
        if (IsActiveAndEnabled && obj != null) pickupList.Remove(obj);
    }

    public void GeneratePickups()
    {
        int chance;
        switch (CurrentGame.currentLevelData?._gameType ?? GameType.Highscore)
        {
            case GameType.Highscore:
                chance = spawnProbability;
                break;
            case GameType.StarCollectRun:
                spawnProbability = 100;
                pickupType = PickupType.Star;
                if (pickupAmt == PickupAmount.CashSmall) pickupAmt = PickupAmount.GoldSmall;
                else if (pickupAmt == PickupAmount.CashBig) pickupAmt = PickupAmount.GoldBig;
                chance = 100;
                break;
            default:
                return;
        }
        if (!VOK_Utilities.GetChance(chance)) return;
        _toPlace = GameRandom.Range(minCount, maxCount + 1);
        _placed = 0;
        PlaceNext();
    }

    // The first pickup goes down with the block, the others one per frame after it.
    protected override void Update()
    {
        if (_placed < _toPlace) PlaceNext();
    }

    private void PlaceNext()
    {
        int i = _placed++;
        var pickup = GetPickupObjFor(pickupType);
        if (pickup == null) return;
        pickup.GetComponent<Pickup>()?.Initialize(pickupType, AmountOf(pickupAmt));
        pickup.Transform.SetParent(Transform, worldPositionStays: false);
        pickup.Transform.LocalPosition = new Vector3(0f, 0f, LocalZOf(i));
        pickup.Transform.LocalRotation = Quaternion.Identity;
        pickupList.Add(pickup);
    }

    public GameObject? GetPickupObjFor(PickupType type) => type switch
    {
        PickupType.Cash => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Pickup, "CashPickup"),
        PickupType.Gold => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Pickup, "GoldPickup"),
        _ => ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Pickup, "StarPickup"),
    };

    public void ReturnPickupsToPool()
    {
        _toPlace = _placed = 0;
        pickupAmt = defAmt;
        spawnProbability = defSpawnProbability;
        pickupType = defPickupType;
        for (int i = pickupList.Count - 1; i >= 0; i--) ObjectPool.Instance.ReturnItemToPool(pickupList[i], null);
        pickupList.Clear();
    }
}
