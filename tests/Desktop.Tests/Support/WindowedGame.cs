using Twinblade.Content.Play;
using Twinblade.Desktop.Hosting;
using Twinblade.Desktop.Window;

namespace Twinblade.Desktop.Tests.Support;

/// <summary>The real game in the fake window: a run from the usual options, its window session the first feeder of each frame.</summary>
internal class WindowedGame : IDisposable
{
    public WindowedGame()
    {
        Game = GameSetup.Start(Options.Parse([]), Platform.Width, Platform.Height);
        Session = new DesktopSession(Game.World, Platform, Game.Sdk);
        Game.Runner.Feeders.Insert(0, Session);
    }

    public FakePlatform Platform { get; } = new();
    public GameRun Game { get; }
    public DesktopSession Session { get; }

    public void Frames(int n) => Game.Runner.Step(n);

    public virtual void Dispose() => Game.Dispose();
}
