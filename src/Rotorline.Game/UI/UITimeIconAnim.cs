using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A clock icon whose radial fill drains and refills every two seconds, mirrored on each turn. Game time.</summary>
public sealed class UITimeIconAnim : Component
{
    /// <summary>Fill change per second.</summary>
    public const float Rate = 0.5f;

    /// <summary>The radially filled image.</summary>
    public Image? FillImage;

    private float _direction = -1f;

    protected override void OnEnable()
    {
        if (FillImage != null) FillImage.FillAmount = 1f;
        _direction = -1f;
    }

    protected override void Update()
    {
        if (FillImage == null) return;
        float fill = FillImage.FillAmount + Rate * Time.DeltaTime * _direction;
        if (fill <= 0f)
        {
            Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            fill = 0f;
            _direction = 1f;
        }
        else if (fill >= 1f)
        {
            Transform.LocalScale = Vector3.One;
            fill = 1f;
            _direction = -1f;
        }
        FillImage.FillAmount = fill;
    }
}
