/*
 * Templates, XML descriptions of object trees, are read here and compared with the objects they
 * should give. The types at the top exist only to be filled: Marker is the component named in the
 * XML, Gate and Chain are records nested inside it, and Block is the sample text shared by two
 * tests. Most tests call TemplateReader directly with the assembly that holds Marker; the others
 * go through the resources of a host, which load, copy and remember templates. Mistakes must come
 * out as a FormatException that names the file.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

/// <summary>
/// The values are bits: Left|Right is 1 | 2 = 3, which equals Both.
/// </summary>
public enum Lane
{
    Left = 1,
    Right = 2,
    Both = 3,
}

/// <summary>
/// Refers to its own type, so records can be nested to any depth. The test of deep nesting relies
/// on this.
/// </summary>
[Serializable]
public sealed class Chain
{
    public Chain? Next;
}

/// <summary>
/// Filled by Set elements inside another Set or an Item. What the XML leaves out keeps its initial
/// value, such as the empty Kind.
/// </summary>
[Serializable]
public sealed class Gate
{
    public float AddTime;
    public string Kind = "";
}

/// <summary>
/// Offers the reader one member for each sort of value it must convert: numbers, text, flags,
/// vectors, colours, references to objects and components, lists, arrays and records. Length is a
/// property while the others are fields.
/// </summary>
public sealed class Marker : Component
{
    public int Count;
    public float Length { get; set; }
    public string Label = "";
    public Lane Lane;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public bool Flag;
    public GameObject? Target;
    public Transform? Anchor;
    public Marker? Other;
    public List<Vector3> Points = new();
    public Transform[] Path = Array.Empty<Transform>();
    public Gate? Gate;
    public List<Gate> Gates = new();
    public Chain? Chain;
#pragma warning disable CS0649 // set by the template reader
    private int _hidden;
#pragma warning restore CS0649

    /// <summary>
    /// Lets the test see the private field, which the XML sets by its own name, _hidden.
    /// </summary>
    public int Hidden => _hidden;
}

public class TemplateReaderTests
{
    private const string Block = """
        <Object name="EB_Test" tag="EnvBlock" layer="9" position="0,0,10" rotation="0,90,0" scale="2">
          <Component type="Marker">
            <Set name="Count" value="3"/>
            <Set name="Length" value="600.5"/>
            <Set name="Label" value="meadow, wide"/>
            <Set name="Lane" value="Left|Right"/>
            <Set name="Offset" value="1,2,3"/>
            <Set name="Tint" value="#FF800080"/>
            <Set name="Flag" value="true"/>
            <Set name="Target" value="@Bounds"/>
            <Set name="Anchor" value="@Paths/A"/>
            <Set name="Other" value="@Paths/A:Marker"/>
            <Set name="_hidden" value="7"/>
            <Set name="Points"><Item value="0,0,1"/><Item value="0,0,2"/></Set>
            <Set name="Path"><Item value="@Paths/A"/><Item value="@Paths/B"/></Set>
            <Set name="Gate"><Set name="AddTime" value="5"/><Set name="Kind" value="Finish"/></Set>
            <Set name="Gates"><Item><Set name="AddTime" value="2"/></Item></Set>
          </Component>
          <Object name="Bounds" scale="40,10,600" active="false"/>
          <Object name="Paths">
            <Object name="A" position="0,50,0"><Component type="Marker"/></Object>
            <Object name="B" position="0,60,300"/>
          </Object>
        </Object>
        """;

    [Fact]
    public void ReadsObjectsPlacementComponentsValuesAndReferences()
    {
        var root = new TemplateReader(typeof(Marker).Assembly).Read(Block, "EB_Test.template");
        // What the reader returns is a template and not yet part of a running scene; the copy made
        // in the next test is live.
        Assert.False(root.IsLive);
        Assert.Equal(("EB_Test", "EnvBlock", 9), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(0, 0, 10), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), root.Transform.LocalScale);
        // A turn of 90 degrees about y takes forward from +z to +x. The comparison allows a small
        // distance because the rotation is computed with rounding.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), root.Transform.Forward) < 1e-4f);

        var m = root.GetComponent<Marker>()!;
        Assert.Equal((3, 600.5f, "meadow, wide", Lane.Both, true), (m.Count, m.Length, m.Label, m.Lane, m.Flag));
        Assert.Equal(new Vector3(1, 2, 3), m.Offset);
        // The hex digits are in the order red, green, blue, alpha: FF is 255, 80 is 128 and 00 is
        // 0.
        Assert.Equal((255, 128, 0, 128), (m.Tint.R8, m.Tint.G8, m.Tint.B8, m.Tint.A8));
        Assert.Equal(7, m.Hidden);
        // The same instance is required, since an equal looking copy would not be the child in the
        // tree.
        Assert.Same(root.Transform.Find("Bounds")!.GameObject, m.Target);
        Assert.False(m.Target!.ActiveSelf);
        Assert.Same(root.Transform.Find("Paths/A"), m.Anchor);
        Assert.Same(root.Transform.Find("Paths/A")!.GameObject.GetComponent<Marker>(), m.Other);
        Assert.Equal(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 2) }, m.Points);
        Assert.Equal(new[] { "A", "B" }, m.Path.Select(t => t.GameObject.Name));
        Assert.Equal((5f, "Finish"), (m.Gate!.AddTime, m.Gate.Kind));
        Assert.Equal(2f, Assert.Single(m.Gates).AddTime);
    }

    [Fact]
    public void TemplatesFromFilesAreLoadedByResourcePath_AndCloned()
    {
        using var assetsTemp = new TempFolder();
        string assets = assetsTemp.Path;
        Directory.CreateDirectory(Path.Combine(assets, "Blocks"));
        File.WriteAllText(Path.Combine(assets, "Blocks", "EB_Test.template"), Block);
        using var dataTemp = new TempFolder();
        string data = dataTemp.Path;
        var options = new HostOptions { AssetsFolder = assets, DataFolder = data, LogToConsole = false, LogToFile = false };
        // The component type Marker lives in this test assembly, which is handed over before the
        // host is built.
        options.StaticStateAssemblies.Add(typeof(Marker).Assembly);
        using var host = new GameHost(new HeadlessBackend(), options);
        var copy = host.Resources.Instantiate("Blocks/EB_Test")!;
        Assert.True(copy.IsLive);
        var m = copy.GetComponent<Marker>()!;
        // The reference in the copy must lead to the copy's own child B. If it still led into the
        // template, changes to one would reach the other.
        Assert.Same(copy.Transform.Find("Paths/B"), m.Path[1]);
    }

    /// <summary>
    /// Each row has one mistake, and the message must give both the file name and the cause. Two
    /// rows are about limits: a type such as System.IO.File is unknown because it is no component,
    /// and a document with a DTD is refused, so its entities are not expanded.
    /// </summary>
    [Theory]
    [InlineData("<Object/>", "needs a 'name'")]
    [InlineData("<Thing name='x'/>", "one <Object> element")]
    [InlineData("<Object name='x'><Component type='Nope'/></Object>", "unknown component type 'Nope'")]
    [InlineData("<Object name='x'><Component type='Marker'><Set name='Missing' value='1'/></Component></Object>", "has no settable 'Missing'")]
    [InlineData("<Object name='x'><Component type='Marker'><Set name='Count' value='many'/></Component></Object>", "'many' is not a Int32")]
    [InlineData("<Object name='x'><Component type='Marker'><Set name='Target' value='@Nowhere'/></Component></Object>", "no object at 'Nowhere'")]
    [InlineData("<Object name='x'><Component type='Marker'><Set name='Offset' value='1,2'/></Component></Object>", "is not a Vector3")]
    [InlineData("<Object name='x'", "not well-formed")]
    [InlineData("<Object name='x'><Component type='System.IO.File'/></Object>", "unknown component type")]
    [InlineData("<!DOCTYPE Object [<!ENTITY a 'aaaa'>]><Object name='&a;'/>", "DTD")]
    public void MistakesAreNamed(string xml, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => new TemplateReader(typeof(Marker).Assembly).Read(xml, "bad.template"));
        Assert.Contains("bad.template", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test run, so the reader
    /// has to stop at a fixed depth and throw. The rows cover objects within objects and records
    /// within records.
    /// </summary>
    [Theory]
    [InlineData("", "<Object name='o'>", "</Object>", "", 20_000)]
    [InlineData("", "<Object name='o'>", "</Object>", "", 100_000)]
    [InlineData("<Component type='Marker'><Set name='Chain'>", "<Set name='Next'>", "</Set>", "</Set></Component>", 50_000)] // records in records
    public void DeepNestingIsRefused_NotAStackOverflow(string before, string open, string close, string after, int depth)
    {
        // The result is well formed at any depth: with a depth of 2 it is the root, 'before', two
        // opening tags, two closing tags, 'after' and the end of the root. Depth is therefore the
        // only thing wrong with it.
        var xml = new System.Text.StringBuilder("<Object name='root'>").Append(before);
        for (int i = 0; i < depth; i++) xml.Append(open);
        for (int i = 0; i < depth; i++) xml.Append(close);
        xml.Append(after).Append("</Object>");
        var ex = Assert.Throws<FormatException>(() => new TemplateReader(typeof(Marker).Assembly).Read(xml.ToString(), "deep.template"));
        Assert.Contains("deep.template", ex.Message);
        // The limit is read from SafeXml, so the test still holds when that number changes.
        Assert.Contains($"nested deeper than {SafeXml.MaxDepth} levels", ex.Message);
    }

    [Fact]
    public void ATemplateThatCannotBeBuilt_IsOneLineInTheLog_HoweverOftenItIsAskedFor()
    {
        using var t = new TestHost();
        // Counts how often the builder runs, which shows that the failure is remembered: two
        // requests return null after a single attempt.
        int attempts = 0;
        t.Host.Resources.RegisterTemplate("Blocks/Broken", () =>
        {
            attempts++;
            throw new FormatException("Broken.template: '3,x' is not a Vector3");
        });
        Assert.Null(t.Host.Resources.LoadTemplate("Blocks/Broken"));
        Assert.Null(t.Host.Resources.LoadTemplate("Blocks/Broken")); // built ahead, then asked for again: not built again
        Assert.Equal(1, attempts);
        // Single fails on no entry as well as on two, so the error must be logged exactly once.
        var entry = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Template 'Blocks/Broken' could not be built: Broken.template: '3,x' is not a Vector3", entry.Message);

        // A builder registered again is tried again.
        t.Host.Resources.RegisterTemplate("Blocks/Broken", () => GameObject.CreateTemplate("Mended"));
        Assert.Equal("Mended", t.Host.Resources.LoadTemplate("Blocks/Broken")!.Name);
    }
}
