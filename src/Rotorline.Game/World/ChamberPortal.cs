using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One portal of the career map, standing for one level: exactly one of its four indicators plays (closed, open,
/// completed, or completed with its bonus still to win), its connector runs to the next portal in green when the
/// next level is open and in grey when it is not (none after the last), its label names the level, and its
/// highlighter shows while the map menu has it selected.
/// </summary>
public sealed class ChamberPortal : Component, IResetToDefaults
{
    /// <summary>The portal's template in the pool (tag "EnvBlock").</summary>
    public const string PoolName = "ChamberPortal";

    public ParticleSystem? OpenIndicator;
    public ParticleSystem? ClosedIndicator;
    public ParticleSystem? CompletedIndicator;
    public ParticleSystem? BonusAvailableIndicator;

    /// <summary>The link to the next portal; its particles and the stones of its path take its colour.</summary>
    public ParticleSystem? Connector;

    /// <summary>Shows the level's name.</summary>
    public TextLabel3D? ChamberNumberText;

    /// <summary>Shows the level's place in the career ("6"), or "T" for the tutorial.</summary>
    public TextLabel3D? PlaceText;

    public GameObject? Highlighter;

    /// <summary>The connector's colours when the next level is open and when it is not.</summary>
    public static readonly Color DefaultEnabledColour = Color.FromBytes(25, 126, 0, 255);
    public static readonly Color DefaultDisabledColour = Color.FromBytes(84, 84, 84, 255);

    public Color enabledCol = DefaultEnabledColour;
    public Color disabledCol = DefaultDisabledColour;

    /// <summary>The portal of the open, not yet completed level: the last such one built.</summary>
    public static GameObject? LatestAvailablePortal;

    /// <summary>The last portal built.</summary>
    public static GameObject? LastPortal;

    private LevelMap? _lmap;
    private LevelMap? _nextlmap;
    private readonly List<MeshRenderer> _connectorPath = new();

    public LevelMap? Lmap => _lmap;
    public LevelMap? NextLMmap => _nextlmap;

    [ResetOnHostStart]
    private static void ResetStatics() => ForgetBuiltPortals();

    /// <summary>Forgets the portals of an earlier map: a new row is about to be built.</summary>
    public static void ForgetBuiltPortals()
    {
        LatestAvailablePortal = null;
        LastPortal = null;
    }

    protected override void Awake()
    {
        if (Connector != null) Connector.GameObject.GetComponentsInChildren(_connectorPath, includeInactive: true);
    }

    protected override void OnEnable() => UIChamberSelectMenu.portalSelected += UIChamberSelectMenu_portalSelected;

    protected override void OnDisable() => UIChamberSelectMenu.portalSelected -= UIChamberSelectMenu_portalSelected;

    public void Initialize(LevelMap levelMap, LevelMap? nextLevelMap)
    {
        _lmap = levelMap;
        _nextlmap = nextLevelMap;
        SetIndicators();
        SetConnector();
        if (ChamberNumberText != null) ChamberNumberText.Text = levelMap._levelName;
        if (PlaceText != null)
        {
            int place = CareerOrder.PlaceOf(levelMap._levelID);
            PlaceText.Text = place == 0 ? "T" : place > 0 ? place.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        LastPortal = GameObject;
    }

    private void SetIndicators()
    {
        Stop(OpenIndicator);
        Stop(ClosedIndicator);
        Stop(CompletedIndicator);
        Stop(BonusAvailableIndicator);
        if (_lmap == null) return;
        var data = GameDataManager.Instance;
        if (data.GetCompletionStatusOfLevel(_lmap._levelID))
        {
            // The tutorial has no bonus to win: done is done.
            bool nothingLeft = data.GetBonusCompletionStatusOfLevel(_lmap._levelID) || _lmap._levelID == GameManager.TutorialLevelID;
            Play(nothingLeft ? CompletedIndicator : BonusAvailableIndicator);
        }
        else if (data.GetCompletionStatusOfLevel(_lmap._unlockReqLevelID))
        {
            Play(OpenIndicator);
            LatestAvailablePortal = GameObject;
        }
        else
        {
            Play(ClosedIndicator);
        }
    }

    private void SetConnector()
    {
        if (Connector == null) return;
        if (_nextlmap == null)
        {
            Stop(Connector);
            return;
        }
        var colour = GameDataManager.Instance.GetCompletionStatusOfLevel(_nextlmap._unlockReqLevelID) ? enabledCol : disabledCol;
        Connector.StartColor = colour;
        foreach (var stone in _connectorPath) stone.Color = colour;
        Play(Connector);
    }

    /// <summary>True while this portal's highlighter shows.</summary>
    public bool IsHighlighted => Highlighter != null && Highlighter.ActiveSelf;

    /// <summary>Which indicator plays now (null before the portal is set up).</summary>
    public ParticleSystem? PlayingIndicator
        => IsOn(OpenIndicator) ? OpenIndicator : IsOn(ClosedIndicator) ? ClosedIndicator
            : IsOn(CompletedIndicator) ? CompletedIndicator : IsOn(BonusAvailableIndicator) ? BonusAvailableIndicator : null;

    /// <summary>True while the connector runs to the next portal.</summary>
    public bool ConnectorShows => IsOn(Connector);

    private void UIChamberSelectMenu_portalSelected(GameObject selected)
    {
        if (Highlighter != null) Highlighter.SetActive(selected == GameObject);
    }

    public void ResetToDefaults()
    {
        _lmap = null;
        _nextlmap = null;
        if (Highlighter != null) Highlighter.SetActive(false);
        if (ReferenceEquals(LatestAvailablePortal, GameObject)) LatestAvailablePortal = null;
        if (ReferenceEquals(LastPortal, GameObject)) LastPortal = null;
    }

    // An indicator is an effect with its own pieces (the veil in the frame, the bars of a closed portal): it shows
    // whole or not at all.
    private static void Play(ParticleSystem? fx)
    {
        if (fx == null) return;
        fx.GameObject.SetActive(true);
        fx.Play();
    }

    private static void Stop(ParticleSystem? fx)
    {
        if (fx == null) return;
        fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        fx.GameObject.SetActive(false);
    }

    private static bool IsOn(ParticleSystem? fx) => fx != null && fx.GameObject.ActiveSelf && fx.IsPlaying;
}
