using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One light set of a drone (its normal lamps or its strobes): the glows burn while the drone's looks name
/// this set, in the colour the looks give (or the colours they were made with), go out while the drone blinks
/// after a respawn and come back with the saved looks. It listens only to its own drone.
/// </summary>
public sealed class DroneLight : Component
{
    public ParticleSystem? ps;
    public DroneLightsData.LightType lightType;
    public Drone? assDroneScript;

    private readonly List<ParticleSystem> _family = new();

    public bool IsOn => ps != null && ps.IsPlaying;

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        assDroneScript ??= GetComponentInParent<Drone>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        Drone.droneSwitchOnLightType += Drone_droneSwitchOnLightType;
        Drone.droneLightChangeColor += Drone_droneLightChangeColor;
        Drone.droneRespawnStart += Drone_droneRespawnStart;
        Drone.droneRespawnComplete += Drone_droneRespawnComplete;
        if (ps == null) return;
        // The second and third glows draw over the first.
        _family.Clear();
        ps.GameObject.GetComponentsInChildren(_family, includeInactive: true);
        for (int i = 1; i < _family.Count && i < 3; i++) _family[i].SortingOrder = 1;
    }

    protected override void OnDisable()
    {
        Drone.droneSwitchOnLightType -= Drone_droneSwitchOnLightType;
        Drone.droneLightChangeColor -= Drone_droneLightChangeColor;
        Drone.droneRespawnStart -= Drone_droneRespawnStart;
        Drone.droneRespawnComplete -= Drone_droneRespawnComplete;
    }

    private void Drone_droneSwitchOnLightType(Drone drone, DroneLightsData.LightType type)
    {
        if (drone != assDroneScript) return;
        if (type == lightType) SwitchOn();
        else SwitchOff();
    }

    private void Drone_droneLightChangeColor(Drone drone, Color colour)
    {
        if (drone != assDroneScript || !IsOn) return;
        SwitchOff();
        SetColour(colour);
        SwitchOn();
    }

    private void Drone_droneRespawnStart(Drone drone)
    {
        if (drone == assDroneScript) SwitchOff();
    }

    private void Drone_droneRespawnComplete(Drone drone)
    {
        if (drone != assDroneScript) return;
        var looks = GameDataManager.Instance.GetDroneCustomizationData(drone.Name);
        if (looks == null || looks.activeLightType != lightType) return;
        if (looks.lightsData != null && looks.lightsData.TryGetValue(lightType, out var lights)
            && lights._lightColType == DroneLightsData.LightColorType.Normal)
            SetColour(VOK_Utilities.hexToColor(lights._lightColorHex ?? ""));
        SwitchOn();
    }

    private void SwitchOn() => ps?.Play();

    private void SwitchOff() => ps?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);

    /// <summary>Every glow of the set takes the colour's red, green and blue and keeps its own alpha.</summary>
    private void SetColour(Color colour)
    {
        if (ps == null) return;
        _family.Clear();
        ps.GameObject.GetComponentsInChildren(_family, includeInactive: true);
        for (int i = 0; i < _family.Count; i++)
        {
            var start = _family[i].StartColor;
            _family[i].StartColor = new Color(colour.R, colour.G, colour.B, start.A);
        }
    }
}
