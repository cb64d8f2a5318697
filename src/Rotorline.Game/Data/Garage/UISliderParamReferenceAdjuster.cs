using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// A two-layer bar that compares a rating with a reference (the viewed drone against the selected one): the
/// common part in green on top, and behind it the difference as a tail, red when the rating falls short and
/// blue when it is better.
/// </summary>
public sealed class UISliderParamReferenceAdjuster : Component
{
    /// <summary>The bar drawn on top (set in the editor).</summary>
    public Slider? UpperSlider;

    /// <summary>The bar behind it, showing the tail (set in the editor).</summary>
    public Slider? LowerSlider;

    public Color PositiveColor = Color.FromBytes(64, 150, 255);
    public Color NegativeColor = Color.FromBytes(236, 70, 70);
    public Color NormalColor = Color.FromBytes(86, 226, 150);

    public float refVal;

    private Image? _upperFill, _lowerFill;

    protected override void Awake()
    {
        _upperFill = UpperSlider?.FillRect?.GameObject.GetComponent<Image>();
        _lowerFill = LowerSlider?.FillRect?.GameObject.GetComponent<Image>();
    }

    public void SetNewValue(float refval, float newval)
    {
        refVal = refval;
        ProcessNewValue(newval);
    }

    public void ProcessNewValue(float val)
    {
        if (val < refVal)
        {
            Show(UpperSlider, _upperFill, val, NormalColor);
            Show(LowerSlider, _lowerFill, refVal, NegativeColor);
        }
        else
        {
            Show(UpperSlider, _upperFill, refVal, NormalColor);
            Show(LowerSlider, _lowerFill, val, PositiveColor);
        }
    }

    private static void Show(Slider? slider, Image? fill, float value, Color colour)
    {
        slider?.SetValueWithoutNotify(value);
        if (fill != null) fill.Color = colour;
    }
}
