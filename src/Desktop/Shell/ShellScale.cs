namespace Twinblade.Desktop.Shell;

/// <summary>
/// How big the HUD and the shell's screens are drawn: laid out for a 1280×720 window and scaled with the
/// window (the smaller of its two ratios, so nothing leaves the screen), its DPI scale and the HUD-scale
/// setting, never so large that the layout would need more room than the window has.
/// </summary>
public static class ShellScale
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    // The narrowest and lowest canvas in which the top bar's parts and the corner buttons stay apart.
    public const float MinCanvasWidth = 1100f, MinCanvasHeight = 600f;

    /// <param name="hudScaleSetting">Percent, or 0 for auto.</param>
    public static float For(int width, int height, float dpiScale, int hudScaleSetting)
    {
        if (width <= 0 || height <= 0) return 1f;
        float fit = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float dpi = dpiScale > 0 && float.IsFinite(dpiScale) ? dpiScale : 1f;
        float wanted = fit * dpi * (hudScaleSetting > 0 ? hudScaleSetting / 100f : 1f);
        float most = MathF.Min(width / MinCanvasWidth, height / MinCanvasHeight);
        return Math.Clamp(MathF.Min(wanted, most), 0.25f, 8f);
    }
}
