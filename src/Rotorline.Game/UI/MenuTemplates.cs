/*
 * Builds six menu screens in code and hands their builders to the resource store, from which they
 * can be asked for by name, as the main menu does with "UI_SettingsMenu" and "UI_QuitGameMenu".
 * Each builder starts with ScreenFrame, which gives the canvas and the card, then adds the
 * screen's own component to the root and fills the card with text, rows and buttons. The builders
 * decide only layout and wiring: what a click does lives in the component whose methods they
 * attach. Nothing built is kept here, so the canvas sort orders alone settle which open screen
 * covers another.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The settings screen, the credits, the pause menu, the quit question and the rating prompt, built by code in
/// the pop-ups' style (a navy card over a dimmed screen, sliding up from below) and registered under "UI/" + name.
/// </summary>
public static class MenuTemplates
{
    /// <summary>Draw order: over the main menu and the HUD, under the pop-ups they may open.</summary>
    public const int ScreenSortOrder = 100;

    /// <summary>Screens opened from another screen (the credits over the settings, the settings over the pause menu).</summary>
    public const int OverScreenSortOrder = 200;

    /// <summary>
    /// Anchors as fractions of the parent. Positions given with Centre count from the parent's
    /// middle, with y growing upwards, so a title sits at +380 and the bottom buttons at -370.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The middle of the parent's left edge. Pieces of a row use it so that their x is measured
    /// from where the row begins.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    /// <summary>
    /// Marks the answers that leave: Quit to menu in the pause menu and Quit in the quit question.
    /// </summary>
    private static readonly Color Red = Color.FromBytes(236, 92, 92);
    /// <summary>
    /// The dark fill of slider tracks and choice tiles, and of the "NO, THANKS" button. It follows
    /// the shared palette, so a change of DeepNavy changes these too.
    /// </summary>
    private static readonly Color Field = GameUiTemplates.DeepNavy;
    private static readonly Color Label = Color.FromBytes(200, 218, 240);
    private static readonly Color Box = Color.FromBytes(52, 78, 120);

    /// <summary>
    /// Stores the build methods themselves and calls none of them here. Each key is "UI/" plus the
    /// name its builder gives to the root, and callers ask the pool for that same name, so a rename
    /// has to be made in the key, the builder and the callers together.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate("UI/UI_SettingsMenu", BuildSettingsMenu);
        resources.RegisterTemplate("UI/UI_Credits", BuildCredits);
        resources.RegisterTemplate("UI/UI_ControlsMenu", BuildControlsMenu);
        resources.RegisterTemplate("UI/UI_PauseMenu", BuildPauseMenu);
        resources.RegisterTemplate("UI/UI_QuitGameMenu", BuildQuitGameMenu);
        resources.RegisterTemplate("UI/UI_RateOurGameMenu", BuildRateOurGameMenu);
    }

    // ---- Settings ------------------------------------------------------------------------------------------

    /// <summary>
    /// Sound and steering on the left (two volume sliders and mute, sensitivity and the inverted stick), the
    /// control scheme and the hand on the right, Credits and Close along the bottom; an "X" at the top right.
    /// </summary>
    public static GameObject BuildSettingsMenu()
    {
        // At order 200 the settings cover the pause menu, which sits at 100 and can open them.
        var root = ScreenFrame("UI_SettingsMenu", OverScreenSortOrder, new Vector2(1600f, 900f), out var card);
        // The component comes before the controls because the lines below store each control in
        // its fields and attach its methods as handlers.
        var menu = root.AddComponent<UISettings>();
        GameUiTemplates.Title(card, "Title", "SETTINGS", 72f, new Vector2(0f, 380f), Centre);

        // The two columns are 700 wide and centred at -400 and 400, so they span -750 to -50 and
        // 50 to 750: a gap of 100 between them and a margin of 50 to the card's edges.
        var sound = Column(card, "Sound", new Vector2(-400f, 20f));
        Heading(sound, "SOUND", 290f);
        // The range, and the value the slider starts on, come from the setting's Min, Max and
        // Default, not from what the player has saved. The "out" argument puts the row's value
        // text straight into the menu's field.
        menu.musicControl = SliderRow(sound, "Music", "MUSIC", 200f, GameSettings.MusicVolume, out menu.musicValueText, menu.SetMusicVolume);
        menu.soundEffectControl = SliderRow(sound, "Effects", "EFFECTS", 100f, GameSettings.SfxVolume, out menu.soundEffectValueText, menu.SetSoundEffectsVolume);
        // The handler gets the tick as it is, so true means that the mute box is ticked, whatever
        // the method's name suggests.
        menu.muteToggle = CheckRow(sound, "Mute", "MUTE ALL SOUND", 10f, menu.SetSoundOnOff);
        Heading(sound, "STEERING", -90f);
        menu.SensitivitySlider = SliderRow(sound, "Sensitivity", "SENSITIVITY", -180f, GameSettings.ControlSensitivity, out menu.sensitivityValueText, menu.SetSensitivity);
        // No handler is attached here, so a click changes only the tick; the menu reaches it
        // through invertYToggle.
        menu.invertYToggle = CheckRow(sound, "InvertY", "INVERT VERTICAL", -270f, null);

        var controls = Column(card, "Controls", new Vector2(400f, 20f));
        Heading(controls, "CONTROLS", 290f);
        // One group for the three schemes and a separate one for the hands below, so that a choice
        // in one leaves the other alone.
        var schemes = controls.GameObject.AddComponent<ToggleGroup>();
        // Tiles are 76 high and 90 apart: 205, 115 and 25. The last one ends at -13 and the hint
        // begins at -28, so a fourth scheme would land on the hint unless the lines below it move
        // too.
        float y = 205f;
        foreach (var type in new[] { GameControlType.Accelerometer, GameControlType.Joystick, GameControlType.Controller })
        {
            // The tile's object takes its name from the enum value, so renaming a value also
            // changes the path to its tile.
            var tile = Tile(controls, type.ToString(), UIControlTypeSelector.LabelFor(type), new Vector2(0f, y), new Vector2(640f, 76f), schemes);
            var selector = tile.GameObject.AddComponent<UIControlTypeSelector>();
            selector.controlType = type;
            selector.tg = tile;
            // Attached after the selector knows its scheme and its toggle, so a change can't reach
            // a selector that is only half set up.
            tile.OnValueChanged.AddListener(selector.OnToggle);
            y -= 90f;
        }
        // Starts empty and is left to the menu to fill. Its 80 units, from -28 down to -108, fit
        // between the last scheme tile and the HAND heading, whose top is at -110.
        menu.controlHintText = UiFactory.CreateText(Rect(controls, "Hint", new Vector2(0f, -68f), new Vector2(660f, 80f)), "Text", "", 28f, Label, TextAnchor.UpperLeft);
        menu.controlHintText.RaycastTarget = false;

        Heading(controls, "HAND", -140f);
        var hands = controls.GameObject.AddComponent<ToggleGroup>();
        // Two tiles 310 wide at -165 and 165 leave a gap of 20 and together span 640, the width of
        // one scheme tile above.
        float x = -165f;
        foreach (var hand in new[] { PlayerHandType.RightHanded, PlayerHandType.LeftHanded })
        {
            var tile = Tile(controls, hand.ToString(), UIPlayerHandTypeSelector.LabelFor(hand), new Vector2(x, -225f), new Vector2(310f, 76f), hands);
            var selector = tile.GameObject.AddComponent<UIPlayerHandTypeSelector>();
            selector.type = hand;
            selector.tg = tile;
            tile.OnValueChanged.AddListener(selector.SelectHandType);
            x += 330f;
        }

        PopUpTemplates.AnswerButton(card, "Credits", "CREDITS", new Vector2(-420f, -370f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.OpenCredits, new Vector2(360f, 100f), 44f);
        PopUpTemplates.AnswerButton(card, "Keys", "KEYS & PAD", new Vector2(0f, -370f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.OpenControls, new Vector2(360f, 100f), 44f);
        PopUpTemplates.AnswerButton(card, "Close", "CLOSE", new Vector2(420f, -370f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.CloseMenu, new Vector2(360f, 100f), 44f);
        // The X and the CLOSE button share one handler, so both ways out behave alike.
        PopUpTemplates.Close(card, menu.CloseMenu);
        return root;
    }

    // ---- Keys and pad buttons ------------------------------------------------------------------------------

    /// <summary>Slot columns of the controls page: the key, the second key, the pad button.</summary>
    private static readonly float[] SlotColumns = [-40f, 250f, 540f];

    /// <summary>
    /// "CONTROLS", a row an action (its name, then a button for its key, its second key and its pad button, each
    /// named "Key", "AltKey" and "Pad" under a row named after the action), the message line, Reset and Back, an X.
    /// </summary>
    public static GameObject BuildControlsMenu()
    {
        // Order 240 puts this page over the settings (200), whose KEYS & PAD button opens it.
        var root = ScreenFrame("UI_ControlsMenu", OverScreenSortOrder + 40, new Vector2(1600f, 940f), out var card);
        var menu = root.AddComponent<UIControlsMenu>();
        GameUiTemplates.Title(card, "Title", "CONTROLS", 68f, new Vector2(0f, 400f), Centre);
        // These headings are matched to SlotColumns by index, so both need the same length and
        // order; a heading more than there are columns would run past the end of the array.
        string[] heads = ["KEY", "SECOND KEY", "PAD"];
        for (int c = 0; c < heads.Length; c++)
        {
            var head = UiFactory.CreateText(Rect(card, "Head" + heads[c], new Vector2(SlotColumns[c], 318f), new Vector2(270f, 44f)), "Text", heads[c], 28f, GameUiTemplates.Orange);
            head.FontStyle = FontStyle.Bold;
            head.RaycastTarget = false;
        }
        // Rows are 56 high and 62 apart. The ninth sits at 256 - 8 * 62 = -240 and ends at -268,
        // above the message line, whose top is at -301. A tenth would end at -330 and run into it,
        // so more actions need a smaller step or a taller card.
        float y = 256f;
        foreach (var action in ControlBindings.Actions)
        {
            var row = Rect(card, action.ToString(), new Vector2(0f, y), new Vector2(1500f, 56f));
            // Measured from the row's left edge: centred at 200 and 360 wide, the label covers 20
            // to 380, well short of the first button, which begins at 580.
            var name = UiFactory.CreateText(UiFactory.CreateRect("Label", row, Left, new Vector2(200f, 0f), new Vector2(360f, 56f)).Transform, "Text", ControlBindings.Label(action), 30f, Color.White, TextAnchor.MiddleLeft);
            name.FontStyle = FontStyle.Bold;
            name.RaycastTarget = false;
            for (int c = 0; c < SlotColumns.Length; c++)
            {
                // The column index is cast to the slot, so the numeric order of BindingSlot has to
                // match SlotColumns and the headings. Were the enum reordered, a button under
                // "PAD" would edit another slot with no error.
                var which = (BindingSlot)c;
                var button = UiFactory.CreateButton(row, which.ToString(), "", Centre, new Vector2(SlotColumns[c], 0f), new Vector2(260f, 52f));
                var slot = button.GameObject.AddComponent<UIBindingSlot>();
                slot.action = action;
                slot.slot = which;
                slot.menu = menu;
                // Null if the button's graphic is not an Image. The label may be missing as well,
                // which is why its font size is set behind a check.
                slot.background = button.TargetGraphic as Image;
                slot.label = button.GetComponentInChildren<Text>();
                if (slot.label != null) slot.label.FontSize = 28f;
                button.OnClick.AddListener(slot.Click);
                button.GameObject.AddComponent<UIButton>();
                // The menu gets each slot in build order, row by row and within a row from key to
                // pad, and so can reach them without searching the tree.
                menu.slots.Add(slot);
                // Comes last, when the slot already has its action, menu, background and label.
                slot.Show(false);
            }
            y -= 62f;
        }
        menu.message = UiFactory.CreateText(Rect(card, "Message", new Vector2(0f, -326f), new Vector2(1480f, 50f)), "Text", UIControlsMenu.IdleText, 28f, UIControlsMenu.MessageColor);
        menu.message.RaycastTarget = false;
        PopUpTemplates.AnswerButton(card, "Reset", "RESET TO DEFAULTS", new Vector2(-250f, -400f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.ResetToDefaults, new Vector2(440f, 96f), 38f);
        PopUpTemplates.AnswerButton(card, "Back", "BACK", new Vector2(250f, -400f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.BackButton, new Vector2(360f, 96f), 44f);
        PopUpTemplates.Close(card, menu.BackButton);
        return root;
    }

    // ---- Credits -------------------------------------------------------------------------------------------

    /// <summary>The credits' text: the game's own generators first, then the libraries with their licences.</summary>
    public static readonly string CreditsText = string.Join("\n",
        "<b><size=46>ROTORLINE</size></b>",
        "Game, design and code: the Rotorline team.",
        "",
        "<b><color=#FF9C1C>Made with our own tools</color></b>",
        "Icons and panels: SpriteGen, shapes drawn from distance functions.",
        "Sound effects and music: SfxGen, a synthesiser of our own.",
        "Landscape blocks: BlockGen, the low-poly corridor builder.",
        "Catalogues: XmlCipher, for the drone and level files.",
        "",
        "<b><color=#FF9C1C>Built on</color></b>",
        "raylib by Ramon Santamaria and contributors: windows, drawing and sound. zlib licence.",
        "Raylib-cs, the C# bindings of raylib. zlib licence.",
        "MongoDB.Bson: the save files. Apache License 2.0.",
        "System.CommandLine: the desktop options. MIT licence.",
        ".NET, its runtime and libraries. MIT licence.",
        "DejaVu Sans, the font the game draws with. Bitstream Vera licence (free).",
        "",
        "<b><color=#FF9C1C>Tests and measuring</color></b>",
        "xUnit.net: the tests. Apache License 2.0.",
        "Microsoft.NET.Test.Sdk and its test platform. MIT licence.",
        "CsCheck: the random tests of the save readers. Apache License 2.0.",
        "",
        "Thank you for flying!");

    /// <summary>A scrolling text on a tall card, Back at the bottom and an "X" at the top right.</summary>
    public static GameObject BuildCredits()
    {
        // Order 250, above both the settings (200) and the controls page (240).
        var root = ScreenFrame("UI_Credits", OverScreenSortOrder + 50, new Vector2(1300f, 900f), out var card);
        var credits = root.AddComponent<UICredits>();
        GameUiTemplates.Title(card, "Title", "CREDITS", 72f, new Vector2(0f, 380f), Centre);
        var scroll = UiFactory.CreateScrollView(card, "Scroll", Centre, new Vector2(0f, 0f), new Vector2(1180f, 600f), out var content);
        scroll.Inertia = true;
        credits.scroll = scroll;
        // The text is the column's only child and as tall as it needs: the column, and so the scrolling, follow it.
        var body = UiFactory.CreateRect("Body", content.Transform, Centre, Vector2.Zero, new Vector2(1080f, 100f)).GameObject.AddComponent<Text>();
        // The text holds bold, size and colour tags, so RichText below has to stay on or the tags
        // would show as plain letters.
        body.Value = CreditsText;
        body.FontSize = 32f;
        body.Color = Color.White;
        body.Alignment = TextAnchor.UpperLeft;
        body.RichText = true;
        body.RaycastTarget = false;
        // The height of 100 given to the body is only a start: the fitter replaces it with the
        // text's preferred height. Longer credits therefore need no change of layout here.
        body.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        PopUpTemplates.AnswerButton(card, "Back", "BACK", new Vector2(0f, -370f), GameUiTemplates.Orange, GameUiTemplates.Navy, credits.BackButton, new Vector2(360f, 100f), 44f);
        PopUpTemplates.Close(card, credits.BackButton);
        return root;
    }

    // ---- Pause ---------------------------------------------------------------------------------------------

    /// <summary>"PAUSED", the battery, then Resume, Restart, Settings and Quit to the menu.</summary>
    public static GameObject BuildPauseMenu()
    {
        // Stays at the base order of 100, so that the settings opened from it, at 200, come up on
        // top.
        var root = ScreenFrame("UI_PauseMenu", ScreenSortOrder, new Vector2(860f, 900f), out var card);
        var menu = root.AddComponent<UIPauseMenu>();
        GameUiTemplates.Title(card, "Title", "PAUSED", 80f, new Vector2(0f, 370f), Centre);
        BatteryTemplates.BatteryStrip(card, "Battery", new Vector2(0f, 250f));
        // Shared by the three lower buttons; Resume is larger, being the main answer. The
        // positions keep a gap of 26 throughout: Resume ends at 110 - 62 = 48 and Restart begins
        // at -30 + 52 = 22, and the 104-high buttons after it are 130 apart.
        var size = new Vector2(560f, 104f);
        PopUpTemplates.AnswerButton(card, "Resume", "RESUME", new Vector2(0f, 110f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.ResumeLevel, new Vector2(600f, 124f), 56f);
        var restart = PopUpTemplates.AnswerButton(card, "Restart", "RESTART", new Vector2(0f, -30f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.RestartLevel, size, 44f);
        BatteryTemplates.CostTag(restart.Transform, "-1");
        // The menu keeps the button's object, with its cost tag as a child, so hiding or moving
        // the object takes the tag along.
        menu.RestartButtonObj = restart.GameObject;
        PopUpTemplates.AnswerButton(card, "Settings", "SETTINGS", new Vector2(0f, -160f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.SettingsMenu, size, 44f);
        PopUpTemplates.AnswerButton(card, "Quit", "QUIT TO MENU", new Vector2(0f, -290f), Red, Color.White, menu.QuitLevel, size, 44f);
        // Only a caption: it binds no key, so it has to be changed by hand if the key that resumes
        // changes.
        Hint(card, "Esc resumes", new Vector2(0f, -400f));
        return root;
    }

    // ---- Quit and rating -----------------------------------------------------------------------------------

    /// <summary>The power badge, "QUIT GAME", the question, Cancel on the left and Quit on the right.</summary>
    public static GameObject BuildQuitGameMenu()
    {
        var root = ScreenFrame("UI_QuitGameMenu", ScreenSortOrder, new Vector2(980f, 560f), out var card);
        var menu = root.AddComponent<UIQuitGameMenu>();
        PopUpTemplates.IconBadge(card, 280f).SpriteName = "PowerIcon";
        GameUiTemplates.Title(card, "Title", "QUIT GAME", 60f, new Vector2(0f, 118f), Centre);
        PopUpTemplates.Message(card, new Vector2(0f, -20f), new Vector2(860f, 150f)).Value = VOK_ZB_Strings.DO_YOU_WANT_TO_QUIT;
        // No size or font is passed here, so both answers take AnswerButton's defaults and stay a
        // matching pair.
        PopUpTemplates.AnswerButton(card, "Cancel", VOK_ZB_Strings.CANCEL, new Vector2(-215f, -190f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.CancelQuit);
        PopUpTemplates.AnswerButton(card, "Quit", "Quit", new Vector2(215f, -190f), Red, Color.White, menu.QuitGame);
        return root;
    }

    /// <summary>A star badge, the question, and Rate now, Later and No, thanks.</summary>
    public static GameObject BuildRateOurGameMenu()
    {
        // Order 120 lies above the base screens at 100 and below those opened from another screen
        // at 200.
        var root = ScreenFrame("UI_RateOurGameMenu", ScreenSortOrder + 20, new Vector2(1100f, 620f), out var card);
        var menu = root.AddComponent<UIRateOurGameMenu>();
        PopUpTemplates.IconBadge(card, 310f).SpriteName = "StarIcon";
        GameUiTemplates.Title(card, "Title", "ENJOYING ROTORLINE?", 60f, new Vector2(0f, 150f), Centre);
        PopUpTemplates.Message(card, new Vector2(0f, 10f), new Vector2(960f, 150f)).Value
            = "A few words and stars on the store page help other pilots find the game.";
        // Three buttons 320 wide at -345, 0 and 345 leave gaps of 25 and span 1010 of the card's
        // 1100.
        var size = new Vector2(320f, 104f);
        PopUpTemplates.AnswerButton(card, "No", "NO, THANKS", new Vector2(-345f, -200f), Field, Color.White, menu.No, size, 40f);
        // The keyboard's ring starts on the answer that decides nothing for good.
        PopUpTemplates.AnswerButton(card, "Later", "LATER", new Vector2(0f, -200f), GameUiTemplates.Sky, GameUiTemplates.DeepNavy, menu.Later, size, 40f).FocusFirst = true;
        PopUpTemplates.AnswerButton(card, "Yes", "RATE NOW", new Vector2(345f, -200f), GameUiTemplates.Orange, GameUiTemplates.Navy, menu.Yes, size, 40f);
        return root;
    }

    // ---- Pieces --------------------------------------------------------------------------------------------

    /// <summary>A pooled canvas with the dimmed background and a card of <paramref name="size"/> that slides up from below.</summary>
    internal static GameObject ScreenFrame(string name, int sortOrder, Vector2 size, out Transform card)
    {
        var root = PopUpTemplates.PooledCanvas(name, sortOrder, out _);
        var panel = PopUpTemplates.Frame(root, out _);
        // The edge is 8 larger than the card in both directions, which leaves a rim of 4 on each
        // side. The card is its child, so the two slide as one, and callers place their pieces on
        // the card alone.
        var edge = PopUpTemplates.Image(panel.Transform, "Edge", "RoundedPanel", PopUpTemplates.Edge, Centre, Vector2.Zero, size + new Vector2(8f, 8f));
        card = PopUpTemplates.Image(edge.Transform, "Card", "RoundedPanel", PopUpTemplates.Card, Centre, Vector2.Zero, size).Transform;
        return root;
    }

    /// <summary>
    /// Places a bare rectangle by its centre, relative to the parent's centre. It draws nothing
    /// itself; the text or control put inside it does.
    /// </summary>
    private static Transform Rect(Transform parent, string name, Vector2 at, Vector2 size)
        => UiFactory.CreateRect(name, parent, Centre, at, size).Transform;

    private static Transform Column(Transform card, string name, Vector2 at) => Rect(card, name, at, new Vector2(700f, 640f));

    private static void Heading(Transform column, string text, float y)
    {
        // The heading's text is also its object's name, so rewording a heading changes its path,
        // and two equal headings in one column would share a name.
        var heading = UiFactory.CreateText(Rect(column, text, new Vector2(0f, y), new Vector2(660f, 60f)), "Text", text, 36f, GameUiTemplates.Orange, TextAnchor.MiddleLeft);
        heading.FontStyle = FontStyle.Bold;
        // Plain captions take no part in raycasts, so they can't catch a click meant for a control
        // beneath them.
        heading.RaycastTarget = false;
    }

    internal static void Hint(Transform card, string text, Vector2 at)
    {
        var hint = UiFactory.CreateText(Rect(card, "Hint", at, new Vector2(700f, 50f)), "Text", text, 28f, Label);
        hint.RaycastTarget = false;
    }

    /// <summary>
    /// A label, a slider over the setting's range and the value. The slider's "Min" and "Max" children mark its
    /// two ends (a press there gives the end's value).
    /// </summary>
    private static Slider SliderRow(Transform column, string name, string label, float y, NumberSetting range, out Text value, Action<float> onChange)
    {
        var row = Rect(column, name, new Vector2(0f, y), new Vector2(660f, 80f));
        var text = UiFactory.CreateText(UiFactory.CreateRect("Label", row, Left, new Vector2(100f, 0f), new Vector2(200f, 70f)).Transform, "Text", label, 30f, Color.White, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        // The slider stands at the default until the menu sets it to the stored value.
        var slider = UiFactory.CreateSlider(row, "Slider", Left, new Vector2(400f, 0f), new Vector2(320f, 34f), range.Min, range.Max, range.Default);
        // Each part is recoloured only if it exists and has an Image; otherwise it keeps its look
        // and the row still works.
        if (slider.GameObject.GetComponent<Image>() is { } bg) bg.Color = Field;
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } fill) fill.Color = GameUiTemplates.Sky;
        if (slider.HandleRect?.GameObject.GetComponent<Image>() is { } handle)
        {
            // The handle spans the slider's height plus this: a round knob of 52.
            handle.RectTransform.SizeDelta = new Vector2(52f, 18f);
            handle.Color = Color.White;
        }
        // Bare rectangles with no graphic, so they mark places without being seen. Each is 4 wide
        // and shifted inwards by 2, which keeps it just inside the slider: Min covers the first 4
        // units and Max the last 4.
        UiFactory.CreateRect("Min", slider.Transform, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(4f, 34f));
        UiFactory.CreateRect("Max", slider.Transform, new Vector2(1f, 0.5f), new Vector2(-2f, 0f), new Vector2(4f, 34f));
        // Attached after the slider has its range and first value, so building the row does not
        // call the handler and can't overwrite a setting with its default.
        slider.OnValueChanged.AddListener(onChange);
        // Left blank here, since the row does not know how the setting is written; the caller gets
        // the text through "out" and fills it.
        value = UiFactory.CreateText(UiFactory.CreateRect("Value", row, Left, new Vector2(650f, 0f), new Vector2(110f, 70f)).Transform, "Text", "", 30f, GameUiTemplates.Sky, TextAnchor.MiddleRight);
        value.FontStyle = FontStyle.Bold;
        value.RaycastTarget = false;
        return slider;
    }

    /// <summary>A tick box and its label; the whole row takes the click.</summary>
    private static Toggle CheckRow(Transform column, string name, string label, float y, Action<bool>? onChange)
    {
        // Starts unticked whatever the setting says; showing the real state is left to the menu.
        var toggle = UiFactory.CreateToggle(column, name, label, Centre, new Vector2(0f, y), isOn: false);
        toggle.RectTransform.SizeDelta = new Vector2(660f, 70f);
        if (toggle.TargetGraphic is Image box)
        {
            box.Color = Box;
            box.RectTransform.SizeDelta = new Vector2(56f, 56f);
        }
        if (toggle.Graphic is Image check) check.RectTransform.SizeDelta = new Vector2(48f, 48f);
        if (toggle.GetComponentInChildren<Text>() is { } text)
        {
            text.FontSize = 30f;
            // The label stretches with the row, so its size is a difference from it: 660 - 88 =
            // 572 wide. Moved right by half of that 88, it covers 88 to 660 and leaves the left
            // end free for the box. Change the two numbers together, or the label no longer ends
            // at the row's edge.
            text.RectTransform.AnchoredPosition = new Vector2(44f, 0f);
            text.RectTransform.SizeDelta = new Vector2(-88f, 0f);
        }
        // Null is allowed for a row whose state is read from the returned toggle instead of being
        // reported.
        if (onChange != null) toggle.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>A choice among several (a control scheme, a hand): a dark tile with its label, edged in orange while chosen.</summary>
    private static Toggle Tile(Transform parent, string name, string label, Vector2 at, Vector2 size, ToggleGroup group)
    {
        var root = UiFactory.CreateRect(name, parent, Centre, at, size);
        // Created before the tile so that it is drawn behind it. Being 10 larger, it shows only as
        // an orange rim of 5 around the tile.
        var chosen = UiFactory.CreateImage(root.Transform, "Chosen", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, size + new Vector2(10f, 10f));
        chosen.RaycastTarget = false;
        var tile = UiFactory.CreateImage(root.Transform, "Tile", "RoundedPanel", Field, Centre, Vector2.Zero, size);
        var text = UiFactory.CreateText(tile.Transform, "Label", label, 30f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = tile;
        // The toggle shows this graphic while it is on, so the rim needs no code of its own to
        // follow the choice.
        toggle.Graphic = chosen;
        // Switched off silently before it joins the group, so each tile enters unchosen and
        // building the screen selects nothing. The caller attaches its listener only after this
        // method returns.
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = group;
        return toggle;
    }
}
