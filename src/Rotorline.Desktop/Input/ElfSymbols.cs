using System.Buffers.Binary;
using System.Text;

namespace Rotorline.Desktop;

/// <summary>
/// Reads the function symbols of a 64-bit little-endian ELF file's full symbol table (.symtab), local ones
/// included: their offsets from the load address. Used to find a function Raylib's library carries but does
/// not export. Anything unexpected in the file gives no symbols rather than a guess.
/// </summary>
public static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;

    /// <summary>The values (offsets from the load address) of the named functions found in the file.</summary>
    public static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            Read(file, names, found);
        }
        catch (ArgumentOutOfRangeException)
        {
            found.Clear(); // a truncated or malformed file
        }
        return found;
    }

    private static void Read(ReadOnlySpan<byte> f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return;
        if (f[4] != 2 || f[5] != 1) return; // 64-bit, little-endian only
        ulong sectionTable = U64(f, 0x28);
        int entrySize = U16(f, 0x3A);
        int count = U16(f, 0x3C);
        if (entrySize < 64 || sectionTable == 0 || sectionTable > (ulong)f.Length) return;
        for (int s = 0; s < count; s++)
        {
            int header = Checked(sectionTable + (ulong)(s * entrySize), 64, f.Length);
            if (U32(f, header + 4) != SectionSymbolTable) continue;
            int symbols = Checked(U64(f, header + 24), 0, f.Length);
            int size = Checked(U64(f, header + 32), 0, f.Length - symbols);
            int symbolSize = Checked(U64(f, header + 56), 0, 1024);
            int link = (int)U32(f, header + 40);
            if (symbolSize < 24 || link <= 0 || link >= count) return;
            int stringsHeader = Checked(sectionTable + (ulong)(link * entrySize), 64, f.Length);
            int strings = Checked(U64(f, stringsHeader + 24), 0, f.Length);
            int stringsSize = Checked(U64(f, stringsHeader + 32), 0, f.Length - strings);
            var table = f.Slice(strings, stringsSize);
            for (int at = symbols; at + symbolSize <= symbols + size; at += symbolSize)
            {
                if ((f[at + 4] & 0xF) != SymbolFunction || U16(f, at + 6) == 0) continue; // functions defined here
                int nameAt = (int)U32(f, at);
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name)) found[name] = U64(f, at + 8);
            }
            return;
        }
    }

    private static int Checked(ulong value, int room, int limit)
    {
        if (value > (ulong)limit || (long)value + room > limit) throw new ArgumentOutOfRangeException(nameof(value));
        return (int)value;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f.Slice(at, 4));

    private static ulong U64(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f.Slice(at, 8));
}
