using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The motion blur of the rotor discs: above 40 rpm the blend grows by a fiftieth per rpm (times
/// <see cref="BlurSpeed"/>), up to <see cref="BlurMolt"/>; the disc's "_Blend" carries it, and the disc shows it
/// as its opacity. The blend is one value for every rotor.
/// </summary>
public sealed class DroneRotorBlur : Component
{
    public const string BlendFloat = "_Blend";
    public const float MaxBlurSpeed = 5f;

    /// <summary>Shared by every rotor blur.</summary>
    public static float blend;

    public float BlurSpeed = 1f;
    public float BlurMolt = 1f;

    /// <summary>The disc's material; the renderer on this object when unset.</summary>
    public MeshRenderer? IDMat;
    public DroneRotor? rotor;

    /// <summary>How opaque the disc is at the full blend.</summary>
    public float DiscAlpha = 0.45f;

    [ResetOnHostStart]
    private static void ResetShared() => blend = 0f;

    protected override void Awake()
    {
        IDMat ??= GetComponent<MeshRenderer>();
        rotor ??= GetComponentInParent<DroneRotor>(includeInactive: true);
    }

    protected override void Update()
    {
        if (rotor == null) return;
        if (BlurSpeed > MaxBlurSpeed) BlurSpeed = MaxBlurSpeed;
        blend = BlendFor(rotor.rpm, BlurSpeed, BlurMolt, blend);
        if (IDMat == null) return;
        IDMat.SetFloat(BlendFloat, blend);
        IDMat.Alpha = DiscAlpha * blend;
    }

    /// <summary>The blend at <paramref name="rpm"/>: (rpm − 40) / 50 × speed above 40 rpm, else as it was; held within 0 .. <paramref name="cap"/>.</summary>
    public static float BlendFor(float rpm, float speed, float cap, float current)
    {
        float b = rpm > 40f ? (rpm - 40f) / 50f * speed : current;
        return Mathf.Clamp(b, 0f, cap);
    }
}
