/*
 * Checks that preferences survive damaged, oversized, unreadable or unwritable files, and that a
 * host still starts and quits with them. Most tests put something faulty at the preferences path
 * in a temporary folder, then open it through Preferences directly or through a TestHost, whose
 * static Prefs calls reach the same file. They assert the values read, the number of warnings and
 * the copy kept aside as a .bak file. Others cover the bounded file reader underneath and the
 * removal of temporary files when a host starts.
 */
using System.Diagnostics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

/// <summary>Damaged preference files, files that are not files, and what interrupted writes leave behind.</summary>
public class PlayerFileTests
{
    /// <summary>
    /// The same name a host uses in its data folder, so a file placed here before a TestHost is
    /// created is the one that host loads.
    /// </summary>
    private static string PrefsPath(string folder) => Path.Combine(folder, Preferences.FileName);

    /// <summary>
    /// A skipped entry reads back as 0, the default of the plain getters. Of two equal keys the
    /// last wins, so 3 then 4 gives 4. The number 1e39 is above the largest float, about 3.4e38,
    /// and 3000000000 is above the largest int, 2147483647. In the last row BootCount stands under
    /// "int3" and reads 0, because a section counts only under its exact name.
    /// </summary>
    public static TheoryData<string, string, int, float> FaultyEntries => new()
    {
        // file content, the fault named in the warning, then what BootCount and MusicVolume read back
        { """{"int": {"BootCount": 3, "BootCount": 4}, "float": {"MusicVolume": -5}}""", "appears more than once", 4, -5f },
        { """{"int": {"BootCount": 3}, "float": {"MusicVolume": 1e39}}""", "not a number a float can hold", 3, 0f },
        { """{"int": {"BootCount": 3000000000}, "float": {"MusicVolume": -5}}""", "not a whole number", 0, -5f },
        { """{"int": {"BootCount": 2.5}, "float": {"MusicVolume": -5}}""", "not a whole number", 0, -5f },
        { """{"int": {"BootCount": 3}, "float": {"MusicVolume": "loud"}}""", "not a number", 3, 0f },
        { """{"int": {"BootCount": 3}, "float": {"MusicVolume": null}}""", "not a number", 3, 0f },
        { """{"int": {"BootCount": {"deep": [1]}}, "float": {"MusicVolume": -5}}""", "holds an object", 0, -5f },
        { """{"int": {"BootCount": 3}, "float": [1, 2]}""", "section \"float\" is not an object", 3, 0f },
        { """{"int": {"BootCount": 3, "": 1}, "float": {"MusicVolume": -5}}""", "empty key", 3, -5f },
        // one key, one type: the later section wins
        { """{"int": {"MusicVolume": 1}, "float": {"MusicVolume": -5}, "int2": {}, "int ": 7, "int3": {"BootCount": 3}}""", "appears more than once", 0, -5f },
    };

    [Theory]
    [MemberData(nameof(FaultyEntries))]
    public void AFaultyEntryIsSkipped_TheRestKept_TheFileKeptAsideAndWrittenClean(string content, string fault, int bootCount, float music)
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        File.WriteAllText(PrefsPath(folder), content);
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        // The constructor does all the work checked below: it reads the file, warns, keeps the
        // faulty copy and writes a clean file in its place.
        var prefs = new Preferences(PrefsPath(folder), log);

        Assert.Equal(bootCount, prefs.GetInt("BootCount"));
        Assert.Equal(music, prefs.GetFloat("MusicVolume"));
        // One warning for the whole file, even where a row holds more than one oddity.
        Assert.Equal(1, capture.Count(LogLevel.Warning));
        Assert.True(capture.Contains(LogLevel.Warning, fault), string.Join("\n", capture.Entries.Select(e => e.Message)));
        Assert.True(capture.Contains(LogLevel.Warning, "using defaults for those"));
        // The middle of the backup's name varies, so it is found by pattern. Single also proves
        // that only one copy was made.
        var kept = Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));
        Assert.Equal(content, File.ReadAllText(kept));

        // The repaired file reads back without a fault, and every later save works (1e39 once made the
        // write at quit throw).
        var again = new Preferences(PrefsPath(folder), log);
        Assert.Equal(bootCount, again.GetInt("BootCount"));
        Assert.Equal(music, again.GetFloat("MusicVolume"));
        again.SetInt("BootCount", bootCount + 1);
        again.Save();
        // The same sink has listened throughout, so a count still at 1 means that neither the
        // second load nor the save warned.
        Assert.Equal(1, capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void AKeyThatIsNotUtf8GivesDefaultsInsteadOfACrash()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        // Written as raw bytes, because 0xFE and 0xFF occur nowhere in valid UTF-8 and writing a
        // string would encode them properly.
        File.WriteAllBytes(PrefsPath(folder), [.. "{\"int\": {\""u8, 0xFE, 0xFF, .. "\": 3}}"u8]);
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var prefs = new Preferences(PrefsPath(folder), log);
        Assert.False(prefs.HasKey("BootCount"));
        Assert.True(capture.Contains(LogLevel.Warning, "using defaults"));
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));
    }

    [Fact]
    public void ARepeatedKeyReachesAHostThatStartsAndQuits()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        File.WriteAllText(PrefsPath(folder), """{"int": {"FirstTimeBoot": 1, "FirstTimeBoot": 1}}""");
        // The block disposes the first host before the second one opens the same folder.
        using (var t = new TestHost(folder))
        {
            Assert.Equal(1, Prefs.GetInt("FirstTimeBoot"));
            Prefs.SetFloat("MusicVolume", -3f);
            // Nothing here calls Save. The -3 that the second host reads shows that quitting
            // writes the preferences.
            t.Host.Quit();
            t.Frames(1);
        }
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));
        using var second = new TestHost(folder);
        Assert.Equal(-3f, Prefs.GetFloat("MusicVolume"));
        Assert.Equal(1, Prefs.GetInt("FirstTimeBoot"));
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(2f, 2f, false)]
    [InlineData(1e30f, 2f, true)]
    [InlineData(-7f, 1f, true)]
    public void RangedReadsClampAndSaySoOnce(float stored, float read, bool warned)
    {
        using var t = new TestHost();
        Prefs.SetFloat("ControlSensitivity", stored);
        // The arguments after the key are the default, the minimum and the maximum. Both bounds
        // are allowed values: 1 and 2 pass without a warning, 1e30 becomes 2 and -7 becomes 1.
        Assert.Equal(read, Prefs.GetFloat("ControlSensitivity", 1f, 1f, 2f));
        Assert.Equal(read, Prefs.GetFloat("ControlSensitivity", 1f, 1f, 2f));
        // Two out-of-range reads of one key give one warning, so a setting read in every frame
        // does not flood the log.
        Assert.Equal(warned ? 1 : 0, t.Log.Count(LogLevel.Warning));
        // A missing key gives the default itself, here 1.5, and not one of the bounds.
        Assert.Equal(1.5f, Prefs.GetFloat("Missing", 1.5f, 1f, 2f));
        Prefs.SetInt("HandType", 40);
        Assert.Equal(1, Prefs.GetInt("HandType", 1, -1, 1));
    }

    [Fact]
    public void AFileTooLargeForPreferencesIsSetAsideUnread()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        using (var big = new FileStream(PrefsPath(folder), FileMode.Create))
        {
            big.Write("{\"int\": {\"BootCount\": 3}}"u8);
            // One byte over the limit. The text at the front holds BootCount 3, so the 0 read
            // below shows that none of it was taken.
            big.SetLength(Preferences.MaxFileBytes + 1L);
        }
        var log = new Logger();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var prefs = new Preferences(PrefsPath(folder), log);
        Assert.Equal(0, prefs.GetInt("BootCount"));
        Assert.True(capture.Contains(LogLevel.Warning, "larger than"));
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));
    }

    [Fact]
    public void ANamedPipeInPlaceOfThePreferencesNeitherStallsNorStays()
    {
        // There is no mkfifo on Windows, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        MakePipe(PrefsPath(folder));
        // Opening a named pipe for reading normally blocks until some writer opens it, so a host
        // that treated it as a plain file would stall at its start.
        var clock = Stopwatch.StartNew();
        using (var t = new TestHost(folder))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
            Assert.Equal(0, Prefs.GetInt("BootCount"));
            Prefs.SetInt("BootCount", 1);
            t.Host.Quit();
            t.Frames(1);
        }
        Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".*.bak"));
        // The pipe has been moved aside by now, so quitting could write a regular file at this
        // path.
        Assert.Contains("\"BootCount\": 1", File.ReadAllText(PrefsPath(folder)));
    }

    [Fact]
    public void BoundedReadsRefuseDevicesFoldersAndLongFiles()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        var small = Path.Combine(folder, "small.bin");
        File.WriteAllBytes(small, [1, 2, 3]);
        // The limit is inclusive: three bytes pass with a limit of 3 and are refused with a limit
        // of 2.
        Assert.Equal([1, 2, 3], BoundedFile.ReadAllBytes(small, 3));
        Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadAllBytes(small, 2));
        Assert.Empty(BoundedFile.ReadAllBytes(small, 3).AsSpan(3).ToArray());
        // ThrowsAny also accepts derived types. A missing file keeps its usual exception, so
        // callers can tell it from an unreadable one.
        Assert.ThrowsAny<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(folder, "none"), 10));
        Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllBytes(folder, 10));
        if (!OperatingSystem.IsWindows())
        {
            // Reports a length of 0 and never ends.
            Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadAllBytes("/dev/zero", 1000));
            var pipe = Path.Combine(folder, "pipe");
            MakePipe(pipe);
            var ex = Assert.Throws<UnreadableFileException>(() => BoundedFile.ReadAllBytes(pipe, 1000));
            Assert.Contains("not a regular file", ex.Message);
        }
    }

    [Fact]
    public void APreferencesFileThatCannotBeWrittenIsReportedOnceAndKeptInMemory()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        // A folder in the file's place cannot be replaced by a file (this holds even for a superuser).
        Directory.CreateDirectory(PrefsPath(folder));
        using var t = new TestHost(folder);
        // Each of the three saves fails, but only the first may warn. The last value set, 2, must
        // still be readable from memory.
        for (int i = 0; i < 3; i++)
        {
            Prefs.SetInt("BootCount", i);
            Prefs.Save();
        }
        Assert.Equal(2, Prefs.GetInt("BootCount"));
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
        // A failed write must also remove the temporary file it began with.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void AHostStartsWhenItsDataFolderCannotBeCreated()
    {
        using var parentTemp = new TempFolder();
        var parent = parentTemp.Path;
        // A regular file stands where the path needs a folder, so "file/data" cannot be created
        // below it.
        File.WriteAllText(Path.Combine(parent, "file"), "in the way");
        var capture = new CaptureLogSink();
        using var host = new GameHost(new HeadlessBackend(), new HostOptions
        {
            DataFolder = Path.Combine(parent, "file", "data"),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
        });
        // With nowhere to save, preferences must still work in memory, up to and after the quit.
        Prefs.SetInt("BootCount", 1);
        host.Quit();
        host.StepFrames(1);
        Assert.True(host.HasQuit);
        Assert.Equal(1, Prefs.GetInt("BootCount"));
    }

    [Fact]
    public void TemporaryFilesOfInterruptedWritesAreRemovedAtStart()
    {
        using var folderTemp = new TempFolder();
        var folder = folderTemp.Path;
        int own = Environment.ProcessId;
        using var other = Process.GetCurrentProcess();
        // Five seconds past the age limit, so the result does not hang on the exact boundary.
        var old = DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromSeconds(5);
        // name, how old it is (null: just written), whether it survives the start
        var cases = new (string Name, DateTime? Written, bool Survives)[]
        {
            (".ZBData.ZBS.4194303.tmp", null, false), // a process that cannot be running (above the largest id)
            (".VSData.ZBS.4194302.tmp", old, false),
            ($".prefs.json.{own}.tmp", null, false), // an earlier process that had this id; no write runs at start
            (".ZBData.ZBS.1.tmp", null, true), // a running process may still be writing it
            (".ZBData.ZBS.1x.tmp", old, true), // not one of ours
            (".tmp", old, true),
            ("ZBData.ZBS.4194303.tmp", old, true),
            (".notes.tmp", old, true),
        };
        // Creates the files before the host exists, since its start does the cleaning. A null time
        // leaves the file as freshly written.
        foreach (var (name, written, _) in cases)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, "partial");
            if (written is { } w) File.SetLastWriteTimeUtc(path, w);
        }
        // The finished file that several temporary names refer to; cleaning up must not touch it.
        File.WriteAllText(Path.Combine(folder, "ZBData.ZBS"), "the real file");
        // Whether process 1 exists depends on the system, so this answer replaces the fixed value
        // of that one case below.
        bool initRunning = IsRunning(1);

        using var t = new TestHost(folder);

        foreach (var (name, _, survives) in cases)
        {
            bool expected = name == ".ZBData.ZBS.1.tmp" ? initRunning : survives;
            Assert.True(File.Exists(Path.Combine(folder, name)) == expected, name);
        }
        Assert.True(File.Exists(Path.Combine(folder, "ZBData.ZBS")));
    }

    private static bool IsRunning(int pid)
    {
        // GetProcessById throws ArgumentException when no process has the id, so here the
        // exception is the answer "no" and not a failure.
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    internal static void MakePipe(string path)
    {
        // The path goes in as a separate argument, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        // ExitCode can be read only once the process has ended, and the pipe must exist before the
        // caller goes on.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
