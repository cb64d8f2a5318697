/*
 * Fills a banner's text and shows its picture through one of two images, switching the other off
 * so that a banner used again does not keep its earlier picture.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>What a banner shows: its line of text and either a named sprite or a texture.</summary>
public sealed class UIInfoNotification : Component
{
    public const string DefaultIcon = "ExclamationMark";

    public Text? infoText;
    public Image? icon;
    public RawImage? rawImg;

    public void Initialize(string info) => Initialize(info, DefaultIcon);

    public void Initialize(string info, string iconName)
    {
        if (infoText != null) infoText.Value = info;
        if (icon != null)
        {
            icon.Sprite = SpritesManager.Instance.GetUIIconFor(iconName);
            icon.Enabled = true;
        }
        if (rawImg != null) rawImg.Enabled = false;
    }

    /// <summary>
    /// The texture is shown as passed, with no lookup by name; the icon keeps its last sprite and
    /// is only disabled.
    /// </summary>
    public void Initialize(string info, UiTexture tex)
    {
        if (infoText != null) infoText.Value = info;
        if (rawImg != null)
        {
            rawImg.Texture = tex;
            rawImg.Enabled = true;
        }
        if (icon != null) icon.Enabled = false;
    }
}
