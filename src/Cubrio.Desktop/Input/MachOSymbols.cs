/*
 * Does for macOS libraries what ElfSymbols does for Linux ones: gives GlfwHooks the values and
 * first code bytes of wanted functions. Read walks the load commands once, gathering segments and
 * the place of the symbol table, and only then filters the symbols, as the table's command may
 * come before or after the segments. CodeOf later uses those segments to find a function's bytes
 * in the kept file.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Cubrio.Desktop.Input;

/// <summary>
/// The function symbols of a 64-bit Mach-O dynamic library (macOS), from its symbol table, which keeps the
/// private ones too. Names there carry a leading underscore; they are asked for and given without it.
/// </summary>
internal sealed class MachOSymbols : LibrarySymbols
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint SegmentCommand = 0x19;
    private const uint SymbolTableCommand = 0x2;
    private const int SymbolSize = 16;
    private const byte Debugging = 0xE0;
    private const byte TypeMask = 0x0E;
    private const byte InSection = 0x0E;

    private readonly byte[] _file;
    private readonly Dictionary<string, ulong> _functions;
    private readonly List<(ulong Address, ulong Size, ulong Offset, ulong FileSize)> _segments;

    private MachOSymbols(byte[] file, Dictionary<string, ulong> functions, List<(ulong, ulong, ulong, ulong)> segments)
    {
        _file = file;
        _functions = functions;
        _segments = segments;
    }

    /// <summary>Reads the file; null when it is not a thin 64-bit Mach-O file with a symbol table.</summary>
    public static new MachOSymbols? Read(byte[] file, string[] wanted)
    {
        var span = file.AsSpan();
        if (span.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic64) return null;
        Architecture? machine = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]) switch
        {
            0x01000007 => Architecture.X64,
            0x0100000C => Architecture.Arm64,
            _ => null,
        };
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        var segments = new List<(ulong, ulong, ulong, ulong)>();
        (uint Offset, uint Count, uint Names, uint NamesSize)? table = null;
        // The load commands follow the 32-byte header directly.
        var at = 32;
        for (var i = 0; i < commands && at + 8 <= span.Length; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            // Each command states its own length, which moves the walk on; under 8 it could not
            // even hold its type and length, and a zero would leave the walk in place.
            if (size < 8 || at + size > span.Length) return null;
            var body = span.Slice(at, size);
            if (command == SegmentCommand && size >= 56)
            {
                // In order: the segment's address, its size in memory, its file offset and its
                // size in the file.
                segments.Add((BinaryPrimitives.ReadUInt64LittleEndian(body[24..]), BinaryPrimitives.ReadUInt64LittleEndian(body[32..]),
                    BinaryPrimitives.ReadUInt64LittleEndian(body[40..]), BinaryPrimitives.ReadUInt64LittleEndian(body[48..])));
            }
            else if (command == SymbolTableCommand && size >= 24)
            {
                table = (BinaryPrimitives.ReadUInt32LittleEndian(body[8..]), BinaryPrimitives.ReadUInt32LittleEndian(body[12..]),
                    BinaryPrimitives.ReadUInt32LittleEndian(body[16..]), BinaryPrimitives.ReadUInt32LittleEndian(body[20..]));
            }
            at += size;
        }
        if (table is not { } t || (ulong)t.Offset + (ulong)t.Count * SymbolSize > (ulong)span.Length
            || (ulong)t.Names + t.NamesSize > (ulong)span.Length)
            return null;
        var names = span.Slice((int)t.Names, (int)t.NamesSize);

        var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < t.Count; i++)
        {
            var symbol = span.Slice((int)t.Offset + i * SymbolSize, SymbolSize);
            var type = symbol[4];
            // Any of the top three bits marks a debugging entry. Of the rest, only symbols defined
            // in a section are kept: 0x0F (exported) and 0x0E (private) pass, 0x01 (undefined)
            // does not.
            if ((type & Debugging) != 0 || (type & TypeMask) != InSection) continue;
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            // The underscore is checked and then skipped, so that the name compares equal to the
            // plain one in wanted.
            if (nameAt >= names.Length || names[(int)nameAt] != (byte)'_') continue;
            var rest = names[((int)nameAt + 1)..];
            var end = rest.IndexOf((byte)0);
            if (end <= 0) continue;
            var name = Encoding.ASCII.GetString(rest[..end]);
            if (Array.IndexOf(wanted, name) < 0) continue;
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (value != 0) functions[name] = value;
        }
        return new MachOSymbols(file, functions, segments) { Machine = machine };
    }

    /// <summary>
    /// The value is used as an offset from the load address: GlfwHooks subtracts the anchor's value
    /// from its loaded address to get the base, then adds another function's value.
    /// </summary>
    public override ulong? ValueOf(string name) => _functions.TryGetValue(name, out var value) ? value : null;

    public override ReadOnlySpan<byte> CodeOf(string name, int length)
    {
        if (!_functions.TryGetValue(name, out var value)) return default;
        foreach (var (address, size, offset, fileSize) in _segments)
        {
            // The smaller size counts because memory past the segment's file size has no bytes in
            // the file. With address 0x4000, size 0x4000 and file size 0x1000, 16 bytes at 0x4100
            // fit, but at 0x4FF8 they would end at 0x5008, past 0x5000.
            if (value < address || value + (ulong)length > address + Math.Min(size, fileSize)) continue;
            var at = offset + (value - address);
            return at + (ulong)length <= (ulong)_file.Length ? _file.AsSpan((int)at, length) : default;
        }
        return default;
    }
}
