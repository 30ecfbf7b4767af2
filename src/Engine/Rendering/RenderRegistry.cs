namespace Twinblade.Engine;

/// <summary>
/// The renderers and cameras that are active, for the drawing side to walk without searching the scene.
/// A plain registry: it has no step in the frame; components join it when enabled and leave when disabled.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();

    internal RenderRegistry() { }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera marked as main, or the first active one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].IsMain) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
}

public static class WorldRenderingExtensions
{
    /// <summary>The designated main camera of the world, or null.</summary>
    public static Camera? MainCamera(this World world) => world.Rendering.MainCamera;
}
