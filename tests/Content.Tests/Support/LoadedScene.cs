using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.ContentTests;

/// <summary>The real scene in a headless world with a fixed seed; the run state is reset before and after.</summary>
public sealed class LoadedScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public LoadedScene(int seed = 7)
    {
        Game.ResetForTests();
        World = new World(seed);
        World.Log.Sink += Log.Add;
        Host = new HeadlessHost(World, FrameTime);
        Refs = TwinbladeScene.Load(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SceneRefs Refs { get; }
    public List<string> Log { get; } = new();

    public void Dispose() => Game.ResetForTests();
}
