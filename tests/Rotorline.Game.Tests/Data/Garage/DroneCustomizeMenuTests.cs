/*
 * Drives the customization menu in a running garage, by clicks, by injected pointer and key input,
 * and by raising the menu parts' static events. A pick changes the preview on the displayed drone
 * and has the offer worked out again; taking the offer pays and saves, while changing tab or
 * leaving puts the saved look back. Tests therefore look at four things: the buy panel through
 * Shown, the drone itself, the saved record and the cash. Menus, pop-ups and the camera move over
 * time, so frames or seconds must run before their results are read.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;
using L = Rotorline.Game.DroneLightsData.LightType;

namespace Rotorline.Game.Tests.Garage;

/// <summary>The customization menu over the showcase stage, reached through the selection menu's Customize.</summary>
public class DroneCustomizeMenuTests
{
    private const string Menu = UIDroneCustomizeMenu.MenuName;

    /// <summary>The Sparrow's saved paint.</summary>
    private static readonly Color SavedPaint = VOK_Utilities.hexToColor("#3FA7D6");

    private static readonly Color Orange = Color.FromBytes(255, 128, 0);

    /// <summary>Raises one of the menu parts' static events as the part would.</summary>
    private static void Raise<T>(Type owner, string name, T value)
    {
        // An event's delegate lives in a private static field of the same name, which reflection
        // can read from outside the class. With no subscriber the value is null and nothing is
        // raised. The name is a plain string, so renaming the event breaks this at run time and
        // not at compile time.
        var field = owner.GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<T>?)field.GetValue(null))?.Invoke(value);
    }

    /// <summary>
    /// The menu applies the picked colour to whichever tab is open, so this serves for both the
    /// paint and the lights. No pointer is moved and no marker is placed.
    /// </summary>
    private static void Pick(Color colour) => Raise(typeof(UIColorPicker), "colorPicked", colour);

    private static Color Paint(Drone drone) => drone.paintableRenderers[0].Color;

    /// <summary>
    /// Gives upper-case digits without a leading #, while the catalogue's colours carry one. Tests
    /// therefore pass SavedPaint through here before comparing it with the drone.
    /// </summary>
    private static string Hex(Color c) => VOK_Utilities.colorToHex(c);

    /// <summary>Which of the drone's light sets burn: (normal, strobes).</summary>
    private static (bool Normal, bool Strobes) Burning(Drone drone)
        => (drone.Transform.Find("Controller/LightsNormal")!.GetComponent<ParticleSystem>()!.IsPlaying,
            drone.Transform.Find("Controller/LightsStrobes")!.GetComponent<ParticleSystem>()!.IsPlaying);

    /// <summary>
    /// The manager returns a copy, so a test that edits the result must hand it back with
    /// SetDroneCustomizationData.
    /// </summary>
    private static DroneCustomizationData Saved(string id = "DRONE_01") => GameDataManager.Instance.GetDroneCustomizationData(id)!;

    private static void Click(GarageWorld w, string path) => GarageWorld.Click(w.T, w.Find(Menu + "/" + path)!);

    /// <summary>The player's level reached, and the level-up pop-ups it brings put away (they would take the clicks).</summary>
    private static void LevelUp(GarageWorld w, int level)
    {
        w.ReachLevel(level);
        // One pop-up a level; each takes its close once it has come in.
        for (int i = 0; i < 10 && w.T.Host.Scenes.FindFirst<UILevelUpMenu>() != null; i++)
        {
            w.T.Host.RunSeconds(1f);
            foreach (var popUp in w.T.Host.Scenes.FindAll<UILevelUpMenu>()) popUp.CloseMenu();
        }
        w.T.Host.RunSeconds(1f);
    }

    /// <summary>
    /// Texts of an inactive part are given as null, so words left over from an earlier offer cannot
    /// match. All null with false means nothing is offered; false with a level means the offer is
    /// locked.
    /// </summary>
    private static (bool Buy, string? Label, string? Cost, string? Level) Shown(UIDroneCustomizeMenu m)
        => (m.BuyButtonObj!.ActiveSelf, m.BuyButtonObj.ActiveSelf ? m.BuyButtonText!.Value : null, m.BuyButtonObj.ActiveSelf ? m.BuyCostText!.Value : null,
            m.LevelReqObj!.ActiveSelf ? m.LevelReqText!.Value : null);

    [Fact]
    public void ItOpensOnThePaintTab_ADragRepaintsTheDrone_AndBuyGoesAgainForTheSavedColour()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.GiveCash(1000);
        var m = w.OpenCustomize();
        var drone = m.currDroneScript!;
        // The menu works on the very drone standing on the stage, so the paint checks below look
        // at what the player sees.
        Assert.Same(w.Room.currDisplayingDrone!.GetComponent<Drone>(), drone);
        Assert.True(m.ColorPicker!.ActiveSelf);
        Assert.False(m.ColorPickerForLight!.ActiveInHierarchy || m.DroneLightsMenu!.ActiveSelf || m.DroneNameplateMenu!.ActiveSelf);
        Assert.Equal((false, null, null, null), Shown(m));
        Assert.True(w.Find(Menu + "/Editor/Tabs/Paint")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(w.Room.autoMove);

        // Pressed inside and dragged out past the top left corner: the marker stays on the corner, and the colour is
        // the texture's top left pixel.
        var gradient = w.Find(Menu + "/Editor/PaintPicker/Gradient")!;
        var picker = gradient.GetComponent<UIColorPicker>()!;
        var screen = RectTransform.Of(gradient).ScreenRect;
        var events = t.Host.UI.Events;
        // The press must land inside the gradient for the picker to take the drag, hence a point
        // 30 percent across and halfway down.
        var start = new Vector2(screen.X + screen.Width * 0.3f, screen.Y + screen.Height * 0.5f);
        events.InjectPointerMove(start);
        events.InjectPointerDown(start);
        t.Frames(1);
        Assert.True(picker.Pointer!.ActiveSelf);
        // Four steps end 800 left of and 600 above the start. Pointer positions count downwards,
        // so the negative y leads up, past the top edge.
        for (int i = 1; i <= 4; i++)
        {
            events.InjectPointerMove(start + new Vector2(-200f, -150f) * i);
            t.Frames(1);
        }
        events.InjectPointerUp(start + new Vector2(-800f, -600f));
        t.Frames(1);
        var r = RectTransform.Of(gradient).Rect;
        // In the rectangle's own coordinates y counts upwards, so YMax is the top edge, unlike in
        // the pointer positions above.
        Assert.Equal(new Vector2(r.X, r.YMax), RectTransform.Of(picker.Pointer).AnchoredPosition);
        // The expected colour is read from the same shared texture at the corner point, so the
        // test does not depend on what the gradient looks like.
        var corner = UIColorPicker.ColorAt(ColorGradientTexture.Shared, r, new Vector2(r.X, r.YMax));
        Assert.Equal(corner, picker.colorRead);
        Assert.Equal(Hex(corner), Hex(Paint(drone)));
        Assert.Equal((true, VOK_ZB_Strings.BUY, "250", null), Shown(m));

        // Back to the saved colour, twice: nothing to buy.
        for (int i = 0; i < 2; i++)
        {
            // The second round shows that the offer comes back after it has gone. The loop ends on
            // orange, which leaves something to buy below.
            Pick(SavedPaint);
            Assert.Equal((false, null, null, null), Shown(m));
            Pick(Orange);
            Assert.True(m.BuyButtonObj!.ActiveSelf);
        }

        // Bought once, however many presses arrive.
        GarageWorld.Click(t, m.BuyButton!.GameObject);
        // After the click the saved colour equals the preview, so this second call finds no offer.
        // Cash is 1000 - 250 = 750; a second charge would leave 500.
        m.TakeOffer();
        Assert.Equal(750, GarageWorld.Cash);
        Assert.Equal("FF8000", Saved().paintData!._paintColorHex);
        Assert.Equal((false, null, null, null), Shown(m));
    }

    [Fact]
    public void Lights_StrobesBelowTheirLevelShowTheLock_ThenBuyFitAndRecolour()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.GiveCash(1000);
        var switched = new List<(Drone, L)>();
        // The handler is attached before the menu opens and may catch switches made while opening,
        // so the check below takes the last entry.
        Drone.droneSwitchOnLightType += (d, type) => switched.Add((d, type));
        var m = w.OpenCustomize();
        var drone = m.currDroneScript!;
        // False both when the tick is inactive and when it does not exist.
        var fitted = (string set) => w.Find($"{Menu}/Editor/LightsMenu/Sets/{set}/Fitted") is { ActiveSelf: true };

        Click(w, "Editor/Tabs/Lights");
        Assert.True(m.DroneLightsMenu!.ActiveSelf);
        Assert.False(m.ColorPicker!.ActiveSelf);
        Assert.False(m.ColorPickerForLight!.ActiveSelf); // the Sparrow has no lights: nothing to colour
        Assert.True(w.Find(Menu + "/Editor/LightsMenu/Sets/None")!.GetComponent<Toggle>()!.IsOn);
        Assert.True(fitted("None"));

        // Level 1: strobes (level 4 on class C) are shown on the drone but locked.
        Assert.Equal((false, false), Burning(drone));
        Click(w, "Editor/LightsMenu/Sets/Strobes");
        Assert.Equal((drone, L.Strobes), switched[^1]);
        Assert.Equal((false, true), Burning(drone)); // shown on the drone, locked or not
        Assert.True(m.ColorPickerForLight.ActiveSelf);
        Assert.Equal((false, null, null, "4"), Shown(m));
        LevelUp(w, 4);
        // Choosing another set and coming back has the offer worked out again, now at level 4.
        Click(w, "Editor/LightsMenu/Sets/Normal");
        Click(w, "Editor/LightsMenu/Sets/Strobes");
        Assert.Equal((true, VOK_ZB_Strings.BUY, "600", null), Shown(m));

        // Normal lights for their price; the tick moves to them.
        Click(w, "Editor/LightsMenu/Sets/Normal");
        Assert.Equal((true, false), Burning(drone));
        Assert.Equal((true, VOK_ZB_Strings.BUY, "300", null), Shown(m));
        // Cash is read here because the level-ups above may have changed it; the checks below
        // count the difference from this point.
        int cash = GarageWorld.Cash;
        GarageWorld.Click(t, m.BuyButton!.GameObject);
        Assert.Equal(cash - 300, GarageWorld.Cash);
        // Buying a set fits it too, so one purchase changes both the active type and the
        // ownership.
        Assert.Equal(L.Normal, Saved().activeLightType);
        Assert.True(Saved().lightsData![L.Normal]._isBought);
        Assert.True(fitted("Normal"));
        Assert.False(fitted("None"));

        // None for nothing; back to the bought lights in their old colour for nothing; a new colour for half.
        Click(w, "Editor/LightsMenu/Sets/None");
        // Fitting an owned set is an offer like the others, with a price of 0, and it has to be
        // taken before the saved look changes.
        Assert.Equal((true, VOK_ZB_Strings.FIT, "0", null), Shown(m));
        GarageWorld.Click(t, m.BuyButton.GameObject);
        Assert.Equal(L.None, Saved().activeLightType);
        Click(w, "Editor/LightsMenu/Sets/Normal");
        Assert.Equal((true, VOK_ZB_Strings.FIT, "0", null), Shown(m));
        // The new colour turns the free fitting into a recolour at half of 300.
        Pick(Orange);
        Assert.Equal((true, VOK_ZB_Strings.RECOLOR, "150", null), Shown(m));
        GarageWorld.Click(t, m.BuyButton.GameObject);
        Assert.Equal(cash - 300 - 150, GarageWorld.Cash);
        // Taking the recolour also fits the set, so the free fitting offered before it did not
        // have to be taken separately.
        Assert.Equal(("FF8000", L.Normal), (Saved().lightsData![L.Normal]._lightColorHex, Saved().activeLightType));
    }

    [Fact]
    public void ASetWithColoursOfItsOwn_HasNoColourPicker()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        // The sets are changed in a copy, which counts once it is handed back. That happens before
        // the menu opens, so the menu starts from these looks.
        var looks = Saved();
        foreach (var set in looks.lightsData!.Values) set._lightColType = DroneLightsData.LightColorType.Preconfigured;
        GameDataManager.Instance.SetDroneCustomizationData("DRONE_01", looks);
        var m = w.OpenCustomize();
        Click(w, "Editor/Tabs/Lights");
        Click(w, "Editor/LightsMenu/Sets/Normal");
        Assert.False(m.ColorPickerForLight!.ActiveSelf);
        // The hint tells the player why a chosen set shows no picker.
        Assert.Equal(UIDroneCustomizeMenu.PreconfiguredLightsHint, m.OfferHint!.Value);
    }

    /// <summary>Types as the keyboard does: through the devices' state, the path the desktop feeds the UI.</summary>
    private static void Type(TestHost t, string text)
    {
        // Pending input is taken up when a frame runs, so the text has no effect until the next
        // line.
        t.Host.Input.Pending.Type(text);
        t.Frames(1);
    }

    private static void Key(TestHost t, Key key)
    {
        // Press and release need a frame each. Set within the same frame, the release would
        // overwrite the press before anything had read it.
        t.Host.Input.Pending.SetKey(key, true);
        t.Frames(1);
        t.Host.Input.Pending.SetKey(key, false);
        t.Frames(1);
    }

    private static UIDroneCustomizeMenu OpenNameplate(GarageWorld w)
    {
        // One object serves as both the key source and the text source, so keys and typed
        // characters reach the UI from the same device state. Without it, what Type puts into the
        // host's input would not arrive at the field.
        var feed = new InputSystemUiSource(w.T.Host.Input);
        w.T.Host.UI.InputSource = feed;
        w.T.Host.UI.TextInput = feed;
        var m = w.OpenCustomize();
        Click(w, "Editor/Tabs/Nameplate");
        return m;
    }

    /// <summary>
    /// "Sh1t&lt;b&gt;Head" loses its angle brackets and stays in the field as "Sh1tbHead", while
    /// the drone shows "****bHead". "Zoom-Zoom_1.0xyz" has sixteen characters and is cut after the
    /// full stop, the twelfth.
    /// </summary>
    [Theory]
    [InlineData("ace pilot", "acepilot")]           // spaces go
    [InlineData("Sh1t<b>Head", "****bHead")]         // a filtered word, spelt with a look-alike; the tag's signs go
    [InlineData("Zoom-Zoom_1.0xyz", "Zoom-Zoom_1.")] // the marks stay; twelve at most
    public void ANameIsCleanedAsItIsTyped_FilteredOnTheDrone_AndOfferedFromItsLevel(string typed, string shown)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        // Level 2 is one short of the nameplate's level 3, so the lock shows first and the price
        // after the next level.
        LevelUp(w, 2);
        var m = OpenNameplate(w);
        var field = m.NamePlateIF!;
        var drone = m.currDroneScript!;
        Assert.True(w.Room.isFocusedOnNameplate);
        Assert.Equal("Rookie", field.Value);
        Assert.Equal((false, null, null, null), Shown(m));

        GarageWorld.Click(t, field.GameObject);
        // Typing adds to the text already there, so the saved name is cleared first.
        field.Value = "";
        Type(t, typed);
        // The field keeps the word as typed and the mask appears on the drone alone. The
        // replacement turns the expected drone text back into the field's text and does nothing
        // for rows without a mask.
        Assert.Equal(shown.Replace("****", "Sh1t", StringComparison.Ordinal), field.Value);
        Key(t, Rotorline.Engine.Key.Enter);
        Assert.NotNull(w.CustomizeOrNull()); // Enter ends the typing only
        Assert.Equal(shown, drone.nameplateText!.Text);
        Assert.Equal((false, null, null, "3"), Shown(m));
        LevelUp(w, 3);
        // Entering the field and ending the typing again has the offer worked out at level 3, with
        // the name unchanged.
        GarageWorld.Click(t, field.GameObject);
        Key(t, Rotorline.Engine.Key.Escape); // ends the typing; the menu stays
        Assert.NotNull(w.CustomizeOrNull());
        Assert.Equal((true, VOK_ZB_Strings.BUY, "400", null), Shown(m));

        // An empty plate is not for sale.
        GarageWorld.Click(t, field.GameObject);
        field.Value = "";
        Key(t, Rotorline.Engine.Key.Enter);
        Assert.Equal((false, null, null, null), Shown(m));

        // Another tab takes the camera back from the close-up, and the saved name back onto the drone.
        Click(w, "Editor/Tabs/Paint");
        Assert.Equal("Rookie", drone.nameplateText.Text);
        // The camera takes FocusSeconds to come back, so the flag is read a little after that.
        t.Host.RunSeconds(DroneStageRoom.FocusSeconds + 0.1f);
        Assert.False(w.Room.isFocusedOnNameplate);
    }

    [Fact]
    public void ByKeys_TheArrowsWalkThePickersMarker_AndTheNameFieldTypesWithoutMovingTheRing()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        LevelUp(w, 3);
        // At level 3 with this cash the new name can be bought, so a stray press on the buy button
        // further down would show as missing cash.
        w.GiveCash(1000);
        var m = OpenNameplate(w); // the tab's click leaves the tab selected: the keys typed meanwhile are not kept for the field
        Click(w, "Editor/Tabs/Paint");
        t.Host.RunSeconds(1f);
        var drone = m.currDroneScript!;
        var gradient = w.Find(Menu + "/Editor/PaintPicker/Gradient")!;
        var keys = gradient.GetComponent<UIColorPickerKeys>()!;
        var picker = gradient.GetComponent<UIColorPicker>()!;
        var focus = t.Host.UI.Focus;
        // The keys component takes the focus for the gradient, and it must hold it for the arrows
        // to move the marker.
        focus.Focus(keys);

        Key(t, Rotorline.Engine.Key.RightArrow);
        Key(t, Rotorline.Engine.Key.RightArrow);
        // The marker starts in the middle, at 0.5, and each press moves it by one part in
        // StepsAcross.
        Assert.Equal(0.5f + 2f / UIColorPickerKeys.StepsAcross, keys.At.X, 4);
        Assert.True(picker.Pointer!.ActiveSelf);
        Assert.NotEqual(Hex(SavedPaint), Hex(Paint(drone)));
        Assert.Equal(Hex(picker.colorRead), Hex(Paint(drone))); // the drone wears the colour under the marker
        // From the middle, half of StepsDown presses bring the marker to the bottom edge, where y
        // is 0.
        for (int i = 0; i < UIColorPickerKeys.StepsDown / 2; i++) Key(t, Rotorline.Engine.Key.DownArrow);
        Assert.Same(keys, focus.Focused);
        Assert.Equal(0f, keys.At.Y, 4);
        Key(t, Rotorline.Engine.Key.DownArrow); // nothing lies below: the marker stays at the edge
        Assert.Same(keys, focus.Focused);
        // The press at the edge did not count, so a full StepsDown leads from 0 to exactly 1.
        for (int i = 0; i < UIColorPickerKeys.StepsDown; i++) Key(t, Rotorline.Engine.Key.UpArrow);
        Assert.Equal(1f, keys.At.Y, 4);
        Key(t, Rotorline.Engine.Key.UpArrow); // from the top edge the ring moves on, to the tabs above
        Assert.IsType<Toggle>(focus.Focused);

        Click(w, "Editor/Tabs/Nameplate");
        t.Host.RunSeconds(1f);
        var field = m.NamePlateIF!;
        int cash = GarageWorld.Cash;
        focus.Focus(field);
        Key(t, Rotorline.Engine.Key.Enter); // as a click: the field takes the keyboard
        Assert.True(field.IsFocused);
        // The text goes after the saved name, giving "Rookie-7".
        Type(t, "-7");
        // While the field has the keyboard, an arrow must not move the focus and a space must
        // neither press a control nor enter the name.
        Key(t, Rotorline.Engine.Key.DownArrow);
        Key(t, Rotorline.Engine.Key.Space);
        Assert.Same(field, focus.Focused);
        Key(t, Rotorline.Engine.Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Rookie-7", drone.nameplateText!.Text);
        Assert.Equal(cash, GarageWorld.Cash); // the Enter that ended the typing pressed nothing
        Assert.NotNull(w.CustomizeOrNull());
    }

    [Fact]
    public void ASavedNameWithTags_IsShownLiterally_AndCostsNothing()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var looks = Saved();
        // Stored directly, the name skips the cleaning done while typing; it has tags and 22
        // characters, more than the field lets through.
        looks.namePlateData!._nameText = "<b>Ace</b><color=red>!";
        GameDataManager.Instance.SetDroneCustomizationData("DRONE_01", looks);
        var m = OpenNameplate(w);

        var text = m.NamePlateIF!.TextComponent!;
        Assert.Equal("<b>Ace</b><color=red>!", text.Value);
        // With rich text off, the tags are drawn as characters instead of being read as
        // formatting.
        Assert.False(text.RichText);
        Assert.Equal("<b>Ace</b><color=red>!", m.currDroneScript!.nameplateText!.Text);
        // The name must come through opening the tab unchanged. Cleaning it there would make it
        // differ from the saved one and bring up an offer.
        Assert.Equal((false, null, null, null), Shown(m));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOrEscape_PutsTheSavedLookBack_AndReturnsToTheSelectionMenu(bool escape)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var m = w.OpenCustomize();
        var drone = m.currDroneScript!;

        // A tab change drops an unpaid preview.
        Pick(Orange);
        Assert.Equal("FF8000", Hex(Paint(drone)));
        // The paint was not paid for, so opening another tab gives the drone its saved colour
        // back.
        Click(w, "Editor/Tabs/Lights");
        Assert.Equal(Hex(SavedPaint), Hex(Paint(drone)));

        Click(w, "Editor/LightsMenu/Sets/Strobes");
        Assert.Equal((false, true), Burning(drone));
        if (escape) Key(t, Rotorline.Engine.Key.Escape);
        else Click(w, "Back");
        // The selection menu comes in over some frames, so the test waits for it instead of
        // checking at once.
        Assert.True(t.Host.RunUntil(() => w.MenuOrNull() != null, 3f));
        Assert.Equal((false, false), Burning(drone)); // the Sparrow's own: none
        w.MenuOrNull()!.OpenCustomizeMenu();
        // The reopened menu must also have finished coming in, because input before that may not
        // be taken.
        Assert.True(t.Host.RunUntil(() => w.CustomizeOrNull() is { } again && again.GetComponent<UIAnimator>()!.IsInteractable, 3f));

        Pick(Orange);
        if (escape) Key(t, Rotorline.Engine.Key.Escape);
        else Click(w, "Back");
        // The saved colour is checked before waiting for the selection menu, so the drone must be
        // restored on leaving and not at some later point.
        Assert.Equal(Hex(SavedPaint), Hex(Paint(drone)));
        Assert.True(t.Host.RunUntil(() => w.MenuOrNull() != null, 3f));
        // The menu that was left gets half a second to go before it is expected to be gone.
        t.Host.RunSeconds(0.5f);
        Assert.Null(w.CustomizeOrNull());
        Assert.Equal("#3FA7D6", Saved().paintData!._paintColorHex);
        Assert.False(w.Room.autoMove); // the selection menu is up
        // The display starts moving by itself again once the selection menu is left too, not when
        // this menu closes.
        w.MenuOrNull()!.SelectAndReturnToMainMenu();
        t.Host.RunSeconds(1f);
        Assert.True(w.Room.autoMove);
    }

    [Fact]
    public void ShortOfCash_ThePopUpSaysWhatIsMissing_AndThePreviewStays()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        // The paint costs 250, so the pop-up must name the missing 150 and not the price.
        w.GiveCash(100);
        var m = w.OpenCustomize();
        Pick(Orange);
        GarageWorld.Click(t, m.BuyButton!.GameObject);
        t.Frames(2);
        string text = VOK_ZB_Strings.CASH_REQUIRED.Replace("{0}", "150", StringComparison.Ordinal);
        Assert.Equal((text, "DollarStack"), w.InfoPopUp());
        Assert.Equal(100, GarageWorld.Cash);
        Assert.Equal("#3FA7D6", Saved().paintData!._paintColorHex);
        // The refusal changes neither cash nor save, and the preview and its offer stay, so the
        // player can try again.
        Assert.Equal("FF8000", Hex(Paint(m.currDroneScript!)));
        Assert.True(m.BuyButtonObj!.ActiveSelf);
    }

    [Fact]
    public void WhatWasBought_IsOnTheDroneAfterARestart()
    {
        // The folder outlives both hosts; what the second one shows can come from the files of the
        // first.
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            var w = new GarageWorld(t);
            LevelUp(w, 3);
            // Topping up after the level-ups brings the cash to exactly 5000, whatever the levels
            // may have added.
            w.GiveCash(5000 - GarageWorld.Cash);
            var m = OpenNameplate(w);
            GarageWorld.Click(t, m.NamePlateIF!.GameObject);
            m.NamePlateIF.Value = "";
            Type(t, "Vesper-7");
            Key(t, Rotorline.Engine.Key.Enter);
            // Each offer is taken before the next tab is opened, because a tab change drops an
            // unpaid preview.
            m.TakeOffer();
            Click(w, "Editor/Tabs/Lights");
            Click(w, "Editor/LightsMenu/Sets/Normal");
            // The set is not owned yet, so the colour is included in its price of 300 and no
            // recolour is charged.
            Pick(Orange);
            m.TakeOffer();
            Click(w, "Editor/Tabs/Paint");
            Pick(Color.FromBytes(200, 30, 60));
            m.TakeOffer();
            // Name, lights and paint add up to 950, which leaves the 4050 expected after the
            // restart.
            Assert.Equal(5000 - 400 - 300 - 250, GarageWorld.Cash);
        }

        // The menu is not opened this time: the saved looks must be on the drone when the stage
        // puts it on display.
        using (var t = new TestHost(folder.Path))
        {
            var w = new GarageWorld(t);
            var drone = w.Room.currDisplayingDrone!.GetComponent<Drone>()!;
            // The bytes 200, 30 and 60 are C8, 1E and 3C in hexadecimal.
            Assert.Equal("C81E3C", Hex(Paint(drone)));
            Assert.Equal("Vesper-7", drone.nameplateText!.Text);
            Assert.Equal(L.Normal, drone.CurrSessionDCD!.activeLightType);
            Assert.Equal("FF8000", drone.CurrSessionDCD.lightsData![L.Normal]._lightColorHex);
            Assert.True(drone.CurrSessionDCD.lightsData[L.Normal]._isBought);
            Assert.Equal(4050, GarageWorld.Cash);
        }
    }

    [Fact]
    public void WithoutADrone_EveryHandlerSaysSoAndDoesNothing()
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        var m = w.OpenCustomize();
        // Takes the drone away while the menu stays open and its handlers remain attached.
        m.Initialize(null);
        // Entries logged before this point are skipped, so the count below is one warning for each
        // of the four events.
        int before = t.Log.Entries.Count;
        Pick(Orange);
        Raise(typeof(UILightTypeToggle), "lightTypeSelected", L.Normal);
        Raise(typeof(UINameplateEnterMenu), "textEntered", "Ace");
        Raise(typeof(UIDroneCustomizeTypeToggle), "droneCustomizeTypeSelected", CustomizeType.Lights);
        Assert.Equal(4, t.Log.Entries.Skip(before).Count(e => e.Level == LogLevel.Warning && e.Message == UIDroneCustomizeMenu.NoDroneMessage));
        Assert.False(m.BuyButtonObj!.ActiveSelf);
    }

    /// <summary>
    /// The rectangle is 30 by 20 for 3 by 2 pixels, so each covers 10 by 10. The point (15, 10)
    /// falls in column 1 and row 1 from the bottom, which is number 1 * 3 + 1 = 4. At (30, 19.9)
    /// the column would be 3 and is held at 2, giving 5; (-5, 50) is held at column 0 of row 1,
    /// giving 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]          // bottom left: the bottom row
    [InlineData(29.9f, 0f, 2)]
    [InlineData(30f, 19.9f, 5)]      // top right: the top row
    [InlineData(15f, 10f, 4)]        // the middle falls on the second column of the top row
    [InlineData(-5f, 50f, 3)]        // outside: kept inside the texture
    public void ThePixelUnderAPoint_CountsColumnsFromTheLeftAndRowsFromTheBottom(float x, float y, int expected)
    {
        // A 3 x 2 texture whose pixels carry their number in red; rows run from the top: 3 4 5 over 0 1 2.
        var pixels = new byte[3 * 2 * 4];
        int[] numbers = [3, 4, 5, 0, 1, 2];
        for (int i = 0; i < 6; i++)
        {
            // Each pixel takes four bytes, with red first and alpha last.
            pixels[i * 4] = (byte)numbers[i];
            pixels[i * 4 + 3] = 255;
        }
        var texture = UiTexture.FromPixels("Test", 3, 2, pixels);
        var colour = UIColorPicker.ColorAt(texture, new UiRect(0f, 0f, 30f, 20f), new Vector2(x, y));
        Assert.Equal(expected, colour.R8);
    }

    [Theory]
    [InlineData("Paint")]
    [InlineData("Lights")]
    [InlineData("Nameplate")]
    public void TheMenuHeldStill_AllocatesNothingFrameToFrame(string tab)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.OpenCustomize();
        Click(w, "Editor/Tabs/" + tab);
        // Two seconds let the opening and the tab change finish, so their allocations do not fall
        // into the measured frames.
        t.Host.RunSeconds(2f);
        // The counter covers the current thread, so it sees the frames because they run on the
        // test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("Paint", null)]
    [InlineData("Lights", "None")]
    [InlineData("Lights", "Normal")]
    [InlineData("Nameplate", null)]
    public void TheEditorCard_FitsWhatTheTabShows_AndKeepsItsTop(string tab, string? set)
    {
        using var t = new TestHost();
        var w = new GarageWorld(t);
        w.OpenCustomize();
        var card = w.Find(Menu + "/Editor")!;
        // The top edge is noted before the tab changes. The card may grow or shrink with its
        // content, but at the bottom.
        float top = RectTransform.Of(card).WorldRect.YMax;
        Click(w, "Editor/Tabs/" + tab);
        if (set != null) Click(w, "Editor/LightsMenu/Sets/" + set);
        t.Frames(1);

        var box = RectTransform.Of(card).WorldRect;
        Assert.Equal(top, box.YMax, 1);
        // Everything the tab shows lies on the card (its pictures drawn: the tabs' icons), and the card ends just
        // under the lowest of it.
        float lowest = float.MaxValue;
        foreach (var graphic in card.GetComponentsInChildren<Graphic>())
        {
            // The search includes the card itself, whose own picture reaches the bottom edge;
            // counting it would make the gap measured below 0.
            if (graphic.GameObject == card) continue;
            // A picture that names a sprite but has none loaded would pass the position checks
            // while showing nothing, so it is caught here.
            if (graphic is Image { SpriteName: { } sprite } image) Assert.True(image.Sprite != null, $"no sprite {sprite}");
            var r = RectTransform.Of(graphic.GameObject).WorldRect;
            Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"{graphic.GameObject.Name} lies off the card");
            lowest = MathF.Min(lowest, r.Y);
        }
        // The gap under the lowest graphic must lie between 20 and 40: less would crowd the edge,
        // and more would mean the card had not shrunk to its content.
        Assert.InRange(lowest - box.Y, 20f, 40f);
    }
}
