using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The split beside the race clock: at each checkpoint gate of a level with a personal best, how far behind
/// ("+0.8 s", red) or ahead ("−1.2 s", green) of the best the run is, for a few seconds, then it fades.
/// </summary>
public sealed class UISplitTime : Component
{
    public const float ShowSeconds = 3f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The minus sign of the split (U+2212), wider than a hyphen.</summary>
    public const string Minus = "\u2212";

    public static readonly Color Ahead = UIGameResult.Green;
    public static readonly Color Behind = UIGameResult.Red;
    public static readonly Color Even = Color.White;

    /// <summary>The pill that carries the split: active only while it shows.</summary>
    public GameObject? Pill;
    public CanvasGroup? Group;
    public Text? Value;
    public Image? Back;

    private float _left;

    /// <summary>The last split shown, in seconds behind the best.</summary>
    public float LastSplit { get; private set; }

    protected override void OnEnable()
    {
        GhostRace.splitTime += GhostRace_splitTime;
        Hide();
    }

    protected override void OnDisable() => GhostRace.splitTime -= GhostRace_splitTime;

    private void Hide()
    {
        _left = 0f;
        Pill?.SetActive(false);
    }

    public void GhostRace_splitTime(float behind)
    {
        LastSplit = behind;
        // Tenths, as the clock shows them; a split that rounds to nothing is even.
        float tenths = MathF.Round(behind * 10f);
        float shown = MathF.Abs(tenths) / 10f;
        var colour = tenths < 0f ? Ahead : tenths > 0f ? Behind : Even;
        string sign = tenths < 0f ? Minus : tenths > 0f ? "+" : "";
        Value?.SetFormat($"{sign}{shown:F1} s");
        if (Value != null) Value.Color = colour;
        if (Back != null) Back.Color = Color.Lerp(GameUiTemplates.Navy, colour, 0.3f).WithAlpha(0.9f);
        _left = ShowSeconds + FadeSeconds;
        Pill?.SetActive(true);
        if (Group != null) Group.Alpha = 1f;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Hide();
        else if (Group != null) Group.Alpha = Mathf.Clamp01(_left / FadeSeconds);
    }
}
