/*
 * Checks that ElfSymbols and MachOSymbols find the functions a mouse click hook needs inside the
 * raylib libraries shipped with the program, and that they refuse input of the wrong kind. The
 * tests read a library from the runtimes folder under the test output and search its bytes;
 * nothing is loaded or run. Universal glues Mac libraries into one file in memory, so that picking
 * the right processor's slice is tested too.
 */
using System.Buffers.Binary;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Window;

public class MouseHookTests
{
    private static string Shipped(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [Fact]
    public void The_shipped_raylib_still_names_the_glfw_functions_the_click_hook_needs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Shipped("linux-x64", "libraylib.so");
        if (!File.Exists(lib)) return; // another architecture
        var found = ElfSymbols.Find(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Theory]
    [InlineData("osx-arm64", MachOSymbols.CpuArm64)]
    [InlineData("osx-x64", MachOSymbols.CpuX64)]
    public void The_shipped_mac_raylib_names_them_too_also_inside_a_universal_file(string rid, uint cpu)
    {
        var thin = File.ReadAllBytes(Shipped(rid, "libraylib.dylib"));
        string[] names = ["_InitWindow", "_glfwSetMouseButtonCallback", "_glfwGetCurrentContext"];
        var found = MachOSymbols.Find(thin, cpu, names);
        Assert.Equal(3, found.Count);
        // Three different values show that no name was answered with another one's symbol.
        Assert.Equal(3, found.Values.Distinct().Count());

        // Both shipped libraries glued into one universal file: each processor finds its own slice's values.
        var other = File.ReadAllBytes(Shipped(rid == "osx-x64" ? "osx-arm64" : "osx-x64", "libraylib.dylib"));
        // The wanted slice goes second, so a reader that simply took the first would return the
        // other processor's values.
        var fat = Universal((cpu == MachOSymbols.CpuX64 ? MachOSymbols.CpuArm64 : MachOSymbols.CpuX64, other), (cpu, thin));
        // Equal to the thin file's result, so the values must not shift with the slice's offset in
        // the universal file.
        Assert.Equal(found, MachOSymbols.Find(fat, cpu, names));
    }

    [Fact]
    public void Anything_but_the_expected_file_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(new byte[100], "x"));
        Assert.Throws<InvalidDataException>(() => MachOSymbols.Find(new byte[100], MachOSymbols.CpuArm64, "x"));
        var elf = File.ReadAllBytes(Shipped("linux-x64", "libraylib.so"));
        Assert.Throws<InvalidDataException>(() => MachOSymbols.Find(elf, MachOSymbols.CpuX64, "x"));
        // A universal file without this processor's slice.
        var thin = File.ReadAllBytes(Shipped("osx-x64", "libraylib.dylib"));
        Assert.Throws<InvalidDataException>(() => MachOSymbols.Find(Universal((MachOSymbols.CpuX64, thin)), MachOSymbols.CpuArm64, "x"));
    }

    // A fat Mach-O header (big-endian) followed by each slice at a 16 KiB boundary.
    private static byte[] Universal(params (uint Cpu, byte[] Data)[] slices)
    {
        const int align = 16384;
        var offsets = new int[slices.Length];
        int at = align;
        for (int i = 0; i < slices.Length; i++)
        {
            offsets[i] = at;
            // Rounds the slice up to whole blocks: 16384 bytes take one block, 16385 take two
            // (32768).
            at += (slices[i].Data.Length + align - 1) / align * align;
        }
        var fat = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), (uint)slices.Length);
        for (int i = 0; i < slices.Length; i++)
        {
            // Entries of 20 bytes follow the 8-byte header, so the second begins at 28. Bytes 4 to
            // 7 of an entry, the CPU subtype, stay zero.
            var arch = fat.AsSpan(8 + i * 20);
            BinaryPrimitives.WriteUInt32BigEndian(arch, slices[i].Cpu);
            BinaryPrimitives.WriteUInt32BigEndian(arch[8..], (uint)offsets[i]);
            BinaryPrimitives.WriteUInt32BigEndian(arch[12..], (uint)slices[i].Data.Length);
            // The alignment is stored as an exponent, 2^14 = 16384, so it has to change together
            // with align.
            BinaryPrimitives.WriteUInt32BigEndian(arch[16..], 14);
            slices[i].Data.CopyTo(fat, offsets[i]);
        }
        return fat;
    }
}
