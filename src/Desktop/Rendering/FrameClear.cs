using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one call. The window's depth buffer shares each pixel with a stencil
/// that nothing uses; raylib's clear asks for colour and depth only, so software GL keeps every pixel's stencil
/// bits with a read and a masked write of the whole buffer (an eighth of the process's CPU at 1920x1080,
/// measured). Clearing all three lets it just write. GL's own clear is called through the pointer raylib
/// loaded for itself; where raylib does not show that pointer, raylib's clear is used as before.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static nint slot = -1;

    public static void Clear(Color color)
    {
        // The slot holds the address of GL's function once raylib has made its context; read at each clear,
        // so that a context made again is followed.
        nint function = Slot() != 0 ? *(nint*)slot : 0;
        if (function == 0)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (OperatingSystem.IsWindows()) ((delegate* unmanaged[Stdcall]<uint, void>)function)(ColorBit | DepthBit | StencilBit);
        else ((delegate* unmanaged<uint, void>)function)(ColorBit | DepthBit | StencilBit);
    }

    private static nint Slot()
    {
        if (slot != -1) return slot;
        slot = 0;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glClear", out var address))
            slot = address;
        return slot;
    }
}
