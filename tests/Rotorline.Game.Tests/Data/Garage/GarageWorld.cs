using System.Numerics;
using System.Text;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>
/// The game booted (all but the world generator) into its main menu scene, with the showcase stage, the real
/// templates and pool, and optionally a drone catalogue of the test's own (ids of the shipped drones, so their
/// templates exist).
/// </summary>
internal sealed class GarageWorld
{
    public const string TestCatalogue = "Test/GarageDrones";

    /// <param name="withWorld">Boot the world generator too, for a test that goes on into a session (its scene's sky and lights answer to it).</param>
    public GarageWorld(TestHost t, string? catalogue = null, bool withWorld = false)
    {
        T = t;
        GameScenes.Register(t.Host);
        if (catalogue != null) t.Host.Resources.RegisterText(TestCatalogue, catalogue);
        Parent = withWorld ? GameBoot.BuildParent() : GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        GameBoot.StartNow(t.Host, Parent, service =>
        {
            if (catalogue != null && service is DronesDataManager drones) drones.DronesDataXML = TestCatalogue;
        });
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.MainMenu));
        t.Frames(3);
        Room = t.Host.Scenes.FindFirst<DroneStageRoom>()!;
        Assert.NotNull(Room);
    }

    public TestHost T { get; }
    public GameObject Parent { get; }
    public DroneStageRoom Room { get; }
    /// <summary>The information pop-up on screen: its text and icon, or null when none is up.</summary>
    public (string Text, string? Icon)? InfoPopUp()
    {
        if (Find("UI_InfoPopUp") is not { ActiveInHierarchy: true } popUp) return null;
        var helper = popUp.GetComponent<UIPopUpHelper>()!;
        return (helper.InfoText!.Value, helper.OptionalIcon?.Sprite?.Name);
    }

    public ObjectPool Pool => ObjectPool.Instance;

    /// <summary>
    /// The main menu's Drones button, then the frames for the menu to come up and its strip to build. The
    /// first-opening hint is taken as seen unless <paramref name="hint"/> asks for it.
    /// </summary>
    public UIDroneSelectMenu OpenMenu(int frames = 40, bool hint = false)
    {
        if (!hint && Prefs.GetInt(UIDroneSelectMenu.TutorialPref, 0) == 0) Prefs.SetInt(UIDroneSelectMenu.TutorialPref, 1);
        var main = MainMenuObject();
        main.GetComponent<MainMenu>()!.DronesButton();
        // The main menu slides out first; the selection menu is taken once it is gone.
        Assert.True(T.Host.RunUntil(() => MenuOrNull() != null, 3f), "the drone menu did not come up");
        if (frames > 0) T.Host.RunUntil(() => MenuOrNull() is { } m && m.GetComponent<UIAnimator>()!.IsInteractable, 3f);
        var menu = MenuOrNull();
        Assert.NotNull(menu);
        T.Frames(frames);
        return menu!;
    }

    /// <summary>The selection menu's Customize on the saved selection, then the frames for the customization menu to come up.</summary>
    public UIDroneCustomizeMenu OpenCustomize()
    {
        OpenMenu().OpenCustomizeMenu();
        Assert.True(T.Host.RunUntil(() => CustomizeOrNull() is { } m && m.GetComponent<UIAnimator>()!.IsInteractable, 3f), "the customization menu did not come up");
        T.Frames(2);
        return CustomizeOrNull()!;
    }

    public UIDroneCustomizeMenu? CustomizeOrNull()
        => Find(UIDroneCustomizeMenu.MenuName) is { ActiveInHierarchy: true } go ? go.GetComponent<UIDroneCustomizeMenu>() : null;

    public GameObject MainMenuObject()
    {
        Assert.True(T.Host.RunUntil(() => Find("UI_MainMenu") is { ActiveInHierarchy: true }, 3f), "no main menu");
        return Find("UI_MainMenu")!;
    }

    public UIDroneSelectMenu? MenuOrNull() => Find(UIDroneSelectMenu.MenuName) is { ActiveInHierarchy: true } go ? go.GetComponent<UIDroneSelectMenu>() : null;

    public GameObject? Find(string path) => T.Host.Scenes.FindObjectAnywhere(path);

    public static UIDroneQuickSelectScroller Strip(UIDroneSelectMenu menu) => menu.GetComponentInChildren<UIDroneQuickSelectScroller>()!;

    public void GiveCash(int amount) => ResourceManager.Instance.GiveCash(amount);

    public void GiveGold(int amount) => ResourceManager.Instance.GiveGold(amount);

    public static int Cash => ResourceManager.Instance.Cash;

    public static int Gold => ResourceManager.Instance.Gold;

    public void ReachLevel(int level) => ProgressionManager.Instance.GiveXP(ProgressionManager.GetCumulativeXPForLevel(level) - ProgressionManager.Instance.XP);

    public static bool Bought(string id) => GameDataManager.Instance.GetDroneDataFor(id)?.isBought ?? false;

    public static void Click(TestHost t, GameObject target)
    {
        t.Host.UI.Events.InjectClick(target);
        t.Frames(1);
    }

    public static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>A catalogue in the shipped format: the first drone is the default one.</summary>
    public static string Catalogue(params string[] drones)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Drones>");
        foreach (var d in drones) sb.Append(d);
        return sb.Append("</Drones>").ToString();
    }

    public static string Drone(string id, string cls = "C", int cash = 0, int gold = 0, int level = 1, int power = 30, string extra = "")
        => $"<Drone><ID>{id}</ID><Name>Drone {id}</Name><Class>{cls}</Class><Power>{power}</Power><Handling>40</Handling><Aerodynamics>20</Aerodynamics>"
           + (cash > 0 ? $"<CostInCash>{cash}</CostInCash>" : "") + (gold > 0 ? $"<CostInGold>{gold}</CostInGold>" : "")
           + $"<LevelReq>{level}</LevelReq><Paint>#3FA7D6</Paint>{extra}</Drone>";

    /// <summary>The price cases: cash 300, 0 cash and 300 gold, no price at all, cash 500 from level 5, a class B drone.</summary>
    public static string PriceCatalogue() => Catalogue(
        Drone("DRONE_01", extra: "<IsDefaultDrone/>"),
        Drone("DRONE_02", cash: 300, power: 26),
        Drone("DRONE_03", gold: 300),
        Drone("DRONE_04"),
        Drone("DRONE_05", cash: 500, level: 5),
        Drone("DRONE_06", "B", cash: 100, extra: "<NotCustomizable/>"));

    /// <summary>The balance of an item straight from the store.</summary>
    public static int Balance(string item) => VirtualStorage.GetItemBalance(item);
}
