using System.Numerics;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The off-screen picture a screenshot is drawn into: reading it back gives the same bytes run after run,
/// and it works in a hidden window. (On screen the game draws straight to the window: the extra copy
/// measured about 1.5 ms a frame on software GL.)
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes the target match the window; a new texture only when the size changed.</summary>
    public void EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the picture to the window (render textures are stored bottom-up, hence the negative height).</summary>
    public void Present()
    {
        // Copied without blending: transparent effects leave the texture's alpha below 1 in places.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, Width, -Height);
        Raylib.DrawTextureRec(target.Texture, src, Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Writes the picture as a PNG; false when the file could not be written.</summary>
    public bool Export(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The picture is opaque; a scene drawn with blending may leave alpha below 1 in the texture.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
