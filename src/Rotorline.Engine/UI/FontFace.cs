/*
 * Measures text from TrueType tables and picks the four faces the UI uses. Load reads the bytes,
 * Parse turns range errors into InvalidDataException, and ParseTables builds two lookups:
 * codepoint to glyph index, and glyph index to advance. Measure sums Advance over a string's
 * codepoints, and Advance goes through both lookups. UiFonts tries its candidate paths on first
 * use and puts a face without tables in the regular slot when none of that row loads.
 */
using System.Buffers.Binary;

namespace Rotorline.Engine.UI;

/// <summary>
/// The numeric values double as row numbers in UiFonts.Candidates and as slots in its loaded faces,
/// so renumbering them would return the wrong face.
/// </summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}

/// <summary>
/// Horizontal metrics of a TrueType font, read from its head, hhea, hmtx and cmap tables, so that text is
/// measured the same with or without a window. A font size is the pixel height from descender to ascender
/// (the size Raylib loads a font at), so advance = advanceWidth x size / (ascender - descender).
/// Kerning is not applied (the backend draws glyph by glyph at the positions measured here).
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Indexed directly by codepoint below 0x10000, with 0 meaning no glyph; empty only in the
    /// fallback face.
    /// </summary>
    private readonly ushort[] _bmpGlyphs;
    /// <summary>
    /// Codepoints from 0x10000 up; stays empty when the font's map was read from a format 4
    /// subtable, which can't hold them.
    /// </summary>
    private readonly Dictionary<int, ushort> _otherGlyphs;
    /// <summary>
    /// In font units, by glyph index. Zero length marks the fallback face, so a parsed font must
    /// hold at least one entry.
    /// </summary>
    private readonly ushort[] _advances;
    private readonly float _fallbackAdvance;

    private FontFace(string name, string? path, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, ushort[] bmp, Dictionary<int, ushort> other, float fallbackAdvance)
    {
        Name = name;
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _bmpGlyphs = bmp;
        _otherGlyphs = other;
        _fallbackAdvance = fallbackAdvance;
    }

    public string Name { get; }

    /// <summary>The TTF file; null for the built-in stand-in (the backend then draws with its own font).</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>
    /// The floor of 1 keeps the divisions below from hitting zero or flipping sign when a font's
    /// ascender is not above its descender.
    /// </summary>
    private float PixelUnits => Math.Max(1, Ascender - Descender);

    /// <summary>
    /// For the fallback face at size 20 this is 800 x 20 / 1000 = 16 pixels.
    /// </summary>
    public float AscentAt(float size) => Ascender * size / PixelUnits;

    /// <summary>Distance between baselines of consecutive lines.</summary>
    public float LineHeightAt(float size) => (Ascender - Descender + LineGap) * size / PixelUnits;

    /// <summary>
    /// False for every codepoint in the fallback face, although Advance still gives each one a
    /// width.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public float Advance(int codepoint, float size)
    {
        // Every codepoint is equally wide here: at size 20, 0.55 x 20 = 11 pixels.
        if (_advances.Length == 0) return _fallbackAdvance * size;
        int glyph = GlyphIndex(codepoint);
        // A missing space keeps the advance of glyph 0 instead of taking the width of '?'. If '?'
        // is missing too, glyph 0 is used.
        if (glyph == 0 && codepoint != ' ' && codepoint != '?') glyph = GlyphIndex('?'); // drawn as '?' by the backend
        // A font may store fewer advances than it has glyphs; the last one then holds for all
        // later glyphs, as in a monospaced font with a single entry.
        int index = Math.Min(glyph, _advances.Length - 1);
        return _advances[index] * size / PixelUnits;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one codepoint. An unpaired half is measured as its own
            // value, and a line break gets no special treatment.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += Advance(cp, size);
        }
        return w;
    }

    private int GlyphIndex(int codepoint)
    {
        // The unsigned cast sends negative values past the array index to the dictionary, which
        // has no such key and so yields 0.
        if ((uint)codepoint < 0x10000) return _bmpGlyphs.Length == 0 ? 0 : _bmpGlyphs[codepoint];
        return _otherGlyphs.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>A stand-in with even advances, for machines without a TrueType font.</summary>
    public static FontFace CreateFallback(string name) => new(name, null, 1000, 800, -200, 0, Array.Empty<ushort>(), Array.Empty<ushort>(), new(), 0.55f);

    /// <summary>Reads a TTF file; throws <see cref="InvalidDataException"/> when it is not one we can read.</summary>
    public static FontFace Load(string path)
    {
        var data = File.ReadAllBytes(path);
        return Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, data);
    }

    public static FontFace Parse(string name, string? path, byte[] data)
    {
        // Reads past the end of the data surface as these two range exceptions. Callers such as
        // LoadAll catch InvalidDataException, not them, so they are translated here.
        try
        {
            return ParseTables(name, path, data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or damaged.");
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or damaged.");
        }
    }

    private static FontFace ParseTables(string name, string? path, byte[] data)
    {
        var span = data.AsSpan();
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each: tag, checksum, offset,
            // length.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)U32(span, rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException($"Font '{name}' lacks a head, hhea, hmtx or cmap table.");

        int unitsPerEm = U16(span, head + 18);
        int ascender = S16(span, hhea + 4);
        int descender = S16(span, hhea + 6);
        int lineGap = S16(span, hhea + 8);
        int hMetrics = U16(span, hhea + 34);
        var advances = new ushort[Math.Max(1, hMetrics)];
        // Each entry is 4 bytes, the advance and then a side bearing, which is skipped.
        for (int i = 0; i < hMetrics; i++) advances[i] = U16(span, hmtx + i * 4);

        var bmp = new ushort[0x10000];
        var other = new Dictionary<int, ushort>();
        int subtables = U16(span, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(span, rec);
            int encoding = U16(span, rec + 2);
            int offset = cmap + (int)U32(span, rec + 4);
            int format = U16(span, offset);
            // Only Unicode maps count, since the lookups are keyed by Unicode codepoint; the first
            // subtable of each format wins.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 4 && best4 < 0) best4 = offset;
            if (format == 12 && best12 < 0) best12 = offset;
        }
        if (best4 < 0 && best12 < 0) throw new InvalidDataException($"Font '{name}' has no Unicode character map.");
        // Format 12 is preferred because it reaches beyond 0xFFFF. The two maps are not merged.
        if (best12 >= 0) ReadFormat12(span, best12, bmp, other);
        else ReadFormat4(span, best4, bmp);
        return new FontFace(name, path, unitsPerEm, ascender, descender, lineGap, advances, bmp, other, 0.55f);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> s, int o, ushort[] bmp)
    {
        // Twice the segment count, which is also the byte length of each of the four parallel
        // arrays. Two padding bytes separate the end codes from the start codes.
        int segX2 = U16(s, o + 6);
        int ends = o + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(s, ends + seg * 2);
            int start = U16(s, starts + seg * 2);
            int delta = S16(s, deltas + seg * 2);
            int ro = U16(s, rangeOffsets + seg * 2);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array. With seg 2, ro 8
                    // and the fourth character, that is rangeOffsets + 4 + 8 + 6.
                    int at = rangeOffsets + seg * 2 + ro + (c - start) * 2;
                    g = U16(s, at);
                    // Zero means no glyph and must stay zero, so the delta is applied only to
                    // other values.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                bmp[c] = (ushort)g;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> s, int o, ushort[] bmp, Dictionary<int, ushort> other)
    {
        long groups = U32(s, o + 12);
        for (long i = 0; i < groups; i++)
        {
            int rec = o + 16 + (int)i * 12;
            long start = U32(s, rec), end = U32(s, rec + 4), glyph = U32(s, rec + 8);
            // The long counter can't wrap even if a damaged group ends at 0xFFFFFFFF, and the
            // Unicode limit bounds the loop. Glyphs rise with codepoints: a group starting at
            // glyph 100 gives its third codepoint 102.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
            {
                var g = (ushort)(glyph + (c - start));
                if (c < 0x10000) bmp[c] = g;
                else other[(int)c] = g;
            }
        }
    }

    /// <summary>
    /// TrueType data is big-endian. Slice checks the range, and Parse relies on its exception to
    /// detect truncated files.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    public override string ToString() => Name;
}

/// <summary>
/// The UI's fonts: the system's DejaVu Sans (or Liberation Sans, Arial) when found, in four styles;
/// otherwise a stand-in measured with even advances and drawn with the backend's own font.
/// Read once per process.
/// </summary>
public static class UiFonts
{
    /// <summary>
    /// Rows follow the FontStyle values; within a row, the first path that loads wins.
    /// </summary>
    private static readonly string[][] Candidates =
    [
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "C:/Windows/Fonts/arial.ttf", "/Library/Fonts/Arial.ttf"],
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "C:/Windows/Fonts/arialbd.ttf", "/Library/Fonts/Arial Bold.ttf"],
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Oblique.ttf", "/usr/share/fonts/TTF/DejaVuSans-Oblique.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Italic.ttf", "C:/Windows/Fonts/ariali.ttf", "/Library/Fonts/Arial Italic.ttf"],
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans-BoldOblique.ttf", "/usr/share/fonts/TTF/DejaVuSans-BoldOblique.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-BoldItalic.ttf", "C:/Windows/Fonts/arialbi.ttf", "/Library/Fonts/Arial Bold Italic.ttf"],
    ];

    /// <summary>
    /// The first access runs LoadAll while other threads wait for the result; fonts installed later
    /// are not picked up.
    /// </summary>
    private static readonly Lazy<FontFace[]> Faces = new(LoadAll);

    /// <summary>The face for a style; a missing styled face falls back to the regular one.</summary>
    public static FontFace Get(FontStyle style) => Faces.Value[(int)style & 3];

    public static FontFace Regular => Get(FontStyle.Normal);

    private static FontFace[] LoadAll()
    {
        var faces = new FontFace[4];
        for (int i = 0; i < 4; i++)
        {
            foreach (var path in Candidates[i])
            {
                if (!File.Exists(path)) continue;
                try
                {
                    faces[i] = FontFace.Load(path);
                    break;
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    // The loop moves on to the next path in the row. Without a running host the
                    // warning is dropped.
                    GameHost.CurrentOrNull?.Log.Warning($"Font {path} could not be read: {ex.Message}");
                }
            }
        }
        // The regular slot must be filled before the loop below copies it. Styled slots that did
        // load are kept, even when the regular face is the fallback.
        faces[0] ??= FontFace.CreateFallback("Default");
        for (int i = 1; i < 4; i++) faces[i] ??= faces[0];
        return faces;
    }
}
