using System.Xml;

namespace Rotorline.Engine;

/// <summary>
/// Reads the game's XML documents (templates, catalogues, the pool manifest) with two limits the files never
/// come near: no DTDs (so no entity expansion), and at most <see cref="MaxDepth"/> levels of elements. The
/// readers that walk a document recurse once per level; a damaged file nested many thousands deep is refused
/// here instead of overflowing the stack there.
/// </summary>
public static class SafeXml
{
    /// <summary>The deepest nesting of elements accepted; the game's own files stay under ten.</summary>
    public const int MaxDepth = 64;

    private static readonly XmlReaderSettings DocumentSettings = Settings(ConformanceLevel.Document);
    private static readonly XmlReaderSettings FragmentSettings = Settings(ConformanceLevel.Fragment);

    /// <summary>A document from its text.</summary>
    /// <exception cref="XmlException">Not well-formed, has a DTD, or is nested deeper than <see cref="MaxDepth"/>.</exception>
    public static XmlDocument Parse(string text)
    {
        CheckDepth(text, DocumentSettings);
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), DocumentSettings);
        doc.Load(reader);
        return doc;
    }

    /// <summary>Checks the content of an element (elements and text, no declaration) before it is set as inner XML.</summary>
    /// <exception cref="XmlException">Not well-formed, has a DTD, or is nested deeper than <see cref="MaxDepth"/>.</exception>
    public static void CheckFragment(string text) => CheckDepth(text, FragmentSettings);

    /// <summary>What is wrong with a document, as the end of a sentence about its file ("is not well-formed XML (line 3, position 7)").</summary>
    public static string Describe(XmlException ex)
    {
        string where = ex.LineNumber > 0 ? $" (line {ex.LineNumber}, position {ex.LinePosition})" : "";
        if (ex is XmlTooDeepException) return $"is nested deeper than {MaxDepth} levels{where}";
        if (ex.Message.Contains("DTD", StringComparison.Ordinal)) return "holds a DTD, which the game does not read";
        return "is not well-formed XML" + where;
    }

    private static void CheckDepth(string text, XmlReaderSettings settings)
    {
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var info = (IXmlLineInfo)reader;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                throw new XmlTooDeepException(info.LineNumber, info.LinePosition);
        }
    }

    private static XmlReaderSettings Settings(ConformanceLevel level) => new()
    {
        ConformanceLevel = level,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };
}

/// <summary>A document nested deeper than <see cref="SafeXml.MaxDepth"/> levels.</summary>
public sealed class XmlTooDeepException(int line, int position)
    : XmlException($"Elements are nested deeper than {SafeXml.MaxDepth} levels.", null, line, position);
