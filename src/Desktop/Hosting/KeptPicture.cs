using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// A copy of the window's picture, taken and put back with a framebuffer blit: byte for byte what was drawn,
/// since nothing is drawn into the copy itself (a scene drawn into a texture instead comes out a level off in
/// a few pixels on software GL, where blending into another pixel format rounds differently). The copy has a
/// colour buffer only (a render texture would bring a depth buffer of the same size that a blit of colour
/// never touches).
/// </summary>
internal sealed unsafe partial class KeptPicture : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private uint framebuffer, texture;

    public int Width { get; private set; }
    public int Height { get; private set; }

    // Whether a picture is kept at this size.
    private bool Holds(int width, int height) => framebuffer != 0 && width == Width && height == Height;

    /// <summary>Copies what the window's frame holds now, at the frame's own pixels (more than the window's on a high-DPI screen).</summary>
    public void Take()
    {
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        if (!Holds(width, height))
        {
            Dispose();
            framebuffer = Rlgl.LoadFramebuffer();
            texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            (Width, Height) = (width, height);
        }
        Copy(0, framebuffer, width, height);
    }

    /// <summary>Puts the kept picture back into the window's frame (nothing when none is kept).</summary>
    public void Show()
    {
        if (framebuffer != 0) Copy(framebuffer, 0, Width, Height);
    }

    private static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        (Width, Height) = (0, 0);
    }
}
