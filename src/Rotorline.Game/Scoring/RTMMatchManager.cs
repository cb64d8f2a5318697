using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using static Rotorline.Game.DroneData;

namespace Rotorline.Game;

/// <summary>
/// The versus race between two players' games, over an <see cref="IRtmTransport"/>: hosting or joining, telling
/// each other who is racing and in which class, the course laid from the host's seed, the fee and the battery
/// charge taken, both games loading and starting together, the drone's state sent 20 times a second and the
/// opponent's drawn between its states, the finish times, and the link's end. Every packet from the other game
/// goes through <see cref="RTMPacketGuard"/> first. The scorer keeps the race's clocks and decides its outcome.
/// </summary>
public sealed class RTMMatchManager : VOK_ZB_Singleton<RTMMatchManager>, IInitCallBack, IRtmTransportListener
{
    /// <summary>The port a host listens on unless the player chose another.</summary>
    public const int DefaultPort = 28750;

    /// <summary>Seconds between two states of the local drone: 20 a second.</summary>
    public const float StateInterval = 0.05f;

    /// <summary>A linked game that has not said who it is within this many seconds is let go.</summary>
    public const float HandshakeTimeout = 10f;

    /// <summary>A racing opponent whose states stop for this many seconds (the link still up) counts as lost.</summary>
    public const float SilenceTimeout = 10f;

    /// <summary>
    /// Half the width between the two start lanes: the host starts on the right, the joiner on the left, close
    /// enough that each sees the other beside it on the line (the chase camera sees 50 to each side there).
    /// </summary>
    public const float LaneOffset = 20f;

    public enum Phase
    {
        /// <summary>No link and nobody called.</summary>
        Offline,

        /// <summary>Hosting (waiting for a caller) or calling a host.</summary>
        Waiting,

        /// <summary>Linked; the other game has not said who it is yet.</summary>
        Linked,

        /// <summary>Both games know each other; the players choose a class.</summary>
        Lobby,

        /// <summary>The course is laid and the fee taken: the race scene is loading or counting down.</summary>
        Loading,

        /// <summary>The race is on.</summary>
        Racing,
    }

    /// <summary>Makes the network transport; tests and tools give their own.</summary>
    public static Func<IRtmTransport> TransportFactory = static () => new LiteNetRtmTransport();

    [ResetOnHostStart]
    private static void ResetShared() => TransportFactory = static () => new LiteNetRtmTransport();

    private static readonly System.Text.CompositeFormat ChallengeFormat = System.Text.CompositeFormat.Parse(VOK_ZB_Strings.USER_HAS_CHALLENGED_YOU_FOR_A_GAME);

    private IRtmTransport? _transport;
    private readonly RTMPacketGuard _guard = new();
    private readonly RTMOpponentTrack _track = new();
    private readonly byte[] _out = new byte[RTMWire.MaxPacketBytes];
    private RTMDroneState _localState;
    private DroneClass? _localChoice;
    private RTMCourse? _course;
    private bool _localReady, _opponentReady, _started, _challengeShown;
    private double _linkedAt, _nextStateAt;
    private GameObject? _opponentDrone;
    private Drone? _opponentScript;
    private bool _opponentShown, _opponentSeen;
    private string _remote = "";
    private bool _listening;

    /// <summary>Where the match stands.</summary>
    public Phase State { get; private set; }

    /// <summary>True for the game that listened.</summary>
    public bool IsHost => _transport?.IsHost ?? false;

    /// <summary>What the other game said about its player, once it has.</summary>
    public RTMPlayerInfo? Opponent { get; private set; }

    /// <summary>One line for the class menu: where the link stands.</summary>
    public string StatusText { get; private set; } = "Not connected";

    /// <summary>The class the local player chose, if any.</summary>
    public DroneClass? LocalChoice => _localChoice;

    /// <summary>The course being raced, once laid.</summary>
    public RTMCourse? Course => _course;

    /// <summary>The opponent's drone in the race scene.</summary>
    public GameObject? OpponentDrone => _opponentDrone;

    /// <summary>Races start from the main menu as soon as both players are in: the class of the selected drone is chosen by itself (for --versus and scripts).</summary>
    public bool AutoRace { get; set; }

    /// <summary>The packet door, for the traffic and drop counts.</summary>
    public RTMPacketGuard Guard => _guard;

    public RtmTraffic Traffic => _transport?.Traffic ?? default;

    /// <summary>Real seconds the network work of the frames took, and the frames counted (the benchmark reads them).</summary>
    public double TickSeconds { get; private set; }
    public long TickFrames { get; private set; }
    public long TickBytesAllocated { get; private set; }

    /// <summary>Where the local drone starts beside the line's middle.</summary>
    public Vector3 LocalStartOffset => new(IsHost ? LaneOffset : -LaneOffset, 0f, 0f);

    public void Init(Action callBack)
    {
        Listen(true);
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        _transport?.Dispose();
        _transport = null;
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            Scenes.SceneLoaded += OnSceneLoaded;
            LevelLoader.beforeLevelLoad += LevelLoader_beforeLevelLoad;
        }
        else
        {
            Scenes.SceneLoaded -= OnSceneLoaded;
            LevelLoader.beforeLevelLoad -= LevelLoader_beforeLevelLoad;
        }
    }

    private static double Now => Time.RealtimeSinceStartup;

    // ---- Hosting and joining -------------------------------------------------------------------------------

    /// <summary>Listens for an opponent on <paramref name="port"/>; the status names this machine's address.</summary>
    public bool Host(int port)
    {
        Leave();
        _transport = TransportFactory();
        if (!_transport.Host(port, ConnectionKey(), out var error))
        {
            SetStatus("Cannot host: " + error);
            Log.Warning("Versus: " + StatusText);
            Drop();
            return false;
        }
        State = Phase.Waiting;
        var addresses = LiteNetRtmTransport.LocalAddresses();
        SetStatus("Hosting on " + addresses[0] + ":" + port.ToString(CultureInfo.InvariantCulture) + " - waiting for an opponent");
        Log.Info("Versus: hosting on port " + port.ToString(CultureInfo.InvariantCulture) + " (this machine: " + string.Join(", ", addresses) + ")");
        return true;
    }

    /// <summary>Calls the host at the address the player typed.</summary>
    public bool Join(string address, int port)
    {
        Leave();
        _transport = TransportFactory();
        if (!_transport.Join(address, port, ConnectionKey(), out var error))
        {
            SetStatus("Cannot join: " + error);
            Log.Warning("Versus: " + StatusText);
            Drop();
            return false;
        }
        State = Phase.Waiting;
        SetStatus("Calling " + address + ":" + port.ToString(CultureInfo.InvariantCulture) + "...");
        Log.Info("Versus: calling " + address + ":" + port.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Ends the link (the other game hears that this player left) and stops listening.</summary>
    public void Leave()
    {
        if (_transport != null && State != Phase.Offline) Log.Info("Versus: leaving the link");
        Drop();
        SetStatus("Not connected");
    }

    private void Drop()
    {
        _transport?.Close();
        _transport?.Dispose();
        _transport = null;
        State = Phase.Offline;
        Opponent = null;
        ResetMatch();
    }

    private void ResetMatch()
    {
        _localChoice = null;
        _course = null;
        _localReady = _opponentReady = _started = _challengeShown = _opponentSeen = false;
        _track.Clear();
    }

    /// <summary>The key two games must share to link: the protocol's name and version, then the player's match key.</summary>
    public static string ConnectionKey() => "Rotorline versus " + RTMWire.ProtocolVersion.ToString(CultureInfo.InvariantCulture) + "|" + GameSettings.VersusKey.Read();

    private void SetStatus(string text) => StatusText = text;

    // ---- The transport's events ----------------------------------------------------------------------------

    public void OnLinked(string remote)
    {
        _remote = remote;
        _linkedAt = Now;
        _guard.Reset();
        ResetMatch();
        Opponent = null;
        State = Phase.Linked;
        SetStatus("Linked with " + remote + " - saying hello");
        Log.Info("Versus: linked with " + remote);
        SendPlayer(RTMDataType.PlayerData);
    }

    public void OnDropped(RtmDropReason reason)
    {
        var was = State;
        bool left = reason == RtmDropReason.ClosedByPeer;
        Log.Info("Versus: the link ended (" + reason + ")");
        _transport?.Dispose();
        _transport = null;
        State = Phase.Offline;
        Opponent = null;
        string message = left ? VOK_ZB_Strings.OPPONENT_LEFT : reason == RtmDropReason.NoAnswer ? "No answer from the host" : VOK_ZB_Strings.CONNECTION_LOST;
        SetStatus(message);
        if (was == Phase.Loading || was == Phase.Racing)
        {
            var scorer = ScoringSystem.Instance;
            if (scorer.isResultShown || scorer.RTM_IsGameEnded)
            {
                // The race is decided already: nothing changes.
            }
            else if (scorer.p1Finished)
            {
                // Over the line already: the wait for the opponent runs out and decides.
                Log.Info("Versus: the opponent went after the local finish; the wait decides the race");
            }
            else
            {
                scorer.EndRTMGame(message, null);
            }
        }
        else if (was == Phase.Waiting && reason == RtmDropReason.NoAnswer && !AutoRace)
        {
            UISystem.Instance.OpenInfoPopUp("No answer from that address (is the host waiting, with the same match key?)", "ExclamationMark");
        }
        else if (was == Phase.Linked || was == Phase.Lobby)
        {
            UISystem.Instance.ShowGenericUINotification(message, UISystem.NotificationLocation.Top);
        }
        ResetMatch();
    }

    public void OnPacket(ReadOnlySpan<byte> packet)
    {
        if (_guard.Admit(packet, Now) != RTMPacketFault.None) return;
        var type = RTMWire.TypeOf(packet);
        var fault = type switch
        {
            RTMDataType.TransformData => OnState(packet),
            RTMDataType.PlayerData or RTMDataType.PlayerDataUpdate => OnPlayer(packet),
            RTMDataType.LevelMapData => OnCourse(packet),
            RTMDataType.PlayerReadyToLoadLevel => OnReadyToLoad(packet),
            RTMDataType.PlayerReadyToStart => OnReadyToStart(),
            RTMDataType.PlayerStartSuccessful => OnStart(),
            RTMDataType.PlayerRaceTime => OnRaceTime(packet),
            _ => RTMPacketFault.Unused,
        };
        if (fault != RTMPacketFault.None) _guard.Drop(fault, packet);
    }

    private RTMPacketFault OnState(ReadOnlySpan<byte> packet)
    {
        if (State != Phase.Loading && State != Phase.Racing) return RTMPacketFault.OutOfTurn;
        var fault = RTMWire.ReadTransform(packet, out var state);
        if (fault != RTMPacketFault.None) return fault;
        // A late or repeated state is simply older than what is drawn: not a fault.
        if (_track.Push(state, Now) && !_opponentSeen && State == Phase.Racing && _opponentDrone != null)
        {
            _opponentSeen = true;
            Log.Info("Versus: the opponent's drone flies: its first state at x " + state.Position.X.ToString("F0", CultureInfo.InvariantCulture)
                     + ", z " + state.Position.Z.ToString("F0", CultureInfo.InvariantCulture) + " along the course");
        }
        return RTMPacketFault.None;
    }

    private RTMPacketFault OnPlayer(ReadOnlySpan<byte> packet)
    {
        if (State == Phase.Offline || State == Phase.Waiting) return RTMPacketFault.OutOfTurn;
        var fault = RTMWire.ReadPlayer(packet, out var info);
        if (fault != RTMPacketFault.None) return fault;
        if (info!.Version != RTMWire.ProtocolVersion || info.CatalogueStamp != LocalCatalogueStamp())
        {
            Log.Warning("Versus: the other game is another version (protocol " + info.Version.ToString(CultureInfo.InvariantCulture) + ")");
            UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.OPPONENT_GAME_VERSION_DIFFERENT, "ExclamationMark");
            Leave();
            return RTMPacketFault.None;
        }
        // The other game's nameplate is held to our own nameplate's rules before it is shown anywhere (the
        // banners read rich text): what a nameplate may carry, and no offensive words.
        info.Nameplate = GameLinks.ProfanityFilter.Filter(DroneNameplate.Clean(info.Nameplate));
        bool first = Opponent == null;
        Opponent = info;
        if (State == Phase.Linked) State = Phase.Lobby;
        if (State != Phase.Lobby) return RTMPacketFault.None;
        if (first) Log.Info("Versus: the opponent flies " + info.DroneID + (info.Nameplate.Length > 0 ? " (\"" + info.Nameplate + "\")" : ""));
        SetStatus("Connected to " + OpponentName + (info.ChosenClass is { } c ? " - ready in class " + c : " - choosing a class"));
        if (info.ChosenClass != null && _localChoice == null && !_challengeShown)
        {
            _challengeShown = true;
            UISystem.Instance.ShowGenericUINotification(string.Format(CultureInfo.InvariantCulture, ChallengeFormat, OpponentName), UISystem.NotificationLocation.Top);
        }
        if (info.ChosenClass == null) _challengeShown = false;
        if (AutoRace && _localChoice == null) ChooseSelectedClass();
        TryMatch();
        return RTMPacketFault.None;
    }

    /// <summary>The opponent's name: its nameplate, or its drone's.</summary>
    public string OpponentName => Opponent is { } o ? o.Nameplate.Length > 0 ? o.Nameplate : DronesDataManager.Instance.GetDroneNameForID(o.DroneID) ?? "Opponent" : "Opponent";

    private RTMPacketFault OnCourse(ReadOnlySpan<byte> packet)
    {
        if (IsHost || State != Phase.Lobby || _localChoice == null) return RTMPacketFault.OutOfTurn;
        var fault = RTMWire.ReadCourse(packet, out var course);
        if (fault != RTMPacketFault.None) return fault;
        var mine = RTMCourseBuilder.Build(course!.Seed, course.Class, EnvironmentGenerator.Instance.EnvBlocksForLevelDict);
        if (course.Class != _localChoice || !RTMCourseBuilder.Same(course, mine)) return RTMPacketFault.BadValue;
        if (!BeginMatch(course)) return RTMPacketFault.None;
        Send(RTMWire.WriteReadyToLoad(_out, course.Seed), RTMDataSendType.RELIABLE);
        return RTMPacketFault.None;
    }

    private RTMPacketFault OnReadyToLoad(ReadOnlySpan<byte> packet)
    {
        if (!IsHost || _course == null || (State != Phase.Loading && State != Phase.Racing)) return RTMPacketFault.OutOfTurn;
        var fault = RTMWire.ReadReadyToLoad(packet, out int seed);
        if (fault != RTMPacketFault.None) return fault;
        if (seed != _course.Seed) return RTMPacketFault.BadValue;
        Log.Info("Versus: the opponent took the course and is loading");
        return RTMPacketFault.None;
    }

    private RTMPacketFault OnReadyToStart()
    {
        if (State != Phase.Loading || _opponentReady) return RTMPacketFault.OutOfTurn;
        _opponentReady = true;
        if (IsHost && _localReady) StartRace();
        return RTMPacketFault.None;
    }

    private RTMPacketFault OnStart()
    {
        if (IsHost || State != Phase.Loading || !_localReady) return RTMPacketFault.OutOfTurn;
        StartRace();
        return RTMPacketFault.None;
    }

    private RTMPacketFault OnRaceTime(ReadOnlySpan<byte> packet)
    {
        if (State != Phase.Racing) return RTMPacketFault.OutOfTurn;
        var fault = RTMWire.ReadRaceTime(packet, out float seconds);
        if (fault != RTMPacketFault.None) return fault;
        Log.Info("Versus: the opponent finished in " + seconds.ToString("F2", CultureInfo.InvariantCulture) + " s");
        ScoringSystem.Instance.RTMOpponentFinished(seconds);
        return RTMPacketFault.None;
    }

    // ---- Choosing a class and laying the course ------------------------------------------------------------

    /// <summary>
    /// The local player pressed Play for a class (its checks passed): the opponent is told. False when there is
    /// no opponent to race.
    /// </summary>
    public bool ChooseClass(DroneClass droneClass)
    {
        if (State != Phase.Lobby || Opponent == null) return false;
        _localChoice = droneClass;
        SendPlayer(RTMDataType.PlayerDataUpdate);
        SetStatus("Class " + droneClass + " chosen - waiting for " + OpponentName);
        TryMatch();
        return true;
    }

    /// <summary>Chooses the selected drone's class when the checks pass (battery, fee); otherwise says why, as the class menu would.</summary>
    public bool ChooseSelectedClass()
    {
        var droneClass = DronesDataManager.Instance.GetDroneClassForDrone(CurrentGame.currSelectedDrone);
        return UIMPClassSelector.CheckCanPlay(droneClass, GameManager.Instance.GetRTMEntryFeeForDroneClass(droneClass)) && ChooseClass(droneClass);
    }

    private void WithdrawChoice()
    {
        _localChoice = null;
        SendPlayer(RTMDataType.PlayerDataUpdate);
    }

    /// <summary>Both have chosen: the same class and both can pay, and the host lays the course; otherwise each side says why.</summary>
    private void TryMatch()
    {
        if (State != Phase.Lobby || _localChoice is not { } mine || Opponent?.ChosenClass is not { } theirs) return;
        if (mine != theirs)
        {
            UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.BOTH_PLAYERS_NEED_TO_SELECT_DRONE_OF_SAME_CLASS, "DroneIcon");
            WithdrawChoice();
            return;
        }
        if (!Opponent.CanPay)
        {
            UISystem.Instance.OpenInfoPopUp(VOK_ZB_Strings.OPPONENT_DOES_NOT_HAVE_ENOUGH_CASH_TO_PLAY_THIS_CLASS, "DollarStack");
            WithdrawChoice();
            return;
        }
        if (!IsHost) return;
        var course = RTMCourseBuilder.Build(GameRandom.Range(int.MinValue, int.MaxValue), mine, EnvironmentGenerator.Instance.EnvBlocksForLevelDict);
        Send(RTMWire.WriteCourse(_out, course), RTMDataSendType.RELIABLE);
        BeginMatch(course);
    }

    /// <summary>Takes the fee and a battery charge and loads the race; false (the choice withdrawn) when they can no longer be paid.</summary>
    private bool BeginMatch(RTMCourse course)
    {
        var manager = GameManager.Instance;
        int fee = manager.GetRTMEntryFeeForDroneClass(course.Class);
        if (manager.GetCurrentBatteryCount() <= 0 || ResourceManager.Instance.Cash < fee)
        {
            Log.Info("Versus: the fee or the battery charge can no longer be paid; the choice is withdrawn");
            WithdrawChoice();
            return false;
        }
        ResourceManager.Instance.TakeCash(fee);
        manager.ConsumeOneGamesWorthBattery();
        AutoRace = false;
        var scorer = ScoringSystem.Instance;
        scorer.RTMFeeAndBatteryTaken(fee, course.Class);
        scorer.rtmLocalWinsTies = IsHost;
        _course = course;
        State = Phase.Loading;
        SetStatus("Racing " + OpponentName);
        Log.Info("Versus: course " + course.Seed.ToString(CultureInfo.InvariantCulture) + " in class " + course.Class + ": " + string.Join(",", course.Blocks)
                 + "; fee " + fee.ToString(CultureInfo.InvariantCulture) + " taken");
        CurrentGame.currentLevelData = RTMCourseBuilder.ToLevel(course);
        CurrentGame.isRTMGame = true;
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        return true;
    }

    // ---- The race ------------------------------------------------------------------------------------------

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName != nameof(GameLevels.MainLevel) || !CurrentGame.isRTMGame) return;
        _track.Clear();
        // The opponent may have said it is ready while this game was still loading: that stays.
        _localReady = _started = false;
        _nextStateAt = double.NegativeInfinity;
        if (State != Phase.Loading) return;
        PlaceOpponent();
    }

    private void PlaceOpponent()
    {
        var catalogue = DronesDataManager.Instance;
        string id = Opponent != null && catalogue.DoesDroneExist(Opponent.DroneID) ? Opponent.DroneID : catalogue.GetDefaultDroneID() ?? "";
        var drone = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, id);
        _opponentScript = drone?.GetComponent<Drone>();
        if (drone == null || _opponentScript == null)
        {
            Log.Warning("Versus: no drone '" + id + "' for the opponent could be had from the pool");
            _opponentDrone = null;
            return;
        }
        _opponentDrone = drone;
        var start = GameManager.NormalPlayerPos - LocalStartOffset;
        _opponentScript.Initialize(Drone.DroneMode.MultiplayerPeer, start, false, 0);
        drone.Transform.Position = start;
        _opponentScript.SetUpAsRTMOpponent(OpponentLooks(id));
        _opponentShown = true;
        BotManager.Instance.AddRaceParticipant(drone);
        Log.Info("Versus: the opponent's drone " + id + " is on the start line");
    }

    private DroneCustomizationData? OpponentLooks(string id)
    {
        var o = Opponent;
        if (o == null) return null;
        var lights = new Dictionary<DroneLightsData.LightType, DroneLightsData>
        {
            [o.LightType] = new DroneLightsData(o.LightType, VOK_Utilities.colorToHex(o.LightColor), false, true, DroneLightsData.LightColorType.Normal),
        };
        return new DroneCustomizationData(id, new DronePaintData(VOK_Utilities.colorToHex(o.Paint)), o.LightType, lights, new DroneNamePlateData(o.Nameplate, false));
    }

    /// <summary>The local game has loaded and armed its scorer: the other game is told; the host starts once both are.</summary>
    public void LocalPlayerReady()
    {
        if (State != Phase.Loading)
        {
            // The link went while loading: the scorer's wait calls the match off.
            return;
        }
        _localReady = true;
        Send(RTMWire.WriteSignal(_out, RTMDataType.PlayerReadyToStart), RTMDataSendType.RELIABLE);
        if (IsHost && _opponentReady) StartRace();
    }

    private void StartRace()
    {
        if (_started) return;
        _started = true;
        if (IsHost) Send(RTMWire.WriteSignal(_out, RTMDataType.PlayerStartSuccessful), RTMDataSendType.RELIABLE);
        State = Phase.Racing;
        _track.Clear();
        // Both drones are on the line: whatever earlier states said, the opponent's shows.
        _opponentScript?.ShowAsRTMOpponent(true);
        _opponentShown = true;
        ScoringSystem.Instance.RTMMatchStarted();
        Log.Info("Versus: both games are in; the race starts");
        GameManager.Instance.StartCountdown();
    }

    /// <summary>The local drone crossed the finish: its time goes to the other game, and the drone glides on.</summary>
    public void LocalPlayerFinished()
    {
        var scorer = ScoringSystem.Instance;
        if (!scorer.RTMLocalPlayerFinished()) return;
        Log.Info("Versus: finished in " + scorer.p1RaceTime.ToString("F2", CultureInfo.InvariantCulture) + " s");
        Send(RTMWire.WriteRaceTime(_out, scorer.p1RaceTime), RTMDataSendType.RELIABLE);
        GameManager.Instance.LocalPlayerDroneScript?.ControllerScript?.FinishGlide();
    }

    private void LevelLoader_beforeLevelLoad(string levelName)
    {
        if (State == Phase.Loading && levelName == nameof(GameLevels.MainLevel)) return;
        _opponentDrone = null;
        _opponentScript = null;
        if (State != Phase.Loading && State != Phase.Racing) return;
        var scorer = ScoringSystem.Instance;
        if (!scorer.isResultShown && !scorer.RTMMatchCalledOff && _transport != null)
        {
            // The player left a race that was on: the other game hears that this one left.
            Leave();
            return;
        }
        // A race that was decided, or called off: the link stays for another one.
        State = _transport != null && _transport.State == RtmLinkState.Connected && Opponent != null ? Phase.Lobby : Phase.Offline;
        ResetMatch();
        if (State == Phase.Lobby)
        {
            SetStatus("Connected to " + OpponentName + " - choosing a class");
            SendPlayer(RTMDataType.PlayerDataUpdate);
        }
    }

    // ---- Every frame -----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_transport == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _transport?.Poll(this);
        double now = Now;
        if (State == Phase.Linked && now - _linkedAt > HandshakeTimeout)
        {
            Log.Warning("Versus: the other game never said who it is; letting it go");
            Leave();
            SetStatus("The other game never answered");
        }
        else if (State == Phase.Racing && _started && now - Math.Max(_track.LastArrival, _linkedAt) > SilenceTimeout && !ScoringSystem.Instance.isResultShown)
        {
            Log.Warning("Versus: nothing from the opponent for " + SilenceTimeout.ToString(CultureInfo.InvariantCulture) + " s");
            var transport = _transport;
            _transport = null;
            transport?.Close();
            transport?.Dispose();
            _transport = null;
            OnDropped(RtmDropReason.Timeout);
        }
        if (State == Phase.Loading || State == Phase.Racing)
        {
            SendLocalState(now);
            MoveOpponent(now);
        }
        TickBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        TickSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        TickFrames++;
    }

    private void SendLocalState(double now)
    {
        if (now < _nextStateAt) return;
        var drone = GameManager.Instance.LocalPlayerDroneScript;
        // Only the racing drone counts: before the race scene is in, the session manager's drone is the menu's
        // showcase model, whose place and "not flying" would hide the opponent's drone on the other screen.
        if (drone == null || drone.Mode != Drone.DroneMode.Normal || !CurrentGame.isRTMGame || Scenes.ActiveSceneName != nameof(GameLevels.MainLevel)) return;
        // On a steady beat of 20 a second, whatever the frame rate; a long frame does not send a burst after it.
        _nextStateAt = Math.Max(_nextStateAt + StateInterval, now - StateInterval);
        var root = drone.Transform;
        var p = root.Position;
        _localState.Sequence++;
        _localState.StreamTime = (float)(now - _linkedAt);
        _localState.Position = new Vector3(p.X, p.Y, p.Z + GameManager.Instance.CourseOffsetZ);
        float roll = root.LocalEulerAngles.Z + (drone.ControllerScript != null ? drone.ControllerScript.Transform.LocalEulerAngles.Z : 0f);
        _localState.Roll = Mathf.Repeat(roll, 360f);
        _localState.Speed = drone.GetSpeed();
        _localState.Alive = drone.IsAlive && drone.GameObject.ActiveInHierarchy;
        Send(RTMWire.WriteTransform(_out, _localState), RTMDataSendType.UNRELIABLE);
    }

    private void MoveOpponent(double now)
    {
        if (_opponentDrone == null || _opponentScript == null || !_opponentDrone.ActiveInHierarchy) return;
        if (!_track.Sample(now, out var position, out float roll, out bool alive)) return;
        _opponentDrone.Transform.Position = new Vector3(position.X, position.Y, position.Z - GameManager.Instance.CourseOffsetZ);
        _opponentDrone.Transform.LocalRotation = VectorMath.Euler(0f, 0f, roll);
        if (alive != _opponentShown)
        {
            _opponentShown = alive;
            _opponentScript.ShowAsRTMOpponent(alive);
        }
    }

    // ---- Sending -------------------------------------------------------------------------------------------

    private void Send(int length, RTMDataSendType how) => _transport?.Send(_out.AsSpan(0, length), how);

    private void SendPlayer(RTMDataType type)
    {
        var catalogue = DronesDataManager.Instance;
        string id = CurrentGame.currSelectedDrone ?? catalogue.GetCurrentSelectedDrone() ?? "";
        var info = new RTMPlayerInfo
        {
            Version = RTMWire.ProtocolVersion,
            CatalogueStamp = LocalCatalogueStamp(),
            DroneID = id,
            ChosenClass = _localChoice,
            CanPay = _localChoice is { } c && GameManager.Instance.GetCurrentBatteryCount() > 0 && ResourceManager.Instance.Cash >= GameManager.Instance.GetRTMEntryFeeForDroneClass(c),
        };
        var looks = GameDataManager.Instance.GetDroneCustomizationData(id);
        if (looks?.paintData?._paintColorHex is { } paint) info.Paint = VOK_Utilities.hexToColor(paint);
        if (looks?.lightsData != null && looks.lightsData.TryGetValue(looks.activeLightType, out var lights))
        {
            info.LightType = looks.activeLightType;
            info.LightColor = VOK_Utilities.hexToColor(lights._lightColorHex ?? "");
        }
        info.Nameplate = looks?.namePlateData?._nameText ?? "";
        Send(RTMWire.WritePlayer(_out, type, info), RTMDataSendType.RELIABLE);
    }

    private static uint LocalCatalogueStamp() => RTMCourseBuilder.CatalogueStamp(EnvironmentGenerator.Instance.EnvBlocksForLevelDict);
}
