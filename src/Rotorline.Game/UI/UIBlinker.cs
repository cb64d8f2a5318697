using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A marker that blinks twice (off, on, off, on, a tenth of a second each) and goes back to the pool. Game time.</summary>
public sealed class UIBlinker : Component
{
    public const float StepSeconds = 0.1f;
    public const int Toggles = 4;

    public Image? image;

    private int _toggled = -1;
    private float _clock;

    /// <summary>True from <see cref="Inititalize"/> until the blinker has gone back.</summary>
    public bool IsBlinking => _toggled >= 0;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>Starts the blinking; the object goes back to the pool 0.4 s later.</summary>
    public void Inititalize()
    {
        _toggled = 0;
        _clock = 0f;
        Toggle();
    }

    protected override void Update()
    {
        if (_toggled < 0) return;
        _clock += Time.DeltaTime;
        while (_clock + 1e-5f >= StepSeconds && _toggled >= 0)
        {
            _clock -= StepSeconds;
            if (_toggled >= Toggles) Finish();
            else Toggle();
        }
    }

    protected override void OnDisable()
    {
        _toggled = -1;
        if (image != null) image.Enabled = true;
    }

    private void Toggle()
    {
        if (image != null) image.Enabled = !image.Enabled;
        _toggled++;
    }

    private void Finish()
    {
        _toggled = -1;
        if (image != null) image.Enabled = true;
        ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }
}
