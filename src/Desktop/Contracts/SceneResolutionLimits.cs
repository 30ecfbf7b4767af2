namespace Twinblade.Desktop.Contracts;

/// <summary>The 3D resolutions the settings and the command line take, in percent of the window's pixels.</summary>
internal static class SceneResolutionLimits
{
    /// <summary>Chosen frame by frame to hold the frame cap.</summary>
    public const int Auto = 0;

    public const int Min = 50, Max = 100;

    public static bool IsValid(int value) => value == Auto || (value >= Min && value <= Max);
}
