using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// One rotor: it turns about its own z axis in steps of a twentieth of a second, by a tenth of its rotation
/// factor each step. Opening the throttle winds the factor up from 800 to 1810 over 3 s, letting go brings it
/// back over 1 s. The throttle events are shared, so every rotor of every drone follows the player's throttle.
/// </summary>
public sealed class DroneRotor : Component
{
    public const float StepTime = 0.05f;

    public float RotationFactor;
    public float rpm;
    public float minRot = 800f;
    public float maxRot = 1810f;

    private TweenHandle _wind;
    private static readonly WaitForSeconds Step = new(StepTime);

    protected override void OnEnable()
    {
        DroneController.droneAccelerating += DroneController_droneAccelerating;
        DroneController.droneStopping += DroneController_droneStopping;
        StartRoutine(Spin());
    }

    protected override void OnDisable()
    {
        DroneController.droneAccelerating -= DroneController_droneAccelerating;
        DroneController.droneStopping -= DroneController_droneStopping;
        _wind.Kill();
    }

    private IEnumerator Spin()
    {
        RotationFactor = minRot;
        while (true)
        {
            rpm = RotationFactor / 10f;
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, rpm * Mathf.Deg2Rad);
            yield return Step;
        }
    }

    private void DroneController_droneAccelerating() => WindTo(maxRot, 3f);

    private void DroneController_droneStopping() => WindTo(minRot, 1f);

    private void WindTo(float to, float seconds)
    {
        Tweens.Kill(GameObject);
        _wind = Tweens.Value(this, RotationFactor, to, seconds, static (r, v) => r.RotationFactor = v);
    }
}
