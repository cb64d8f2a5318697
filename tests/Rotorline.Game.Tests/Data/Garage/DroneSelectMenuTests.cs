/*
 * Opens the drone selection menu in a booted game, works it through its methods, its buttons or
 * the Escape key, and checks the result against the stage, the selection, the wallet and the save.
 * A test starts a TestHost, builds a GarageWorld on it and reads much of the outcome from static
 * state such as CurrentGame and GameDataManager.Instance. Two ids run through it all: the viewed
 * drone changes with each page, while the selected one moves only to a drone that is owned.
 * Closing a menu takes simulated time, so the tests run the host before they check what is open.
 */
using System.Globalization;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>The drone selection menu over the showcase stage, opened from the main menu of a booted game.</summary>
public class DroneSelectMenuTests
{
    [Fact]
    public void Drones_OpensTheMenuOnTheSavedSelection_WithTheStageShowingIt()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();

        // Nothing was bought or selected beforehand, so this is the selection a new save starts
        // with. It is also the first drone in the menu, which is why Prev is hidden below.
        Assert.Equal("DRONE_01", CurrentGame.currViewingDrone);
        Assert.Equal("DRONE_01", w.Room.currDisplayingDrone!.Name);
        Assert.True(w.Room.currDisplayingDrone.ActiveInHierarchy);
        Assert.Equal(Drone.DroneMode.Showcase, w.Room.currDisplayingDrone.GetComponent<Drone>()!.Mode);
        // The showcased model is registered as the local player's drone script while LocalPlayer
        // stays null: there is a drone to look at, but nobody is flying it.
        Assert.Same(w.Room.currDisplayingDrone.GetComponent<Drone>(), GameManager.Instance.LocalPlayerDroneScript);
        Assert.Null(GameManager.Instance.LocalPlayer);
        Assert.False(w.Room.autoMove);
        Assert.False(menu.PrevButtonObj!.ActiveSelf);
        Assert.True(menu.NextButtonObj!.ActiveSelf);
        Assert.False(menu.BuyButtonObj!.ActiveSelf);
        Assert.True(menu.CustomizeButtonObj!.ActiveSelf);
        Assert.True(menu.DoneButton!.Interactable);
        Assert.Equal("Sparrow", w.Find("UI_DroneSelectMenu/Title/Name/Text")!.GetComponent<Text>()!.Value);
        Assert.False(w.Find("UI_MainMenu") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void ViewingAnOwnedDroneSelectsIt_PagingOnToALockedOneKeepsIt_AndBackRestoresIt()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        // Marked as bought before the menu opens and without payment. DRONE_02 stays locked, so
        // the two steps below pass over a locked drone before they reach an owned one.
        GameDataManager.Instance.SetDroneBought("DRONE_03");
        var menu = w.OpenMenu();

        menu.LoadNextDrone();
        menu.LoadNextDrone();
        Assert.Equal("DRONE_03", CurrentGame.currSelectedDrone);
        Assert.Equal("DRONE_03", GameDataManager.Instance.GetCurrentSelectedDroneID());

        // Viewed and selected now differ: DRONE_04 is on the stage, but it is not owned, so
        // DRONE_03 stays selected.
        menu.LoadNextDrone();
        Assert.Equal("DRONE_04", CurrentGame.currViewingDrone);
        Assert.Equal("DRONE_04", w.Room.currDisplayingDrone!.Name);
        Assert.Equal("DRONE_03", CurrentGame.currSelectedDrone);

        // The model and the viewed id return to DRONE_03 at once; the menu itself is only checked
        // as closed after a second of running.
        menu.GoBackWithPrevSelected();
        Assert.Equal("DRONE_03", w.Room.currDisplayingDrone!.Name);
        Assert.Equal("DRONE_03", CurrentGame.currViewingDrone);
        t.Host.RunSeconds(1f);
        Assert.Null(w.MenuOrNull());
        Assert.True(w.MainMenuObject().ActiveInHierarchy);
        Assert.True(w.Room.autoMove);
        Assert.Equal("DRONE_03", DronesDataManager.Instance.GetCurrentSelectedDrone());
    }

    [Fact]
    public void ALockedDrone_GreysDone_ShowsTheLock_AndHidesCustomize()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();

        // DRONE_02 is not owned in a new save, so one step is enough to reach a locked drone.
        // Stepping back then proves that each locked sign is undone, not just set.
        menu.LoadNextDrone();
        Assert.True(menu.LockObj!.ActiveSelf);
        Assert.False(menu.DoneButton!.Interactable);
        Assert.Equal(UIDroneSelectMenu.LockedDoneColor, menu.DoneButtonImg!.Color);
        Assert.False(menu.CustomizeButtonObj!.ActiveSelf);
        Assert.False(menu.OwnedObj!.ActiveSelf);

        menu.LoadPrevDrone();
        Assert.False(menu.LockObj.ActiveSelf);
        Assert.True(menu.DoneButton.Interactable);
        Assert.Equal(Color.White, menu.DoneButtonImg.Color);
    }

    /// <summary>
    /// Both drones cost 300 in the test's price catalogue. 400 cash leaves 100 and 300 gold leaves
    /// exactly 0, while 299 gold is one short and the 5000 cash beside it does not help, because
    /// the currencies do not stand in for each other.
    /// </summary>
    public static TheoryData<string, int, int, bool, string, int, int> Purchases => new()
    {
        // drone, cash held, gold held, bought?, price icon, cash after, gold after
        { "DRONE_02", 400, 0, true, "DollarCoin", 100, 0 },
        { "DRONE_02", 250, 0, false, "DollarCoin", 250, 0 },
        { "DRONE_03", 0, 300, true, "GoldCoin", 0, 0 },
        { "DRONE_03", 5000, 299, false, "GoldCoin", 5000, 299 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buy_PaysInTheDronesCurrency_OrSaysWhatIsMissing(string id, int cash, int gold, bool buys, string icon, int cashAfter, int goldAfter)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
        w.GiveCash(cash);
        w.GiveGold(gold);
        var menu = w.OpenMenu();
        // Goes straight to the drone by its id instead of paging to it; the price, its icon and
        // the Buy button are filled in by this call.
        menu.LoadDroneData(id);
        Assert.True(menu.BuyButtonObj!.ActiveSelf);
        Assert.Equal(icon, menu.PriceTypeIcon!.SpriteName);
        Assert.Equal("300", menu.PriceText!.Value);
        Assert.Equal(VOK_ZB_Strings.BUY, menu.BuyButtonText!.Value);

        // A real click on the button, so the listener that the menu attached is tested along with
        // the purchase.
        GarageWorld.Click(t, menu.BuyButton!.GameObject);
        Assert.Equal(buys, GarageWorld.Bought(id));
        Assert.Equal(cashAfter, GarageWorld.Cash);
        Assert.Equal(goldAfter, GarageWorld.Gold);
        if (buys)
        {
            // Buying also selects the drone and refreshes the buttons without another page turn.
            Assert.Equal(id, CurrentGame.currSelectedDrone);
            Assert.False(menu.BuyButtonObj.ActiveSelf);
            Assert.True(menu.DoneButton!.Interactable);
            Assert.True(menu.CustomizeButtonObj!.ActiveSelf);
            Assert.Null(w.InfoPopUp());
        }
        else
        {
            bool isCash = icon == "DollarCoin";
            // The pop-up names the shortfall, not the price: 300 - 250 gives 50 cash, and 300 -
            // 299 gives 1 gold.
            string missing = (300 - (isCash ? cash : gold)).ToString(CultureInfo.InvariantCulture);
            string text = string.Format(CultureInfo.InvariantCulture, isCash ? VOK_ZB_Strings.CASH_REQUIRED : VOK_ZB_Strings.GOLD_REQUIRED, missing);
            Assert.Equal((text, isCash ? "DollarStack" : "GoldBarStack"), w.InfoPopUp());
            Assert.True(menu.LockObj!.ActiveSelf);
            Assert.False(menu.DoneButton!.Interactable);
            Assert.Equal("DRONE_01", CurrentGame.currSelectedDrone);
        }
    }

    [Fact]
    public void ThePurchaseIsWrittenAndTheBoughtDroneIsTheOneTheNextRunFlies_WithBotsOfItsClass()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue(), withWorld: true);
        w.GiveCash(1000);
        var menu = w.OpenMenu();
        menu.LoadDroneData("DRONE_06");
        menu.BuyDrone("DRONE_06");
        Assert.False(menu.CustomizeButtonObj!.ActiveSelf); // not customizable
        menu.SelectAndReturnToMainMenu();
        t.Host.RunSeconds(1f);

        // The save on disk already has it, bought and selected.
        var saved = File.ReadAllBytes(Path.Combine(t.DataFolder, "ZBData.ZBS"));
        // The save is searched as text for the id, so the id has to stand in the file in readable
        // form.
        Assert.Contains("DRONE_06", System.Text.Encoding.UTF8.GetString(saved), StringComparison.Ordinal);
        Assert.Equal("DRONE_06", GameDataManager.Instance.GetCurrentSelectedDroneID());

        // The level's data is set before LoadLevel, so that it is in place when the scene starts.
        CurrentGame.currentLevelData = new LevelMap { _gameType = GameType.Highscore };
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        Assert.True(t.Host.RunUntil(() => t.Host.Scenes.ActiveSceneName == nameof(GameLevels.MainLevel), 10f));
        t.Host.RunSeconds(0.5f);
        Assert.Equal("DRONE_06", GameManager.Instance.LocalPlayer!.Name);
        // The participants include the player, who is filtered out here. A participant's name is
        // its drone id, which is what lets the class be looked up from the bot's name below.
        var bots = BotManager.Instance.raceParticipants.Where(p => p != GameManager.Instance.LocalPlayer).ToList();
        Assert.Equal(6, bots.Count);
        Assert.All(bots, b => Assert.Equal(DroneData.DroneClass.B, DronesDataManager.Instance.GetDroneClassForDrone(b.Name)));
        // The showcase model went back to the pool with the menu scene; the camera stayed in its scene.
        Assert.DoesNotContain(t.Host.Scenes.FindAll<Drone>(), d => d.Mode == Drone.DroneMode.Showcase && d.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AKillAtAnyInstantOfAPurchase_LeavesTheDroneToBuy_OrBoughtAndPaidFor()
    {
        // Started again from the files as a kill at each write of the purchase leaves them: never the price
        // taken for a drone still locked, never the drone without its price.
        using var folder = new TempFolder();
        // Declared outside the block because the copies must outlive the first host, which is
        // closed before any of them is started.
        Data.KillMoments moments;
        using (var t = new TestHost(folder.Path))
        {
            var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
            w.GiveCash(1000);
            var menu = w.OpenMenu();
            menu.LoadDroneData("DRONE_06");
            // Recording starts only now, after the cash was given and the menu opened, so the
            // moments cover the writes of the purchase and not those of the setup.
            moments = new Data.KillMoments(folder.Path);
            menu.BuyDrone("DRONE_06");
            moments.Stop();
            Assert.Equal(900, GarageWorld.Cash);
        }
        using var copies = moments;
        var outcomes = new List<bool>();
        foreach (var (at, copy) in moments.Moments)
        {
            using var t = new TestHost(copy);
            _ = new GarageWorld(t, GarageWorld.PriceCatalogue());
            bool bought = GameDataManager.Instance.GetDroneDataFor("DRONE_06")!.isBought;
            // DRONE_06 costs 100, so only two states are allowed: bought with 900, or locked with
            // 1000. Any other amount means that the price and the drone were saved apart.
            Assert.True(GarageWorld.Cash == (bought ? 900 : 1000), $"killed {at}: drone {(bought ? "bought" : "locked")} with {GarageWorld.Cash} cash");
            outcomes.Add(bought);
        }
        // The first moment must still be locked and the last one bought. Otherwise the loop could
        // pass on copies that all lie on the same side of the purchase.
        Assert.Equal([false, true], new[] { outcomes[0], outcomes[^1] });
    }

    [Fact]
    public void BelowTheLevelRequirement_TheLevelShowsAndNoBuy_OnceReached_BuyAtThePrice()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
        w.GiveCash(1000);
        var menu = w.OpenMenu();

        menu.LoadDroneData("DRONE_05");
        Assert.True(menu.LevelReqObj!.ActiveSelf);
        Assert.Equal("5", menu.LevelReqText!.Value);
        Assert.False(menu.BuyButtonObj!.ActiveSelf);
        Assert.Null(menu.BuyDroneID);
        // Called directly, past the hidden button: BuyDrone has to refuse by itself, even though
        // 1000 cash covers the price of 500.
        menu.BuyDrone("DRONE_05");
        Assert.False(GarageWorld.Bought("DRONE_05"));
        Assert.Equal(1000, GarageWorld.Cash);

        w.ReachLevel(5);
        Assert.Equal(5, ProgressionManager.Instance.CurrLevel);
        // Paging to DRONE_04 and back loads DRONE_05 again, this time against level 5, which
        // exactly meets the requirement.
        menu.LoadPrevDrone();
        menu.LoadNextDrone();
        Assert.False(menu.LevelReqObj.ActiveSelf);
        Assert.True(menu.BuyButtonObj.ActiveSelf);
        Assert.Equal("Buy", menu.BuyButtonText!.Value);
        Assert.Equal("500", menu.PriceText!.Value);
    }

    [Fact]
    public void ADroneWithNoPrice_HasNoBuy_SoItCannotChargeThePriceOfTheDroneBefore()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
        w.GiveCash(1000);
        var menu = w.OpenMenu();
        // Loaded first so that a price of 300 and a live Buy button are there to be left over when
        // the next drone has none.
        menu.LoadDroneData("DRONE_02");
        Assert.True(menu.BuyButtonObj!.ActiveSelf);

        menu.LoadDroneData("DRONE_04");
        Assert.False(menu.BuyButtonObj.ActiveSelf);
        Assert.True(menu.NotForSaleObj!.ActiveSelf);
        Assert.True(menu.LockObj!.ActiveSelf);
        // Hiding the button is not enough: a listener left on it could still buy DRONE_02.
        Assert.Equal(0, menu.BuyButton!.OnClick.ListenerCount);
        menu.BuyDrone("DRONE_04");
        // DRONE_02 has a price and the cash covers it, but it is no longer the drone on offer, so
        // this call must change nothing either.
        menu.BuyDrone("DRONE_02");
        Assert.Equal(1000, GarageWorld.Cash);
        Assert.False(GarageWorld.Bought("DRONE_04"));
        Assert.False(GarageWorld.Bought("DRONE_02"));
    }

    [Fact]
    public void ADroneWithoutASavedRecord_ShowsLocked_NotThePreviousDronesButtons()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        Assert.True(menu.CustomizeButtonObj!.ActiveSelf);
        // Takes the private dictionary by its name through reflection, so renaming the field or
        // changing its type breaks this test at run time, not when it is compiled.
        var records = (Dictionary<string, GDM_DroneData>)typeof(GameDataManager)
            .GetField("dronesDataDict", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(GameDataManager.Instance)!;
        records.Remove("DRONE_02");

        // With no record the menu must fall back to plain locked: no Buy, no level requirement,
        // and no Customize left over from DRONE_01.
        menu.LoadNextDrone();
        Assert.Equal("DRONE_02", CurrentGame.currViewingDrone);
        Assert.False(menu.CustomizeButtonObj.ActiveSelf);
        Assert.False(menu.BuyButtonObj!.ActiveSelf);
        Assert.False(menu.LevelReqObj!.ActiveSelf);
        Assert.True(menu.LockObj!.ActiveSelf);
        Assert.False(menu.DoneButton!.Interactable);
        Assert.Equal("DRONE_01", CurrentGame.currSelectedDrone);
    }

    [Fact]
    public void BuyingTwice_ChargesOnce()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
        w.GiveCash(1000);
        var menu = w.OpenMenu();
        menu.LoadDroneData("DRONE_02");
        // The button is kept from before the purchase, so that its click event can be invoked
        // after the sale. With the repeated BuyDrone call that makes two further attempts, and
        // 1000 - 300 = 700 shows that only the first was charged.
        var buy = menu.BuyButton!;
        menu.BuyDrone("DRONE_02");
        menu.BuyDrone("DRONE_02");
        buy.OnClick.Invoke();
        Assert.Equal(700, GarageWorld.Cash);
        Assert.True(GarageWorld.Bought("DRONE_02"));
    }

    /// <summary>
    /// The text is compared only where an icon is expected, so the word in the first row just
    /// labels it.
    /// </summary>
    public static TheoryData<string, string?, string?> Boosts => new()
    {
        // shipped drone, boost icon, "no bonus" shown? (null icon: no badge)
        { "DRONE_01", null, "none" },
        { "DRONE_03", "DollarCoin", "+5%" },
        { "DRONE_04", "XPStarWithText", "+5%" },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void TheBoostBadgeFollowsTheViewedDrone(string id, string? icon, string? text)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        // DRONE_03 has a badge, so loading it first proves that the next drone replaces or hides
        // it. In its own row it is simply loaded twice.
        menu.LoadDroneData("DRONE_03");
        menu.LoadDroneData(id);
        var reader = menu.GetComponentInChildren<UIDroneBoostReader>()!;
        Assert.Equal(icon != null, reader.BoostObj!.ActiveSelf);
        Assert.Equal(icon == null, reader.DroneBonusNAText!.ActiveSelf);
        if (icon != null)
        {
            Assert.Equal(icon, reader.BoostIcon!.Sprite?.Name);
            Assert.Equal(text, reader.BoostText!.Value);
        }
    }

    /// <summary>
    /// Two sliders share one bar: the upper holds the smaller of the two values and the lower the
    /// larger, so the difference shows as a tail. The tail's colour tells whether the viewed drone
    /// is weaker or stronger than the selected one.
    /// </summary>
    [Fact]
    public void TheBarsCompareTheViewedDroneWithTheSelectedOne()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t, GarageWorld.PriceCatalogue());
        var menu = w.OpenMenu();
        var power = menu.PowerSliderAdjuster!;
        var upper = power.UpperSlider!;
        var lower = power.LowerSlider!;
        Color Fill(Slider s) => s.FillRect!.GameObject.GetComponent<Image>()!.Color;

        menu.LoadDroneData("DRONE_02"); // power 26 against the selected 30: a red tail from 26 to 30
        Assert.Equal(26f, upper.Value);
        Assert.Equal(30f, lower.Value);
        Assert.Equal(power.NormalColor, Fill(upper));
        Assert.Equal(power.NegativeColor, Fill(lower));

        GameDataManager.Instance.SetDroneBought("DRONE_02");
        // Viewing an owned drone selects it, so this reload moves the yardstick from 30 to 26 for
        // the comparison below.
        menu.LoadDroneData("DRONE_02"); // now selected: 26 against 26
        menu.LoadDroneData("DRONE_03"); // 30 against 26: a blue tail
        Assert.Equal(26f, upper.Value);
        Assert.Equal(30f, lower.Value);
        Assert.Equal(power.PositiveColor, Fill(lower));
    }

    [Fact]
    public void TheCustomizeHint_ShowsOnTheFirstOpeningEverOnly_AndGoesWithTheMenu()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu(hint: true);
        var hint = menu.Hint;
        Assert.NotNull(hint);
        Assert.Equal(UIDroneSelectMenu.TutorialHintName, hint!.Name);
        // The preference is already written while the hint is still on show, so the hint counts as
        // seen without being dismissed.
        Assert.Equal(1, Prefs.GetInt(UIDroneSelectMenu.TutorialPref, 0));

        menu.SelectAndReturnToMainMenu();
        t.Host.RunSeconds(1f);
        Assert.False(hint.ActiveInHierarchy);

        // The same request for a hint, but the stored preference now holds it back, and the old
        // hint object must not come back either.
        menu = w.OpenMenu(hint: true);
        Assert.Null(menu.Hint);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void TheHintsButtonPutsItAway()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu(hint: true);
        var hint = menu.Hint!;
        t.Host.RunSeconds(0.6f);
        GarageWorld.Click(t, w.Find("UI_TutorialCustomizeDrone/Panel/Card/OK")!);
        t.Host.RunSeconds(1f);
        Assert.False(hint.ActiveInHierarchy);
        // The button closes only the hint; the selection menu beneath it stays open.
        Assert.NotNull(w.MenuOrNull());
    }

    [Fact]
    public void Customize_HandsTheDroneOnDisplayToTheCustomizationMenu()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var menu = w.OpenMenu();
        menu.OpenCustomizeMenu();
        // The change of menus takes time, so the host runs until the new one is active and the
        // test fails if that takes more than 3 seconds.
        Assert.True(t.Host.RunUntil(() => w.Find(UIDroneCustomizeMenu.MenuName) is { ActiveInHierarchy: true }, 3f));
        var customize = w.Find(UIDroneCustomizeMenu.MenuName)!.GetComponent<UIDroneCustomizeMenu>()!;
        // The very same Drone component is handed over, not a second model of the same drone.
        Assert.Same(w.Room.currDisplayingDrone!.GetComponent<Drone>(), customize.currDroneScript);
        Assert.Null(w.MenuOrNull());
        Assert.Null(w.InfoPopUp());
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call counts as a
    /// new press and not as a key still held.
    /// </summary>
    private static void PressEscape(TestHost t)
    {
        t.Host.Input.Pending.SetKey(Key.Escape, true);
        t.Frames(1);
        t.Host.Input.Pending.SetKey(Key.Escape, false);
        t.Frames(1);
    }

    [Fact]
    public void Escape_PutsTheHintAwayFirst_ThenLeavesAsBackDoes()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        GameDataManager.Instance.SetDroneBought("DRONE_02");
        var menu = w.OpenMenu(hint: true);
        var hint = menu.Hint!;
        t.Host.RunSeconds(0.6f);
        menu.LoadNextDrone(); // owned: selected at once
        menu.LoadNextDrone(); // not owned
        Assert.Equal("DRONE_02", CurrentGame.currSelectedDrone);

        // The first press is used up by the hint, so the menu must still be open afterwards.
        PressEscape(t);
        t.Host.RunSeconds(0.8f);
        Assert.False(hint.ActiveInHierarchy);
        Assert.NotNull(w.MenuOrNull());

        PressEscape(t);
        t.Host.RunSeconds(1f);
        Assert.Null(w.MenuOrNull());
        Assert.True(w.MainMenuObject().ActiveInHierarchy);
        // DRONE_03 was on view when the menu was left, yet the stage, the selection and the viewed
        // id all end on DRONE_02, the last owned drone.
        Assert.Equal("DRONE_02", w.Room.currDisplayingDrone!.Name);
        Assert.Equal("DRONE_02", CurrentGame.currSelectedDrone);
        Assert.Equal("DRONE_02", CurrentGame.currViewingDrone);
    }
}
