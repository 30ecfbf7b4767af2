using Twinblade.Engine;

namespace Twinblade.Desktop.Replay;

/// <summary>
/// The replay's keys, read through the platform once a drawn frame: Space or P pauses and resumes, . or Right
/// steps one frame, + (=, the keypad's +) or Up plays faster, - or Down slower, Esc or Ctrl+Q leaves. Every
/// press counts, even one that is up again before the frame looks.
/// </summary>
internal sealed class ReplayKeys(IWindowPlatform platform, ReplayControls controls)
{
    public void Read()
    {
        bool ctrlPressed = false;
        for (var key = platform.TakeKeyPress(); key != Key.None; key = platform.TakeKeyPress())
        {
            ctrlPressed |= key is Key.LeftControl or Key.RightControl;
            bool ctrl = ctrlPressed || platform.IsKeyDown(Key.LeftControl) || platform.IsKeyDown(Key.RightControl);
            if (CommandOf(key, ctrl) is { } command) controls.Command(command);
        }
    }

    public static ReplayCommand? CommandOf(Key key, bool ctrl) => key switch
    {
        Key.Space or Key.P => ReplayCommand.PauseOrResume,
        Key.Period or Key.Right => ReplayCommand.StepFrame,
        Key.Equal or Key.NumpadAdd or Key.Up => ReplayCommand.Faster,
        Key.Minus or Key.NumpadSubtract or Key.Down => ReplayCommand.Slower,
        Key.Escape => ReplayCommand.Leave,
        Key.Q when ctrl => ReplayCommand.Leave,
        _ => null,
    };
}
