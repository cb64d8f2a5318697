using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The chase camera: a fixed distance behind and above the player's drone, turning smoothly with its heading,
/// widening its view with speed and held inside a height band.
/// </summary>
public sealed class CameraFollow : Component
{
    public const float ylimitHigh = 250f;
    public const float ylimitLow = 15f;

    /// <summary>The drone to follow; set by the player's drone when it spawns, cleared on its death.</summary>
    public static Transform? target;

    [ResetOnHostStart]
    private static void ResetTarget() => target = null;

    public float distance = 40f;
    public float defHeight = 20f;
    public float rotationDamping = 3f;
    public float camFOVMin = 70f;
    public float camFOVConstant = 30f;
    public float minSpeedVal = 50f, maxSpeedVal = 400f, minMultVal = 0f, maxMultVal = 1f;

    public float wantedRotationAngle, currentRotationAngle;
    public Quaternion currentRotation = Quaternion.Identity;
    public Vector3 targetPos;
    public float currHeight, tempHeight;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => Drone.droneDeath += Drone_droneDeath;

    protected override void OnDisable() => Drone.droneDeath -= Drone_droneDeath;

    private void Drone_droneDeath()
    {
        StopAllRoutines();
        target = null;
    }

    /// <summary>Field of view at a forward speed: 70° up to 50, then 30° more per 350 of speed, without a cap.</summary>
    public float FieldOfViewFor(float speed)
    {
        float m = MathF.Max(0f, (speed - minSpeedVal) * (maxMultVal - minMultVal) / (maxSpeedVal - minSpeedVal));
        return camFOVMin + camFOVConstant * m;
    }

    protected override void LateUpdate()
    {
        var t = target;
        if (t == null) return;
        wantedRotationAngle = t.EulerAngles.Y;
        currentRotationAngle = Mathf.LerpAngle(Transform.EulerAngles.Y, wantedRotationAngle, rotationDamping * Time.DeltaTime);
        currentRotation = VectorMath.Euler(0f, currentRotationAngle, 0f);

        currHeight = t.LocalPosition.Y + defHeight;
        var p = t.Position;
        targetPos = new Vector3(p.X, currHeight, p.Z) - Vector3.Transform(VectorMath.Forward, currentRotation) * distance;
        Transform.Position = targetPos;

        var drone = GameManager.Instance.LocalPlayerDroneScript ?? t.GetComponent<Drone>();
        float speed = drone?.GetSpeed() ?? 0f;
        var cam = _camera ?? Camera.Main;
        if (cam != null) cam.FieldOfView = FieldOfViewFor(speed);

        Transform.LookAt(p);
        var pos = Transform.Position;
        tempHeight = Math.Clamp(pos.Y, ylimitLow, ylimitHigh);
        if (tempHeight != pos.Y) Transform.Position = pos with { Y = tempHeight };
    }
}

/// <summary>
/// The intro camera: at its first frame it takes the weather's background colour after a second and stands
/// down; its animation's end raises <see cref="cinematicAnimationEnd"/>.
/// </summary>
public sealed class VOK_ZB_CinematicCamera : Component
{
    public static event Action? cinematicAnimationEnd;


    public Camera? cam;
    public float defDepth;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        defDepth = cam?.Depth ?? 0f;
    }

    protected override void Start()
    {
        Tweens.Value(this, 0f, 1f, 1f, static (_, _) => { }).OnComplete(this, static c => c.TakeWeatherColour());
        var shadowCamera = GetComponent<GroundShadow>();
        if (shadowCamera != null) GameObject.Destroy(shadowCamera);
        GameObject.SetActive(false);
    }

    private void TakeWeatherColour()
    {
        if (cam == null) return;
        var colour = GameLinks.WeatherCameraColor(GameLinks.CurrentWeather());
        if (colour is Color c) cam.ClearColor = c;
    }

    public void EndOfCinematicAnimation()
    {
        cinematicAnimationEnd?.Invoke();
        Log.Info("Cinematic End!");
        if (cam != null) cam.Depth = defDepth;
        GameObject.SetActive(false);
    }

    public void ResetCam()
    {
        if (cam != null) cam.Depth = defDepth;
    }
}
