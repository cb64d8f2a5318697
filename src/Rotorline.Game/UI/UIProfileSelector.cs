/*
 * Takes the profile screen from the UI pool, then has its UIProfile fill itself and raise
 * profileInit.
 */
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The main menu's profile button.</summary>
public sealed class UIProfileSelector : Component
{
    public void LoadProfile()
    {
        var profile = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_Profile");
        profile?.GetComponent<UIProfile>()?.Initialize();
    }
}
