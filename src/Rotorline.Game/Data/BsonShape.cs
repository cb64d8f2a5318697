using System.Buffers.Binary;

namespace Rotorline.Game;

/// <summary>
/// Walks the outline of a BSON document without building it, so that a file nested far deeper than the
/// game's layouts (which would overflow the stack of a recursive reader) or whose lengths do not add up is
/// refused before it is parsed. The walk itself keeps its own small stack.
/// </summary>
internal static class BsonShape
{
    /// <summary>Throws <see cref="FormatException"/> unless the bytes hold exactly one document nested at most <paramref name="maxDepth"/> deep (the root counts as 1).</summary>
    public static void Check(ReadOnlySpan<byte> b, int maxDepth)
    {
        // Per open document: where it ends, and where the value that holds it must end (JavaScript with
        // scope wraps its document in a length of its own; -1 otherwise).
        Span<int> ends = stackalloc int[maxDepth];
        Span<int> holderEnds = stackalloc int[maxDepth];
        int depth = 0;
        int at = 0;
        Open(b, ref at, b.Length, -1, ends, holderEnds, ref depth, maxDepth);
        if (ends[0] != b.Length) throw new FormatException($"The document is {ends[0]} bytes long but the file holds {b.Length}.");
        while (depth > 0)
        {
            int end = ends[depth - 1];
            if (at >= end) throw new FormatException("A document runs past its end.");
            byte type = b[at++];
            if (type == 0)
            {
                if (at != end) throw new FormatException("A document ends before its stated length.");
                depth--;
                int holderEnd = holderEnds[depth];
                if (holderEnd >= 0 && at != holderEnd) throw new FormatException("A code element's length does not match its content.");
                continue;
            }
            int nameEnd = b[at..end].IndexOf((byte)0);
            if (nameEnd < 0) throw new FormatException("An element name runs past its document.");
            at += nameEnd + 1;
            switch (type)
            {
                case 0x03: // document
                case 0x04: // array
                    Open(b, ref at, end, -1, ends, holderEnds, ref depth, maxDepth);
                    break;
                case 0x0F: // JavaScript with scope: total length, code string, scope document
                {
                    int total = Int32(b, at, end);
                    if (total < 14 || total > end - at) throw new FormatException("A code element's length runs past its document.");
                    int codeEnd = at + total;
                    at += 4;
                    SkipString(b, ref at, codeEnd);
                    Open(b, ref at, codeEnd, codeEnd, ends, holderEnds, ref depth, maxDepth);
                    break;
                }
                case 0x02: // string
                case 0x0D: // JavaScript code
                case 0x0E: // symbol
                    SkipString(b, ref at, end);
                    break;
                case 0x0C: // DB pointer: string, then 12 bytes
                    SkipString(b, ref at, end);
                    Skip(ref at, 12, end);
                    break;
                case 0x05: // binary: length, subtype, bytes
                {
                    int n = Int32(b, at, end);
                    if (n < 0) throw new FormatException("A binary element has a negative length.");
                    Skip(ref at, 5L + n, end);
                    break;
                }
                case 0x0B: // regular expression: two C strings
                    SkipCString(b, ref at, end);
                    SkipCString(b, ref at, end);
                    break;
                case 0x08: Skip(ref at, 1, end); break;
                case 0x10: Skip(ref at, 4, end); break;
                case 0x01 or 0x09 or 0x11 or 0x12: Skip(ref at, 8, end); break;
                case 0x07: Skip(ref at, 12, end); break;
                case 0x13: Skip(ref at, 16, end); break;
                case 0x06 or 0x0A or 0x7F or 0xFF: break;
                default: throw new FormatException($"Element type 0x{type:X2} is not BSON.");
            }
        }
    }

    private static void Open(ReadOnlySpan<byte> b, ref int at, int limit, int holderEnd, Span<int> ends, Span<int> holderEnds, ref int depth, int maxDepth)
    {
        if (depth == maxDepth) throw new FormatException($"The document nests deeper than {maxDepth} levels.");
        int length = Int32(b, at, limit);
        if (length < 5 || length > limit - at) throw new FormatException("A document's length runs past what holds it.");
        ends[depth] = at + length;
        holderEnds[depth] = holderEnd;
        depth++;
        at += 4;
    }

    private static int Int32(ReadOnlySpan<byte> b, int at, int limit)
    {
        if (limit - at < 4) throw new FormatException("A length runs past its document.");
        return BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
    }

    private static void Skip(ref int at, long n, int limit)
    {
        if (n > limit - at) throw new FormatException("A value runs past its document.");
        at += (int)n;
    }

    private static void SkipString(ReadOnlySpan<byte> b, ref int at, int limit)
    {
        int n = Int32(b, at, limit);
        if (n < 1 || n > limit - at - 4) throw new FormatException("A string's length runs past its document.");
        if (b[at + 4 + n - 1] != 0) throw new FormatException("A string is not terminated.");
        at += 4 + n;
    }

    private static void SkipCString(ReadOnlySpan<byte> b, ref int at, int limit)
    {
        int n = b[at..limit].IndexOf((byte)0);
        if (n < 0) throw new FormatException("A text runs past its document.");
        at += n + 1;
    }
}
