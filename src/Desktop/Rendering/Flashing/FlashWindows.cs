namespace Twinblade.Desktop.Rendering.Flashing;

/// <summary>
/// A frame seen the way a general flash is judged: a grid of samples of relative luminance (0 black, 1
/// white, linear light), and the mean of every window of a quarter of a 10° visual field. The definition
/// takes that area as 341x256 px at 1024x768, a third of the width by a third of the height, so a window
/// is a third of the grid each way, and the windows step one sample at a time over the whole picture.
/// </summary>
internal sealed class FlashWindows
{
    public const int Grid = 24;
    public const int Span = Grid / 3;
    public const int PerSide = Grid - Span + 1;
    public const int Count = PerSide * PerSide;

    private static readonly float[] Linear = BuildLinear();
    private readonly float[] samples = new float[Grid * Grid];
    private readonly float[] sums = new float[(Grid + 1) * (Grid + 1)];

    /// <summary>The window means of the last frame taken.</summary>
    public float[] Means { get; } = new float[Count];

    /// <summary>Relative luminance of an sRGB colour of 8-bit channels.</summary>
    public static float Luminance(byte r, byte g, byte b) => 0.2126f * Linear[r] + 0.7152f * Linear[g] + 0.0722f * Linear[b];

    public void SetSample(int column, int row, float luminance) => samples[row * Grid + column] = luminance;

    /// <summary>Works out the window means from the samples set since the last call.</summary>
    public void Finish()
    {
        const int w = Grid + 1;
        for (int r = 0; r < Grid; r++)
        {
            float line = 0;
            for (int c = 0; c < Grid; c++)
            {
                line += samples[r * Grid + c];
                sums[(r + 1) * w + c + 1] = sums[r * w + c + 1] + line;
            }
        }
        const float area = Span * Span;
        for (int r = 0; r < PerSide; r++)
            for (int c = 0; c < PerSide; c++)
            {
                float s = sums[(r + Span) * w + c + Span] - sums[r * w + c + Span] - sums[(r + Span) * w + c] + sums[r * w + c];
                Means[r * PerSide + c] = s / area;
            }
    }

    private static float[] BuildLinear()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            double v = i / 255.0;
            t[i] = (float)(v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4));
        }
        return t;
    }
}
