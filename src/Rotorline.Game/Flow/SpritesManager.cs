using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>The UI icons by name, with "EmptyIcon" standing in for a name no sprite has.</summary>
public sealed class SpritesManager : VOK_ZB_Singleton<SpritesManager>, IInitCallBack
{
    public const string EmptyIconName = "EmptyIcon";

    /// <summary>Every sprite the screens may ask for; filled from the sprites folder when empty.</summary>
    public List<Sprite> allSprites = new();

    public string SpriteSheetsPath = "SpriteSheets/LoadableSprites";

    public void Init(Action callBack)
    {
        callBack();
        UISplashScreen.UnRegisterSingleton(GameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        if (allSprites.Count > 0) return;
        var registry = GameHost.Current.UI.Sprites;
        foreach (var name in registry.Names)
            if (registry.TryGet(name, out var sprite)) allSprites.Add(sprite);
    }

    public Sprite? GetUIIconFor(string name)
    {
        foreach (var s in allSprites)
            if (s.Name == name) return s;
        return GetEmptySprite();
    }

    public Sprite? GetEmptySprite()
    {
        foreach (var s in allSprites)
            if (s.Name == EmptyIconName) return s;
        return null;
    }
}
