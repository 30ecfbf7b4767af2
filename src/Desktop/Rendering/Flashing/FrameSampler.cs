using System.Runtime.InteropServices;

namespace Twinblade.Desktop.Rendering.Flashing;

/// <summary>
/// Reads the picture being drawn back from GL into <see cref="FlashWindows"/>: a row of pixels at each
/// grid row (one read call a row), sampled at the grid's columns. Whatever target is bound is read: the
/// window's back buffer, or the screenshot's off-screen picture.
/// </summary>
internal sealed unsafe partial class FrameSampler
{
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private byte[] row = new byte[4 * 1920];

    public void Read(FlashWindows into, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (row.Length < width * 4) row = new byte[width * 4];
        int grid = FlashWindows.Grid;
        fixed (byte* p = row)
        {
            for (int r = 0; r < grid; r++)
            {
                // GL counts rows from the bottom; the grid's order does not matter to the windows as long as it is kept.
                int y = (int)((r + 0.5f) * height / grid);
                ReadPixels(0, y, width, 1, GlRgba, GlUnsignedByte, p);
                for (int c = 0; c < grid; c++)
                {
                    int x = (int)((c + 0.5f) * width / grid) * 4;
                    into.SetSample(c, r, FlashWindows.Luminance(p[x], p[x + 1], p[x + 2]));
                }
            }
        }
        into.Finish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);
}
