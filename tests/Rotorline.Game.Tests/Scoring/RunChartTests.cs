using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Rotorline.Game.Tests.Services;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>The run chart of the results screen: the picture, and where the screen shows it.</summary>
public class RunChartTests
{
    private const string Level = "level_test";

    /// <summary>
    /// A run along 2000 units of course at one sample a tenth: this one climbs from 0 to 250 over the first half and
    /// holds it, crashing at 1500; the best flies 150 throughout. Gates at 1000 and at the end (the finish).
    /// </summary>
    private static (RunTrace Run, RunTrace Best) Runs()
    {
        var run = new RunTrace(64);
        run.Begin(Level, "DRONE_01", 64);
        var best = new RunTrace(64);
        best.Begin(Level, "DRONE_01", 64);
        for (int i = 0; i <= 40; i++)
        {
            float d = i * 50f;
            run.Add(new RunSample(new Vector3(0f, 100f, GameManager.droneStartZPos + d), Quaternion.Identity, MathF.Min(250f, d / 4f), false));
            best.Add(new RunSample(new Vector3(0f, 100f, GameManager.droneStartZPos + d), Quaternion.Identity, 150f, false));
        }
        run.AddSplit(2f);
        run.AddSplit(4f);
        run.AddCrash(3f);
        run.Time = best.Time = 4f;
        run.Finished = best.Finished = true;
        best.AddSplit(2.5f);
        best.AddSplit(4.5f);
        return (run, best);
    }

    private static Color PixelAt(RunChart chart, Vector2 p)
    {
        int i = ((int)p.Y * chart.Width + (int)p.X) * 4;
        return Color.FromBytes(chart.Pixels[i], chart.Pixels[i + 1], chart.Pixels[i + 2], chart.Pixels[i + 3]);
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    [Fact]
    public void TheChart_DrawsThisRunOverTheBest_WithItsGatesAndCrashes_DistanceAcrossAndSpeedUp()
    {
        var (run, best) = Runs();
        var chart = new RunChart(600, 200);
        chart.Paint(run, best);
        Assert.Equal(2000f, chart.MaxDistance);
        Assert.Equal(300f, chart.MaxSpeed); // 250, rounded up to a hundred

        // This run's line, opaque orange: slow near the start, fast further on (further right, higher up).
        var early = chart.ToPixel(200f, 50f);
        var late = chart.ToPixel(1200f, 250f);
        Assert.True(early.X < late.X && early.Y > late.Y);
        Assert.True(Near(PixelAt(chart, early), RunChart.RunColour) && PixelAt(chart, early).A > 0.95f);
        Assert.True(Near(PixelAt(chart, late), RunChart.RunColour));
        // The best's line in blue where this run is not, and nothing far above both lines.
        Assert.True(Near(PixelAt(chart, chart.ToPixel(200f, 150f)), RunChart.BestColour));
        Assert.Equal(0f, PixelAt(chart, chart.ToPixel(200f, 290f)).A);
        // Under this run's line its fill, faint; the crash's red mark on the line at 1500; a gate's dashes at 1000.
        var under = PixelAt(chart, chart.ToPixel(1200f, 230f));
        Assert.InRange(under.A, 0.1f, 0.6f);
        Assert.True(Near(PixelAt(chart, chart.ToPixel(1450f, 250f) + new Vector2(0f, chart.LineWidth * 1.5f)), RunChart.CrashColour));
        var gate = chart.ToPixel(1000f, 0f);
        int yellow = 0;
        for (float y = chart.ToPixel(0f, 300f).Y; y < gate.Y; y++)
            if (Near(PixelAt(chart, new Vector2(gate.X, y)), RunChart.GateColour)) yellow++;
        Assert.InRange(yellow, 20, 120); // dashed, not solid
        // Transparent pixels keep the card's colour, so the texture's filtering does not darken the edges.
        var empty = PixelAt(chart, new Vector2(599f, 0f));
        Assert.True(Near(empty, RunChart.Backing));
    }

    /// <summary>A run of evenly spaced samples at the given speeds, 50 units apart.</summary>
    private static RunTrace Flown(params float[] speeds)
    {
        var run = new RunTrace(speeds.Length);
        run.Begin(Level, "DRONE_01", Math.Max(1, speeds.Length));
        for (int i = 0; i < speeds.Length; i++)
            run.Add(new RunSample(new Vector3(0f, 100f, GameManager.droneStartZPos + i * 50f), Quaternion.Identity, speeds[i], false));
        run.Time = speeds.Length * RunTrace.SampleInterval;
        return run;
    }

    [Fact]
    public void WithoutABest_OnlyThisRunIsDrawn_AndItsCrash_WhereItsDroneWentDown()
    {
        // Up to 200, a crash at the third second (down for half a second, speed 0), then back up.
        var run = Flown(0f, 50f, 100f, 150f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f);
        run.AddCrash(1.0f);
        var chart = new RunChart(400, 160);
        chart.Paint(run, null);
        Assert.Equal(200f, chart.MaxSpeed);
        Assert.Equal(950f, chart.MaxDistance);
        int blue = 0, red = 0;
        for (int y = 0; y < chart.Height; y++)
        for (int x = 0; x < chart.Width; x++)
        {
            var c = PixelAt(chart, new Vector2(x, y));
            if (c.A > 0.5f && Near(c, RunChart.BestColour)) blue++;
            if (c.A > 0.5f && Near(c, RunChart.CrashColour)) red++;
        }
        Assert.Equal(0, blue);
        Assert.InRange(red, 10, 400); // one mark, not a smear
        // The mark sits on the line at the speed just before the crash (a tenth earlier: 450 units, 200).
        Assert.True(Near(PixelAt(chart, chart.ToPixel(450f, 200f) + new Vector2(0f, chart.LineWidth * 1.2f)), RunChart.CrashColour));
    }

    [Theory]
    [InlineData(new float[0], 100f, 100f)]            // nothing recorded: a scale all the same, and no line
    [InlineData(new[] { 0f, 0f }, 100f, 100f)]        // never moved
    [InlineData(new[] { 120f, 300f }, 300f, 100f)]    // a top speed on a hundred keeps it
    [InlineData(new[] { 120f, 650f }, 700f, 200f)]    // a boosted run: grid every 200
    public void TheSpeedScale_RoundsTheTopSpeedUp_AndNeverDividesByNothing(float[] speeds, float top, float step)
    {
        var chart = new RunChart(200, 100);
        chart.Paint(Flown(speeds), null);
        Assert.Equal(top, chart.MaxSpeed);
        Assert.Equal(step, chart.SpeedStep);
        Assert.True(chart.MaxDistance >= 1f);
        var p = chart.ToPixel(chart.MaxDistance, 0f);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        if (speeds.Length == 0)
            for (int i = 3; i < chart.Pixels.Length; i += 4) Assert.Equal(0, chart.Pixels[i]);
    }

    [Fact]
    public void ARunThatStoppedShort_StillShowsTheGatesTheBestCrossedBeyondIt()
    {
        var (_, best) = Runs();
        var run = Flown(100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f, 100f);
        run.AddSplit(2f); // the first gate at 1000, then lost at 1250
        var chart = new RunChart(600, 200);
        chart.Paint(run, best);
        Assert.Equal(2000f, chart.MaxDistance); // the best's course
        // The best's finish (its last split, at its outcome) in green at the right end.
        var finish = chart.ToPixel(2000f, 0f);
        int green = 0;
        for (float y = chart.ToPixel(0f, chart.MaxSpeed).Y; y < finish.Y; y++)
            if (Near(PixelAt(chart, new Vector2(finish.X, y)), RunChart.FinishColour)) green++;
        Assert.True(green > 10);
    }

    /// <summary>The results screen, opened on a session of the given kind flown for two seconds.</summary>
    private static UIGameResult Results(GameWorld w, GameType kind, bool versus = false)
    {
        CurrentGame.currentLevelData = kind == GameType.Highscore
            ? new LevelMap { _gameType = kind }
            : new LevelMap { _gameType = kind, _levelID = Level, _levelName = "Test Valley", _initialTimeGiven = 30f, _cashReward = 100, _xpReward = 10 };
        CurrentGame.isRTMGame = versus;
        ScoringSystem.Instance.Initialize();
        w.Seconds(2f);
        GameManager.Instance.GameFinished();
        return Assert.Single(w.Active("UI_GameResult")).GetComponent<UIGameResult>()!;
    }

    private static GameWorld ResultsWorld(string? folder = null) => new(["UI_GameResult", "UI_RewardElement", "UI_RewardElementTotal", ProgressionManager.LevelUpMenuName, "UI_InfoPopUp"],
        dataFolder: folder,
        eachService: s =>
        {
            if (s is GameDataManager) GameLinks.CareerLevels = new Data.FixedLevels(Level, "level_next");
        });

    [Theory]
    [InlineData(GameType.Checkpoint, false, true)]
    [InlineData(GameType.Highscore, false, true)]
    [InlineData(GameType.Highscore, true, false)]
    public void TheResults_ShowTheRunChartUnderAShorterList_AfterACareerLevelOrAnEndlessRun_AndNotAfterVersus(GameType kind, bool versus, bool shown)
    {
        using var folder = new TempFolder();
        using var w = ResultsWorld(folder.Path);
        var screen = Results(w, kind, versus);
        var chart = screen.RunChart!;
        Assert.Equal(shown, chart.GameObject.ActiveSelf);
        Assert.Equal(shown ? UIGameResult.ListOverChart.Size : UIGameResult.ListAlone.Size, screen.ListEdge!.SizeDelta);
        if (!shown) return;
        Assert.Same(chart.Chart!.Pixels, chart.Plot!.Texture!.Pixels);
        Assert.False(chart.BestKey!.ActiveSelf);
        Assert.StartsWith("THIS RUN  2.0", chart.RunLegend!.Value);
        bool endless = kind == GameType.Highscore;
        // A level's first finished run is its new best and its ghost; an endless run is neither.
        Assert.Equal(!endless, GhostRace.Instance.LastRunIsNewBest);
        Assert.Equal(!endless, chart.NewBest!.ActiveSelf);
        Assert.Equal(!endless, Directory.GetFiles(folder.Path, "*" + GhostFile.Extension).Length == 1);
        Assert.Equal(endless ? UIRunChart.EndText : UIRunChart.FinishText, chart.FinishLabel!.Value);
    }

    [Fact]
    public void TheChart_SaysTheSplitAtEachGate_AgainstTheBest_OrTheClockWithoutOne()
    {
        using var w = ResultsWorld();
        var chart = Results(w, GameType.Checkpoint).RunChart!;
        var (run, best) = Runs(); // gates at 2.0 and 4.0 s against the best's 2.5 and 4.5

        chart.Show(run, best, newBest: true);
        Assert.Equal(new[] { UISplitTime.Minus + "0.5", UISplitTime.Minus + "0.5" }, Shown(chart.SplitLabels));
        Assert.All(chart.SplitLabels.Where(l => l.GameObject.ActiveSelf), l => Assert.Equal(UISplitTime.Ahead, l.Color));
        Assert.True(chart.BestKey!.ActiveSelf);
        Assert.Equal("BEST  4.00 s", chart.BestLegend!.Value);
        Assert.Equal(new[] { "100", "200", "300" }, Shown(chart.SpeedLabels));

        // Behind the best: red and a plus.
        chart.Show(best, run, newBest: false);
        Assert.Equal(new[] { "+0.5", "+0.5" }, Shown(chart.SplitLabels));
        Assert.All(chart.SplitLabels.Where(l => l.GameObject.ActiveSelf), l => Assert.Equal(UISplitTime.Behind, l.Color));
        Assert.False(chart.NewBest!.ActiveSelf);

        // No best yet: the clock at each gate, in the gates' yellow.
        chart.Show(run, null, newBest: true);
        Assert.Equal(new[] { "2.0 s", "4.0 s" }, Shown(chart.SplitLabels));
        Assert.Equal("", chart.BestLegend.Value);
        Assert.False(chart.BestKey.ActiveSelf);

        // Lost with no best: the chart ends where the run did, not at a finish it never saw.
        run.Finished = false;
        chart.Show(run, null, newBest: false);
        Assert.Equal("THIS RUN  not finished", chart.RunLegend!.Value);
        Assert.Equal(UIRunChart.EndText, chart.FinishLabel!.Value);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1280, 1024)] // 5:4
    [InlineData(800, 600)]   // 4:3: the column shrinks
    [InlineData(640, 480)]
    public void TheListAndTheChart_KeepClearOfTheOutcomeAndTheButtons_OnEveryWindow(int width, int height)
    {
        using var w = ResultsWorld();
        w.T.Backend.Width = width;
        w.T.Backend.Height = height;
        var screen = Results(w, GameType.Checkpoint);
        w.Seconds(0.5f);
        var chart = screen.RunChart!;
        Assert.True(chart.GameObject.ActiveInHierarchy);
        UiRect[] column = [screen.ListEdge!.ScreenRect, RectTransform.Of(chart.GameObject).ScreenRect];
        UiRect[] others =
        [
            screen.ResultText!.RectTransform.ScreenRect, screen.RankText!.RectTransform.ScreenRect,
            screen.XPEarnedText!.RectTransform.ScreenRect, RectTransform.Of(screen.BonusObj!).ScreenRect,
            screen.HomeButton!.RectTransform.ScreenRect, screen.RestartButton!.RectTransform.ScreenRect, screen.NextButton!.RectTransform.ScreenRect,
        ];
        foreach (var c in column)
        {
            Assert.True(c.X >= 0f && c.Y >= 0f && c.XMax <= width && c.YMax <= height, $"{c} leaves the {width}x{height} window");
            foreach (var o in others)
                Assert.False(c.X < o.XMax && o.X < c.XMax && c.Y < o.YMax && o.Y < c.YMax, $"{c} covers {o} at {width}x{height}");
        }
        // Painted at the plot's own size on screen (no blur from stretching a picture made for another window).
        float plot = chart.Plot!.RectTransform.ScreenRect.Width;
        Assert.InRange(chart.Chart!.Width, plot, plot + UIRunChart.WidthStep);
    }

    [Fact]
    public void AResizedWindow_GetsTheChartPaintedAgainAtItsNewSize_OnceItSettles()
    {
        using var w = ResultsWorld();
        w.T.Backend.Width = 1920;
        w.T.Backend.Height = 1080;
        var chart = Results(w, GameType.Checkpoint).RunChart!;
        w.Seconds(0.2f);
        int before = chart.Chart!.Width;
        w.T.Backend.Width = 800;
        w.T.Backend.Height = 600;
        w.Seconds(0.5f);
        float plot = chart.Plot!.RectTransform.ScreenRect.Width;
        Assert.True(plot < before / 2f);
        Assert.InRange(chart.Chart!.Width, plot, plot + UIRunChart.WidthStep);
        Assert.Same(chart.Chart.Pixels, chart.Plot.Texture!.Pixels);
    }

    private static string[] Shown(List<Text> labels) => labels.Where(l => l.GameObject.ActiveSelf).Select(l => l.Value).ToArray();
}
