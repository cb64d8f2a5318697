using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// On the main light of the race scene: counts the frames of the first 2 real seconds after the start's "Go!" and,
/// below 25 frames a second on average, switches the light's shadows off for the rest of the scene. Counting
/// starts at "Go!" so that the scene's own loading is not taken for a slow machine.
/// </summary>
public sealed class ShadowChecker : Component
{
    public const int overTime = 2;
    public const float minFrameRate = 25f;

    public Light? mainLight;
    public float frameCounter;
    public float timeCounter;

    /// <summary>The measurement is done.</summary>
    public bool flag;

    public bool isCounting;

    protected override void Awake() => mainLight ??= GetComponent<Light>();

    protected override void OnEnable() => UIMainGame.giveControlToUser += UIMainGame_giveControlToUser;

    protected override void OnDisable() => UIMainGame.giveControlToUser -= UIMainGame_giveControlToUser;

    /// <summary>"Go!": the race runs, the counting starts.</summary>
    public void UIMainGame_giveControlToUser() => isCounting = true;

    protected override void Update()
    {
        if (!isCounting || flag || timeCounter > overTime) return;
        frameCounter += 1f;
        timeCounter += Time.UnscaledDeltaTime;
        if (timeCounter < overTime) return;
        flag = true;
        if (frameCounter / overTime >= minFrameRate || mainLight == null) return;
        mainLight.CastShadows = false;
        Log.Info($"Shadows off: {frameCounter / overTime:F1} frames a second in the first {overTime} s of the race");
    }
}
