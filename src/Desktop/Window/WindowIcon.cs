using Raylib_cs;

namespace Twinblade.Desktop.Window;

/// <summary>The game's own icon on its window (title bar, task switcher, dock of a Linux desktop).</summary>
internal static unsafe class WindowIcon
{
    // The sizes window managers choose from; the PNGs are built into the program, so no file can be missing.
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>Sets the icon on the open window. A macOS window shows its bundle's icon, which GLFW cannot change.</summary>
    public static void Set()
    {
        if (OperatingSystem.IsMacOS()) return;
        var images = new Image[Sizes.Length];
        int loaded = 0;
        foreach (int size in Sizes)
        {
            byte[]? png = Png(size);
            if (png == null) continue;
            var image = Raylib.LoadImageFromMemory(".png", png);
            if (image.Width == size && image.Format == PixelFormat.UncompressedR8G8B8A8) images[loaded++] = image;
            else Raylib.UnloadImage(image);
        }
        if (loaded > 0)
        {
            fixed (Image* first = images) Raylib.SetWindowIcons(first, loaded);
        }
        for (int i = 0; i < loaded; i++) Raylib.UnloadImage(images[i]);
    }

    internal static byte[]? Png(int size)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"icon/twinblade-{size}.png");
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    internal static IReadOnlyList<int> IconSizes => Sizes;
}
