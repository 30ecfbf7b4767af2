using Raylib_cs;

namespace Twinblade.Desktop.Rendering.Flashing;

/// <summary>
/// "Reduce flashing": once the scene is drawn, its light is read back and, where it would flash, a black
/// veil over the whole scene (under the HUD) holds it down as <see cref="FlashLimiter"/> says. The game
/// underneath is untouched; only the picture is dimmed. With <see cref="Measures"/> the finished frames
/// are also counted by a <see cref="FlashMeter"/> (the program's --flash-report).
/// </summary>
internal sealed class FlashGuard
{
    private readonly FrameSampler sampler = new();
    private readonly FlashWindows scene = new();
    private readonly FlashWindows finished = new();
    private readonly FlashLimiter limiter = new();

    public bool Enabled { get; set; }

    /// <summary>Counts the flashes of the frames as shown, when set.</summary>
    public FlashMeter? Measures { get; set; }

    public float Factor => limiter.Factor;

    /// <summary>After the scene and before the HUD: reads the scene and lays the veil it needs.</summary>
    public void AfterScene(int width, int height, double seconds)
    {
        if (!Enabled)
        {
            limiter.Reset();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        sampler.Read(scene, width, height);
        float k = limiter.Next(scene.Means, seconds);
        if (k >= 0.999f) return;
        byte alpha = (byte)Math.Clamp(FlashLimiter.VeilAlpha(k) * 255f + 0.5f, 0f, 255f);
        Raylib.DrawRectangle(0, 0, width, height, new Color((byte)0, (byte)0, (byte)0, alpha));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>At the end of the frame: counts what is shown.</summary>
    public void AfterFrame(int width, int height, double seconds)
    {
        if (Measures == null) return;
        Rlgl.DrawRenderBatchActive();
        sampler.Read(finished, width, height);
        Measures.Add(finished.Means, seconds);
    }
}
