using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A wind zone inside a block: while the local player's drone is inside, it is pushed sideways or up or down.
/// Its arrows and streaming particles show the direction and, by colour, the strength (green, yellow, red).
/// </summary>
public sealed class WindSource : Component
{
    /// <summary>The zone's class as set on the template; once set up the field holds the push strength instead.</summary>
    public enum WindSpeed
    {
        Low = 25,
        Medium = 50,
        High = 80,
    }

    public enum WindDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>Push strength of each class, reported on entry: 14, 26 and 51.</summary>
    public const int LowPush = 14, MediumPush = 26, HighPush = 51;

    /// <summary>The local drone entered a zone: the push strength (14, 26 or 51, never the class) and its direction.</summary>
    public static event Action<WindSpeed, WindDirection>? windZoneEntered;

    public static event Action? windZoneExited;

    public WindSpeed windSpeed = WindSpeed.Low;
    public WindDirection windDir = WindDirection.Left;
    public ParticleSystem? windPS;
    public bool isPlayerEntered;

    /// <summary>Every mesh renderer of the zone (its arrows), collected when it is created.</summary>
    public List<MeshRenderer> arrows = new();

    public Color lowColor = Color.FromBytes(0, 255, 0, 170);
    public Color medColor = Color.FromBytes(255, 255, 0, 170);
    public Color highColor = Color.FromBytes(255, 0, 0, 170);

    private static readonly string PlayerTag = Tags.GetTagFor(Tags.GameTags.Player);

    protected override void Awake()
    {
        arrows.Clear();
        GameObject.GetComponentsInChildren(arrows, includeInactive: true);
        // Listened to for the zone's whole life: a block laid and taken back again and again must not add and
        // remove a handler each time (each would allocate a new list of handlers).
        Drone.droneDeath += Drone_droneDeath;
    }

    protected override void OnDestroy() => Drone.droneDeath -= Drone_droneDeath;

    protected override void OnEnable() => Initialize();

    // Taken back with its block: no exit is told, the next placement starts afresh.
    protected override void OnDisable() => isPlayerEntered = false;

    /// <summary>
    /// Sets the particles up, and on the first enabling also the class's colour, particle speed and rate; the
    /// class in <see cref="windSpeed"/> becomes the push strength then, so later enablings keep what the first gave.
    /// </summary>
    public void Initialize()
    {
        if (windPS != null)
        {
            windPS.StartSize = 7f;
            windPS.LengthScale = 2f;
            windPS.VelocityScale = -2f;
            windPS.StartLifetime = 9f;
            windPS.ColorOverLifetime.Enabled = false;
            windPS.SizeOverLifetime.Enabled = false;
        }
        switch (windSpeed)
        {
            case WindSpeed.High: SetUp(highColor, HighPush, 150f, 30f); break;
            case WindSpeed.Medium: SetUp(medColor, MediumPush, 110f, 20f); break;
            case WindSpeed.Low: SetUp(lowColor, LowPush, 75f, 10f); break;
        }
    }

    private void SetUp(Color colour, int push, float particleSpeed, float rate)
    {
        for (int i = 0; i < arrows.Count; i++) arrows[i].Color = colour;
        windSpeed = (WindSpeed)push;
        if (windPS == null) return;
        windPS.StartSpeed = particleSpeed;
        windPS.RateOverTime = rate;
    }

    /// <summary>The local drone's body collider: tagged "Player", two levels under the drone.</summary>
    private static bool IsLocalPlayersBody(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return false;
        var player = GameManager.Instance.LocalPlayer;
        return player != null && other.Transform.Parent?.Parent?.GameObject == player;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayerEntered || !IsLocalPlayersBody(other)) return;
        isPlayerEntered = true;
        windZoneEntered?.Invoke(windSpeed, windDir);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isPlayerEntered || !IsLocalPlayersBody(other)) return;
        isPlayerEntered = false;
        windZoneExited?.Invoke();
    }

    // A drone that dies inside the zone never leaves it (its colliders go off without an exit): forget it,
    // so that the respawned drone is pushed again when it comes in. (A zone off with its block has forgotten already.)
    private void Drone_droneDeath() => isPlayerEntered = false;
}
