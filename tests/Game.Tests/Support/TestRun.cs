/*
 * Resets the static run state, then builds a bare world whose "Boot" object holds the view model,
 * published through Game.model. The class does not reset that state afterwards, so it lasts until
 * the next StartRun.
 */
using Twinblade;
using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>A fresh run: a world at 60 frames a second, the progress record and the view model.</summary>
internal sealed class TestRun
{
    public TestRun(int seed = 7)
    {
        Game.StartRun();
        World = new World(seed);
        Host = new FrameRunner(World);
        var boot = World.CreateObject("Boot");
        Game.Init();
        Model = boot.AddComponent<GameViewModel>();
        Game.model = Model;
    }

    public World World { get; }
    public FrameRunner Host { get; }
    public GameViewModel Model { get; }

    public void Step(int frames = 1) => Host.Step(frames);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Makes a new object on each call, so using a name twice gives two objects.
    /// </summary>
    public T Add<T>(string name) where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    public Label NewLabel(string name) => Add<Label>(name);
}
