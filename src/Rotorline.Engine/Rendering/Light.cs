using System.Numerics;

namespace Rotorline.Engine;

public enum LightType
{
    /// <summary>Sunlight: parallel rays along the object's forward (+z).</summary>
    Directional,

    /// <summary>A bulb or a fire: light in all directions, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A headlight: a cone along the object's forward, fading out at <see cref="Light.Range"/>.</summary>
    Spot,
}

/// <summary>
/// A light of the scene. Disable the component to switch it off. The shaders take up to
/// <see cref="MaxDirectional"/> directional lights and the <see cref="MaxLocal"/> point or spot lights
/// nearest the camera.
/// </summary>
public sealed class Light : RenderComponent, IColorTarget
{
    public const int MaxDirectional = 2;
    public const int MaxLocal = 8;

    private float _spotAngle = 40f;
    private float _range = 10f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// 0..1: how dark the faces turned away from a directional light become. 0 lights every face alike,
    /// 1 leaves the far side to the ambient light alone.
    /// </summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>
    /// Whether a directional light throws shadows. The ground shadows (the discs under the drones, which stand in
    /// for cast shadows) are drawn while a running directional light throws them, or while no directional light
    /// runs at all; switching the sun's off leaves them out.
    /// </summary>
    public bool CastShadows { get; set; } = true;

    public float Range
    {
        get => _range;
        set => _range = MathF.Max(0.01f, value);
    }

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = Mathf.Clamp(value, 1f, 179f);
    }

    /// <summary>Fraction of the cone (0..1) at full brightness before the edge softens.</summary>
    public float SpotInnerFraction { get; set; } = 0.7f;

    public Vector3 Direction => Transform.Forward;
    public Vector3 Position => Transform.Position;

    internal override void Join(RenderWorld world) => world.Lights.Add(this);
    internal override void Leave(RenderWorld world) => world.Lights.Remove(this);
}
