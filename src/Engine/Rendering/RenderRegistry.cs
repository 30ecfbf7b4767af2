namespace Twinblade.Engine;

/// <summary>
/// The renderers and cameras that are active, for the drawing side to walk without searching the scene.
/// A plain registry: it has no step in the frame; components join it when enabled and leave when disabled.
/// </summary>
public sealed class RenderRegistry
{
    // Renderers come and go by the hundred (a ground tile, an effect's parts fading in and out) while
    // thousands are listed: each knows its slot, so coming and going costs no search. One that goes
    // leaves a hole, and the holes are closed, in order, before the list is next read: readers see the
    // live renderers in the order they came, as if each had been taken out of the list on leaving.
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private int holes;

    internal RenderRegistry() { }

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (holes > 0) CloseHoles();
            return renderers;
        }
    }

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

    internal void Add(MeshRenderer r)
    {
        if (r.RegistrySlot >= 0) return;
        // Headless, nobody reads the list: it must not fill with holes all the same.
        if (holes > 256 && holes > renderers.Count / 2) CloseHoles();
        r.RegistrySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        renderers[slot] = null!;
        r.RegistrySlot = -1;
        holes++;
    }

    private void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            r.RegistrySlot = w;
            renderers[w++] = r;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
}

public static class WorldRenderingExtensions
{
    /// <summary>The designated main camera of the world, or null.</summary>
    public static Camera? MainCamera(this World world) => world.Rendering.MainCamera;
}
