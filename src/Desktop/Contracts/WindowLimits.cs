namespace Twinblade.Desktop.Contracts;

/// <summary>The smallest window the game's layout is made for: the command line refuses less, the window cannot be dragged smaller.</summary>
internal static class WindowLimits
{
    public const int MinWidth = 640, MinHeight = 360;
}
