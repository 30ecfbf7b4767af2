using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Window;

/// <summary>
/// Catches every press and release of the mouse button, also a press and a release that arrive between
/// two frames (a touchpad tap sends both at once). Raylib keeps only the button's state at the end of
/// each frame's event poll, so such a click never shows there. Raylib links GLFW in without exporting
/// it; the library ships with its symbol table, though, so the hook finds GLFW's
/// glfwSetMouseButtonCallback by name, puts itself in front of raylib's own callback and passes every
/// event on to it. Where any of that fails the program goes on with raylib's per-frame view.
/// </summary>
internal sealed unsafe class MouseButtonHook
{
    private const int Capacity = 64;
    private static MouseButtonHook? instance;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    private readonly MouseChange[] ring = new MouseChange[Capacity];
    private int head, count;

    /// <summary>Installs the hook on the current window (call after InitWindow), or explains why not.</summary>
    public static MouseButtonHook? TryInstall(out string problem)
    {
        problem = "";
        if (instance != null) return instance;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the hook is for Linux builds of raylib";
            return null;
        }
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null)
            {
                problem = "libraylib.so is not loaded";
                return null;
            }
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 3)
            {
                problem = "GLFW's functions are not in raylib's symbol table";
                return null;
            }
            var lib = NativeLibrary.Load(path);
            long bias = (long)NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols["InitWindow"];
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols["glfwGetCurrentContext"]);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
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
