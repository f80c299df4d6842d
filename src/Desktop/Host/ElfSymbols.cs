/*
 * Walks an ELF image held in memory: the file header leads to the section headers, a symbol table
 * section leads to its entries, and its linked string section gives their names. Find does the
 * walk and passes each table's offset and size through Range, which bounds them to the file.
 * RaylibInternals adds the load base to the values it gets back and compares two of them with
 * exported addresses before using any.
 */
using System.Buffers.Binary;
using System.Text;

namespace Desktop.Host;

/// <summary>
/// Reads function symbols from the full symbol table of a 64-bit little-endian ELF file, including the
/// local ones a shared library does not export. Null for anything that is not such a file.
/// </summary>
static class ElfSymbols
{
    const int SectionSymbolTable = 2;
    const int SymbolFunction = 2;

    /// <summary>The values (offsets from the load base) of the named functions that the file has.</summary>
    public static Dictionary<string, ulong>? Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        // 64-bit, little endian.
        if (file[4] != 2 || file[5] != 1) return null;
        var sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // The offset is checked first so the subtraction cannot wrap. With 64-byte headers and a
        // count of 30, 1920 bytes must follow the offset, which keeps the header slices below
        // inside the file.
        if (sectionSize < 64 || sectionOffset > (ulong)file.Length || (ulong)sectionSize * sectionCount > (ulong)file.Length - sectionOffset) return null;

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.Slice((int)sectionOffset + i * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            var symbols = Range(file, BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            // The value is read from bytes 8 to 15 of an entry, and link indexes the section
            // headers, so both are checked before use.
            if (symbols.IsEmpty || entrySize < 24 || link >= sectionCount) return null;
            var stringHeader = file.Slice((int)sectionOffset + (int)link * sectionSize, 64);
            var strings = Range(file, BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[24..]), BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[32..]));
            for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                // The low four bits hold the type and the high four the binding: 0x02 (local) and
                // 0x12 (global) both pass.
                if ((symbol[4] & 0xF) != SymbolFunction) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Zero marks a function the file only refers to, with no address here.
                if (value == 0) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                // Comparing lengths first avoids building a string for names that cannot match. A
                // later duplicate replaces an earlier value.
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && Encoding.ASCII.GetString(name) == wanted) found[wanted] = value;
            }
        }
        // Names not found are simply absent, so callers must check for each one.
        return found;
    }

    /// <summary>
    /// Comparing size with the bytes left avoids the overflow that offset + size could have.
    /// </summary>
    static ReadOnlySpan<byte> Range(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset ? file.Slice((int)offset, (int)size) : ReadOnlySpan<byte>.Empty;
}
