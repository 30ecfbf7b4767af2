// Reads what the macOS bundle needs to know from its Mach-O files: the oldest macOS each one runs on, and
// whether each carries an ad-hoc code signature whose page hashes match the file. Used by tools/release.sh:
//     dotnet run tools/release/MachO.cs -- minos FILE...     prints the highest minimum macOS of the files
//     dotnet run tools/release/MachO.cs -- verify FILE...    checks each file's signature, exit 1 when one fails
//                                                            (an unsigned x86_64 file is reported and passes)
using System.Buffers.Binary;
using System.Security.Cryptography;

if (args.Length < 2 || args[0] is not ("minos" or "verify"))
{
    Console.Error.WriteLine("usage: MachO.cs minos|verify FILE...");
    return 2;
}
int failed = 0;
var highest = new Version(0, 0);
foreach (string path in args.Skip(1))
{
    byte[] file = File.ReadAllBytes(path);
    foreach (var image in MachO.Images(file))
    {
        if (args[0] == "minos")
        {
            var minos = MachO.MinimumMacOS(image) ?? throw new InvalidDataException($"{path}: no minimum macOS in its load commands");
            if (minos > highest) highest = minos;
        }
        else
        {
            string? problem = MachO.SignatureProblem(image);
            // Apple silicon runs no unsigned code; an Intel Mac does, so an unsigned (not a damaged) x86_64 file passes.
            bool tolerated = problem == "not signed" && MachO.CpuName(image) == "x86_64";
            Console.WriteLine($"{Path.GetFileName(path)} ({MachO.CpuName(image)}): {problem ?? "ad-hoc signature valid"}{(tolerated ? " (runs unsigned on an Intel Mac)" : "")}");
            if (problem != null && !tolerated) failed++;
        }
    }
}
if (args[0] == "minos") Console.WriteLine(highest.Build > 0 ? highest.ToString(3) : highest.ToString(2));
return failed == 0 ? 0 : 1;

internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE;
    private const uint LcCodeSignature = 0x1D, LcVersionMinMacOS = 0x24, LcBuildVersion = 0x32;

    /// <summary>The thin images of a file: itself, or each architecture of a universal file.</summary>
    public static IEnumerable<ArraySegment<byte>> Images(byte[] file)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < count; i++)
            {
                int at = 8 + i * 20;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8));
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 12));
                yield return new ArraySegment<byte>(file, offset, size);
            }
        }
        else if (BinaryPrimitives.ReadUInt32LittleEndian(file) == Magic64) yield return file;
        else throw new InvalidDataException("not a 64-bit Mach-O file");
    }

    public static string CpuName(ArraySegment<byte> image) => BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(4)) switch
    {
        0x0100000C => "arm64",
        0x01000007 => "x86_64",
        var other => $"cpu {other:x}",
    };

    public static Version? MinimumMacOS(ArraySegment<byte> image)
    {
        foreach (var (cmd, at) in Commands(image))
        {
            if (cmd == LcBuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 8)) == 1)   // platform macOS
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 12)));
            if (cmd == LcVersionMinMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 8)));
        }
        return null;
    }

    /// <summary>Null when the image's code directory is ad-hoc and every page hash matches, else what is wrong.</summary>
    public static string? SignatureProblem(ArraySegment<byte> image)
    {
        var span = image.AsSpan();
        foreach (var (cmd, at) in Commands(image))
        {
            if (cmd != LcCodeSignature) continue;
            int dataOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]);
            var blob = span[dataOff..];
            if (BinaryPrimitives.ReadUInt32BigEndian(blob) != 0xFADE0CC0) return "no embedded signature superblob";
            uint count = BinaryPrimitives.ReadUInt32BigEndian(blob[8..]);
            for (int i = 0; i < count; i++)
            {
                uint type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + i * 8)..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + i * 8)..]);
                if (type != 0) continue;   // the code directory
                var cd = blob[offset..];
                if (BinaryPrimitives.ReadUInt32BigEndian(cd) != 0xFADE0C02) return "damaged code directory";
                uint flags = BinaryPrimitives.ReadUInt32BigEndian(cd[12..]);
                int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
                int slots = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
                long codeLimit = BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
                byte hashSize = cd[36], hashType = cd[37];
                int pageSize = 1 << cd[39];
                if ((flags & 0x2) == 0) return "signed, but not ad-hoc";
                if (hashType != 2 || hashSize != 32) return $"hash type {hashType} not checked here";
                if (codeLimit != dataOff) return $"signature covers {codeLimit} of {dataOff} bytes";
                for (int page = 0; page < slots; page++)
                {
                    long start = (long)page * pageSize;
                    int length = (int)Math.Min(pageSize, codeLimit - start);
                    var hash = SHA256.HashData(span.Slice((int)start, length));
                    if (!hash.AsSpan().SequenceEqual(cd.Slice(hashOffset + page * 32, 32)))
                        return $"page {page} does not match its hash";
                }
                return null;
            }
            return "no code directory";
        }
        return "not signed";
    }

    private static IEnumerable<(uint Cmd, int At)> Commands(ArraySegment<byte> image)
    {
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(16));
        int at = 32;   // past the 64-bit header
        for (int i = 0; i < count; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 4));
            yield return (cmd, at);
            at += (int)size;
        }
    }

    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}
