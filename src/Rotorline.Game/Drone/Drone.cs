using System.Collections;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The drone at the root of every drone template: its ratings from the catalogue, its mode (the local player,
/// a bot, a showcase model), the player's looks, the once-only death after a crash, the blinking invincibility
/// after a respawn, the far-flight origin check, bot driving and the race-rank label.
/// </summary>
public sealed class Drone : Component, IResetToDefaults, IDeathReports
{
    public enum DroneMode
    {
        Normal = 0,
        Showcase = 1,
        MultiplayerPeer = 2,
        Bot = 3,
    }

    public const float defBotSpeedMult = 0.01f;
    public const float OriginResetAfterZVal = 75000f;
    public const int BlinkLimit = 7;
    public const int HighscoreBlinkLimit = 15;
    public const float BlinkTime = 0.2f;

    public static event Action? droneDeath;
    public static event Action<Drone, DroneMode, bool>? droneSpawned;
    public static event Action<Drone, DroneLightsData.LightType>? droneSwitchOnLightType;
    public static event Action<Drone, Color>? droneLightChangeColor;
    public static event Action<Drone>? droneRespawnStart;
    public static event Action<Drone>? droneRespawnComplete;

    /// <summary>The opponent's drone of a versus race, when it is placed (the HUD's arrow follows it).</summary>
    public static event Action<GameObject?>? rtmP2Obj;

    /// <summary>How many places a race has (the bots and the player).</summary>
    public static int totalRanks;

    static Drone() => ResetShared();

    // The events are cleared by the host itself; the rank count's default is written here alone.
    [ResetOnHostStart]
    private static void ResetShared() => totalRanks = GameManager.maxRaceBots + 1;

    // Set by the template.
    public List<MeshRenderer> paintableRenderers = new();
    public GroundShadow? shadowDown;
    public TextLabel3D? nameplateText;
    public GameObject? rtmPlayerIcon;
    public AudioSource? fanSFX;
    public Light? headLight;
    public TextLabel3D? RankText;

    public readonly List<MeshRenderer> rends = new();
    public readonly List<Collider> Cols = new();
    public Collider? checkpointCollider;
    public CanvasGroup? nameplateCG;
    public Rigidbody? rb;

    public bool _alive;
    public bool _isPaused;
    public bool isRespawning;
    public float velMagBeforePause;
    public DroneMode _droneMode = DroneMode.Normal;
    public DroneCustomizationData? currSessionDCD;
    public int sameFrameDeathRequests;
    public Vector3 droneCollisionPos;

    /// <summary>This life ended or is ending in a collision, at <see cref="droneCollisionPos"/>.</summary>
    public bool hadContact;
    public IReadOnlyList<Transform>? currentPath;
    public int currentWaypointID;
    public bool gameStarted;
    public int raceRank, initRaceRank;
    public float maxBotSpeedMult = 9f;
    public float botSpeedExtraMult = 1f;
    public DroneController? controller;
    public float prevXpos;
    public Vector3 defRankTextPos;
    public string rankRichText = "";
    public int _power, _handling, _aerodynamics;

    /// <summary>Blinks counted by the running invincibility (for the HUD and tests).</summary>
    public int respawnBlinks;

    /// <summary>The most pixels the nameplate's letters take on the stage.</summary>
    public const float ShowcasePlatePixels = 56f;

    private float _plateMaxPixels;
    private RoutineHandle _originCheck, _respawn;
    private TweenHandle _pitchTween, _botMultTween;
    private static readonly WaitForSeconds OriginWait = new(2f);
    private static readonly WaitForSeconds BlinkWait = new(BlinkTime);
    private static readonly WaitForSeconds ReturnWait = new(0.5f);

    public bool IsAlive => _alive;

    /// <summary>Crashed, with the death still to be told (it waits out the frame and a short delay).</summary>
    public bool IsDying => _alive && sameFrameDeathRequests > 0;
    public int Power => _power;
    public int Handling => _handling;
    public int Aerodynamics => _aerodynamics;
    public DroneMode Mode => _droneMode;
    public int RaceRank { get => raceRank; set => raceRank = value; }
    public DroneCustomizationData? CurrSessionDCD => currSessionDCD;
    public DroneController? ControllerScript { get => controller; set => controller = value; }

    protected override void Awake()
    {
        if (RankText != null) defRankTextPos = RankText.Offset;
        if (nameplateText != null) _plateMaxPixels = nameplateText.MaxPixelSize;
        rb = GetComponent<Rigidbody>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) rends.Add(r);
        foreach (var c in GetComponentsInChildren<Collider>(true))
        {
            if (c.CompareTag("Player")) Cols.Add(c);
            else if (c.CompareTag("CheckpointCollider")) checkpointCollider = c;
        }
        nameplateCG = GetComponentInChildren<CanvasGroup>(true);
        if (RankText != null) RankText.Text = "";
    }

    protected override void OnEnable()
    {
        GameManager.pauseGame += GameManager_pauseGame;
        GameManager.resumeGame += GameManager_resumeGame;
        GameManager.gameFinished += GameManager_gameFinished;
        UIMainGame.giveControlToUser += UIMainGame_giveControlToUser;
        DroneController.droneAccelerating += DroneController_droneAccelerating;
        DroneController.droneStopping += DroneController_droneStopping;
        ScoringSystem.GameSessionEnded += ScoringSystem_GameSessionEnded;
        ScoringSystem.RTM_GameEnded += ScoringSystem_RTM_GameEnded;
        EnvironmentGenerator.onWeatherChange += EnvironmentGenerator_onWeatherChange;
    }

    protected override void OnDisable()
    {
        GameManager.pauseGame -= GameManager_pauseGame;
        GameManager.resumeGame -= GameManager_resumeGame;
        GameManager.gameFinished -= GameManager_gameFinished;
        UIMainGame.giveControlToUser -= UIMainGame_giveControlToUser;
        DroneController.droneAccelerating -= DroneController_droneAccelerating;
        DroneController.droneStopping -= DroneController_droneStopping;
        ScoringSystem.GameSessionEnded -= ScoringSystem_GameSessionEnded;
        ScoringSystem.RTM_GameEnded -= ScoringSystem_RTM_GameEnded;
        EnvironmentGenerator.onWeatherChange -= EnvironmentGenerator_onWeatherChange;
        _originCheck = default;
    }

    // ---- Set-up ------------------------------------------------------------------------------------------

    public void Initialize(DroneMode mode, Vector3 pos, bool isRespawn, int rank)
    {
        if (RankText != null) RankText.Text = "";
        if (mode == DroneMode.MultiplayerPeer) return;

        var data = DronesDataManager.Instance.GetDroneDataFor(Name);
        if (data != null)
        {
            _power = data._power;
            _handling = data._handling;
            _aerodynamics = data._aerodynamics;
        }
        _droneMode = mode;
        if (nameplateText != null && mode != DroneMode.Showcase) nameplateText.MaxPixelSize = _plateMaxPixels;
        hadContact = false;
        raceRank = initRaceRank = rank;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = pos;

        switch (mode)
        {
            case DroneMode.Normal:
                if (isRespawn) _respawn = StartRoutine(RespawnInvincibility());
                else
                {
                    SetPlayerColliders(true);
                    SetRenderersVisible(true);
                    if (checkpointCollider != null) checkpointCollider.Enabled = true;
                }
                StopRoutine(_originCheck);
                _originCheck = StartRoutine(OriginCheck());
                _alive = true;
                CameraFollow.target = Transform;
                PlayRotor();
                SetShadow(true, 80f, 80f, 4f);
                ApplySavedCustomization();
                break;
            case DroneMode.Showcase:
                SetRenderersVisible(true);
                // On the stage the nameplate may grow as the camera comes in to it (the customization menu's
                // close-up); everywhere else it keeps its size.
                if (nameplateText != null) nameplateText.MaxPixelSize = ShowcasePlatePixels;
                fanSFX?.Stop();
                SetShadow(true, 5.5f, 5.5f, 1.2f);
                ApplySavedCustomization();
                break;
            case DroneMode.Bot:
                SetRenderersVisible(true);
                if (checkpointCollider != null) checkpointCollider.Enabled = true;
                SetShadow(false, 0f, 0f, 0f);
                prevXpos = pos.X;
                break;
        }
        UpdateHeadlight(GameLinks.CurrentWeather());
        droneSpawned?.Invoke(this, mode, isRespawn);
    }

    /// <summary>
    /// Makes this drone the other player's in a versus race (after <see cref="Initialize"/> in
    /// <see cref="DroneMode.MultiplayerPeer"/>, which sets nothing up): the race moves it, so its body takes no
    /// forces and touches nothing, its controller takes no input, and it wears the other player's looks. Then the
    /// drone is announced to whoever shows where the opponent is.
    /// </summary>
    public void SetUpAsRTMOpponent(DroneCustomizationData? looks)
    {
        _droneMode = DroneMode.MultiplayerPeer;
        _alive = false;
        if (controller != null) controller.droneMode = DroneMode.MultiplayerPeer;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        SetPlayerColliders(false);
        if (checkpointCollider != null) checkpointCollider.Enabled = false;
        SetRenderersVisible(true);
        SetShadow(true, 80f, 80f, 4f);
        if (headLight != null) headLight.Enabled = false;
        if (looks != null) SetDroneCustomizationData(looks);
        PlayRotor();
        rtmP2Obj?.Invoke(GameObject);
    }

    /// <summary>The opponent's drone shows while it flies and is hidden while it is down (crashed, waiting to respawn).</summary>
    public void ShowAsRTMOpponent(bool flying)
    {
        SetRenderersVisible(flying);
        if (shadowDown != null) shadowDown.Enabled = flying;
    }

    /// <summary>The opponent's drone went: nothing to point at any more.</summary>
    public static void ForgetRTMOpponent() => rtmP2Obj?.Invoke(null);

    private void SetShadow(bool on, float distance, float scaleEnd, float endScale)
    {
        if (shadowDown == null) return;
        shadowDown.Enabled = on;
        if (!on) return;
        shadowDown.ProjectionDistance = distance;
        shadowDown.SizeScaleEndDistance = scaleEnd;
        shadowDown.EndScale = endScale;
        shadowDown.FadeDistance = 0f;
    }

    private void ApplySavedCustomization()
    {
        var dcd = GameDataManager.Instance.GetDroneCustomizationData(Name);
        if (dcd != null) SetDroneCustomizationData(dcd);
    }

    /// <summary>The headlight burns only on the player's drone at night.</summary>
    public void EnvironmentGenerator_onWeatherChange() => UpdateHeadlight(GameLinks.CurrentWeather());

    private void UpdateHeadlight(WeatherType weather)
    {
        if (headLight != null) headLight.Enabled = _droneMode == DroneMode.Normal && weather == WeatherType.Night;
    }

    public void SetDroneCustomizationData(DroneCustomizationData dcd)
    {
        if (dcd.paintData != null)
        {
            var colour = VOK_Utilities.hexToColor(dcd.paintData._paintColorHex ?? "");
            foreach (var r in paintableRenderers) r.Color = colour;
        }
        if (dcd.lightsData != null)
        {
            var type = dcd.activeLightType;
            droneSwitchOnLightType?.Invoke(this, type);
            if (dcd.lightsData.TryGetValue(type, out var lights))
            {
                if (lights._lightColType == DroneLightsData.LightColorType.Normal)
                    droneLightChangeColor?.Invoke(this, VOK_Utilities.hexToColor(lights._lightColorHex ?? ""));
                lights._isBought = true;
            }
        }
        if (dcd.namePlateData != null && nameplateText != null) nameplateText.Text = dcd.namePlateData._nameText ?? "";
        currSessionDCD = dcd;
    }

    /// <summary>Only the nameplate's text (a drone whose looks are fixed still carries its pilot's name).</summary>
    public void SetNameplateText(string text)
    {
        if (nameplateText != null) nameplateText.Text = text;
    }

    // ---- Speeds ------------------------------------------------------------------------------------------

    public float GetSpeed() => _isPaused ? velMagBeforePause : GetAbsoluteSpeed();

    public float GetAbsoluteSpeed() => rb == null ? 0f : Vector3.Dot(rb.Velocity, Transform.Forward);

    public float GetAcceleration() => ThrustForPower(_power);

    /// <summary>((power div 10)² + 60 + power div 2) × 33, in units per second squared at full factor.</summary>
    public static float ThrustForPower(int power)
    {
        int tens = power / 10;
        return (tens * tens + 60 + power / 2) * 33f;
    }

    public float GetBotSpeedMult() => BotSpeedMult(_power, initRaceRank, totalRanks, maxBotSpeedMult, botSpeedExtraMult);

    /// <summary>
    /// Bots of more power are slowed a little, and the further back a bot starts the slower it flies (the last
    /// place at 0.725 of the first). A race of one place has nobody behind: its bot keeps the first place's speed.
    /// </summary>
    public static float BotSpeedMult(int power, int startRank, int ranks, float maxMult, float extraMult)
        => VOK_Utilities.GetLinearlyInterpolatedYForX(power, 20f, 1f, 100f, 0.63f)
           * (ranks > 1 ? VOK_Utilities.GetLinearlyInterpolatedYForX(startRank, 1f, 1f, ranks, 0.725f) : 1f)
           * maxMult * extraMult * defBotSpeedMult;

    /// <summary>Flies the drone along x to <paramref name="xpos"/> in <paramref name="secs"/>, easing out; its height stays its own (a hovering drone bobs on).</summary>
    public void MoveToXIn(float xpos, float secs)
    {
        Tweens.Kill(GameObject);
        Tweens.Value(this, Transform.Position.X, xpos, secs, static (d, x) => d.SetWorldX(x)).SetEase(Ease.OutCubic);
    }

    private void SetWorldX(float x)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>
    /// Where the showcase room puts its camera to show the nameplate, in the drone's own space: behind it and above,
    /// as the chase camera sees it in a race, far enough back for the whole of our (enlarged) models to fit between
    /// the menu's cards with the nameplate over them.
    /// </summary>
    public Vector3 GetNameplateCameraPos() => new(0f, 4.6f, -13.5f);

    public string GetRaceRankText() => RankTextFor(raceRank);

    /// <summary>What <see cref="GetRaceRankText"/> says, written into a HUD text without making a string.</summary>
    public void ShowRaceRank(Text text) => text.SetFormat($"{raceRank}<sup>{RankSuffix(raceRank)}</sup>");

    private static string RankSuffix(int rank) => rank switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    };

    public static string RankTextFor(int rank) => rank switch
    {
        1 => "1<sup>ST</sup>",
        2 => "2<sup>ND</sup>",
        3 => "3<sup>RD</sup>",
        _ => RankNumbers.For(rank) + "<sup>TH</sup>",
    };

    // ---- Crash and death ---------------------------------------------------------------------------------

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_droneMode == DroneMode.Bot) return;
        if (!collision.GameObject.CompareTag("EnvBlock") && !collision.GameObject.CompareTag("EnvBoundary")) return;
        if (!_alive) return;
        if (!hadContact) droneCollisionPos = collision.Point;
        hadContact = true;
        Die();
        DroneSounds.Play("Crash");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_droneMode == DroneMode.Bot)
        {
            // Only a block's own volume hands out paths: a bot's trigger brushing a solid of the block (a fallen
            // rock, a pillar) must not send it back to the start of a path.
            if (other.IsTrigger && other.CompareTag("EnvBlock") && GameLinks.PathInBlock != null)
            {
                var path = GameLinks.PathInBlock(other.GameObject, Transform.Position);
                // The path starts at its first point still ahead: a bot far in front of the player can be inside a
                // block when the block is laid down around it, and going back to the block's first point would
                // fly it backwards through the field.
                int first = path == null ? 0 : FirstPointAhead(path, Transform.Position.Z);
                if (path != null && first < path.Count)
                {
                    currentPath = path;
                    currentWaypointID = first;
                }
            }
            return;
        }
        if (isRespawning && other.CompareTag("EnvBoundary"))
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(GameManager.Instance.RespawnXPos, 75f, p.Z);
        }
    }

    public void Die()
    {
        if (!_alive) return;
        SetPlayerColliders(false);
        DeathDecision.Report(this);
    }

    int IDeathReports.PendingDeathReports
    {
        get => sameFrameDeathRequests;
        set => sameFrameDeathRequests = value;
    }

    /// <summary>
    /// Carries out the death, once for every request of the window. The crash marker goes where the drone hit
    /// something; a death without a contact (the end of a session) leaves none, rather than one at a spot
    /// where nothing happened.
    /// </summary>
    void IDeathReports.DecideDeath()
    {
        droneDeath?.Invoke();
        StartRoutine(ReturnToPoolSoon());
        if (hadContact)
        {
            var fx = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.FX, "FX_DroneCrashIndicator");
            fx?.GetComponent<FXDroneCrashIndicator>()?.Initialize(droneCollisionPos);
        }
        _alive = false;
        fanSFX?.Stop();
    }

    private IEnumerator ReturnToPoolSoon()
    {
        yield return ReturnWait;
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    private void GameManager_gameFinished()
    {
        if (_droneMode != DroneMode.Normal) return;
        SetPlayerColliders(false);
        Die();
    }

    public void ScoringSystem_RTM_GameEnded() => Die();

    public void ScoringSystem_GameSessionEnded() => fanSFX?.Stop();

    private IEnumerator RespawnInvincibility()
    {
        yield return WaitForEndOfFrame.Instance;
        droneRespawnStart?.Invoke(this);
        isRespawning = true;
        SetPlayerColliders(false);
        if (checkpointCollider != null) checkpointCollider.Enabled = true;
        respawnBlinks = 0;
        int limit = CurrentGame.currentLevelData?._gameType == GameType.Highscore ? HighscoreBlinkLimit : BlinkLimit;
        yield return BlinkWait;
        while (true)
        {
            SetRenderersVisible(false);
            yield return BlinkWait;
            SetRenderersVisible(true);
            respawnBlinks++;
            if (respawnBlinks > limit) break;
            yield return BlinkWait;
        }
        if (!GameManager.Instance.isGameEnded) SetPlayerColliders(true);
        isRespawning = false;
        droneRespawnComplete?.Invoke(this);
    }

    private IEnumerator OriginCheck()
    {
        while (true)
        {
            yield return OriginWait;
            if (Transform.Position.Z > OriginResetAfterZVal) GameManager.Instance.ResetOrigins();
        }
    }

    private void SetPlayerColliders(bool on)
    {
        foreach (var c in Cols) c.Enabled = on;
    }

    private void SetRenderersVisible(bool on)
    {
        foreach (var r in rends) r.Enabled = on;
        if (nameplateCG != null) nameplateCG.Alpha = on ? 1f : 0f;
        if (nameplateText != null) nameplateText.Alpha = on ? 1f : 0f;
    }

    // ---- Pause and sound ---------------------------------------------------------------------------------

    private void GameManager_pauseGame()
    {
        if (_droneMode != DroneMode.Normal) return;
        velMagBeforePause = GetAbsoluteSpeed();
        _isPaused = true;
        fanSFX?.Stop();
    }

    private void GameManager_resumeGame()
    {
        if (_droneMode != DroneMode.Normal) return;
        _isPaused = false;
        velMagBeforePause = 0f;
        PlayRotor();
    }

    private void PlayRotor()
    {
        if (fanSFX == null) return;
        fanSFX.Clip ??= DroneSounds.Clip("RotorLoop");
        fanSFX.Loop = true;
        if (!fanSFX.IsPlaying) fanSFX.Play();
    }

    private void DroneController_droneAccelerating() => TweenRotorPitch(1.5f);

    private void DroneController_droneStopping() => TweenRotorPitch(1f);

    // Only the previous pitch tween is cancelled: the throttle events reach every drone, and cancelling all
    // of a drone's tweens would also stop a bot's start-up ramp or a menu's slide.
    private void TweenRotorPitch(float to)
    {
        if (fanSFX == null) return;
        _pitchTween.Kill();
        _pitchTween = Tweens.Value(this, fanSFX.Pitch, to, 0.7f, static (d, v) =>
        {
            if (d.fanSFX != null) d.fanSFX.Pitch = v;
        });
    }

    // ---- Hand-over, bots and rank ------------------------------------------------------------------------

    private void UIMainGame_giveControlToUser()
    {
        gameStarted = true;
        if (_droneMode != DroneMode.Bot) return;
        _botMultTween.Kill();
        _botMultTween = Tweens.Value(this, 0f, 1f, 1f, static (d, v) => d.botSpeedExtraMult = v);
        controller?.SetVisualToAccelerateState();
    }

    protected override void Update()
    {
        if (_droneMode == DroneMode.Bot) DriveBot(Time.DeltaTime);
        if (CurrentGame.currentLevelData != null) UpdateRank();
    }

    /// <summary>A bot follows its block's path, or flies straight ahead once the race has started.</summary>
    /// <remarks>
    /// A bot far behind the player can still be on the path of a block that has gone back to the pool: the
    /// path's points are parked with it, so the bot drops the path and flies on until the next block's.
    /// </remarks>
    public void DriveBot(float dt)
    {
        float step = dt * GetAcceleration() * GetBotSpeedMult();
        var pos = Transform.Position;
        if (currentPath != null && !PointIsLive(currentPath[currentWaypointID]))
        {
            currentPath = null;
            currentWaypointID = 0;
        }
        if (currentPath != null)
        {
            var target = currentPath[currentWaypointID].Position;
            if (Vector3.Distance(pos, target) < 30f)
            {
                currentWaypointID++;
                if (currentWaypointID >= currentPath.Count)
                {
                    currentPath = null;
                    currentWaypointID = 0;
                }
                else target = currentPath[currentWaypointID].Position;
            }
            if (currentPath != null)
            {
                var next = VectorMath.MoveTowards(pos, target, step);
                Transform.Position = Vector3.Lerp(pos, next, Math.Clamp(dt * 200f, 0f, 1f));
            }
        }
        else if (gameStarted)
        {
            Transform.Position = pos + Transform.Forward * step;
        }

        float x = Transform.Position.X;
        float current = Transform.LocalEulerAngles.Z;
        float wanted = (MathF.Abs(x) - MathF.Abs(prevXpos)) * -20f * MathF.Sign(x);
        float roll = Mathf.LerpAngle(current, wanted, dt * 6f);
        Transform.LocalRotation = VectorMath.Euler(0f, 0f, roll);
        prevXpos = x;
    }

    /// <summary>The first point of <paramref name="path"/> not behind <paramref name="z"/> (its count when there is none).</summary>
    private static int FirstPointAhead(IReadOnlyList<Transform> path, float z)
    {
        int i = 0;
        while (i < path.Count && path[i].Position.Z < z) i++;
        return i;
    }

    private static bool PointIsLive(Transform point) => !point.GameObject.IsDestroyed && point.GameObject.ActiveInHierarchy;

    private void UpdateRank()
    {
        if (GameLinks.RankForDrone == null) return;
        raceRank = GameLinks.RankForDrone(GameObject);
        if (RankText == null) return;
        var text = RankNumbers.Plain(raceRank);
        RankText.Text = text;
        if (_droneMode == DroneMode.Bot)
        {
            RankText.Size = 0.8f;
            RankText.Alpha = 1f;
            RankText.Offset = defRankTextPos;
        }
        else if (_droneMode == DroneMode.Normal)
        {
            RankText.Size = 0.6f;
            RankText.Alpha = 0.6f;
            RankText.Offset = defRankTextPos - new Vector3(0f, 2f, 0f);
        }
    }

    // ---- Pool --------------------------------------------------------------------------------------------

    public void ResetToDefaults()
    {
        StopAllRoutines();
        Tweens.Kill(GameObject);
        _originCheck = _respawn = default;
        _isPaused = false;
        isRespawning = false;
        _alive = false;
        velMagBeforePause = 0f;
        _droneMode = DroneMode.Normal;
        if (rtmPlayerIcon != null) rtmPlayerIcon.SetActive(false);
        if (fanSFX != null)
        {
            fanSFX.Stop();
            fanSFX.Pitch = 1f;
        }
        gameStarted = false;
        raceRank = initRaceRank = 0;
        currentPath = null;
        currentWaypointID = 0;
        sameFrameDeathRequests = 0;
        hadContact = false;
        botSpeedExtraMult = 1f;
        if (CameraFollow.target == Transform) CameraFollow.target = null;
    }
}

/// <summary>Rank texts made once, so that the per-frame label costs nothing.</summary>
internal static class RankNumbers
{
    private static readonly string[] Numbers = Make(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private static readonly string[] Plains = Make(static i => StripSup(Drone.RankTextFor(i)));

    private static string[] Make(Func<int, string> f)
    {
        var a = new string[32];
        for (int i = 0; i < a.Length; i++) a[i] = f(i);
        return a;
    }

    private static string StripSup(string s) => s.Replace("<sup>", "", StringComparison.Ordinal).Replace("</sup>", "", StringComparison.Ordinal);

    public static string For(int rank) => rank >= 0 && rank < Numbers.Length ? Numbers[rank] : rank.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The rank without its superscript tags, for the label floating over the drone.</summary>
    public static string Plain(int rank) => rank >= 0 && rank < Plains.Length ? Plains[rank] : StripSup(Drone.RankTextFor(rank));
}

/// <summary>The drone's sound clips, by name under "Audio/SFX/".</summary>
internal static class DroneSounds
{
    public static AudioClip? Clip(string name) => GameHost.CurrentOrNull?.Audio.LoadClip("Audio/SFX/" + name);

    /// <summary>A one-shot effect through the audio manager.</summary>
    public static void Play(string name) => AudioManager.Instance.PlayAudioClip(name, 1f, 1f, false, false, Ease.Linear, 0f);
}
