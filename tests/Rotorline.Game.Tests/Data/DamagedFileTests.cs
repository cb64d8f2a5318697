/*
 * Damages save and item files on purpose and checks that the game refuses them quickly, keeps the
 * damaged file as a backup, logs the reason and carries on with usable data. The first tests feed
 * raw bytes straight to BsonShape.Check; the rest place a damaged file in a temporary folder and
 * let DataServices load it. A damaged save file is replaced by a fresh one, while item balances
 * are restored from the copy inside the save file. Item tests therefore start from
 * FolderWithEarnings, which fills both files with 300 cash, 4 gold and 150 XP.
 */
using System.Diagnostics;
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

/// <summary>Save and item files damaged in ways a crash, a disk or a hand can damage them.</summary>
public sealed class DamagedFileTests
{
    /// <summary>Documents nested <paramref name="depth"/> deep ({a: {a: ... {}}}), built without recursion.</summary>
    internal static byte[] Nested(int depth)
    {
        // The innermost document takes 5 bytes and each level around it 8 more. Depth 2 gives 13
        // bytes: the outer length 13, the type, the name and its zero, the inner document from
        // index 7 to 11, and the outer terminator at 12.
        var bytes = new byte[5 + 8 * (depth - 1)];
        int at = 0;
        for (int level = depth; level > 1; level--)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(at), 5 + 8 * (level - 1));
            bytes[at + 4] = 0x03;
            bytes[at + 5] = (byte)'a';
            // Moves past the length (4 bytes), the type, the name and its zero. The level's eighth
            // byte is its terminator, at the far end of the array.
            at += 7;
        }
        // The low byte is enough, because the rest of this length is already zero.
        bytes[at] = 5;
        return bytes; // the innermost document and every terminator are zeros already
    }

    /// <summary>
    /// Each row breaks the outline in its own way. In "length past the file" the header claims 9
    /// bytes where 5 exist; in "string not terminated" the length 2 covers 0x62 and 0x63, so 0x63
    /// stands where the zero belongs. The first nested row is a single level over the limit, to pin
    /// the boundary.
    /// </summary>
    public static TheoryData<string, byte[]> Outlines => new()
    {
        { "empty", [] },
        { "too short", [4, 0, 0, 0] },
        { "length past the file", [9, 0, 0, 0, 0] },
        { "bytes after the document", [5, 0, 0, 0, 0, 0] },
        { "no terminator", [6, 0, 0, 0, 0x0A, 0x61] },
        { "name past the end", [8, 0, 0, 0, 0x0A, 0x61, 0x62, 0] },
        { "string length past the end", [13, 0, 0, 0, 0x02, 0x61, 0, 0x7F, 0, 0, 0, 0x62, 0] },
        { "string not terminated", [14, 0, 0, 0, 0x02, 0x61, 0, 2, 0, 0, 0, 0x62, 0x63, 0] },
        { "negative string length", [14, 0, 0, 0, 0x02, 0x61, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x62, 0, 0] },
        { "inner document longer than its holder", [13, 0, 0, 0, 0x03, 0x61, 0, 9, 0, 0, 0, 0, 0] },
        { "not a BSON type", [8, 0, 0, 0, 0x42, 0x61, 0, 0] },
        { "int32 cut short", [10, 0, 0, 0, 0x10, 0x61, 0, 1, 0, 0] },
        { "one level too deep", Nested(SaveFileCodec.MaxDepth + 1) },
        { "100000 levels", Nested(100_000) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void MalformedOutlinesAreRefusedBeforeParsing(string fault, byte[] bytes)
    {
        // The 100000 levels are the reason for checking before parsing: recursion that deep could
        // overflow the stack, which ends the process and cannot be caught as an exception.
        var ex = Assert.Throws<FormatException>(() => BsonShape.Check(bytes, SaveFileCodec.MaxDepth));
        Assert.False(string.IsNullOrEmpty(ex.Message), fault);
    }

    [Fact]
    public void TheGamesOwnDocumentsPassTheOutline()
    {
        // Exactly the allowed depth passes; the outlines above show that one level more is
        // refused.
        BsonShape.Check(Nested(SaveFileCodec.MaxDepth), SaveFileCodec.MaxDepth);
        // Mixes BSON types of fixed size, with a length prefix and with no value at all, since the
        // check must step over each correctly to find the next element.
        var everyType = new BsonDocument
        {
            ["d"] = 1.5, ["s"] = "text", ["doc"] = new BsonDocument("x", 1), ["arr"] = new BsonArray { 1, "two" },
            ["bin"] = new BsonBinaryData([1, 2, 3]), ["id"] = ObjectId.GenerateNewId(), ["b"] = true, ["t"] = new BsonDateTime(0),
            ["n"] = BsonNull.Value, ["re"] = new BsonRegularExpression("a+", "i"), ["js"] = new BsonJavaScript("f()"),
            ["jss"] = new BsonJavaScriptWithScope("g()", new BsonDocument("y", 2)), ["i"] = 7, ["ts"] = new BsonTimestamp(5),
            ["l"] = 8L, ["dec"] = new BsonDecimal128(1.25m), ["min"] = BsonMinKey.Value, ["max"] = BsonMaxKey.Value,
            ["sym"] = (BsonSymbol)"sym",
        };
        // A limit of 3 is enough, as the embedded document, the array and the script's scope all
        // sit directly under the root.
        BsonShape.Check(everyType.ToBson(), 3);
    }

    [Theory]
    [InlineData("nested 100000 deep", "nests deeper than")]
    [InlineData("a pipe", "not a regular file")]
    [InlineData("too large", "larger than")]
    public void AnUnreadableSaveFileIsKeptAsideAndAFreshOneWrittenWithoutStalling(string damage, string reason)
    {
        // There is no mkfifo on Windows, so this row passes there without checking anything.
        if (damage == "a pipe" && OperatingSystem.IsWindows()) return;
        using var folderTemp = new TempFolder();
        string path = Path.Combine(folderTemp.Path, "ZBData.ZBS");
        switch (damage)
        {
            case "a pipe": MakePipe(path); break;
            case "too large":
                // One byte over the limit, made by stretching an empty file instead of writing the
                // content.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(SaveFileCodec.MaxFileBytes + 1L);
                break;
            default: File.WriteAllBytes(path, Nested(100_000)); break;
        }
        // Started before the load so that a stall counts. Opening a pipe to read normally waits
        // for a writer, and none ever comes here.
        var clock = Stopwatch.StartNew();
        using var t = new TestHost(folderTemp.Path);
        var s = new DataServices(t);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
        Assert.True(t.Log.Contains(LogLevel.Error, GameDataManager.LoadErrorMessage + ""), damage);
        Assert.True(t.Log.Contains(LogLevel.Error, reason), damage);
        Assert.Single(Directory.GetFiles(folderTemp.Path, "ZBData.ZBS.*.bak"));
        // The save at the original path must already be a fresh, readable one, with D1 as its
        // first drone.
        Assert.Equal("D1", RawBson.ReadDocument(File.ReadAllBytes(s.SavePath)).Doc("DronesDataDict").Names()[0]);
    }

    /// <summary>
    /// The path must be free, since mkfifo fails on an existing name. The exit code can be read
    /// only after the process has ended.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void UnknownEnumerationValuesFallBackToTheirDefaultsWithALogLine()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            // The values saved here differ from the fallbacks expected later (Repeated against
            // Progressive, Claimed against InProgress, Controller against Joystick), so a fallback
            // cannot be mistaken for the saved value.
            s.Data.SaveObjectives(new Dictionary<string, VOK_ZB_Objective>(StringComparer.Ordinal)
            {
                ["OBJ"] = new() { id = "OBJ", type = VOK_ZB_ObjectiveType.Repeated, targets = [new() { id = "T", status = VOK_ZB_ObjectiveStatus.Claimed }] },
            });
            s.Data.SetUserSelectedControlType(GameControlType.Controller);
        }
        string path = Path.Combine(folder, "ZBData.ZBS");
        // Edited as a raw document, after the first host is disposed, because the typed data
        // cannot easily hold numbers outside its enumerations.
        var doc = BsonSerializer.Deserialize<BsonDocument>(File.ReadAllBytes(path));
        doc["userSelectedControlType"] = 7;
        var looks = doc["DronesDataDict"]["D1"]["customizationData"].AsBsonDocument;
        looks["activeLightType"] = -1;
        looks["lightsData"]["Normal"]["_lightColType"] = 3;
        doc["GameObjectives"]["OBJ"]["type"] = 12;
        doc["GameObjectives"]["OBJ"]["targets"][0]["status"] = 99;
        doc["EndlessModeDataDict"]["Fog"]["modeWeatherType"] = 40;
        File.WriteAllBytes(path, doc.ToBson());

        using (var t = new TestHost(folder))
        {
            var s = new DataServices(t);
            Assert.Equal(GameControlType.Joystick, s.Data.GetUserSelectedControlType());
            var d1 = s.Data.GetDroneCustomizationData("D1")!;
            Assert.Equal(DroneLightsData.LightType.None, d1.activeLightType);
            Assert.Equal(DroneLightsData.LightColorType.Normal, d1.lightsData![DroneLightsData.LightType.Normal]._lightColType);
            var objective = s.Data.GetGameObjectives()["OBJ"];
            Assert.Equal(VOK_ZB_ObjectiveType.Progressive, objective.type);
            Assert.Equal(VOK_ZB_ObjectiveStatus.InProgress, objective.targets![0].status);
            Assert.True(t.Log.Contains(LogLevel.Warning, "\"userSelectedControlType\" holds 7"));
            // One warning for each of the six values changed above, so no fallback goes unreported
            // and none is reported twice.
            Assert.Equal(6, t.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Saved element", StringComparison.Ordinal)));
            // A bad enumeration value costs only that element; the file as a whole still counts as
            // readable.
            Assert.False(t.Log.Contains(LogLevel.Error, GameDataManager.LoadErrorMessage));
        }
    }

    // ---- The item file ----

    /// <summary>A first run that earns 300 cash, 4 gold and 150 XP and lets the save file's autosave copy them.</summary>
    private static TempFolder FolderWithEarnings()
    {
        // The caller owns the folder and must dispose it. The host is disposed before the folder
        // is handed over, so the caller can change the files freely.
        var folder = new TempFolder();
        using var t = new TestHost(folder.Path);
        var s = new DataServices(t, store: true);
        s.Resources!.GiveCash(300);
        s.Resources.GiveGold(4);
        new GameObject("xp").AddComponent<ProgressionManager>().GiveXP(150);
        // Long enough for the autosave to run; without it the save file would hold no copy to
        // restore from.
        t.Host.RunSeconds(5.2f);
        return folder;
    }

    /// <summary>
    /// Replaces the whole item file, so an item left out of the argument is gone from it.
    /// </summary>
    private static void WriteItems(string folder, BsonDocument items)
        => File.WriteAllBytes(Path.Combine(folder, "VSData.ZBS"), new BsonDocument("items", items).ToBson());

    /// <summary>
    /// A negative balance is still a usable number and is raised to 0. The other rows hold nothing
    /// that reads as an int, so the copy's 300 is used; 1L &lt;&lt; 40 is 1,099,511,627,776, far
    /// above the int limit of 2,147,483,647.
    /// </summary>
    public static TheoryData<string, BsonValue?, int> FaultyCash => new()
    {
        // what "Cash" holds in the item file, what it loads as (the save file's copy holds 300)
        { "a negative balance", -50, 0 },
        { "no balance", null, 300 },
        { "a null balance", BsonNull.Value, 300 },
        { "a text", "many", 300 },
        { "a fraction", 2.5, 300 },
        { "more than an int holds", 1L << 40, 300 },
    };

    [Theory]
    [MemberData(nameof(FaultyCash))]
    public void AFaultyBalanceIsRepairedLoggedAndTheFileKept(string fault, BsonValue? cash, int expected)
    {
        using var earned = FolderWithEarnings();
        string folder = earned.Path;
        var cashItem = new BsonDocument("_itemID", "Cash");
        // A plain null leaves the element out altogether, whereas BsonNull.Value writes an element
        // holding null; both cases are covered.
        if (cash != null) cashItem["_balance"] = cash;
        WriteItems(folder, new BsonDocument { ["Cash"] = cashItem, ["Gold"] = new BsonDocument("_balance", 4), ["XP"] = new BsonDocument("_balance", 150) });
        // Kept to prove that the backup holds the damaged bytes exactly, not a repaired version.
        byte[] damaged = File.ReadAllBytes(Path.Combine(folder, "VSData.ZBS"));

        using var t = new TestHost(folder);
        var s = new DataServices(t, store: true);

        Assert.Equal((expected, 4, 150), (VirtualStorage.GetItemBalance("Cash"), VirtualStorage.GetItemBalance("Gold"), VirtualStorage.GetItemBalance("XP")));
        Assert.Equal(expected, s.Resources!.Cash);
        Assert.True(t.Log.Contains(LogLevel.Warning, "The item file held faulty balances"), fault);
        var backup = Assert.Single(Directory.GetFiles(folder, "VSData.ZBS.*.bak"));
        Assert.Equal(damaged, File.ReadAllBytes(backup));
        var rewritten = RawBson.ReadDocument(File.ReadAllBytes(s.ItemPath)).Doc("items");
        // The repaired balance is already on disk after loading, without the test asking for a
        // save.
        Assert.Equal(expected, rewritten.Doc("Cash").Get("_balance").Value);
    }

    [Fact]
    public void SoundBalancesLoadWithoutAWordOrABackup()
    {
        using var earned = FolderWithEarnings();
        string folder = earned.Path;
        using var t = new TestHost(folder);
        new DataServices(t, store: true);
        Assert.Equal(300, VirtualStorage.GetItemBalance("Cash"));
        Assert.Empty(Directory.GetFiles(folder, "*.bak"));
        // The counterpart to the faulty cases: files left by a normal run must not set off any
        // repair.
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void AMissingItemFileAfterEarningsIsRestoredFromTheSaveFilesCopy()
    {
        using var earned = FolderWithEarnings();
        File.Delete(Path.Combine(earned.Path, "VSData.ZBS"));
        using var t = new TestHost(earned.Path);
        new DataServices(t, store: true);
        Assert.Equal((300, 4, 150), (VirtualStorage.GetItemBalance("Cash"), VirtualStorage.GetItemBalance("Gold"), VirtualStorage.GetItemBalance("XP")));
        // A missing file is only warned about, while the unreadable files below must also log an
        // error.
        Assert.True(t.Log.Contains(LogLevel.Warning, "is missing; balances restored from the save file's copy"));
    }

    public static TheoryData<string> UnreadableItemFiles => new() { "truncated", "nested too deep", "no items", "a pipe", "too large" };

    [Theory]
    [MemberData(nameof(UnreadableItemFiles))]
    public void AnUnreadableItemFileIsRestoredFromTheSaveFilesCopy(string damage)
    {
        if (damage == "a pipe" && OperatingSystem.IsWindows()) return;
        using var earned = FolderWithEarnings();
        string folder = earned.Path;
        string path = Path.Combine(folder, "VSData.ZBS");
        byte[] whole = File.ReadAllBytes(path);
        switch (damage)
        {
            // Half the file keeps the original length header, which now claims more bytes than
            // there are.
            case "truncated": File.WriteAllBytes(path, whole[..(whole.Length / 2)]); break;
            case "nested too deep": File.WriteAllBytes(path, Nested(100_000)); break;
            // Well-formed BSON, but without "items" it is treated as unreadable too.
            case "no items": File.WriteAllBytes(path, new BsonDocument("things", 1).ToBson()); break;
            case "a pipe":
                File.Delete(path);
                MakePipe(path);
                break;
            case "too large":
                // Opened, not created, so the good document stays at the start and the file is
                // merely stretched past the limit.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(VirtualStorage.MaxFileBytes + 1L);
                break;
        }

        var clock = Stopwatch.StartNew();
        using var t = new TestHost(folder);
        var s = new DataServices(t, store: true);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal((300, 4, 150), (VirtualStorage.GetItemBalance("Cash"), VirtualStorage.GetItemBalance("Gold"), VirtualStorage.GetItemBalance("XP")));
        Assert.True(t.Log.Contains(LogLevel.Error, VirtualStorage.UnreadableFileMessage));
        Assert.True(t.Log.Contains(LogLevel.Warning, "restored from the save file's copy: Cash 300, Gold 4, XP 150"));
        Assert.Single(Directory.GetFiles(folder, "VSData.ZBS.*.bak"));
        // The restored balances are written to a new item file, so the next start need not repair
        // it again.
        Assert.Equal(300, RawBson.ReadDocument(File.ReadAllBytes(s.ItemPath)).Doc("items").Doc("Cash").Get("_balance").Value);
    }
}
