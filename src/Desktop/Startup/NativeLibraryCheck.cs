using System.Buffers.Binary;
using Twinblade.Engine;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Reads a native library's structure the way the system's loader will, before it gets there: the loader
/// maps what the headers say and trusts it, so a truncated library or one with its tail zeroed ends the
/// process with SIGBUS or SIGSEGV and not a word. Checked on Linux (ELF, 64-bit, little-endian): that the
/// program headers, every loaded segment and the section table lie inside the file, and that the dynamic
/// section holds the tables the loader reads. On Windows and macOS their own formats are read alike (PE, Mach-O).
/// </summary>
internal static class NativeLibraryCheck
{
    // raylib is about 2.4 MB; nothing this size is a HUD game's library.
    public const long MaxBytes = 256L << 20;

    /// <summary>Why the library at <paramref name="path"/> cannot be loaded, as the words after its name, or null when it looks whole.</summary>
    public static string? Problem(string path)
    {
        byte[] file;
        try
        {
            file = OutsideFile.ReadAll(path, MaxBytes);
        }
        catch (OutsideFileException e)
        {
            return e.Message;
        }
        return OperatingSystem.IsWindows() ? PeProblem(file) : OperatingSystem.IsMacOS() ? MachOProblem(file) : ElfProblem(file);
    }

    private const string Cut = "is cut short (it ends before the parts its header names)";
    private const string Damaged = "is damaged (its headers do not describe a library)";

    /// <summary>
    /// A Windows DLL (PE): the section table and every section's bytes inside the file, and an export table
    /// that names what it exports (the loader looks raylib's functions up there).
    /// </summary>
    public static string? PeProblem(ReadOnlySpan<byte> f)
    {
        if (f.Length == 0) return "is empty";
        if (f.Length < 64 || f[0] != 'M' || f[1] != 'Z') return "is not a native library (no PE header)";
        long pe = U32(f, 0x3C);
        if (!Inside(f, pe, 24) || !f.Slice((int)pe, 4).SequenceEqual("PE\0\0"u8)) return Cut;
        int sections = U16(f, (int)pe + 6), optional = U16(f, (int)pe + 20);
        long table = pe + 24 + optional;
        if (sections == 0 || !Inside(f, table, sections * 40L)) return Cut;
        if (optional < 2) return Damaged;
        int magic = U16(f, (int)pe + 24);
        int directories = magic switch { 0x20B => 112, 0x10B => 96, _ => -1 };
        if (directories < 0 || optional < directories + 8) return Damaged;
        var raw = new (long Va, long Size, long Offset)[sections];
        for (int i = 0; i < sections; i++)
        {
            int at = (int)(table + i * 40L);
            long size = U32(f, at + 16), offset = U32(f, at + 20);
            if (size > 0 && !Inside(f, offset, size)) return Cut;
            raw[i] = (U32(f, at + 12), Math.Max(size, U32(f, at + 8)), offset);
        }
        long exportRva = U32(f, (int)pe + 24 + directories);
        if (exportRva == 0) return Damaged;
        foreach (var (va, size, offset) in raw)
        {
            if (exportRva < va || exportRva >= va + size) continue;
            long at = offset + (exportRva - va);
            if (!Inside(f, at, 40)) return Cut;
            // The export directory: its name and its count of named functions, both lost when its bytes are.
            return U32(f, (int)at + 12) != 0 && U32(f, (int)at + 24) != 0 ? null : "is damaged (its export table lost its names)";
        }
        return Damaged;
    }

    /// <summary>
    /// A macOS dylib (64-bit Mach-O): every load command inside its header, every segment's bytes and the
    /// symbol table inside the file.
    /// </summary>
    public static string? MachOProblem(ReadOnlySpan<byte> f)
    {
        if (f.Length == 0) return "is empty";
        if (f.Length < 32 || U32(f, 0) != 0xFEEDFACF) return "is not a native library (no 64-bit Mach-O header)";
        long commands = U32(f, 16), size = U32(f, 20);
        if (!Inside(f, 32, size)) return Cut;
        long at = 32, end = 32 + size;
        bool symbols = false;
        for (long i = 0; i < commands; i++)
        {
            if (at + 8 > end) return Damaged;
            uint cmd = U32(f, (int)at), cmdSize = U32(f, (int)at + 4);
            if (cmdSize < 8 || at + cmdSize > end) return Damaged;
            if (cmd == 0x19 && cmdSize >= 56 && !Inside(f, I64(f, (int)at + 40), I64(f, (int)at + 48))) return Cut; // LC_SEGMENT_64
            if (cmd == 0x2 && cmdSize >= 24) // LC_SYMTAB
            {
                long symoff = U32(f, (int)at + 8), nsyms = U32(f, (int)at + 12), stroff = U32(f, (int)at + 16), strsize = U32(f, (int)at + 20);
                if (!Inside(f, symoff, nsyms * 16) || !Inside(f, stroff, strsize)) return Cut;
                // A symbol table whose every entry is zero names nothing: the tail of the file was wiped.
                if (nsyms > 0 && strsize > 0 && !f.Slice((int)stroff, (int)Math.Min(strsize, 4096)).ContainsAnyExcept((byte)0, (byte)' ')) return "is damaged (its symbol names are gone)";
                symbols = true;
            }
            at += cmdSize;
        }
        return symbols ? null : Damaged;
    }

    public static string? ElfProblem(ReadOnlySpan<byte> f)
    {
        if (f.Length == 0) return "is empty";
        if (f.Length < 64 || !f[..4].SequenceEqual("\u007fELF"u8)) return "is not a native library (no ELF header)";
        if (f[4] != 2 || f[5] != 1) return "is not a 64-bit little-endian library";
        long phoff = I64(f, 0x20), shoff = I64(f, 0x28);
        int phentsize = U16(f, 0x36), phnum = U16(f, 0x38), shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C), shstrndx = U16(f, 0x3E);
        const string cut = Cut, damaged = Damaged;
        if (phentsize != 56 || phnum == 0) return damaged;
        if (!Inside(f, phoff, (long)phnum * phentsize)) return cut;

        bool loads = false;
        for (int i = 0; i < phnum; i++)
        {
            int at = (int)(phoff + (long)i * phentsize);
            uint type = U32(f, at);
            long offset = I64(f, at + 8), size = I64(f, at + 0x20);
            if (type is not (1 or 2)) continue; // PT_LOAD, PT_DYNAMIC
            if (!Inside(f, offset, size)) return cut;
            loads |= type == 1;
            if (type == 2 && DynamicProblem(f.Slice((int)offset, (int)size)) is { } dyn) return dyn;
        }
        if (!loads) return damaged;

        if (shnum > 0)
        {
            if (shentsize != 64) return damaged;
            if (!Inside(f, shoff, (long)shnum * shentsize)) return cut;
            if (shstrndx >= shnum || U32(f, (int)(shoff + (long)shstrndx * 64) + 4) != 3) return damaged; // SHT_STRTAB
            for (int i = 1; i < shnum; i++)
            {
                int at = (int)(shoff + (long)i * 64);
                uint type = U32(f, at + 4);
                if (type is 0 or 8) continue; // SHT_NULL, SHT_NOBITS: nothing in the file
                if (!Inside(f, I64(f, at + 0x18), I64(f, at + 0x20))) return cut;
            }
        }
        return null;
    }

    // The loader looks up symbols through the string and symbol tables the dynamic section names, up to its DT_NULL.
    private static string? DynamicProblem(ReadOnlySpan<byte> dynamic)
    {
        bool strings = false, symbols = false;
        for (int at = 0; at + 16 <= dynamic.Length; at += 16)
        {
            long tag = I64(dynamic, at);
            if (tag == 0) return strings && symbols ? null : "is damaged (its dynamic section lost its symbol tables)";
            strings |= tag == 5;
            symbols |= tag == 6;
        }
        return "is damaged (its dynamic section has no end)";
    }

    private static bool Inside(ReadOnlySpan<byte> f, long offset, long size) => offset >= 0 && size >= 0 && offset <= f.Length && size <= f.Length - offset;

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(at, 4));
    private static long I64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt64LittleEndian(s.Slice(at, 8));
}
