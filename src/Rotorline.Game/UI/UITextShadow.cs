using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The dark copy drawn behind a title: it follows the title's characters and size, whoever sets them.</summary>
public sealed class UITextShadow : Component
{
    /// <summary>The text this one copies.</summary>
    public Text? source;

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text == null || source == null) return;
        if (!_text.Chars.SequenceEqual(source.Chars)) _text.SetChars(source.Chars);
        _text.FontSize = source.FontSize;
    }
}
