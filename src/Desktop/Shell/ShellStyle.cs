using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The size of the screens around the run in window pixels: laid out in units of the 1280×720 reference
/// window and scaled like the HUD, so a menu reads the same from 640×360 to 3840×2160.
/// </summary>
internal readonly record struct ShellFrame(int Width, int Height, float Scale)
{
    public float U(float units) => units * Scale;
    public float CenterX => Width * 0.5f;
    public float CenterY => Height * 0.5f;
}

/// <summary>The shell's colours, in the HUD's family (dark panels, gold for what is picked).</summary>
internal static class ShellStyle
{
    public static readonly RColor Veil = new(8, 11, 18, 165);
    public static readonly RColor TitleVeil = new(8, 11, 18, 105);
    public static readonly RColor Panel = new(22, 27, 38, 235);
    public static readonly RColor Row = new(40, 47, 62, 255);
    public static readonly RColor RowSelected = new(178, 134, 46, 255);
    public static readonly RColor Text = new(236, 239, 244, 255);
    public static readonly RColor TextDim = new(170, 178, 192, 255);
    public static readonly RColor Gold = new(246, 200, 84, 255);
    public static readonly RColor Key = new(252, 226, 150, 255);
}
