/*
 * Feeds damaged copies of valid files to the readers that load them and checks what state is left
 * afterwards. A random list of Damage records is applied to the original bytes by Damaged, and
 * Sample runs the result through a check given by each test. The save, item and preferences tests
 * write their own valid file first and then overwrite it with every damaged copy, while the
 * catalogue and template tests start from shipped assets and pass the damage on as text. An
 * exception that escapes a check fails the case, so reading without a throw is itself part of what
 * is tested. A TestHost has to exist before any of the game objects or services are made.
 */
using System.Text;
using CsCheck;
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

/// <summary>
/// Damaged copies of real files (bytes changed, cut, repeated or dropped, lengths and snippets planted) fed
/// to every reader of a file the game opens: each is either refused or repaired, never a crash, a hang or
/// a state the game cannot go on with. Bounded to a few hundred cases per reader.
/// </summary>
public sealed class DamagedInputFuzzTests
{
    private const int Cases = 250;

    /// <summary>One change to a file: what kind, where, and a value to use.</summary>
    private readonly record struct Damage(int Kind, int At, int Value);

    /// <summary>
    /// Both bounds are inclusive, so kinds run from 0 to 6 and each case gets one to six damages.
    /// At is kept non-negative because Damaged takes a remainder of it; Value may be negative and
    /// is masked where it is used.
    /// </summary>
    private static readonly Gen<Damage[]> Damages = Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int, (k, a, v) => new Damage(k, a, v)).Array[1, 6];

    /// <summary>
    /// Boundary values for a length field, planted by damage kind 4 with the low byte first, so
    /// 0x1000000 lands as 00 00 00 01.
    /// </summary>
    private static readonly int[] Lengths = [0, 1, 4, 5, -1, int.MinValue, int.MaxValue, 0x7F, 0x1000000];

    /// <summary>Applies the damages in turn; <paramref name="snippets"/> are planted whole (text formats).</summary>
    private static byte[] Damaged(byte[] original, Damage[] damages, byte[][] snippets)
    {
        // Works on a copy, since the same original array is reused for every case.
        var b = new List<byte>(original);
        foreach (var d in damages)
        {
            // The position may equal the length, which lets insertions append. With four bytes, an
            // At of 9 gives 9 % 5 = 4, the very end, where a byte change, a cut or a drop does
            // nothing.
            int at = b.Count == 0 ? 0 : d.At % (b.Count + 1);
            switch (d.Kind)
            {
                case 0: // one byte changed
                    if (at < b.Count) b[at] = (byte)d.Value;
                    break;
                case 1: // cut short
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 2: // a stretch dropped
                    // The mask gives 1 to 64 bytes even for a negative Value, and the minimum
                    // keeps the range inside the list.
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + (d.Value & 63)));
                    break;
                case 3: // a stretch repeated
                {
                    // Repeats 1 to 256 bytes, fewer near the end. GetRange returns a separate
                    // list, so inserting it into its own source is sound.
                    int n = Math.Min(b.Count - at, 1 + (d.Value & 255));
                    b.InsertRange(at, b.GetRange(at, n));
                    break;
                }
                case 4: // a length (or any four bytes) overwritten with a telling value
                {
                    // Clearing the sign bit keeps the index non-negative for every Value,
                    // including int.MinValue, whose absolute value does not fit an int.
                    int v = Lengths[(d.Value & int.MaxValue) % Lengths.Length];
                    // Stops at the end of the data, so a position two bytes before the end
                    // overwrites just those two and the file does not grow.
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = (byte)(v >> (8 * i));
                    break;
                }
                // Kinds 5 and 6 both arrive here, which makes a planted snippet twice as likely as
                // any other damage. A caller must supply at least one snippet, or the remainder
                // divides by zero.
                default: // a snippet planted
                    b.InsertRange(at, snippets[(d.Value & int.MaxValue) % snippets.Length]);
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Damage is applied before sampling, so the printed value of a failing case is the damaged
    /// file itself, in Base64, ready to be decoded and replayed. One thread is needed because
    /// checks rewrite the same path and use static state such as VirtualStorage. A null seed leaves
    /// the choice of cases to the library, so runs differ.
    /// </summary>
    private static void Sample(byte[] original, byte[][] snippets, Action<byte[]> check)
        => Damages.Select(d => Damaged(original, d, snippets)).Sample(check, iter: Cases, threads: 1, seed: null,
            print: bytes => Convert.ToBase64String(bytes));

    private static byte[][] Bytes(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    // BSON pieces: type bytes, a document opener that never closes, a large string length, a lone terminator.
    private static readonly byte[][] BsonSnippets =
    [
        [0x03, 0x61, 0x00, 0x05, 0x00, 0x00, 0x00], [0x04], [0x0F], [0x02, 0x61, 0x00, 0xFF, 0xFF, 0xFF, 0x7F], [0x00], [0x10, 0x62, 0x00],
        [0x0A, 0x78, 0x00], [0x01, 0x64, 0x00, 0, 0, 0, 0, 0, 0, 0xF8, 0x7F], [0x12, 0x6C, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F],
    ];

    /// <summary>
    /// All cases load into the same live manager, so a load must also cope with whatever the
    /// previous case left in memory. The file itself does not pile up damage, because each case
    /// starts again from the original bytes.
    /// </summary>
    [Fact]
    public void DamagedSaveFilesAreRefusedOrRepaired()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        FillEverything(s.Data);
        Assert.True(s.Data.Save());
        byte[] original = File.ReadAllBytes(s.SavePath);

        Sample(original, BsonSnippets, damaged =>
        {
            File.WriteAllBytes(s.SavePath, damaged);
            s.Data.Load();
            AssertUsable(s);
        });
    }

    /// <summary>Every record the game can hold, so that damage can reach every part of the layout.</summary>
    private static void FillEverything(GameDataManager d)
    {
        // D2 is the drone that is not marked as default in the basic catalogue, so its ownership
        // has to come from a record.
        d.SetDroneBought("D2");
        d.SetDroneCustomizationData("D2", new DroneCustomizationData("D2", new DronePaintData("112233"), DroneLightsData.LightType.Strobes,
            new Dictionary<DroneLightsData.LightType, DroneLightsData>
            {
                [DroneLightsData.LightType.None] = new(DroneLightsData.LightType.None, "#FFFFFF", true, true, DroneLightsData.LightColorType.Normal),
                [DroneLightsData.LightType.Normal] = new(DroneLightsData.LightType.Normal, "#FF0000", false, true, DroneLightsData.LightColorType.Normal),
                [DroneLightsData.LightType.Strobes] = new(DroneLightsData.LightType.Strobes, "#00FF00", true, true, DroneLightsData.LightColorType.Preconfigured),
            }, new DroneNamePlateData("ACE", true)));
        d.SetCompletionOfLevel("L1", true);
        d.SetBonusCompletionOfLevel("L2", true);
        d.SaveStats(new Dictionary<string, GameStat>(StringComparer.Ordinal) { ["STAT_PLAY_TIME"] = new("STAT_PLAY_TIME", "Time", 42, "", true) });
        d.SaveAchievements(new Dictionary<string, VOK_Achievement>(StringComparer.Ordinal) { ["ach"] = new("ach", true, "STAT_PLAY_TIME", 10, UnlockCriteria.GT, AchievementType.Incremental) });
        d.SaveObjectives(new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal)
        {
            ["OBJ"] = new()
            {
                id = "OBJ", associatedStatID = "STAT_PLAY_TIME", type = VOK_ZB_ObjectiveType.Repeated,
                targets = [new() { id = "T", target = 5, curr = 2, displayStr = "Fly", status = VOK_ZB_ObjectiveStatus.Completed, reward = new() { virtualItemID = "XP", count = 50 } }],
            },
        });
        d.SetRTMProfileData(new RTMProfileData { userID = "me", winCount = 3, lossCount = 1, totalGamesPlayed = 4 });
        d.SetRewardID("R1");
        d.SetEndlessModeFreeFromLevelReq(WeatherType.Fog);
        d.SetBatteryTimerStamp(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        d.SetMysteryBoxData(new MysteryBoxData { LastOpenedTimerStamp = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc) });
        // This balance goes through the static VirtualStorage, not through the manager passed in.
        VirtualStorage.GiveItem("Cash", 300);
    }

    /// <summary>What the rest of the game relies on after a load, whatever the file held.</summary>
    private static void AssertUsable(DataServices s)
    {
        var d = s.Data;
        // The ids come from the catalogue and not from the save, so a drone whose record was
        // damaged away must still have complete looks.
        foreach (var id in s.Drones.GetAllDroneIDS())
        {
            var looks = d.GetDroneCustomizationData(id);
            Assert.NotNull(looks);
            Assert.NotNull(looks!.paintData);
            Assert.NotNull(looks.namePlateData);
            // Three matches the light types that FillEverything writes for D2. D1 was given no
            // looks there and is held to the same count.
            Assert.Equal(3, looks.lightsData!.Count);
        }
        // The levels are the default L1 and L2 from DataServices, so the total must stay 2
        // whatever the file says.
        Assert.Equal(2, d.GetTotalNumberOfLevels());
        // The answers are discarded; the calls just have to return for each weather without
        // throwing.
        foreach (var w in (WeatherType[])[WeatherType.Sun, WeatherType.Fog, WeatherType.Night]) _ = d.GetEndlessModeFreeFromLevelReq(w);
        Assert.NotNull(d.GetBatteryData());
        Assert.NotNull(d.GetRTMProfileData());
        Assert.NotNull(d.GetMysteryBoxData());
        Assert.NotNull(d.GetGameStatsList());
        // An enum variable can hold a number that no member has, so a damaged value could
        // otherwise pass through unnoticed.
        Assert.True(Enum.IsDefined(d.GetUserSelectedControlType()));
        Assert.True(d.Save(), "what was loaded can be written again");
    }

    [Fact]
    public void DamagedItemFilesAreRefusedOrRepaired()
    {
        using var t = new TestHost();
        var s = new DataServices(t, store: true);
        VirtualStorage.GiveItem("Cash", 300);
        VirtualStorage.GiveItem("Gold", 7);
        // Nothing is saved explicitly before this read, so the test relies on GiveItem having
        // written the item file.
        byte[] original = File.ReadAllBytes(s.ItemPath);

        Sample(original, BsonSnippets, damaged =>
        {
            File.WriteAllBytes(s.ItemPath, damaged);
            VirtualStorage.LoadData();
            // With int.MaxValue as the upper bound this amounts to saying that no balance is
            // negative after a load.
            foreach (var item in VirtualStorage.GetAllVirtualItems()) Assert.InRange(item.Balance, 0, int.MaxValue);
            VirtualStorage.SaveData();
        });
    }

    [Fact]
    public void DamagedPreferencesAreRefusedOrRepaired()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataFolder, Preferences.FileName);
        var prefs = new Preferences(path, t.Host.Log);
        prefs.SetInt("BootCount", 12);
        prefs.SetInt("HandType", -1);
        prefs.SetFloat("MusicVolume", -12.5f);
        prefs.SetFloat("ControlSensitivity", 1.75f);
        // A quote, a non-ASCII letter, a line break and a backslash each need care in writing or
        // reading, so damage can hit escapes as well as plain text.
        prefs.SetString("Name", "Kestrel \"7\" \u00e9\n\\");
        prefs.Save();
        byte[] original = File.ReadAllBytes(path);
        var snippets = Bytes("1e39", "-1e400", "null", "\"", "{", "}", "[", "]", ",", ":", "\"BootCount\": 3,", "\\u0000", "NaN", "Infinity",
            "99999999999", "\"int\": {\"a\": 1},", "\"float\": [],", "\uFEFF", "\"\\uD800\"", "0.", "-", "true");

        Sample(original, snippets, damaged =>
        {
            File.WriteAllBytes(path, damaged);
            // Each case has its own log, and the sink is attached after the first read and save.
            // Warnings about the damage are therefore not captured, and the count below covers the
            // second read alone.
            var log = new Logger();
            var read = new Preferences(path, log);
            // Replaces the damaged file with what the first read kept, which is what the second
            // read then sees.
            read.Save();
            // What was read (or repaired) reads back the same, without a fault.
            var capture = new CaptureLogSink();
            log.AddSink(capture);
            var again = new Preferences(path, log);
            Assert.Equal(0, capture.Count(LogLevel.Warning));
            // The fallback of -7 differs from both stored values. A key lost to the damage gives
            // -7 on both sides and still compares equal, so the test asks for agreement and not
            // for survival.
            foreach (var key in (string[])["BootCount", "HandType"]) Assert.Equal(read.GetInt(key, -7), again.GetInt(key, -7));
            foreach (var key in (string[])["MusicVolume", "ControlSensitivity"])
            {
                // The snippet 1e39 is a valid number in text but lies beyond the float range of
                // about 3.4e38, so a plain conversion would give infinity.
                Assert.True(float.IsFinite(read.GetFloat(key)));
                Assert.Equal(read.GetFloat(key, -7f), again.GetFloat(key, -7f));
            }
            Assert.Equal(read.GetString("Name", "?"), again.GetString("Name", "?"));
        });
    }

    /// <summary>
    /// Covers broken markup, entities, a document type, deep nesting, unknown names and numbers
    /// outside the int range. Some snippets are well formed and can leave a document that parses
    /// but holds wrong content.
    /// </summary>
    private static readonly byte[][] XmlSnippets = Bytes(
        "<", ">", "</", "/>", "&", "&amp;", "&nope;", "<!DOCTYPE d [<!ENTITY e \"x\">]>", "&e;", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>",
        "<Drone>", "</Drone>", "<ID>D9</ID>", "<Power>abc</Power>", "<LevelReq>-99999999999</LevelReq>", "<Class>Z</Class>",
        "<a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a><a>",
        "\"", "'", "=", "\u0000", "\uFFFE", "<Level id=\"x\">", "type=\"Nope\"", "weathers=\"Sun::\"", "<Component type=\"Nope\"/>", "<Object name=\"o\">", "</Object>",
        "<Set member=\"Nope\">1</Set>", "<Child>", "x=\"1e99\"");

    private static byte[] Asset(string path) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", path));

    [Fact]
    public void DamagedDroneCataloguesAreRefusedOrRead()
    {
        using var t = new TestHost();
        var drones = Asset("Data/DronesDataXML.xml");
        var classes = Asset("Data/DronesCommonXML.xml");

        Sample(drones, XmlSnippets, damaged =>
        {
            // A fresh component per case keeps records of one damaged catalogue out of the next,
            // and destroying it stops objects from piling up on the host.
            var m = new GameObject("drones").AddComponent<DronesDataManager>();
            // Decoding replaces invalid UTF-8 with U+FFFD instead of throwing, so the loader
            // receives a string in every case.
            m.LoadDronesData(Encoding.UTF8.GetString(damaged));
            // Whatever was kept must be consistent: an id that is listed must also be found.
            foreach (var id in m.GetAllDroneIDS()) Assert.NotNull(m.GetDroneDataFor(id));
            GameObject.Destroy(m.GameObject);
        });
        // The class table has no list to cross-check here, so a load that returns is enough.
        Sample(classes, XmlSnippets, damaged =>
        {
            var m = new GameObject("drones").AddComponent<DronesDataManager>();
            m.LoadDronesCommonData(Encoding.UTF8.GetString(damaged));
            GameObject.Destroy(m.GameObject);
        });
    }

    [Fact]
    public void DamagedLevelCataloguesAreRefusedOrRead()
    {
        using var t = new TestHost();
        var levels = Asset("Data/LevelsXML.xml");
        Sample(levels, XmlSnippets, damaged =>
        {
            var g = new GameObject("EnvironmentGenerator").AddComponent<EnvironmentGenerator>();
            g.LevelsXML = Encoding.UTF8.GetString(damaged);
            g.ReadLevelsXML();
            // An empty list passes, which is how a refused catalogue looks; a listed level without
            // a map does not.
            foreach (var id in g.GetAllLevelIDS()) Assert.NotNull(g.GetLevelMapForLevelID(id));
            GameObject.Destroy(g.GameObject);
        });
    }

    [Fact]
    public void DamagedTemplatesAreRefusedWithOneReasonOrRead()
    {
        using var t = new TestHost();
        // The one reader serves both templates and all their cases, so a refused template must not
        // spoil the next read.
        var reader = new TemplateReader(typeof(GameDataManager).Assembly);
        foreach (var name in (string[])["Blocks/EB_CANYON.template", "Blocks/CheckPoint.template"])
        {
            Sample(Asset(name), XmlSnippets, damaged =>
            {
                try
                {
                    reader.Read(Encoding.UTF8.GetString(damaged), name);
                }
                catch (FormatException ex)
                {
                    Assert.Contains(name, ex.Message);
                }
            });
        }
    }
}
