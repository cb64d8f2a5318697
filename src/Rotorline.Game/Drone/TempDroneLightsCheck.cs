using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// A development aid for the light sets: gives every glow under "DroneObj/DroneLights" one shared look, to
/// compare light sets side by side. Nothing in the game calls it.
/// </summary>
public sealed class TempDroneLightsCheck : Component
{
    /// <summary>The look every glow takes: its colour, and additive or not.</summary>
    public ParticleSystem? lightsMaterial;

    public void GetLightsObjs()
    {
        var lights = Transform.Find("DroneObj")?.Find("DroneLights");
        if (lights == null || lightsMaterial == null) return;
        foreach (var glow in lights.GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            glow.StartColor = lightsMaterial.StartColor;
            glow.Additive = lightsMaterial.Additive;
        }
    }
}
