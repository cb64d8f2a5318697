using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>
/// The whole game booted on a small career of its own (the tutorial and seven levels), with the career map one
/// call away: the scenes and templates as shipped, every scene change it asks for written down.
/// </summary>
internal sealed class MapWorld : IDisposable
{
    /// <summary>
    /// The tutorial, then seven levels in a chain. "one" opens from the start (as the first career level does);
    /// "two" is a class-B star run in two weathers with no bonus; the third level is called "6" and the sixth
    /// "Pillars", so that a level's name is never taken for its place.
    /// </summary>
    public const string Catalogue = """
        <?xml version="1.0"?>
        <Levels>
          <Level id="tutorial" name="Flight School" type="Checkpoint" weathers="Sun" unlockReqID="none" minDroneClass="C" initialTime="60" cash="100" bonusGold="0"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="one" name="Green" type="Checkpoint" weathers="Sun" unlockReqID="none" minDroneClass="C" initialTime="30" cash="250" bonusGold="2" bonusWithTimeLeft="4"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="two" name="Stones" type="StarCollectRun" weathers="Sun:Fog" unlockReqID="one" minDroneClass="B" initialTime="40" starsToCollect="12" cash="555" bonusGold="0"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="three" name="6" type="LimitedRespawnRun" weathers="Night" unlockReqID="two" minDroneClass="C" initialTime="40" maxRespawns="5" cash="700" bonusGold="3" bonusWithTimeLeft="6"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="four" name="Four" type="Checkpoint" weathers="Sun" unlockReqID="three" cash="800" bonusGold="3" bonusWithTimeLeft="5"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="five" name="Five" type="Checkpoint" weathers="Sun" unlockReqID="four" cash="900" bonusGold="3" bonusWithTimeLeft="5"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="six" name="Pillars" type="Checkpoint" weathers="Sun" unlockReqID="five" cash="1000" bonusGold="3" bonusWithTimeLeft="5"><Block id="EB_MEADOW_OPEN"/></Level>
          <Level id="seven" name="Seven" type="Checkpoint" weathers="Sun" unlockReqID="six" cash="1100" bonusGold="3" bonusWithTimeLeft="5"><Block id="EB_MEADOW_OPEN"/></Level>
        </Levels>
        """;

    /// <summary>A chain of <paramref name="count"/> plain levels, "l1" opening from the start.</summary>
    public static string LongCatalogue(int count)
    {
        var levels = new System.Text.StringBuilder("<?xml version=\"1.0\"?><Levels>");
        for (int i = 1; i <= count; i++)
            levels.Append($"<Level id=\"l{i}\" name=\"Level {i}\" type=\"Checkpoint\" weathers=\"Sun\" unlockReqID=\"{(i == 1 ? "none" : "l" + (i - 1))}\" cash=\"100\"><Block id=\"EB_MEADOW_OPEN\"/></Level>");
        return levels.Append("</Levels>").ToString();
    }

    public static readonly string[] Ids = ["tutorial", "one", "two", "three", "four", "five", "six", "seven"];

    public readonly TestHost T;

    /// <summary>The scenes asked for, in order.</summary>
    public readonly List<string> Loads = new();

    public MapWorld(string catalogue = Catalogue)
    {
        T = new TestHost();
        GameScenes.Register(T.Host);
        GameBoot.StartNow(T.Host, GameBoot.BuildParent(), service =>
        {
            if (service is EnvironmentGenerator g) g.LevelsXML = catalogue;
        });
        LevelLoader.beforeLevelLoad += Loads.Add;
    }

    public GameDataManager Data => GameDataManager.Instance;

    /// <summary>Marks levels completed (and their bonuses, when asked).</summary>
    public void Complete(bool bonus, params string[] ids)
    {
        foreach (var id in ids)
        {
            Data.SetCompletionOfLevel(id, true);
            if (bonus) Data.SetBonusCompletionOfLevel(id, true);
        }
    }

    /// <summary>Loads the career map and waits until its menu takes clicks.</summary>
    public UIChamberSelectMenu OpenMap()
    {
        // After a scene change, once its loading screen has gone (as a player's press would be).
        var cover = LevelLoader.Instance.levelLoadingScreen;
        if (cover != null) Assert.True(T.Host.RunUntil(() => !cover.ActiveSelf, 3f));
        LevelLoader.Instance.LoadLevel(GameLevels.CareerLevelsMap, true);
        return WaitForMenu();
    }

    public UIChamberSelectMenu WaitForMenu()
    {
        UIChamberSelectMenu? menu = null;
        Assert.True(T.Host.RunUntil(() => (menu = FindMenu()) != null && menu.GetComponent<UIAnimator>()!.IsInteractable, 10f),
            "the map menu never came up: " + string.Join(" | ", T.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        // The camera's glide to the first portal.
        T.Host.RunSeconds(0.6f);
        Loads.Clear();
        return menu!;
    }

    public static UIChamberSelectMenu? FindMenu() => GameHost.Current.Scenes.FindAll<UIChamberSelectMenu>().FirstOrDefault();

    /// <summary>The portals of the row, in the loader's order.</summary>
    public List<ChamberPortal> Portals()
    {
        var loader = T.Host.Scenes.FindFirst<ChambersLoader>()!;
        var list = new List<ChamberPortal>();
        for (int i = 0; i < loader.Transform.ChildCount; i++)
            if (loader.Transform.GetChild(i).GameObject.GetComponent<ChamberPortal>() is { } p) list.Add(p);
        return list;
    }

    public ChamberPortal Portal(string id) => Portals().Single(p => p.Lmap?._levelID == id);

    public static Camera Camera => Rotorline.Engine.Camera.Main!;

    /// <summary>A tap where the portal shows on the screen (over the menu's swipe surface), as a player's.</summary>
    public void Tap(ChamberPortal portal)
    {
        var at = Camera.WorldToScreenPoint(portal.GetComponent<BoxCollider>()!.Bounds.Center);
        Assert.True(at.Z > 0f && at.X >= 0f && at.X <= 1280f, $"{portal.Lmap?._levelID} is not on screen ({at})");
        T.Host.UI.Events.InjectClick(new Vector2(at.X, at.Y));
        T.Frames(2);
    }

    /// <summary>Brings a portal on screen first (the menu's own move), then taps it.</summary>
    public void TapOnScreen(ChamberPortal portal)
    {
        FindMenu()!.MoveToPortal(portal.GameObject);
        T.Host.RunSeconds(0.6f);
        Tap(portal);
    }

    /// <summary>Drags across the middle of the screen by <paramref name="dx"/> pixels over <paramref name="frames"/> frames, then lets go.</summary>
    public void Swipe(float dx, int frames = 20)
    {
        var start = new Vector2(640f, 330f);
        var events = T.Host.UI.Events;
        events.InjectPointerDown(start);
        T.Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            events.InjectPointerMove(start + new Vector2(dx * i / frames, 0f));
            T.Frames(1);
        }
        events.InjectPointerUp(start + new Vector2(dx, 0f));
        T.Frames(1);
    }

    /// <summary>Presses and releases the back key (one frame down).</summary>
    public void PressBack() => T.PressKey(Key.Escape);

    /// <summary>The active pooled objects of that name (screens stay under the pool while they are up).</summary>
    public static List<GameObject> Active(string name)
    {
        var found = new List<GameObject>();
        var pool = ObjectPool.Instance.Transform;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).GameObject;
            if (child.Name == name && child.ActiveSelf) found.Add(child);
        }
        return found;
    }

    public static string TextOf(Text? text) => text!.Value;

    public void Dispose() => T.Dispose();
}
