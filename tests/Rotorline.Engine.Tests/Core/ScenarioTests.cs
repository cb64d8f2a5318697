/*
 * Scenario scripts, texts with one step per line, are checked here from parsing to playing.
 * Parsing tests call Scenario.Parse and look at the steps or at the FormatException. Playing tests
 * build a TestHost, usually load a scene, and call Start, which adds a ScenarioRunner to the host
 * as a system; they then run frames until the host has quit and read the runner's Outcome,
 * ExitCode and Failure. FakeActions takes the place of real input and keeps a log whose order the
 * tests compare. Two tests use EngineScenarioActions on a real host instead, for key names and
 * screen points.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class ScenarioTests
{
    /// <summary>
    /// Turns input calls into lines of text, so a test can compare what was done and in which
    /// order. The lookups answer with fixed values and leave no entry in the log.
    /// </summary>
    private sealed class FakeActions : IScenarioActions
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Any target is reported at (100, 50), the centre of the rectangle below: 50 + 100 / 2 and
        /// 25 + 50 / 2.
        /// </summary>
        public bool TryGetScreenPoint(GameObject target, out Vector2 point)
        {
            point = new Vector2(100f, 50f);
            return true;
        }

        /// <summary>
        /// A drag gives its points as fractions of this rectangle, which starts at (50, 25) and is
        /// 100 wide and 50 high.
        /// </summary>
        public bool TryGetScreenRect(GameObject target, out Rotorline.Engine.UI.UiRect rect)
        {
            rect = new Rotorline.Engine.UI.UiRect(50f, 25f, 100f, 50f);
            return true;
        }

        public void TypeText(string text) => Log.Add("type " + text);

        /// <summary>
        /// The drag test splits these entries at the space and the comma to get x back, so a change
        /// of this format breaks it.
        /// </summary>
        public void MovePointer(Vector2 point) => Log.Add($"move {point.X},{point.Y}");
        public void SetPointerButton(bool down) => Log.Add(down ? "down" : "up");
        /// <summary>
        /// Only two keys are known here, which makes F13 and Shift unknown in the tests of refused
        /// scripts.
        /// </summary>
        public bool IsKnownKey(string key) => key is "Escape" or "Space";
        public bool IsKnownAxis(string axis) => axis is "Horizontal";
        public void SetKey(string key, bool down) => Log.Add($"{key} {(down ? "down" : "up")}");
        /// <summary>
        /// A null value means that the axis is let go and is logged as "off". The invariant culture
        /// keeps "0.5" the same on machines that write a decimal comma.
        /// </summary>
        public void SetAxis(string axis, float? value) => Log.Add($"{axis}={value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "off"}");
        public void Screenshot(string path) => Log.Add("shot " + path);
        /// <summary>
        /// Leaves no entry, so calls to it cannot disturb the logs that are compared.
        /// </summary>
        public void Reapply() { }
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("# fine\nwait soon", "line 2: 'soon' is not a number")]
    [InlineData("click", "line 1: 'click' needs a UI object path")]
    [InlineData("axis Horizontal 1", "line 1: 'axis' needs seconds")]
    [InlineData("click \"UI Gallery/Button", "line 1: a quote is not closed")]
    [InlineData("expect-text Hud/Score", "line 1: 'expect-text' needs a text")]
    [InlineData("wait 1\nuse-save saves/rich", "line 2: 'use-save' must come before every other step")]
    [InlineData("drag Picker 0.5 0.5 1", "line 1: 'drag' needs an end y")]
    [InlineData("drag Picker 0.5 0.5 1 1 -2", "line 1: '-2' is less than 0")]
    [InlineData("type", "line 1: 'type' needs a text")]
    public void MistakesNameTheirLine(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => Scenario.Parse(text, "boot.txt"));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ParsesEveryStep()
    {
        var s = Scenario.Parse("""
            # a first start
            wait 0.5
            wait-until-active UI_MainMenu 10   # trailing comment
            click "UI Gallery/Panel/Button" 5
            press Escape
            hold Space 1.5
            axis Horizontal -1 2
            screenshot shots/menu.png
            expect-scene MainLevel
            """);
        // The nine lines give eight steps, because the comment line makes none. The indexes used
        // below therefore start at 0 with 'wait 0.5'.
        Assert.Equal(8, s.Steps.Count);
        // Inside quotes a # belongs to the text, while the one after the closing quote starts a
        // comment.
        var text = Scenario.Parse("expect-text Popup/Text \"<color=#00ff00ff>200</color> more\" # a colour tag is no comment");
        Assert.Equal("<color=#00ff00ff>200</color> more", text.Steps[0].Expected);
        Assert.Equal(10f, s.Steps[1].Seconds);
        // The quotes keep the space in the path from splitting it, and the number after the path
        // lands in Seconds.
        Assert.Equal(("UI Gallery/Panel/Button", 5f), (s.Steps[2].Target, s.Steps[2].Seconds));
        // The first number of an axis step is its Value, so it may be negative, unlike a time.
        Assert.Equal(-1f, s.Steps[5].Value);
        Assert.Equal("MainLevel", s.Steps[7].Target);
    }

    private static (ScenarioRunner Runner, FakeActions Actions) Start(TestHost t, string text)
    {
        var actions = new FakeActions();
        var runner = new ScenarioRunner(Scenario.Parse(text, "test"), actions);
        t.Host.AddSystem(runner);
        return (runner, actions);
    }

    [Fact]
    public void PassingScenario_ClicksPressesAndQuits()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ => new GameObject("UI_MainMenu"));
        t.Host.Scenes.Register("Level", _ => { });
        t.Host.Scenes.LoadImmediately("Menu");
        var (runner, actions) = Start(t, """
            wait-until-active UI_MainMenu
            click UI_MainMenu
            press Escape
            axis Horizontal 0.5 0.1
            screenshot a.png
            """);
        // Nothing in the test calls Quit: the runner closes the host itself after its last step.
        // Five seconds is only the upper limit for that.
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 5f));
        Assert.Equal(ScenarioOutcome.Passed, runner.Outcome);
        Assert.Equal(0, runner.ExitCode);
        // The click accounts for the first five entries, with the pointer placed again before the
        // release, and the key for the next two. Only these seven are compared one by one, so the
        // test does not depend on how often the axis step sets its value.
        Assert.Equal(new[] { "move 100,50", "move 100,50", "down", "move 100,50", "up", "Escape down", "Escape up" }, actions.Log.Take(7));
        Assert.Contains("Horizontal=0.5", actions.Log);
        // Counted from the end: the axis must be let go before the next step takes its picture.
        Assert.Equal("Horizontal=off", actions.Log[^2]);
        Assert.Equal("shot a.png", actions.Log[^1]);
    }

    [Theory]
    [InlineData("wait-until-active Nowhere 0.5", "'Nowhere' was not active")]
    [InlineData("expect-scene Level 0.2", "the active scene is 'Menu', not 'Level'")]
    public void FailingStep_IsReportedWithItsLine_AndTheGameQuits(string text, string why)
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ => { });
        t.Host.Scenes.LoadImmediately("Menu");
        var (runner, _) = Start(t, "wait 0.1\n" + text);
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 5f));
        Assert.Equal(ScenarioOutcome.Failed, runner.Outcome);
        // The exit code follows the outcome: 0 for passed, 1 for failed and 2 for a script that
        // was refused as invalid.
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("line 2", runner.Failure);
        Assert.Contains(why, runner.Failure);
    }

    /// <summary>
    /// These scripts parse without error, since the names of keys and axes are known only to the
    /// actions. The runner asks about them before it plays anything, and its message joins source,
    /// line, the step as written and the reason.
    /// </summary>
    [Theory]
    [InlineData("axis Bogus 1 1", "line 2: axis Bogus 1 1: unknown axis 'Bogus'")]
    [InlineData("press F13", "line 2: press F13: unknown key 'F13'")]
    [InlineData("hold Shift 1", "line 2: hold Shift 1: unknown key 'Shift'")]
    public void AnUnknownKeyOrAxis_IsRefusedBeforeTheFirstStep(string text, string why)
    {
        using var t = new TestHost();
        var (runner, actions) = Start(t, "press Space\n" + text);
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 5f));
        Assert.Equal(ScenarioOutcome.Invalid, runner.Outcome);
        Assert.Equal(2, runner.ExitCode);
        Assert.Equal("test, " + why, runner.Failure);
        Assert.Empty(actions.Log); // not even the first, valid step was played
    }

    /// <summary>
    /// Key names are matched without regard to case, as "escape" shows, but axis names are not:
    /// "horizontal" is unknown while "Horizontal" is known.
    /// </summary>
    [Theory]
    [InlineData("Space", true, "Horizontal", true)]
    [InlineData("escape", true, "Accelerate", true)]
    [InlineData("7", false, "Bogus", false)] // a number is not a key name, though the enumeration would parse it
    [InlineData("-1", false, "horizontal", false)]
    public void TheGameKnowsItsKeysAndAxesByName(string key, bool knownKey, string axis, bool knownAxis)
    {
        using var t = new TestHost();
        var actions = new EngineScenarioActions(t.Host, _ => { });
        Assert.Equal((knownKey, knownAxis), (actions.IsKnownKey(key), actions.IsKnownAxis(axis)));
    }

    /// <summary>
    /// A time may not be below 0 whichever step it belongs to, and the message quotes it as
    /// written. Zero is allowed: the test of use-save plays a 'wait 0'.
    /// </summary>
    [Theory]
    [InlineData("wait -3", "line 1: '-3' is less than 0")]
    [InlineData("hold Space -5", "line 1: '-5' is less than 0")]
    [InlineData("click UI_MainMenu -1", "line 1: '-1' is less than 0")]
    public void NegativeTimesAreMistakes(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => Scenario.Parse(text, "boot.txt"));
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// Twenty thousand digits are far beyond the range of a float, and the parser must answer that
    /// this is not a number. The message gives the length of the text instead of repeating it,
    /// which keeps it within 120 characters.
    /// </summary>
    [Fact]
    public void AHugeNumberIsQuotedShort()
    {
        var ex = Assert.Throws<FormatException>(() => Scenario.Parse("wait " + new string('7', 20_000), "boot.txt"));
        Assert.InRange(ex.Message.Length, 20, 120);
        Assert.Contains("(20000 characters) is not a number", ex.Message);
    }

    [Fact]
    public void ExpectSceneWaitsForALoadUnderWay()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ => { });
        t.Host.Scenes.Register("Level", _ => { });
        t.Host.Scenes.LoadImmediately("Menu");
        var (runner, _) = Start(t, "expect-scene Level 2");
        // The step has already seen the wrong scene for three frames when the load begins, so it
        // must keep looking until its 2 seconds are over instead of failing at the first look.
        t.Frames(3);
        t.Host.Scenes.LoadAsync("Level");
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(ScenarioOutcome.Passed, runner.Outcome);
    }

    /// <summary>
    /// When the game stays open, the runner reports the failure after 1 second and quits the host
    /// itself, so HasQuit becomes true in both rows and only the outcome tells them apart.
    /// </summary>
    [Theory]
    [InlineData(true, ScenarioOutcome.Passed)]
    [InlineData(false, ScenarioOutcome.Failed)]
    public void ExpectQuit_PassesOnlyWhenTheGameClosesByItself(bool closes, ScenarioOutcome outcome)
    {
        using var t = new TestHost();
        var (runner, _) = Start(t, "press Escape\nexpect-quit 1");
        // Ten frames let the key press finish, so that Quit arrives during expect-quit. A quit
        // during an earlier step counts as a failure.
        t.Frames(10);
        if (closes) t.Host.Quit();
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(outcome, runner.Outcome);
        if (!closes) Assert.Contains("did not close within 1 s", runner.Failure);
    }

    [Fact]
    public void ExpectQuit_MustBeTheLastStep()
    {
        var ex = Assert.Throws<FormatException>(() => Scenario.Parse("expect-quit 5\nwait 1", "menus.txt"));
        Assert.Contains("line 1: 'expect-quit' must be the last step", ex.Message);
    }

    [Fact]
    public void QuittingMidwayFails()
    {
        using var t = new TestHost();
        var (runner, _) = Start(t, "wait 10");
        t.Frames(5);
        t.Host.Quit();
        t.Frames(1);
        Assert.Equal(ScenarioOutcome.Failed, runner.Outcome);
        Assert.Contains("quit during line 1", runner.Failure);
    }

    /// <summary>
    /// A null 'why' means that the script must pass. Rows with two values look at the default path,
    /// Drone/Plate, and the last row puts a missing object in its place.
    /// </summary>
    [Theory]
    [InlineData("Pip", null)]
    [InlineData("Racer", "'Drone/Plate' shows 'Pip', not 'Racer'")]
    [InlineData("Pip", "'Nowhere' was not active", "Nowhere")]
    public void ExpectText_ReadsAUiTextOrA3DLabel_AndSaysWhatWasShown(string expected, string? why, string path = "Drone/Plate")
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ =>
        {
            var drone = new GameObject("Drone");
            new GameObject("Plate", drone.Transform).AddComponent<TextLabel3D>().Text = "Pip";
            var canvas = Rotorline.Engine.UI.UiFactory.CreateCanvas("Hud");
            Rotorline.Engine.UI.UiFactory.CreateText(canvas.Transform, "Score", "1200", 30f, Color.White);
        });
        t.Host.Scenes.LoadImmediately("Menu");
        // The first step reads a UI text and must pass in all rows, so the outcome depends on the
        // second one, which reads the 3D label unless the path leads nowhere.
        var (runner, _) = Start(t, $"expect-text Hud/Score 1200 0.2\nexpect-text \"{path}\" \"{expected}\" 0.2");
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(why == null ? ScenarioOutcome.Passed : ScenarioOutcome.Failed, runner.Outcome);
        if (why != null) Assert.Contains(why, runner.Failure);
    }

    [Theory]
    [InlineData("Hud/Play", true, null)]
    [InlineData("Hud/Quit", true, "the focus ring was on 'Hud/Play', not on 'Hud/Quit'")]
    [InlineData("Hud/Play", false, "no focus ring was shown, not on 'Hud/Play'")]
    public void ExpectFocus_ChecksWhereTheRingIs_AndSaysWhereItWas(string path, bool ringShown, string? why)
    {
        using var t = new TestHost();
        // Filled in by the scene builder, which runs inside LoadImmediately, so it is set by the
        // time the focus is moved.
        Rotorline.Engine.UI.Button? play = null;
        t.Host.Scenes.Register("Menu", _ =>
        {
            var canvas = Rotorline.Engine.UI.UiFactory.CreateCanvas("Hud");
            play = Rotorline.Engine.UI.UiFactory.CreateButton(canvas.Transform, "Play", "PLAY", new System.Numerics.Vector2(0.5f, 0.7f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f));
            Rotorline.Engine.UI.UiFactory.CreateButton(canvas.Transform, "Quit", "QUIT", new System.Numerics.Vector2(0.5f, 0.3f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f));
        });
        t.Host.Scenes.LoadImmediately("Menu");
        // Without this no button has the focus, and the failure text must say that no ring was
        // shown instead of naming a place.
        if (ringShown)
        {
            t.Host.UI.Focus.Focus(play!);
            t.Frames(1);
        }
        var (runner, _) = Start(t, $"expect-focus {path} 0.2");
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(why == null ? ScenarioOutcome.Passed : ScenarioOutcome.Failed, runner.Outcome);
        if (why != null) Assert.Contains(why, runner.Failure);
    }

    [Fact]
    public void Drag_PressesAtItsStart_GlidesToItsEnd_AndLetsGoThere_AndTypeTypesInChunks()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ => new GameObject("Picker"));
        t.Host.Scenes.LoadImmediately("Menu");
        // Forty characters are more than one chunk of 32, so typing them takes two calls: 32
        // characters and then 8.
        string longName = new('x', 40);
        // The end x of 1.5 lies outside the rectangle on purpose: 50 + 1.5 * 100 = 200, and the
        // end y is 25 + 1 * 50 = 75.
        var (runner, actions) = Start(t, $"drag Picker 0 0 1.5 1 0.2\ntype \"Ace Pilot\"\ntype {longName}");
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 5f));
        Assert.Equal(ScenarioOutcome.Passed, runner.Outcome);
        var log = actions.Log;
        // The rectangle is 100 x 50 from (50, 25): its top left, then points on the way to beyond its right edge.
        Assert.Equal(["move 50,25", "move 50,25", "down"], log.Take(3));
        int up = log.IndexOf("up");
        // The entry just before the release must be the end point, so the button is not let go
        // short of it.
        Assert.Equal("move 200,75", log[up - 1]);
        // Takes the x of the moves between the press and the final move. Skipping 3 drops the two
        // start moves and "down", and up - 4 stops before the entry at up - 1: with "up" at index
        // 12 these are the 8 entries 3 to 10.
        var path = log.Skip(3).Take(up - 4).Select(m => float.Parse(m.Split(' ', ',')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(path.Count >= 5, "the drag glides over several frames");
        // Sorting changes nothing, so x never runs backwards on the way.
        Assert.Equal(path.OrderBy(x => x), path);
        Assert.Equal(["type Ace Pilot", "type " + longName[..32], "type " + longName[32..]], log.Skip(up + 1));
    }

    [Fact]
    public void UseSave_IsResolvedAgainstTheScenariosFolder_AndPlaysAsAStepDoneAtLaunch()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "garage.txt");
        // The comment before use-save is no step, so it does not break the rule that use-save
        // comes first.
        File.WriteAllText(file, "# run with: --quit-after 5\nuse-save saves/rich\nwait 0\n");
        var scenario = Scenario.Load(file);
        // The path in the script is relative to the folder of the script file. The save folder is
        // not created here, so loading the script and playing it must work without it.
        Assert.Equal(Path.Combine(folder.Path, "saves", "rich"), scenario.SaveFolder);
        Assert.Null(Scenario.Parse("wait 1").SaveFolder);

        using var t = new TestHost();
        // Built without Start, because the scenario was loaded from a file and not parsed from a
        // text.
        var runner = new ScenarioRunner(scenario, new FakeActions());
        t.Host.AddSystem(runner);
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(ScenarioOutcome.Passed, runner.Outcome);
    }

    /// <summary>
    /// The text compared depends on the kind of component: on or off for a toggle, the number for a
    /// slider, the colour as hex for a mesh, playing or stopped for particles. The bytes 63, 167
    /// and 214 are 3F, A7 and D6.
    /// </summary>
    [Theory]
    [InlineData("Menu/Mute", "on", null)]
    [InlineData("Menu/Volume", "-40", null)]
    [InlineData("Menu/Mute", "off", "'Menu/Mute' shows 'on', not 'off'")]
    [InlineData("Hull", "#3FA7D6", null)]
    [InlineData("Lights", "playing", "'Lights' shows 'stopped', not 'playing'")]
    public void ExpectText_ReadsAToggleAsOnOrOff_ASliderAsItsValue_AMeshAsItsColour_AndParticlesAsPlaying(string name, string expected, string? why)
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ =>
        {
            var c = Rotorline.Engine.UI.UiFactory.CreateCanvas("Menu").Transform;
            var anchor = new Vector2(0.5f, 0.5f);
            Rotorline.Engine.UI.UiFactory.CreateToggle(c, "Mute", "MUTE", anchor, Vector2.Zero, isOn: true);
            Rotorline.Engine.UI.UiFactory.CreateSlider(c, "Volume", anchor, Vector2.Zero, new Vector2(300f, 30f), -40f, 0f, -40f);
            new GameObject("Hull").AddComponent<MeshRenderer>().Color = Color.FromBytes(63, 167, 214);
            new GameObject("Lights").AddComponent<ParticleSystem>().PlayOnAwake = false;
        });
        t.Host.Scenes.LoadImmediately("Menu");
        // The expected text has to be quoted, as otherwise the # of the colour would start a
        // comment.
        var (runner, _) = Start(t, $"expect-text {name} \"{expected}\" 0.2");
        Assert.True(t.Host.RunUntil(() => t.Host.HasQuit, 3f));
        Assert.Equal(why == null ? ScenarioOutcome.Passed : ScenarioOutcome.Failed, runner.Outcome);
        if (why != null) Assert.Contains(why, runner.Failure);
    }

    /// <summary>
    /// The index counts from 1 among the children of the same name, and a name without an index
    /// means the first. An index out of range, 0 or 4 for three portals, finds nothing.
    /// </summary>
    [Fact]
    public void APathPartWithAnIndex_NamesThatOneOfSeveralChildrenOfTheSameName()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Map", _ =>
        {
            var row = new GameObject("Row");
            for (int i = 1; i <= 3; i++) new GameObject("Portal", row.Transform).AddComponent<TextLabel3D>().Text = "P" + i;
            new GameObject("Other", row.Transform);
        });
        t.Host.Scenes.LoadImmediately("Map");
        var scenes = t.Host.Scenes;
        Assert.Equal("P1", scenes.FindObjectAnywhere("Row/Portal")!.GetComponent<TextLabel3D>()!.Text);
        Assert.Equal("P3", scenes.FindObjectAnywhere("Row/Portal[3]")!.GetComponent<TextLabel3D>()!.Text);
        // The indexed name also works without its parent in front.
        Assert.Equal("P2", scenes.FindObjectAnywhere("Portal[2]")!.GetComponent<TextLabel3D>()!.Text);
        Assert.Null(scenes.FindObjectAnywhere("Row/Portal[4]"));
        Assert.Null(scenes.FindObjectAnywhere("Row/Portal[0]"));
        // Other is the fourth child of the row but the only one of its name, so a second one does
        // not exist.
        Assert.Null(scenes.FindObjectAnywhere("Row/Other[2]"));
    }

    [Fact]
    public void AClickOnAnObjectOfTheWorld_PointsWhereItShowsInThePicture()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Map", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().TargetSize = new Vector2(1280f, 720f);
            var ahead = new GameObject("Ahead");
            // The camera is left at its default place and direction, so a point straight ahead on
            // the z axis falls in the middle of the picture: 1280 / 2 = 640 and 720 / 2 = 360.
            ahead.Transform.Position = new Vector3(0f, 0f, 50f);
            ahead.AddComponent<BoxCollider>().Center = new Vector3(0f, 0f, 0f);
            new GameObject("Behind").Transform.Position = new Vector3(0f, 0f, -50f);
        });
        t.Host.Scenes.LoadImmediately("Map");
        t.Frames(1);
        var actions = new EngineScenarioActions(t.Host, _ => { });
        Assert.True(actions.TryGetScreenPoint(t.Host.Scenes.FindObjectAnywhere("Ahead")!, out var point));
        Assert.Equal(640f, point.X, 0.01f);
        Assert.Equal(360f, point.Y, 0.01f);
        // An object behind the camera has no place in the picture, so the lookup returns false and
        // its point is not used.
        Assert.False(actions.TryGetScreenPoint(t.Host.Scenes.FindObjectAnywhere("Behind")!, out _));
    }
}
