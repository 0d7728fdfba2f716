/*
 * Reads the whole library file into memory, checks its header, then walks the section headers for
 * symbol tables and follows each one's link to the string table that holds its names. FrameMouse
 * adds the resulting values to the library's load address to get functions it can call. A file of
 * another format gives an empty result, while a failure to read the file is thrown to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// Reads the full symbol table (".symtab", local symbols included) of a 64-bit little-endian ELF shared library: where
/// each named function lies, relative to the library's load address.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The values of the named symbols the file's symbol table holds; missing names are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var elf = File.ReadAllBytes(path);
        var s = elf.AsSpan();
        // "\x7fELF", 64-bit, little endian.
        if (s.Length < 64 || s[0] != 0x7f || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]), sections = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        // The last header field used starts at 0x38 and is 8 bytes long, so a header shorter than
        // 64 bytes could not hold it.
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sections) > (ulong)s.Length) return found;
        for (int i = 0; i < sections; i++)
        {
            var header = Section(s, sectionsAt, sectionSize, i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A 64-bit symbol record takes 24 bytes; refusing smaller entries also refuses 0, with
            // which the loop below would not advance.
            if (link >= sections || entry < 24 || at + size > (ulong)s.Length) continue;
            var strings = Section(s, sectionsAt, sectionSize, (int)link);
            ulong textAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), textSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (textAt + textSize > (ulong)s.Length) continue;
            var text = s.Slice((int)textAt, (int)textSize);
            // A partial record at the end is ignored: 50 bytes of 24-byte entries give two
            // symbols.
            for (ulong e = at; e + entry <= at + size; e += entry)
            {
                var symbol = s.Slice((int)e, (int)entry);
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Symbols that the library only imports have the value 0 and no address to offer.
                if (value == 0 || name >= text.Length) continue;
                int end = text[(int)name..].IndexOf((byte)0);
                // -1 means the name has no terminator, 0 that it is empty.
                if (end <= 0) continue;
                string n = Encoding.ASCII.GetString(text.Slice((int)name, end));
                // If a name occurs twice, as local symbols may, the later value stays.
                if (names.Contains(n)) found[n] = value;
            }
        }
        return found;
    }

    /// <summary>
    /// Find has checked that the header table lies inside the file, so i must stay below its
    /// section count. With the table at 1000 and 64-byte headers, section 2 starts at 1128.
    /// </summary>
    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int size, int i) => elf.Slice((int)sectionsAt + i * size, size);
}
