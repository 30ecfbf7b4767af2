using System.Buffers.Binary;
using Twinblade.Engine;

namespace Twinblade.Desktop.Startup;

/// <summary>
/// Reads a native library's structure the way the system's loader will, before it gets there: the loader
/// maps what the headers say and trusts it, so a truncated library or one with its tail zeroed ends the
/// process with SIGBUS or SIGSEGV and not a word. Checked on Linux (ELF, 64-bit, little-endian): that the
/// program headers, every loaded segment and the section table lie inside the file, and that the dynamic
/// section holds the tables the loader reads.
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
        return OperatingSystem.IsLinux() ? ElfProblem(file) : file.Length == 0 ? "is empty" : null;
    }

    public static string? ElfProblem(ReadOnlySpan<byte> f)
    {
        if (f.Length == 0) return "is empty";
        if (f.Length < 64 || !f[..4].SequenceEqual("\u007fELF"u8)) return "is not a native library (no ELF header)";
        if (f[4] != 2 || f[5] != 1) return "is not a 64-bit little-endian library";
        long phoff = I64(f, 0x20), shoff = I64(f, 0x28);
        int phentsize = U16(f, 0x36), phnum = U16(f, 0x38), shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C), shstrndx = U16(f, 0x3E);
        const string cut = "is cut short (it ends before the parts its header names)";
        const string damaged = "is damaged (its headers do not describe a library)";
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
