using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>The personal best of a career level: recorded, kept on disk, raced as a ghost with splits at the gates.</summary>
public class GhostTests
{
    private const string Level = "level_01";

    /// <summary>The whole game headless on <paramref name="folder"/>, in the main menu.</summary>
    private static TestHost Booted(string folder)
    {
        var t = new TestHost(folder);
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        Assert.True(t.Host.RunUntil(() => t.Log.Contains(LogLevel.Info, MainMenu.ReadyLogLine), 30f));
        return t;
    }

    /// <summary>The steering of every test run, by the session clock: right, left, then a climb.</summary>
    private static void FixedInput(TestHost t, float clock)
    {
        float h = clock is > 5f and < 6f ? 0.6f : clock is > 8f and < 9f ? -0.6f : 0f;
        float v = clock is > 10f and < 11f ? 0.5f : 0f;
        t.Host.Input.SetVirtualAxis(InputSystem.Horizontal, h);
        t.Host.Input.SetVirtualAxis(InputSystem.Vertical, v);
    }

    /// <summary>
    /// Flies <see cref="Level"/> from the menu to its outcome with <see cref="FixedInput"/>, the drone untouchable
    /// (nothing random can crash it), calling <paramref name="eachFrame"/> after every frame of the session.
    /// </summary>
    private static void FlyLevel(TestHost t, Action? eachFrame = null)
    {
        CurrentGame.currentLevelData = GameLinks.FindLevel(Level);
        LevelLoader.Instance.LoadLevel(GameLevels.MainLevel, true);
        bool armed = false;
        void Armed() => armed = true;
        ScoringSystem.sessionArmed += Armed;
        try
        {
            Assert.True(t.Host.RunUntil(() => armed, 20f), "the session was never armed");
        }
        finally
        {
            ScoringSystem.sessionArmed -= Armed;
        }
        var scorer = ScoringSystem.Instance;
        for (int frame = 0; frame < 60 * 90 && !scorer.isResultShown; frame++)
        {
            if (GameManager.Instance.LocalPlayerDroneScript is { } drone)
                foreach (var c in drone.Cols) c.Enabled = false;
            FixedInput(t, scorer.SessionTime);
            t.Frames(1);
            eachFrame?.Invoke();
        }
        Assert.True(scorer.isResultShown, "the run never ended");
        Assert.True(scorer.LastOutcome!.Value.Success);
    }

    [Fact]
    public void AFinishedRun_IsTheGhostOfTheNext_FrameForFrame()
    {
        using var folder = new TempFolder();
        RunTrace first;
        using (var t = Booted(folder.Path))
        {
            FlyLevel(t);
            var race = GhostRace.Instance;
            Assert.True(race.LastRunIsNewBest);
            Assert.Null(race.LastBest);
            first = race.LastRun!;
            // Ten samples a second, from the arming to the outcome; one split at the gate and one at the finish.
            Assert.Equal((int)(first.Time / RunTrace.SampleInterval) + 1, first.Count);
            Assert.Equal(2, first.Splits.Length);
            Assert.Equal(first.Time, first.Splits[^1], 3);
            Assert.True(File.Exists(GhostFile.PathFor(folder.Path, Level)));
        }

        // The same input again in a new game: the ghost flies where the drone flew. On each tenth of a second it is
        // exactly where the drone is; between two it runs smoothly from one to the next while the drone moves in
        // physics steps, so it is never further off than one step of the drone's flight (and a little for the curve).
        using (var t = Booted(folder.Path))
        {
            int compared = 0, onSamples = 0;
            float worstOnSample = 0f, worstAngle = 0f, worstBetween = 0f;
            long allocated = -1;
            FlyLevel(t, () =>
            {
                if (allocated < 0 && ScoringSystem.Instance.SessionTime >= 7f) allocated = RecordingAndGhostBytes(t);
                var ghost = GhostRace.Instance.Ghost;
                var drone = GameManager.Instance.LocalPlayerDroneScript;
                float clock = ScoringSystem.Instance.SessionTime;
                if (ghost == null || drone == null || ScoringSystem.Instance.isResultShown) return;
                if (!ghost.Trace!.TryGetState(clock, out _)) return;
                compared++;
                float d = Vector3.Distance(ghost.Transform.Position, drone.Transform.Position);
                float step = drone.rb!.Velocity.Length() * Time.FixedDeltaTime;
                worstBetween = MathF.Max(worstBetween, d - step);
                float tenths = clock / RunTrace.SampleInterval;
                if (MathF.Abs(tenths - MathF.Round(tenths)) > 1e-3f) return;
                onSamples++;
                worstOnSample = MathF.Max(worstOnSample, d);
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(ghost.Transform.Rotation, drone.controller!.Transform.Rotation)));
                worstAngle = MathF.Max(worstAngle, 2f * MathF.Acos(dot) * Mathf.Rad2Deg);
            });
            Assert.Equal(0, allocated);
            Assert.True(compared > 60 * first.Time * 0.8f, $"only {compared} frames had a ghost");
            Assert.True(onSamples > 10 * first.Time * 0.8f, $"only {onSamples} frames fell on a sample");
            Assert.True(worstOnSample < 0.01f, $"on a sample the ghost was {worstOnSample} units from the drone");
            Assert.True(worstAngle < 0.1f, $"on a sample the ghost was turned {worstAngle}° away from the drone");
            Assert.True(worstBetween < 0.5f, $"between samples the ghost strayed {worstBetween} units beyond a physics step");
            var race = GhostRace.Instance;
            Assert.Same(race.LastBest, race.BestOf(Level));
            Assert.Equal(first.Time, race.LastBest!.Time);
            // The same run again is no new best, and the split at each gate says it is level with the best.
            Assert.False(race.LastRunIsNewBest);
            Assert.Equal(first.Time, race.LastRun!.Time, 4);
            var split = t.Host.Scenes.FindFirst<UISplitTime>()!;
            Assert.Equal("0.0 s", split.Value!.Chars.ToString());
            Assert.False(t.Log.Contains(LogLevel.Warning, "ghost"));
        }
    }

    /// <summary>What a frame of recording, of placing the ghost and of writing a split costs, a hundred times over.</summary>
    private static long RecordingAndGhostBytes(TestHost t)
    {
        var race = GhostRace.Instance;
        var ghost = race.Ghost!;
        var split = t.Host.Scenes.FindFirst<UISplitTime>()!;
        split.GhostRace_splitTime(-12.3f); // the text's buffer grows to its longest once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            race.Record();
            ghost.Place();
            split.GhostRace_splitTime(i * 0.1f - 5f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(-1.23f, "\u22121.2 s", "ahead")]
    [InlineData(0.84f, "+0.8 s", "behind")]
    [InlineData(0.04f, "0.0 s", "even")]
    [InlineData(-0.04f, "0.0 s", "even")] // never "-0.0 s" in green
    [InlineData(0.06f, "+0.1 s", "behind")]
    [InlineData(-12.96f, "\u221213.0 s", "ahead")]
    public void TheSplit_ReadsInTenths_GreenAheadRedBehind(float behind, string text, string colour)
    {
        using var t = new TestHost();
        var go = new GameObject("Split");
        var split = go.AddComponent<UISplitTime>();
        split.Pill = new GameObject("Pill", go.Transform);
        split.Value = split.Pill.AddComponent<Text>();
        split.GhostRace_splitTime(behind);
        Assert.Equal(text, split.Value.Chars.ToString());
        Assert.Equal(colour switch { "ahead" => UISplitTime.Ahead, "behind" => UISplitTime.Behind, _ => UISplitTime.Even }, split.Value.Color);
        Assert.True(split.Pill.ActiveSelf);
        t.Host.RunSeconds(UISplitTime.ShowSeconds + UISplitTime.FadeSeconds + 0.1f);
        Assert.False(split.Pill.ActiveSelf);
    }

    [Fact]
    public void TheBest_IsTheQuickestFinishedRun()
    {
        static RunTrace Run(float time, bool finished)
        {
            var run = new RunTrace(4);
            run.Begin(Level, "DRONE_01", 4);
            run.Add(new RunSample(Vector3.Zero, Quaternion.Identity, 0f, false));
            run.Time = time;
            run.Finished = finished;
            return run;
        }
        var best = Run(20f, true);
        Assert.True(RunTrace.Beats(Run(25f, true), null)); // a level's first finished run
        Assert.False(RunTrace.Beats(Run(15f, false), best)); // quicker, but the level was lost
        Assert.False(RunTrace.Beats(Run(20f, true), best)); // as quick: the older best stays
        Assert.False(RunTrace.Beats(Run(21f, true), best));
        Assert.True(RunTrace.Beats(Run(19.9f, true), best));
        Assert.False(RunTrace.Beats(Run(0f, true), null)); // no time at all: its file would be refused when read back
    }

    [Fact]
    public void TheGhost_IsBetweenItsSamples_AndGoneWhileItsDroneWasDown_OrOnceItsRunEnded()
    {
        var run = new RunTrace(8);
        run.Begin(Level, "DRONE_01", 8);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        run.Add(new RunSample(new Vector3(0f, 100f, 0f), Quaternion.Identity, 100f, false));
        run.Add(new RunSample(new Vector3(2f, 100f, 30f), turned, 200f, false));
        run.Add(new RunSample(new Vector3(2f, 100f, 30f), Quaternion.Identity, 0f, true)); // crashed
        run.Add(new RunSample(new Vector3(0f, 75f, 30f), Quaternion.Identity, 0f, false)); // back
        run.Add(new RunSample(new Vector3(0f, 75f, 40f), Quaternion.Identity, 90f, false));

        Assert.True(run.TryGetState(0.025f, out var quarter));
        Assert.Equal(new Vector3(0.5f, 100f, 7.5f), quarter.Position);
        Assert.Equal(125f, quarter.Speed, 3);
        Assert.Equal(Quaternion.Slerp(Quaternion.Identity, turned, 0.25f), quarter.Rotation);
        Assert.True(run.TryGetState(0.1f, out var at));
        Assert.Equal(new Vector3(2f, 100f, 30f), at.Position);
        Assert.False(run.TryGetState(0.15f, out _)); // on its way down
        Assert.False(run.TryGetState(0.25f, out _)); // coming back
        Assert.True(run.TryGetState(0.35f, out var again));
        Assert.Equal(new Vector3(0f, 75f, 35f), again.Position);
        Assert.True(run.TryGetState(0.4f, out _)); // its last sample
        Assert.False(run.TryGetState(0.45f, out _)); // its run is over
        Assert.False(run.TryGetState(-0.1f, out _));
        Assert.False(run.TryGetState(float.NaN, out _));
    }

    private static RunTrace SmallRun(string level = Level, float x = 0f)
    {
        var run = new RunTrace(3);
        run.Begin(level, "DRONE_01", 3);
        run.Add(new RunSample(new Vector3(x, 100f, -300f), Quaternion.Identity, 0f, false));
        run.Add(new RunSample(new Vector3(x, 100f, -290f), Quaternion.Identity, 100f, false));
        run.Add(new RunSample(new Vector3(x, 101f, -270f), Quaternion.Identity, 200f, false));
        run.AddSplit(0.15f);
        run.Time = 0.2f;
        run.Finished = true;
        return run;
    }

    /// <summary>The bytes with their checksum made right again: damage the checksum alone would not catch.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "too short" },
        { "cut short", "checksum" },
        { "one byte changed", "checksum" },
        { "not a ghost", "not a ghost file" },
        { "a later version", "version 2" },
        { "another level's", "holds level 'level_02'" },
        { "a position out of range", "position out of range" },
        { "more samples than it holds", "samples" },
        { "splits out of order", "split times" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedGhostFile_IsRefusedWhole_SayingWhy(string damage, string why)
    {
        byte[] sound = GhostFile.Encode(SmallRun());
        byte[] bytes = damage switch
        {
            "empty" => [],
            "cut short" => sound[..^9],
            "one byte changed" => Changed(sound, 40, 0x5A),
            "not a ghost" => Resealed(Changed(sound, 0, (byte)'X')),
            "a later version" => Resealed(Changed(sound, 4, 2)),
            "another level's" => GhostFile.Encode(SmallRun("level_02")),
            "a position out of range" => GhostFile.Encode(SmallRun(x: float.NaN)),
            "more samples than it holds" => Resealed(Changed(sound, 8 + 1 + Level.Length + 1 + "DRONE_01".Length + 4, 200)),
            "splits out of order" => Resealed(Changed(Changed(sound, SplitAt, 0), SplitAt + 3, 0xC0)), // a negative split
            _ => throw new ArgumentException(damage),
        };
        var ex = Assert.Throws<InvalidDataException>(() => GhostFile.Decode(bytes, Level));
        Assert.Contains(why, ex.Message);

        var back = GhostFile.Decode(sound, Level);
        Assert.Equal(SmallRun().Samples.ToArray(), back.Samples.ToArray());
        Assert.Equal([0.15f], back.Splits.ToArray());
    }

    private static readonly int SplitAt = 8 + 1 + Level.Length + 1 + "DRONE_01".Length + 4 + 4 + 2 + 2;

    private static byte[] Changed(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void ADamagedGhostFile_IsKeptAside_WithOneLine_AndTheLevelFliesWithoutAGhostUntilItsNextBest()
    {
        using var folder = new TempFolder();
        string path = GhostFile.PathFor(folder.Path, Level);
        byte[] damaged = Changed(GhostFile.Encode(SmallRun()), 40, 0x5A);
        File.WriteAllBytes(path, damaged);
        using var t = Booted(folder.Path);
        bool ghostSeen = false;
        FlyLevel(t, () => ghostSeen |= GhostRace.Instance.Ghost != null);

        Assert.False(ghostSeen);
        var lines = t.Log.Entries.Where(e => e.Level >= LogLevel.Warning && e.Message.Contains("ghost", StringComparison.OrdinalIgnoreCase)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(path, line.Message);
        var kept = Assert.Single(Directory.GetFiles(folder.Path, Level + GhostFile.Extension + ".*.bak"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(kept, line.Message);
        // The run was the level's first finished one since: its ghost took the place of the damaged file.
        Assert.True(GhostRace.Instance.LastRunIsNewBest);
        Assert.Equal(GhostRace.Instance.LastRun!.Time, GhostFile.Decode(File.ReadAllBytes(path), Level).Time);
    }
}
