using System.Text;
using Rotorline.Engine;
using VOKVirtualStorage;

namespace Rotorline.Game.Tests.Data;

/// <summary>Level ids as the world generator would give them.</summary>
internal sealed class FixedLevels(params string[] ids) : ICareerLevelCatalogue
{
    public List<string> GetAllLevelIDS() => new(ids);
}

/// <summary>Records what the data services report to the statistics, the banners and the audio.</summary>
internal sealed class Recorder : IGameStatisticsLog, IDataNotifications, IDataSoundEffects
{
    /// <summary>
    /// Holds one line per call in the order made, across all three interfaces, so a test can
    /// compare whole sequences, such as "top Unlocked Name of P [P]".
    /// </summary>
    public readonly List<string> Calls = new();

    public void LogIncreasingStat(string statID, int amountIncrease) => Calls.Add($"inc {statID} {amountIncrease}");
    public void LogMaxStat(string statID, int amount) => Calls.Add($"max {statID} {amount}");
    public void ResetStatValue(string statID) => Calls.Add($"reset {statID}");
    public void ShowTopNotification(string message, string iconName) => Calls.Add($"top {message} [{iconName}]");
    public void OpenInfoPopUp(string info, string iconID) => Calls.Add($"info {info} [{iconID}]");
    public void PlaySFX(string clipName, float volume, float pitch, bool loop, bool fade) => Calls.Add($"sfx {clipName}");
}

/// <summary>Small catalogues written the way the shipped ones are.</summary>
internal static class Catalogues
{
    /// <summary>
    /// The arguments go into the XML unescaped, so they must already be valid there. The extra
    /// elements come last, which matters where a later element overrides an earlier one.
    /// </summary>
    public static string Drone(string id, string cls = "C", int levelReq = 1, string extra = "")
        => $"<Drone><ID>{id}</ID><Name>Name of {id}</Name><Class>{cls}</Class><Power>30</Power><Handling>40</Handling>"
           + $"<Aerodynamics>20</Aerodynamics><CostInCash>100</CostInCash><LevelReq>{levelReq}</LevelReq><Paint>#102030</Paint>{extra}</Drone>";

    /// <summary>
    /// Pass at least two drones for a readable catalogue, since the loader takes a root with a
    /// single child as enciphered.
    /// </summary>
    public static string Drones(params string[] drones)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Drones>");
        foreach (var d in drones) sb.Append(d);
        return sb.Append("</Drones>").ToString();
    }

    /// <summary>Two drones: the default one, owned, and a second one to buy.</summary>
    public static string Basic() => Drones(Drone("D1", extra: "<IsDefaultDrone/>"), Drone("D2", "B", 5));

    public static string ShippedDrones() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Data", "DronesDataXML.xml"));

    public static string ShippedClasses() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Data", "DronesCommonXML.xml"));
}

/// <summary>The boot services of the player data, started in boot order on a test host.</summary>
internal sealed class DataServices
{
    public DataServices(TestHost host, string? drones = null, string[]? levels = null, bool store = false)
    {
        Host = host;
        // The links and the catalogue text are put in place before StartNow, so the services find
        // them while they start.
        GameLinks.CareerLevels = new FixedLevels(levels ?? ["L1", "L2"]);
        GameLinks.Statistics = Record;
        GameLinks.Notifications = Record;
        GameLinks.Sound = Record;
        host.Host.Resources.RegisterText(TestCatalogue, drones ?? Catalogues.Basic());
        // The store variant also builds the resource manager and the store; without it the
        // Resources and Store properties stay null.
        var boot = store
            ? GameBoot.BuildParentWith(typeof(ResourceManager), typeof(DronesDataManager), typeof(GameDataManager), typeof(VOK.Store.Store))
            : GameBoot.BuildParentWith(typeof(DronesDataManager), typeof(GameDataManager));
        Drones = boot.GetComponentInChildren<DronesDataManager>()!;
        // Has to be set between building and starting, so that the boot reads the test's catalogue
        // and not the shipped one.
        Drones.DronesDataXML = TestCatalogue;
        Data = boot.GetComponentInChildren<GameDataManager>()!;
        Resources = boot.GetComponentInChildren<ResourceManager>();
        Store = boot.GetComponentInChildren<VOK.Store.Store>();
        // Subscribed before the start, so saves made during boot are counted too. A test that
        // wants just its own saves can set Saves back to zero first.
        GameDataManager.gameSaved += () => Saves++;
        GameBoot.StartNow(host.Host, boot);
    }

    /// <summary>Resource name of the drone catalogue the test wrote.</summary>
    public const string TestCatalogue = "Test/DronesDataXML";

    public TestHost Host { get; }
    public Recorder Record { get; } = new();
    public DronesDataManager Drones { get; }
    public GameDataManager Data { get; }
    public ResourceManager? Resources { get; }
    public VOK.Store.Store? Store { get; }
    public int Saves { get; set; }

    public string SavePath => Path.Combine(Host.DataFolder, "ZBData.ZBS");
    public string ItemPath => Path.Combine(Host.DataFolder, "VSData.ZBS");
}

/// <summary>A reader of BSON written from the format alone, to check the file without the library that wrote it.</summary>
internal static class RawBson
{
    public sealed record Element(string Name, byte Type, object? Value);

    public static List<Element> ReadDocument(byte[] bytes)
    {
        int at = 0;
        var doc = ReadDocument(bytes, ref at);
        // The array must hold exactly one document, so leftover bytes count as an error.
        if (at != bytes.Length) throw new InvalidDataException("bytes after the document");
        return doc;
    }

    /// <summary>
    /// The position is shared by reference through the recursion: it enters at the length field and
    /// leaves just past the closing zero, where the parent goes on.
    /// </summary>
    private static List<Element> ReadDocument(byte[] b, ref int at)
    {
        int start = at;
        int length = BitConverter.ToInt32(b, at);
        at += 4;
        var list = new List<Element>();
        while (true)
        {
            byte type = b[at++];
            if (type == 0) break;
            int nameEnd = Array.IndexOf(b, (byte)0, at);
            string name = Encoding.UTF8.GetString(b, at, nameEnd - at);
            at = nameEnd + 1;
            object? value;
            switch (type)
            {
                case 0x02:
                    // The stored length includes the closing zero. "Cash" has length 5: four bytes
                    // are decoded and the position moves on by 4 + 5 = 9.
                    int n = BitConverter.ToInt32(b, at);
                    value = Encoding.UTF8.GetString(b, at + 4, n - 1);
                    at += 4 + n;
                    break;
                case 0x03:
                // An array is laid out like a document whose names are "0", "1" and so on, so both
                // come back as element lists.
                case 0x04:
                    value = ReadDocument(b, ref at);
                    break;
                case 0x08:
                    value = b[at++] != 0;
                    break;
                case 0x09:
                    // Dates stay raw as milliseconds since the Unix epoch in UTC, which avoids any
                    // rounding or time zone conversion before a comparison.
                    value = BitConverter.ToInt64(b, at);
                    at += 8;
                    break;
                case 0x0A:
                    value = null;
                    break;
                case 0x10:
                    value = BitConverter.ToInt32(b, at);
                    at += 4;
                    break;
                default:
                    // The size of an unhandled value is not known here, so reading on would
                    // misplace everything after it.
                    throw new InvalidDataException($"unexpected BSON type 0x{type:X2} at {name}");
            }
            list.Add(new Element(name, type, value));
        }
        // The length counts its own four bytes and the closing zero, so an empty document is 05 00
        // 00 00 00 and moves the position by 5.
        if (at - start != length) throw new InvalidDataException("document length does not match");
        return list;
    }

    /// <summary>
    /// Throws when the name is missing and also when it occurs twice, so a duplicated field cannot
    /// go unnoticed.
    /// </summary>
    public static Element Get(this List<Element> doc, string name) => doc.Single(e => e.Name == name);

    public static List<Element> Doc(this List<Element> doc, string name) => (List<Element>)doc.Get(name).Value!;

    /// <summary>
    /// Names keep the order of the file, so tests can check the layout as well as the content.
    /// </summary>
    public static string[] Names(this List<Element> doc) => doc.Select(e => e.Name).ToArray();
}
