using System.Buffers.Binary;
using System.Text;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Reads function addresses from the full symbol table of a 64-bit little-endian ELF shared library: the
/// table that names functions the library uses inside but does not export. The values are offsets from the
/// library's load address.
/// </summary>
public static class ElfSymbols
{
    const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionSize = 64;

    /// <summary>The offset of each named function found; names missing (or a file that is no such library) are left out.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2 || file[5] != 1) return found;
        ulong sections = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int s = 0; s < count; s++)
        {
            if (!Section(file, sections, s, out var header) || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (!Section(file, sections, link, out var strings) || !Slice(file, header, out var symbols) || !Slice(file, strings, out var text)) continue;
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var sym = symbols.Slice(at, SymbolSize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= text.Length) continue;
                var name = text[nameAt..];
                int end = name.IndexOf((byte)0);
                if (end >= 0) name = name[..end];
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && Encoding.ASCII.GetString(name) == wanted)
                        found[wanted] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }

    static bool Section(ReadOnlySpan<byte> file, ulong table, int index, out ReadOnlySpan<byte> header)
    {
        ulong at = table + (ulong)index * SectionSize;
        header = default;
        if (at + SectionSize > (ulong)file.Length) return false;
        header = file.Slice((int)at, SectionSize);
        return true;
    }

    static bool Slice(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> body)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        body = default;
        if (offset > (ulong)file.Length || size > (ulong)file.Length - offset) return false;
        body = file.Slice((int)offset, (int)size);
        return true;
    }
}
