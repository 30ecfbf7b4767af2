using System.Numerics;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The smaller picture the 3D scene is drawn into below 100 % resolution, then stretched over the window
/// with bilinear filtering before the HUD is drawn at the window's own pixels. At 100 % nothing goes
/// through it: the scene is drawn straight into the frame as before.
/// </summary>
internal sealed class SceneScaleTarget : IDisposable
{
    // The picture as it is, with no tint: raylib's own program multiplies every pixel by a uniform and by the
    // vertex colour (both white here), which software GL pays for on each of the window's pixels.
    private const string CopySource =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private RenderTexture2D target;
    private Shader copy;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The scene's size for a window of <paramref name="width"/> × <paramref name="height"/> at <paramref name="percent"/>.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, int percent) =>
        (Math.Max(1, (int)Math.Round(width * percent / 100.0)), Math.Max(1, (int)Math.Round(height * percent / 100.0)));

    /// <summary>Starts drawing into the picture, made anew only when its size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width != Width || height != Height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            // The stretch's edge pixels take their bilinear neighbours from the picture's own edge, not from the
            // opposite one (raylib's textures repeat: the top row of the window showed a trace of the bottom's ground).
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            Width = width;
            Height = height;
        }
        Raylib.BeginTextureMode(target);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>Stretches the picture over <paramref name="width"/> × <paramref name="height"/> of the current target, without blending.</summary>
    public void DrawStretched(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (copy.Id == 0) copy = Raylib.LoadShaderFromMemory(null, CopySource);
        Raylib.BeginShaderMode(copy);
        // Render textures are stored bottom-up, hence the negative height of the source.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (copy.Id != 0) Raylib.UnloadShader(copy);
        copy = default;
    }
}
