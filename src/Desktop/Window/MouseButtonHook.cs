using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Catches every press and release of the mouse button, also a press and a release that arrive between
/// two frames (a touchpad tap sends both at once). Raylib keeps only the button's state at the end of
/// each frame's event poll, so such a click never shows there. On Linux and macOS raylib links GLFW in
/// without exporting it; the library ships with its symbol table, though, so the hook finds GLFW's
/// glfwSetMouseButtonCallback by name, puts itself in front of raylib's own callback and passes every
/// event on to it. The Windows build of raylib has no such table: there the hook sits in front of the
/// window's own message procedure instead. Where any of that fails the program goes on with raylib's
/// per-frame view.
/// </summary>
internal sealed unsafe partial class MouseButtonHook
{
    private const int Capacity = 64;
    private static MouseButtonHook? instance;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static IntPtr previousWindowProc;

    private readonly MouseChange[] ring = new MouseChange[Capacity];
    private int head, count;

    /// <summary>Installs the hook on the current window (call after InitWindow), or explains why not.</summary>
    public static MouseButtonHook? TryInstall(out string problem)
    {
        problem = "";
        if (instance != null) return instance;
        try
        {
            if (OperatingSystem.IsWindows()) return InstallOnWindowProc(out problem);
            if (OperatingSystem.IsLinux()) return InstallOnGlfw(LoadedLibraryPath("libraylib.so"), "", ElfSymbols.Find, out problem);
            if (OperatingSystem.IsMacOS()) return InstallOnGlfw(MacLibraryPath(), "_", MachOSymbols.Find, out problem);
            problem = "no hook for this system's raylib";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static MouseButtonHook? InstallOnGlfw(string? path, string prefix, Func<byte[], string[], Dictionary<string, ulong>> symbolsOf, out string problem)
    {
        problem = "";
        if (path == null)
        {
            problem = "raylib's library is not loaded";
            return null;
        }
        string init = prefix + "InitWindow", set = prefix + "glfwSetMouseButtonCallback", current = prefix + "glfwGetCurrentContext";
        var symbols = symbolsOf(File.ReadAllBytes(path), [init, set, current]);
        if (symbols.Count < 3)
        {
            problem = "GLFW's functions are not in raylib's symbol table";
            return null;
        }
        var lib = NativeLibrary.Load(path);
        long bias = (long)NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols[init];
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols[set]);
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols[current]);
        var window = currentContext();
        if (window == IntPtr.Zero)
        {
            problem = "no GLFW window is current";
            return null;
        }
        var hook = new MouseButtonHook();
        instance = hook;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
        return hook;
    }

    private static MouseButtonHook? InstallOnWindowProc(out string problem)
    {
        problem = "";
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            problem = "the window has no handle";
            return null;
        }
        var hook = new MouseButtonHook();
        instance = hook;
        delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> ours = &OnWindowMessage;
        previousWindowProc = SetWindowLongPtrW(window, WindowProcIndex, (IntPtr)ours);
        if (previousWindowProc == IntPtr.Zero)
        {
            instance = null;
            problem = $"the window's message procedure cannot be replaced (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        return hook;
    }

    public bool TryTake(out MouseChange change)
    {
        if (count == 0)
        {
            change = default;
            return false;
        }
        change = ring[head];
        head = (head + 1) % Capacity;
        count--;
        return true;
    }

    private void Record(bool down, Vector2 position)
    {
        // A flood between two frames keeps its latest changes.
        if (count == Capacity)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        ring[(head + count) % Capacity] = new MouseChange(down, position);
        count++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib's own handling first, so that the position and the button state it reports are current.
        if (previous != null) previous(window, button, action, mods);
        if (button == 0 && action is 0 or 1) instance?.Record(action == 1, Raylib.GetMousePosition());
    }

    private const int WindowProcIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202, LeftButtonDoubleClick = 0x0203;

    [UnmanagedCallersOnly]
    private static IntPtr OnWindowMessage(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        // GLFW's procedure first, for the same reason as above.
        var result = CallWindowProcW(previousWindowProc, window, message, wParam, lParam);
        if (message is LeftButtonDown or LeftButtonDoubleClick) instance?.Record(true, Raylib.GetMousePosition());
        else if (message == LeftButtonUp) instance?.Record(false, Raylib.GetMousePosition());
        return result;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial IntPtr CallWindowProcW(IntPtr previousProc, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    // The library raylib's calls went to: dladdr names the file that holds one of its functions.
    private static string? MacLibraryPath()
    {
        // The name raylib's own calls are bound by, so that the same file is found.
        var lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
        var system = NativeLibrary.Load("/usr/lib/libSystem.B.dylib");
        var dladdr = (delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)NativeLibrary.GetExport(system, "dladdr");
        DlInfo info;
        if (dladdr(NativeLibrary.GetExport(lib, "InitWindow"), &info) == 0 || info.FileName == IntPtr.Zero) return null;
        return Marshal.PtrToStringUTF8(info.FileName);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's symbol tables.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Find(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (span[4] != 2 || span[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span[(int)(shoff + (ulong)(i * shentsize))..];
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strtab = span[(int)(shoff + (ulong)(link * shentsize))..];
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            if (entsize == 0) continue;
            for (ulong s = 0; s < size / entsize; s++)
            {
                var sym = span[(int)(offset + s * entsize)..];
                uint nameOffset = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameOffset == 0) continue;
                var name = span[(int)(strOffset + nameOffset)..];
                int end = name.IndexOf((byte)0);
                if (end <= 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(name[..end]);
                if (wanted.Contains(text) && !found.ContainsKey(text)) found[text] = value;
            }
        }
        return found;
    }
}

/// <summary>Reads symbol values from a 64-bit Mach-O file's symbol table (a thin file, or this machine's slice of a universal one).</summary>
internal static class MachOSymbols
{
    public static Dictionary<string, ulong> Find(byte[] file, params string[] names) =>
        Find(file, RuntimeInformation.ProcessArchitecture == Architecture.X64 ? CpuX64 : CpuArm64, names);

    public const uint CpuX64 = 0x01000007, CpuArm64 = 0x0100000C;

    public static Dictionary<string, ulong> Find(byte[] file, uint cpu, params string[] names)
    {
        var span = file.AsSpan();
        if (span.Length < 32) throw new InvalidDataException("not a Mach-O file");
        if (BinaryPrimitives.ReadUInt32BigEndian(span) == 0xCAFEBABE) span = Slice(span, cpu);
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != 0xFEEDFACF) throw new InvalidDataException("not a 64-bit little-endian Mach-O file");
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        int at = 32;
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        for (uint c = 0; c < commands; c++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            if (size < 8) throw new InvalidDataException("a Mach-O load command is cut short");
            if (command == 2) // LC_SYMTAB
            {
                int symbols = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]);
                int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]);
                int strings = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]);
                for (int i = 0; i < count; i++)
                {
                    var entry = span[(symbols + i * 16)..];
                    byte type = entry[4];
                    if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E) continue; // debugging entries; only symbols defined in a section
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                    var name = span[(strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(entry))..];
                    int end = name.IndexOf((byte)0);
                    if (end <= 0 || value == 0) continue;
                    var text = System.Text.Encoding.ASCII.GetString(name[..end]);
                    if (wanted.Contains(text)) found.TryAdd(text, value);
                }
            }
            at += size;
        }
        return found;
    }

    private static Span<byte> Slice(Span<byte> fat, uint cpu)
    {
        uint archs = BinaryPrimitives.ReadUInt32BigEndian(fat[4..]);
        for (int i = 0; i < archs; i++)
        {
            var arch = fat[(8 + i * 20)..];
            if (BinaryPrimitives.ReadUInt32BigEndian(arch) != cpu) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
            int size = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
            return fat.Slice(offset, size);
        }
        throw new InvalidDataException("the universal Mach-O file has no slice for this processor");
    }
}
