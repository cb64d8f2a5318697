/*
 * Checks the career map's menu: which level it shows, when Play may start it and where its pop-ups
 * and Home lead. Tests set up progress in a MapWorld first and then call OpenMap, because the map
 * picks the level to open on from that progress. The menu keeps two things apart: ShownPortal is
 * the level whose details are up, while currSelectedLmap is the open level Play would start.
 * Whether something started is read from the recorded loads, the battery count and
 * CurrentGame.currentLevelData.
 */
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Rotorline.Game.Tests.World;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>The career map's menu: the level on show, Play and its rules, the way home.</summary>
public class ChamberMenuTests
{
    [Fact]
    public void ALockedPortal_ShowsItsDetailsWithPlayOff_AndTappingAnOpenOneTurnsPlayBackOn()
    {
        using var w = new MapWorld();
        // Completing "one" opens "two", so the map starts on "two", while "three" stays locked
        // behind it.
        w.Complete(false, "one");
        var menu = w.OpenMap();
        Assert.Equal("two", menu.currSelectedLmap!._levelID);
        Assert.True(menu.CanPlay);
        Assert.Equal(UIChamberSelectMenu.PlayIconOpen, menu.PlayButtonIcon!.Color);
        Assert.False(menu.LockedStrip!.ActiveSelf);

        w.Tap(w.Portal("three"));
        Assert.Same(w.Portal("three").GameObject, menu.ShownPortal);
        // The first number is the level's place in the career, and what follows the colon is its
        // name, which here happens to be "6".
        Assert.Equal("Level 3: 6", MapWorld.TextOf(menu.CurrLevelNameText));
        Assert.False(menu.CanPlay);
        Assert.Equal(UIChamberSelectMenu.PlayIconLocked, menu.PlayButtonIcon!.Color);
        Assert.True(menu.LockedStrip!.ActiveSelf);
        Assert.Equal("Complete Level 2 to open", MapWorld.TextOf(menu.LockedText));
        // The level Play would start stays the open one, but Play starts nothing while a locked level is shown.
        Assert.Equal("two", menu.currSelectedLmap!._levelID);
        menu.PlayLevel();
        Assert.Empty(w.Loads);
        // A refused Play must not cost a charge either.
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());

        w.Tap(w.Portal("two"));
        Assert.True(menu.CanPlay);
        Assert.False(menu.LockedStrip!.ActiveSelf);
    }

    /// <summary>The reward and bonus lines by what is done: a tenth of the cash once completed; "N/A" and the cover without a bonus.</summary>
    [Theory]
    [InlineData("one", false, false, "250", "Complete it with 4 seconds left", "2", false, false, false)]
    [InlineData("one", true, false, "25", "Complete it with 4 seconds left", "2", true, false, false)]
    [InlineData("one", true, true, "25", "Complete it with 4 seconds left", "2", true, true, true)]
    [InlineData("two", false, false, "555", "N/A", "0", false, false, true)]
    [InlineData("two", true, false, "55", "N/A", "0", true, false, true)]
    public void TheDetails_ShowTheRewardsAndTheMarks(string id, bool completed, bool bonusDone, string cash, string bonusLine, string gold,
        bool mainTick, bool bonusTick, bool cover)
    {
        using var w = new MapWorld();
        if (id == "two") w.Complete(false, "one"); // which opens it
        if (completed) w.Data.SetCompletionOfLevel(id, true);
        if (bonusDone) w.Data.SetBonusCompletionOfLevel(id, true);
        var menu = w.OpenMap();
        // The map may open on another level, so the one under test is tapped to bring up its
        // details.
        w.TapOnScreen(w.Portal(id));
        // The tenth is a whole number with the remainder dropped: 250 gives 25 and 555 gives 55.
        Assert.Equal((cash, bonusLine, gold), (MapWorld.TextOf(menu.MainRewardText), MapWorld.TextOf(menu.BonusObjectiveText), MapWorld.TextOf(menu.BonusRewardText)));
        // The cover has two causes: a bonus already done, as in the third case for "one", and a
        // level without a bonus, as for "two". Only the first comes with the bonus tick.
        Assert.Equal((mainTick, bonusTick, cover),
            (menu.MainObjTick!.GameObject.ActiveSelf, menu.BonusObjTick!.GameObject.ActiveSelf, menu.BonusObjCompleteCover!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("tutorial", "Tutorial", "Reach the finish line in time", 1)]
    [InlineData("two", "Level 2: Stones", "Collect 12 Stars", 2)]
    [InlineData("three", "Level 3: 6", "Dont crash more than 5 times", 1)]
    public void TheTitleCountsTheLevelsPlace_TheObjectiveFollowsItsKind_AndItsWeathersShowInBlack(string id, string title, string objective, int weathers)
    {
        using var w = new MapWorld();
        // No progress is recorded, so "two" and "three" are still locked. Their details must show
        // all the same.
        var menu = w.OpenMap();
        w.TapOnScreen(w.Portal(id));
        w.TapOnScreen(w.Portal(id)); // twice: the icons of the first showing went back
        Assert.Equal(title, MapWorld.TextOf(menu.CurrLevelNameText));
        Assert.Equal(objective, MapWorld.TextOf(menu.MainObjectiveText));
        Assert.Equal(objective, MapWorld.TextOf(menu.MainObjectiveTextQuick));
        // The container and the menu's own list are counted separately. Had the first showing left
        // its icons behind, "two" would have 4 here instead of 2.
        Assert.Equal(weathers, menu.WeatherIconsContainer!.ChildCount);
        Assert.Equal(weathers, menu.currWeatherIcons.Count);
        Assert.All(menu.currWeatherIcons, icon => Assert.Equal(Color.Black, icon.GetComponent<Image>()!.Color));
    }

    /// <summary>The level's class against the drone's: too low opens the class pop-up, whose OK goes to the drones.</summary>
    [Theory]
    [InlineData("DRONE_01", false)] // class C
    [InlineData("DRONE_06", true)] // class B
    [InlineData("DRONE_15", true)] // class S
    public void AClassBLevel_StartsOnlyWithADroneOfClassBOrBetter(string drone, bool starts)
    {
        using var w = new MapWorld();
        w.Complete(false, "one");
        // Chosen before Play is pressed, which compares the drone's class with the level's. Class
        // S passes for a class B level, so the rule is a minimum and not an exact match.
        CurrentGame.currSelectedDrone = drone;
        var menu = w.OpenMap();
        Assert.Equal("two", menu.currSelectedLmap!._levelID);
        menu.PlayLevel();
        if (starts)
        {
            Assert.Equal(new[] { "MainLevel" }, w.Loads);
            Assert.Same(menu.currSelectedLmap, CurrentGame.currentLevelData);
            // A start costs one charge, 10 - 1 = 9, and hands the level over through CurrentGame.
            Assert.Equal(9, GameManager.Instance.GetCurrentBatteryCount());
            Assert.Empty(MapWorld.Active("UI_InfoPopUp"));
            return;
        }
        Assert.Empty(w.Loads);
        Assert.Null(CurrentGame.currentLevelData);
        // The class is checked before anything is spent or set, so a refusal leaves charges and
        // current level as they were.
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
        var popUp = Assert.Single(MapWorld.Active("UI_InfoPopUp")).GetComponent<UIPopUpHelper>()!;
        Assert.Equal("Atleast <color=#00FF00FF>'B'</color> class drone required!", popUp.InfoText!.Value);
        Assert.Equal("ClassBIcon", popUp.OptionalIcon!.SpriteName);
        // Gives the pop-up time to finish its entrance before it is answered.
        w.T.Host.RunSeconds(0.8f);
        popUp.Ok();
        w.T.Frames(2);
        // The drones are reached by way of the main menu: the flag is set and the MainMenu scene
        // is loaded.
        Assert.True(GameManager.Instance.takeUserToDronesMenu);
        Assert.Equal(new[] { "MainMenu" }, w.Loads);
    }

    [Fact]
    public void WithNoCharge_PlayOpensTheBatteryScreen_AndStartsNothing()
    {
        using var w = new MapWorld();
        var menu = w.OpenMap();
        // Spent after the map has opened, so Play has to read the count when it is pressed.
        GameManager.Instance.ConsumeBatteryCharges(10);
        menu.PlayLevel();
        Assert.Empty(w.Loads);
        Assert.Null(CurrentGame.currentLevelData);
        Assert.Single(MapWorld.Active("UI_BatteryDetails"));
        Assert.Equal(0, GameManager.Instance.GetCurrentBatteryCount());
    }

    [Fact]
    public void WithNoOpenPortal_PlayIsOff_AndStartsNothing()
    {
        // Every level waits for one the catalogue does not have.
        string closed = MapWorld.Catalogue.Replace("unlockReqID=\"none\"", "unlockReqID=\"elsewhere\"", StringComparison.Ordinal);
        using var w = new MapWorld(closed);
        var menu = w.OpenMap();
        // With no open portal the map still shows one, but nothing is selected, so Play has no
        // level to start. That is a different case from a locked portal being shown next to an
        // open one.
        Assert.Null(ChamberPortal.LatestAvailablePortal);
        Assert.Same(w.Portal("seven").GameObject, menu.ShownPortal);
        Assert.Null(menu.currSelectedLmap);
        Assert.False(menu.CanPlay);
        menu.PlayLevel();
        Assert.Empty(w.Loads);
        Assert.Equal(10, GameManager.Instance.GetCurrentBatteryCount());
    }

    /// <summary>The offer of the new drones: on the sixth level of the career only, with the first drone, once.</summary>
    [Theory]
    [InlineData("six", "DRONE_01", 0, true)]
    [InlineData("three", "DRONE_01", 0, false)] // the level named "6" is the third
    [InlineData("six", "DRONE_02", 0, false)]
    [InlineData("six", "DRONE_01", 1, false)]
    public void TheNewDronesOffer_ComesOnTheSixthLevelOnce_WhileTheFirstDroneFlies(string id, string drone, int offeredBefore, bool offered)
    {
        using var w = new MapWorld();
        // Everything before the level is done: the map opens on it.
        w.Complete(true, MapWorld.Ids[..Array.IndexOf(MapWorld.Ids, id)]);
        // The drone and the hint must be in place before OpenMap, since the offer is made as the
        // map comes up.
        CurrentGame.currSelectedDrone = drone;
        // 0 means not offered yet. Making the offer writes 1, which is what holds it back in the
        // last case.
        Prefs.SetInt("NewDronesHint", offeredBefore);
        var menu = w.OpenMap();
        Assert.Same(w.Portal(id).GameObject, menu.ShownPortal);
        var asks = MapWorld.Active("UI_ConfirmMenu");
        Assert.Equal(offered ? 1 : 0, asks.Count);
        if (!offered) return;
        Assert.Equal("Level 6: Pillars", MapWorld.TextOf(menu.CurrLevelNameText));
        var ask = asks[0].GetComponent<UIPopUpHelper>()!;
        Assert.Equal(VOK_ZB_Strings.WOULD_YOU_LIKE_TO_SEE_THEM, ask.InfoText!.Value);
        Assert.Equal(VOK_ZB_Strings.NEW_DRONES_UNLOCKED, ask.PopUpTitle!.Value);
        Assert.Equal(1, Prefs.GetInt("NewDronesHint"));

        // Once: back to the sixth level, nothing more is offered.
        ask.Cancel();
        w.T.Host.RunSeconds(0.8f);
        // Leaves the sixth level and returns, which shows it anew. The hint is now 1, so no second
        // offer appears.
        w.TapOnScreen(w.Portal("five"));
        w.TapOnScreen(w.Portal("six"));
        Assert.Empty(MapWorld.Active("UI_ConfirmMenu"));
        Assert.Empty(w.Loads);
    }

    [Fact]
    public void SayingYesToTheNewDrones_OpensTheGarageFromTheMainMenu()
    {
        using var w = new MapWorld();
        // The first six ids run from the tutorial to "five", which leaves "six" as the level the
        // map opens on.
        w.Complete(true, MapWorld.Ids[..6]);
        w.OpenMap();
        var ask = Assert.Single(MapWorld.Active("UI_ConfirmMenu")).GetComponent<UIPopUpHelper>()!;
        ask.Confirm();
        w.T.Frames(2);
        Assert.True(GameManager.Instance.takeUserToDronesMenu);
        Assert.Equal(new[] { "MainMenu" }, w.Loads);
    }

    [Fact]
    public void HomeAndTheBackKey_GoBackToTheMainMenu()
    {
        using var w = new MapWorld();
        var menu = w.OpenMap();
        // The load is requested at once, but the scene changes some frames later. The menu is
        // still there in between and can be pressed again.
        w.PressBack();
        Assert.Equal(new[] { "MainMenu" }, w.Loads);
        menu.HomeButton(); // pressed again on the way out: one load is enough
        Assert.Equal(new[] { "MainMenu" }, w.Loads);
        Assert.True(w.T.Host.RunUntil(() => w.T.Host.Scenes.ActiveSceneName == "MainMenu", 3f));
        Assert.Null(MapWorld.FindMenu());
        // The menu is gone from the scene, but the reference kept here still shows that it let go
        // of its weather icons.
        Assert.Empty(menu.currWeatherIcons);
    }
}
