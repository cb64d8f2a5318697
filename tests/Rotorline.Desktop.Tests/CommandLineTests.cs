/*
 * Checks how the desktop program's arguments become a launch plan or a one-line refusal. Some
 * tests call CommandLine.Parse directly to look at single options; the others go through Launch,
 * which runs LaunchPlan.Prepare and hands back the plan, the exit code and both output texts. Exit
 * code 2 means a mistake in the arguments or the scenario, while 0 comes with a plan or with the
 * help text. Scenario writes the script for a test into _temp, where the saves, data folders and
 * screenshot folders are laid out too.
 */
using System.Text.RegularExpressions;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and no file left by one can change the result of another.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Both writers are read only after Prepare has returned, so the texts hold all it wrote. Plan
    /// is null both for a refusal and for help; the exit code tells the two apart.
    /// </summary>
    private static (LaunchPlan? Plan, int Exit, string Out, string Err) Launch(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var plan = LaunchPlan.Prepare(args, output, error, out int exit);
        return (plan, exit, output.ToString(), error.ToString());
    }

    private string Scenario(string text)
    {
        var path = Path.Combine(_temp.Path, "s.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The shots are given latest first, 3 s before 1 s, and the assert below expects them
        // sorted by time. The weather is in lower case to show that case does not matter.
        var o = CommandLine.Parse(
        [
            "--data-dir", "/tmp/d", "--window", "800x600", "--fullscreen", "--quit-after", "9.5",
            "--screenshot", "3:b.png", "--screenshot", "1:a.png", "--scenario", "s.txt", "--play", "endless:fog",
        ], out var error)!;
        Assert.Null(error);
        Assert.Equal(("/tmp/d", 800, 600, true, 9.5f), (o.DataDir, o.Width, o.Height, o.Fullscreen, o.QuitAfter));
        Assert.Equal([new TimedShot(1f, "a.png"), new TimedShot(3f, "b.png")], o.Screenshots);
        Assert.Equal("s.txt", o.ScenarioFile);
        // A play target fills one of its two parts: the weather for endless play, the level's id
        // for a level. The other stays null.
        Assert.Equal(new PlayTarget(Rotorline.Game.WeatherType.Fog, null), o.Play);

        // An empty command line is valid and yields the defaults, not null.
        var plain = CommandLine.Parse([], out _)!;
        Assert.Equal((1280, 720, false, (float?)null, false), (plain.Width, plain.Height, plain.Fullscreen, plain.QuitAfter, plain.Gallery));
        Assert.Equal(new PlayTarget(null, "level_03"), CommandLine.Parse(["--play", "level:level_03"], out _)!.Play);
        // Parse keeps the block list as one text, commas and ":top" included; it is not taken
        // apart at this stage.
        Assert.Equal("EB_A,EB_B:top", CommandLine.Parse(["--block", "EB_A,EB_B:top"], out _)!.BlockPreview);
        Assert.Equal(Rotorline.Game.WeatherType.Sun, CommandLine.Parse(["--block", "EB_A"], out _)!.PreviewWeather);
        Assert.Equal(Rotorline.Game.WeatherType.Night, CommandLine.Parse(["--block", "EB_A", "--weather", "night"], out _)!.PreviewWeather);
        var autopilot = CommandLine.Parse(["--play", "level:level_08", "--autopilot", "--hands-off-in-wind"], out _)!;
        Assert.Equal((true, true), (autopilot.Autopilot, autopilot.HandsOffInWind));
        // The dependence runs one way: --autopilot stands alone, while --hands-off-in-wind without
        // it is refused, as a case of the next test shows.
        Assert.False(CommandLine.Parse(["--autopilot"], out _)!.HandsOffInWind);
        Assert.Equal(AntiAliasing.Auto, plain.AntiAliasing);
        Assert.Equal(AntiAliasing.On, CommandLine.Parse(["--anti-aliasing", "on"], out _)!.AntiAliasing);
        Assert.Equal(AntiAliasing.Off, CommandLine.Parse(["--anti-aliasing", "OFF"], out _)!.AntiAliasing);
        // A shot at the very moment of the quit is still taken.
        Assert.NotNull(CommandLine.Parse(["--quit-after", "3", "--screenshot", "3:x.png"], out _));
    }

    /// <summary>
    /// Each case gives a command line, a part of the message to expect and the offending value in
    /// quotes. An empty third text means no value is checked, since every string contains the empty
    /// one. Some values are well formed yet refused: 1e39 is larger than a float can hold, 30
    /// February does not exist, and a shot at 25 s would come after a quit at 2 s.
    /// </summary>
    [Theory]
    [InlineData("--window abc", "--window needs a size like 1280x720", "'abc'")]
    [InlineData("--window 100x100", "--window needs a size", "'100x100'")]
    [InlineData("--window", "--window needs a size", "")]
    [InlineData("--quit-after -1", "--quit-after needs a number of seconds (0 or more)", "'-1'")]
    [InlineData("--quit-after 1e39", "--quit-after needs a number of seconds", "'1e39'")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds", "'NaN'")]
    [InlineData("--bogus", "unknown option '--bogus'", "")]
    [InlineData("--anti-aliasing 8x", "--anti-aliasing needs auto, on or off", "'8x'")]
    [InlineData("--anti-aliasing", "--anti-aliasing needs auto, on or off", "")]
    [InlineData("--gallery yes", "unexpected 'yes'", "")]
    [InlineData("--screenshot 2", "--screenshot needs SECONDS:PATH", "'2'")]
    [InlineData("--screenshot -2:x.png", "--screenshot needs SECONDS:PATH", "'-2:x.png'")]
    [InlineData("--quit-after 2 --screenshot 25:x.png", "--screenshot at 25 s comes after --quit-after 2 s", "")]
    [InlineData("--gallery --play endless:Sun", "--gallery and --play cannot be used together", "")]
    [InlineData("--play endless:Sun --block EB_DEF", "--play and --block cannot be used together", "")]
    [InlineData("--play endless:Rain", "--play endless needs Sun, Fog or Night", "'Rain'")]
    [InlineData("--play somewhere", "--play needs endless:Sun|Fog|Night or level:ID", "'somewhere'")]
    [InlineData("--block EB_DEF --weather Rain", "--weather needs Sun, Fog or Night", "'Rain'")]
    [InlineData("--block EB_DEF --weather", "--weather needs Sun, Fog or Night", "")]
    [InlineData("--play level:level_08 --weather Fog", "--weather dresses the --block preview only", "")]
    [InlineData("--play level:level_08 --hands-off-in-wind", "--hands-off-in-wind needs --autopilot", "")]
    [InlineData("--data-dir", "--data-dir needs a folder", "")]
    [InlineData("--scenario /nowhere/at/all.txt", "--scenario '/nowhere/at/all.txt'", "")]
    [InlineData("--clock 2026-06-01T14:00:00", "--clock needs a UTC time such as 2026-06-01T14:00:00Z", "'2026-06-01T14:00:00'")] // no zone: whose time?
    [InlineData("--clock tomorrow", "--clock needs a UTC time", "'tomorrow'")]
    [InlineData("--clock 1999-12-31T23:00:00Z", "--clock needs a UTC time", "'1999-12-31T23:00:00Z'")]
    [InlineData("--clock 2026-02-30T10:00:00Z", "--clock needs a UTC time", "'2026-02-30T10:00:00Z'")]
    public void AMistakeIsOneLine_WithExitCode2(string commandLine, string says, string quotes)
    {
        // Splitting at spaces knows no quoting, so a value in these cases cannot hold a space
        // itself. An option at the end of the line arrives with no value after it.
        var (plan, exit, output, error) = Launch(commandLine.Split(' '));
        Assert.Null(plan);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        // The trailing newline is trimmed first; otherwise Split would give an empty second entry
        // and Single would fail on a correct message.
        var line = Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("Rotorline: ", line);
        Assert.Contains(says, line);
        Assert.Contains(quotes, line);
        // "   at " opens the lines of a .NET stack trace, so this catches an exception printed in
        // place of a plain message.
        Assert.DoesNotContain("   at ", line);
    }

    /// <summary>
    /// The empty option stands for the case where the huge text is itself the name of an unknown
    /// option.
    /// </summary>
    [Theory]
    [InlineData("--quit-after")]
    [InlineData("--window")]
    [InlineData("--screenshot")]
    [InlineData("--play")]
    [InlineData("")]
    public void AHugeValueGivesAShortLine(string option)
    {
        string huge = new('9', 20_000);
        // The unknown option swaps two nines for its dashes and stays at 20,000 characters; the
        // screenshot value gains ":x.png" and has 20,006. Both lengths fit the pattern 200\d\d
        // below, which requires the message to state the length of what it cut.
        var (_, exit, _, error) = option switch
        {
            "" => Launch("--" + huge[2..]),
            "--screenshot" => Launch(option, huge + ":x.png"),
            _ => Launch(option, huge),
        };
        Assert.Equal(2, exit);
        // The lower bound rules out an empty or nearly empty message, the upper one a message that
        // repeats the value in full.
        Assert.InRange(error.TrimEnd().Length, 20, CommandLine.MaxErrorLength);
        Assert.Matches(@"\(200\d\d characters\)", error);
    }

    [Theory]
    [InlineData("2026-06-01T14:00:00Z", "2026-06-01T14:00:00")]
    [InlineData("2026-06-01T16:30:00+02:00", "2026-06-01T14:30:00")]
    [InlineData("2026-06-01T14:00:00.250Z", "2026-06-01T14:00:00.25")]
    public void TheClockIsReadAsUtc(string given, string utc)
    {
        var clock = CommandLine.Parse(["--clock", given], out var error)!.Clock!.Value;
        Assert.Null(error);
        Assert.Equal(DateTimeKind.Utc, clock.Kind);
        // DateTime equality compares the ticks and ignores the kind, which is why the kind has an
        // assert of its own. With an offset the time is converted: 16:30 at +02:00 becomes 14:30.
        Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTime.SpecifyKind(clock, DateTimeKind.Unspecified));
    }

    [Fact]
    public void AScreenshotFolderThatCannotBeMade_IsRefusedBeforeTheWindowOpens()
    {
        // A regular file where a folder would have to be.
        var file = Path.Combine(_temp.Path, "taken");
        // No folder can be made beneath a regular file, so both paths below fail whatever rights
        // the test runs with.
        File.WriteAllText(file, "");
        var (plan, exit, _, error) = Launch("--screenshot", $"1:{file}/shots/x.png");
        Assert.Null(plan);
        Assert.Equal(2, exit);
        Assert.Contains("its folder cannot be made", Assert.Single(error.TrimEnd().Split('\n')));

        // The bad path is on the second line on purpose: the message must name the scenario's
        // line, not just the option.
        var scenario = Scenario($"wait 1\nscreenshot {file}/shots/y.png\n");
        (plan, exit, _, error) = Launch("--scenario", scenario);
        Assert.Equal(2, exit);
        Assert.Contains("s.txt, line 2: screenshot", Assert.Single(error.TrimEnd().Split('\n')));
    }

    [Fact]
    public void TheFoldersOfEveryShotAreMadeAtLaunch()
    {
        // One shot comes from the scenario and one from the option, because the folders for both
        // sources have to exist once Prepare returns.
        var scenario = Scenario($"screenshot {_temp.Path}/from-scenario/a.png\n");
        var (plan, exit, _, error) = Launch("--screenshot", $"1:{_temp.Path}/from-option/b.png", "--scenario", scenario);
        Assert.NotNull(plan);
        Assert.Equal((0, ""), (exit, error));
        Assert.True(Directory.Exists(Path.Combine(_temp.Path, "from-scenario")));
        Assert.True(Directory.Exists(Path.Combine(_temp.Path, "from-option")));
        Assert.Single(plan!.Scenario!.Steps);
    }

    [Theory]
    [InlineData("wait -3", "line 1: '-3' is less than 0 (seconds)")]
    [InlineData("hold Space -5", "line 1: '-5' is less than 0 (seconds)")]
    [InlineData("axis Horizontal 1 -1", "line 1: '-1' is less than 0 (seconds)")]
    [InlineData("wait 1\nwait-until-active UI_MainMenu -2", "line 2: '-2' is less than 0 (a timeout in seconds)")]
    public void ANegativeTimeInAScenarioIsAUsageError(string text, string says)
    {
        var (plan, exit, _, error) = Launch("--scenario", Scenario(text));
        Assert.Null(plan);
        Assert.Equal(2, exit);
        Assert.Contains(says, Assert.Single(error.TrimEnd().Split('\n')));
    }

    [Fact]
    public void UseSave_PutsExactlyThePreparedPlayerFilesInTheDataFolder()
    {
        // The scenario below names this folder as "saves/rich". That path is relative and resolves
        // against the folder the scenario file lies in, which is _temp.
        var save = Directory.CreateDirectory(Path.Combine(_temp.Path, "saves", "rich")).FullName;
        File.WriteAllText(Path.Combine(save, "VSData.ZBS"), "items");
        var data = Directory.CreateDirectory(Path.Combine(_temp.Path, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "VSData.ZBS"), "old items");
        // The prepared save has no file of this name. It must be gone afterwards, or the game
        // would mix the old progress with the new items.
        File.WriteAllText(Path.Combine(data, "ZBData.ZBS"), "old progress");
        File.WriteAllText(Path.Combine(data, "rotorline.log"), "kept");

        var (plan, exit, _, error) = Launch("--data-dir", data, "--scenario", Scenario("use-save saves/rich\nwait 1\n"));
        Assert.NotNull(plan);
        Assert.Equal((0, ""), (exit, error));
        Assert.Equal("items", File.ReadAllText(Path.Combine(data, "VSData.ZBS")));
        Assert.False(File.Exists(Path.Combine(data, "ZBData.ZBS")));
        // The log is not a player file, so replacing the save must leave it alone.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(data, "rotorline.log")));
    }

    [Theory]
    [InlineData(false, "saves/rich", "needs --data-dir")]
    [InlineData(true, "saves/none", "there is no such folder")]
    [InlineData(true, "saves/empty", "the folder holds none of")]
    public void UseSave_IsRefusedBeforeTheWindowOpens_WhenItCannotBeHonoured(bool dataDir, string folder, string says)
    {
        // Both folders are made for each case, so "saves/none" is the only one missing. In the
        // first case the save itself is good and only the missing --data-dir is at fault.
        Directory.CreateDirectory(Path.Combine(_temp.Path, "saves", "empty"));
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_temp.Path, "saves", "rich")).FullName, "VSData.ZBS"), "items");
        var scenario = Scenario($"use-save {folder}\n");
        var (plan, exit, _, error) = dataDir
            ? Launch("--data-dir", Path.Combine(_temp.Path, "data"), "--scenario", scenario)
            : Launch("--scenario", scenario);
        Assert.Null(plan);
        Assert.Equal(2, exit);
        Assert.Contains("s.txt, line 1: use-save", Assert.Single(error.TrimEnd().Split('\n')));
        Assert.Contains(says, error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        // Help returns no plan, yet it is no mistake: the code is 0 and the text goes to the
        // output, not to the error writer.
        var (plan, exit, output, error) = Launch("--help");
        Assert.Null(plan);
        Assert.Equal((0, ""), (exit, error));
        foreach (var name in CommandLine.OptionNames()) Assert.Contains(name, output);
        Assert.Contains("Usage:", output);
        Assert.Equal(output, Launch("-h").Out);
    }

    [Fact]
    public void TheReadmeListsTheSameOptions()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "README.md"));
        int start = readme.IndexOf("## Options", StringComparison.Ordinal);
        // If the heading is missing, start is -1 and the search begins at 0, so the assert below
        // reports it instead of an exception. The section has to be followed by another "## "
        // heading; a "### " heading does not end it.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "README has no Options section");
        // Each option opens an indented line of the list.
        var listed = Regex.Matches(readme[start..end], @"^ {4}(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        var parsed = CommandLine.OptionNames().ToHashSet();
        // Both sides are sets put in order, so the README may list the options in its own
        // sequence. An option missing from either side fails the test.
        Assert.Equal(parsed.Order(), listed.Order());
    }
}
