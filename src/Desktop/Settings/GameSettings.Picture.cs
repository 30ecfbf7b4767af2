namespace Twinblade.Desktop.Settings;

/// <summary>The picture part of the settings: how many of the window's pixels the 3D scene is drawn at.</summary>
public sealed partial class GameSettings
{
    /// <summary>The scene's resolution chosen frame by frame to hold the frame cap.</summary>
    public const int SceneResolutionAuto = SceneResolutionLimits.Auto;

    public const int MinSceneResolution = SceneResolutionLimits.Min, MaxSceneResolution = SceneResolutionLimits.Max;

    /// <summary>The 3D resolutions the menu offers, in its order (any whole percent in range is valid in the file).</summary>
    public static readonly IReadOnlyList<int> SceneResolutions = [SceneResolutionAuto, 50, 60, 70, 80, 90, 100];

    private int sceneResolution = MaxSceneResolution;

    /// <summary>
    /// The 3D scene's resolution in percent of the window's (<see cref="MinSceneResolution"/> to 100), or
    /// <see cref="SceneResolutionAuto"/>; the HUD is always drawn at the window's own pixels.
    /// </summary>
    public int SceneResolution
    {
        get => sceneResolution;
        set => Set(ref sceneResolution, IsSceneResolution(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a 3D resolution"));
    }

    public static bool IsSceneResolution(int value) => SceneResolutionLimits.IsValid(value);
}
