using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dating.Platform.Raylib;

/// <summary>
/// Finds functions that a loaded ELF library contains but does not export, by its symbol table on disk. The raylib
/// library links its window library in without exporting it, and only the window library's own callbacks see every
/// button and key event; raylib keeps one state per frame of them.
/// </summary>
internal static class HiddenSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>
    /// The addresses of the named functions in the loaded library that exports <paramref name="exported"/> at
    /// <paramref name="exportedAddress"/>; null with the reason when the library's file or its symbol table cannot be
    /// read, or a name is missing.
    /// </summary>
    public static IReadOnlyDictionary<string, nint>? Find(string exported, nint exportedAddress, IReadOnlyCollection<string> names, out string? problem)
    {
        problem = null;
        var path = MappedFile(exportedAddress);
        if (path == null)
        {
            problem = "the library's file is not among the process's mappings";
            return null;
        }
        Dictionary<string, ulong>? values;
        try
        {
            using var file = File.OpenHandle(path);
            values = ReadFunctions(file, [.. names, exported]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
        if (values == null)
        {
            problem = $"{path} is not a 64-bit little-endian ELF file with a symbol table";
            return null;
        }
        if (!values.TryGetValue(exported, out var exportedValue))
        {
            problem = $"{path} does not list {exported}";
            return null;
        }
        var missing = names.Where(n => !values.ContainsKey(n)).ToList();
        if (missing.Count > 0)
        {
            problem = $"{path} does not list {string.Join(", ", missing)}";
            return null;
        }
        // Symbol values are offsets from where the library was loaded; the exported function says where that is.
        var loadedAt = exportedAddress - (nint)exportedValue;
        return names.ToDictionary(n => n, n => loadedAt + (nint)values[n]);
    }

    /// <summary>
    /// The values of the named function symbols in an ELF file's symbol table; null when it has none. Only the headers
    /// and the two tables are read, not the whole library.
    /// </summary>
    internal static Dictionary<string, ulong>? ReadFunctions(SafeFileHandle file, IReadOnlyCollection<string> names)
    {
        var length = RandomAccess.GetLength(file);
        var header = Read(file, 0, 64, length);
        if (header == null || !header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
        {
            return null;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < 64 || sectionsAt <= 0 || Read(file, sectionsAt, sectionSize * sectionCount, length) is not { } sections)
        {
            return null;
        }
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
            {
                continue;
            }
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount)
            {
                return null;
            }
            var symbols = ReadSection(file, section, length);
            var text = ReadSection(file, sections.AsSpan(link * sectionSize, sectionSize), length);
            return symbols == null || text == null || symbols.Length == 0 || text.Length == 0 ? null : Match(symbols, text, names);
        }
        return null;
    }

    private static Dictionary<string, ulong> Match(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> text, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Names are compared as bytes: decoding every one of the table's thousands of names would cost more than the rest.
        var wanted = names.Distinct(StringComparer.Ordinal).Select(n => (Name: n, Bytes: System.Text.Encoding.UTF8.GetBytes(n))).ToList();
        for (var at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Count; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
            {
                continue;
            }
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= text.Length)
            {
                continue;
            }
            var rest = text[nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (n, bytes) in wanted)
            {
                if (name.SequenceEqual(bytes))
                {
                    found.TryAdd(n, value);
                    break;
                }
            }
        }
        return found;
    }

    private static byte[]? ReadSection(SafeFileHandle file, ReadOnlySpan<byte> section, long length)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        return offset > (ulong)length || size > int.MaxValue ? null : Read(file, (long)offset, (int)size, length);
    }

    // The bytes at an offset, or null when the file is shorter.
    private static byte[]? Read(SafeFileHandle file, long offset, int count, long length)
    {
        if (offset < 0 || count < 0 || offset + count > length)
        {
            return null;
        }
        var bytes = new byte[count];
        var done = 0;
        while (done < count)
        {
            var read = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (read == 0)
            {
                return null;
            }
            done += read;
        }
        return bytes;
    }

    // The file mapped at an address, from the process's own map (Linux only).
    private static string? MappedFile(nint address)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var dash = line.IndexOf('-', StringComparison.Ordinal);
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                if (dash < 0 || space < dash
                    || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                {
                    continue;
                }
                var at = (ulong)address;
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= start && at < end && slash >= 0)
                {
                    return line[slash..];
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>The address of an exported function of the library that a P/Invoke of <paramref name="assembly"/> loads by name.</summary>
    public static nint Exported(string library, System.Reflection.Assembly assembly, string name) =>
        NativeLibrary.TryLoad(library, assembly, null, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0;
}
