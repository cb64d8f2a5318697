using System.Collections;
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Puts six computer-driven drones of the player's class on the start grid and keeps the race order of all
/// participants (the bots and the player) up to date twice a second once the race is on.
/// </summary>
public sealed class BotManager : VOK_ZB_Singleton<BotManager>, IInitCallBack
{
    /// <summary>Paint and light colours for the bots: bright and far apart, so that each bot reads at a glance.</summary>
    public List<Color> botColors =
    [
        Color.FromBytes(236, 64, 64), Color.FromBytes(255, 150, 30), Color.FromBytes(250, 214, 40),
        Color.FromBytes(120, 220, 70), Color.FromBytes(40, 200, 200), Color.FromBytes(60, 120, 240),
        Color.FromBytes(150, 90, 230), Color.FromBytes(240, 100, 190), Color.FromBytes(240, 240, 240),
    ];

    /// <summary>
    /// The bots' call signs, drawn in a run from a random start so that no two bots of a race share one; none is a
    /// drone's catalogue name (what a player's own drone wears until renamed).
    /// </summary>
    public List<string> botNames =
    [
        "Vex", "Maverick", "Juno", "Ricochet", "Slipstream", "Blitz", "Nova", "Quill",
        "Ember", "Rook", "Sparrow", "Ziggy", "Orbit", "Talon", "Mistral", "Pixel",
    ];

    /// <summary>Bots in start order then the player; once the race is on, everyone in race order (leader first).</summary>
    public List<GameObject> raceParticipants = new();

    public int totalRanks;

    private readonly WaitForSeconds _halfSecond = new(0.5f);
    private int _firstName;
    private string _playerName = "";

    public int TotalRanks => totalRanks;

    public void Init(Action callBack)
    {
        UIMainGame.giveControlToUser += UIMainGame_giveControlToUser;
        Drone.droneSpawned += Drone_droneSpawned;
        GameLinks.RankForDrone = GetRankForDrone;
        GameLinks.PathInBlock = NearestPathInBlock;
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        UIMainGame.giveControlToUser -= UIMainGame_giveControlToUser;
        Drone.droneSpawned -= Drone_droneSpawned;
        GameLinks.Release(this);
    }

    private void UIMainGame_giveControlToUser() => StartRoutine(KeepRaceOrder());

    /// <summary>A respawn may come on another pooled drone than the one that crashed: it takes the crashed one's place.</summary>
    private void Drone_droneSpawned(Drone drone, Drone.DroneMode mode, bool isRespawn)
    {
        if (mode != Drone.DroneMode.Normal || !isRespawn || raceParticipants.Contains(drone.GameObject)) return;
        for (int i = 0; i < raceParticipants.Count; i++)
        {
            var racer = raceParticipants[i];
            // The crashed drone is the one in normal mode (bots and a versus opponent keep their places).
            if (racer == null || racer.IsDestroyed || racer.GetComponent<Drone>() is { Mode: Drone.DroneMode.Normal })
            {
                raceParticipants[i] = drone.GameObject;
                return;
            }
        }
    }

    public void InitializeBotDrones(int count)
    {
        StopAllRoutines();
        totalRanks = count;
        Drone.totalRanks = count;
        raceParticipants.Clear();
        var catalogue = DronesDataManager.Instance;
        var playerClass = catalogue.GetDroneClassForDrone(CurrentGame.currSelectedDrone ?? catalogue.GetCurrentSelectedDrone());
        var classDrones = catalogue.GetDronesForClass(playerClass);
        Log.Info("Class drones count: " + classDrones.Count.ToString(CultureInfo.InvariantCulture));
        _firstName = botNames.Count > 0 ? GameRandom.Range(0, botNames.Count) : 0;
        _playerName = GameDataManager.Instance.GetDroneCustomizationData(CurrentGame.currSelectedDrone ?? catalogue.GetCurrentSelectedDrone())?.namePlateData?._nameText ?? "";
        if (classDrones.Count > 0)
        {
            for (int rank = 1; rank <= count; rank++) SpawnBot(classDrones[GameRandom.Range(0, classDrones.Count)], rank);
        }
        var player = GameManager.Instance.LocalPlayer;
        if (player != null) raceParticipants.Add(player);
    }

    public void SpawnBot(string droneID, int rank)
    {
        var bot = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, droneID);
        var drone = bot?.GetComponent<Drone>();
        if (bot == null || drone == null)
        {
            Log.Warning($"No bot drone '{droneID}' could be had from the pool for rank {rank}");
            return;
        }
        // A pooled drone still wears the nameplate of whoever flew it last (the player, or a bot of an earlier
        // race): every bot gets its own, whether or not its looks may change.
        string name = BotName(rank);
        var data = DronesDataManager.Instance.GetDroneDataFor(droneID);
        if (data is not { _isNotCustomizable: true }) drone.SetDroneCustomizationData(RandomLooks(droneID, name));
        else drone.SetNameplateText(name);
        drone.Initialize(Drone.DroneMode.Bot, GetPositionForStartRank(rank, totalRanks), false, rank);
        raceParticipants.Add(bot);
    }

    /// <summary>
    /// The call sign of the bot starting at <paramref name="rank"/>: the names in turn from this race's first one,
    /// passing over the player's own nameplate; with more bots than names the round starts again numbered.
    /// </summary>
    public string BotName(int rank)
    {
        int count = botNames.Count, usable = 0;
        for (int i = 0; i < count; i++)
            if (!IsPlayersName(botNames[i])) usable++;
        if (usable == 0) return DroneData.DefaultNamePlateText + rank.ToString(CultureInfo.InvariantCulture);
        rank = Math.Max(rank, 1);
        int nth = (rank - 1) % usable, round = (rank - 1) / usable;
        string name = "";
        for (int i = 0; ; i++)
        {
            name = botNames[(_firstName + i) % count];
            if (!IsPlayersName(name) && nth-- == 0) break;
        }
        return round == 0 ? name : DroneNameplate.Clean(name + (round + 1).ToString(CultureInfo.InvariantCulture));
    }

    private bool IsPlayersName(string name) => string.Equals(name, _playerName, StringComparison.OrdinalIgnoreCase);

    private DroneCustomizationData RandomLooks(string droneID, string name)
    {
        string paint = VOK_Utilities.colorToHex(botColors[GameRandom.Range(0, botColors.Count)]);
        string light = VOK_Utilities.colorToHex(botColors[GameRandom.Range(0, botColors.Count)]);
        var type = GameRandom.Range(0, 2) == 0 ? DroneLightsData.LightType.Normal : DroneLightsData.LightType.Strobes;
        var lights = new Dictionary<DroneLightsData.LightType, DroneLightsData>
        {
            [type] = new DroneLightsData(type, light, false, true, DroneLightsData.LightColorType.Normal),
        };
        return new DroneCustomizationData(droneID, new DronePaintData(paint), type, lights, new DroneNamePlateData(name, false));
    }

    /// <summary>Two columns 80 apart, 50 between rows, the first rank furthest forward, the last at z −200.</summary>
    public static Vector3 GetPositionForStartRank(int rank, int totalRanks)
        => new(rank % 2 == 1 ? 40f : -40f, 100f, 50f * (totalRanks - rank) - 200f);

    /// <summary>Moves every racing drone but the local player's along z: the world's origin moved under them.</summary>
    public void MoveBotsAlongZ(float dz)
    {
        var player = GameManager.Instance.LocalPlayer;
        for (int i = 0; i < raceParticipants.Count; i++)
        {
            var drone = raceParticipants[i];
            if (drone == null || drone.IsDestroyed || drone == player) continue;
            var p = drone.Transform.Position;
            drone.Transform.Position = p with { Z = p.Z + dz };
        }
    }

    /// <summary>Another racer joins the race order (the opponent of a versus race), last on the grid.</summary>
    public void AddRaceParticipant(GameObject drone)
    {
        if (raceParticipants.Contains(drone)) return;
        raceParticipants.Add(drone);
        totalRanks = raceParticipants.Count;
    }

    /// <summary>1-based place in the race, or −1 for a drone that is not racing.</summary>
    public int GetRankForDrone(GameObject drone)
    {
        int index = raceParticipants.IndexOf(drone);
        return index < 0 ? -1 : index + 1;
    }

    public int GetLocalDroneRank()
    {
        var player = GameManager.Instance.LocalPlayer;
        return player == null ? -1 : GetRankForDrone(player);
    }

    public string GetLocalDroneRankText() => RankText(GetLocalDroneRank());

    public string GetLocalDroneRankTextFormatted() => RankTextFormatted(GetLocalDroneRank());

    public static string RankText(int rank) => rank.ToString(CultureInfo.InvariantCulture) + Suffix(rank);

    public static string RankTextFormatted(int rank) => rank.ToString(CultureInfo.InvariantCulture) + "<sup>" + Suffix(rank).ToUpperInvariant() + "</sup>";

    private static string Suffix(int rank) => rank switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    private IEnumerator KeepRaceOrder()
    {
        while (!GameManager.Instance.isGameEnded)
        {
            yield return _halfSecond;
            // A crashed drone goes back to the pool, parked at the origin: sorted there it would fall behind
            // everyone flying on while the run waits for a continue or a respawn, and a run the crash ends
            // would be scored in last place. The order holds until the player flies again.
            if (GameManager.Instance.LocalPlayerDroneScript is { IsAlive: false }) continue;
            SortByDistance();
        }
    }

    /// <summary>Furthest along z first; equal z keeps the previous order (an insertion sort: stable, no garbage).</summary>
    public void SortByDistance()
    {
        for (int i = raceParticipants.Count - 1; i >= 0; i--)
            if (raceParticipants[i] == null || raceParticipants[i].IsDestroyed) raceParticipants.RemoveAt(i);
        for (int i = 1; i < raceParticipants.Count; i++)
        {
            var item = raceParticipants[i];
            float z = item.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && raceParticipants[j].Transform.Position.Z < z)
            {
                raceParticipants[j + 1] = raceParticipants[j];
                j--;
            }
            raceParticipants[j + 1] = item;
        }
    }

    /// <summary>The path a bot takes when it enters a block: the block's nearest path.</summary>
    private static IReadOnlyList<Transform>? NearestPathInBlock(GameObject blockPart, Vector3 position)
        => blockPart.GetComponentInParent<EnvironmentBlock>(includeInactive: true)?.GetNearestWaypointPath(position)?.waypoints;
}
