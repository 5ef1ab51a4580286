/*
 * Finds wanted functions in a Linux library's bytes, so that GlfwHooks can work out where
 * unexported ones were loaded and check the code there. Read goes from the file header to the
 * section headers, then to the symbol table and its names, and gives null when one of those steps
 * does not hold. The instance keeps the file's bytes, because CodeOf slices them later through the
 * recorded section positions.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Cubrio.Desktop.Input;

/// <summary>The function symbols of a 64-bit little-endian ELF shared library (Linux), from its <c>.symtab</c>.</summary>
internal sealed class ElfSymbols : LibrarySymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;
    private const int SymbolSize = 24;

    private readonly byte[] _file;
    private readonly Dictionary<string, (ulong Value, ulong Size, int Section)> _functions;
    private readonly List<(ulong Address, ulong Offset, ulong Size)> _sections;

    private ElfSymbols(byte[] file, Dictionary<string, (ulong, ulong, int)> functions, List<(ulong, ulong, ulong)> sections)
    {
        _file = file;
        _functions = functions;
        _sections = sections;
    }

    /// <summary>Reads the file; null when it is not a 64-bit little-endian ELF file with a full symbol table.</summary>
    public static new ElfSymbols? Read(byte[] file, string[] wanted)
    {
        var span = file.AsSpan();
        // The fixed header takes 64 bytes, so this length check must come before the reads below,
        // which go up to offset 0x3E.
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null;
        var machine = BinaryPrimitives.ReadUInt16LittleEndian(span[0x12..]);
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // The entry size is the stride between headers, so one larger than the 64 bytes read here
        // is accepted, while a smaller one would cut fields off.
        if (entrySize < 64 || sectionsAt + (ulong)entrySize * count > (ulong)span.Length) return null;

        var sections = new List<(ulong, ulong, ulong)>(count);
        (ulong Offset, ulong Size, int Link)? symtab = null;
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice((int)sectionsAt + i * entrySize, entrySize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            var address = BinaryPrimitives.ReadUInt64LittleEndian(header[0x10..]);
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            // Every section is added, whatever its type, because symbols and the table's link
            // refer to sections by their index in this list.
            sections.Add((address, offset, size));
            if (type == SymbolTable) symtab = (offset, size, link);
        }
        if (symtab is not { } table || table.Link >= count || table.Offset + table.Size > (ulong)span.Length) return null;
        // The symbol table's link is the index of the section that holds its names.
        var (_, namesAt, namesSize) = sections[table.Link];
        if (namesAt + namesSize > (ulong)span.Length) return null;
        var names = span.Slice((int)namesAt, (int)namesSize);

        var functions = new Dictionary<string, (ulong, ulong, int)>(StringComparer.Ordinal);
        for (var at = table.Offset; at + SymbolSize <= table.Offset + table.Size; at += SymbolSize)
        {
            var symbol = span.Slice((int)at, SymbolSize);
            // The low four bits give the symbol's type and the high four its binding, so functions
            // local to the library pass as well as exported ones.
            if ((symbol[4] & 0xF) != FunctionType) continue;
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= names.Length) continue;
            var rest = names[(int)nameAt..];
            var end = rest.IndexOf((byte)0);
            // -1 means the name has no terminator before the names end, 0 that it is empty.
            if (end <= 0) continue;
            var name = Encoding.ASCII.GetString(rest[..end]);
            if (Array.IndexOf(wanted, name) < 0) continue;
            var section = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]);
            // A zero value gives no address to use, and an index of count or more has no entry in
            // the section list. A name listed twice keeps its last entry.
            if (value != 0 && section < count) functions[name] = (value, size, section);
        }
        Architecture? arch = machine switch
        {
            62 => Architecture.X64,
            183 => Architecture.Arm64,
            _ => null,
        };
        return new ElfSymbols(file, functions, sections) { Machine = arch };
    }

    public override ulong? ValueOf(string name) => _functions.TryGetValue(name, out var f) ? f.Value : null;

    public override ReadOnlySpan<byte> CodeOf(string name, int length)
    {
        if (!_functions.TryGetValue(name, out var f) || f.Section >= _sections.Count) return default;
        var (address, offset, size) = _sections[f.Section];
        if (f.Value < address || f.Value + (ulong)length > address + size) return default;
        // Turns an address into a file position: a value of 0x1040 in a section at address 0x1000
        // and file offset 0x800 gives 0x840.
        var at = offset + (f.Value - address);
        return at + (ulong)length <= (ulong)_file.Length ? _file.AsSpan((int)at, length) : default;
    }
}
