using System.Numerics;
using Raylib_cs;
using Twinblade.Content;
using Twinblade.Engine;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// What the renderer lays over the plain scene at high quality: the dusk backdrop and the fog matched
/// to it, a rim of moonlight on the characters. Each piece is a pass of its own, drawn with the flat
/// shader where the scene renderer calls for it; at low quality, or in a scene without the game's
/// lighting (the renderer's test scene), none of it is drawn and nothing of it is built per frame.
/// </summary>
internal sealed class SceneDressing : IDisposable
{
    /// <summary>Moonlight from behind the fight (the moon hangs over the far side of the strip).</summary>
    public static readonly Vector3 RimColor = new(0.42f, 0.5f, 0.68f);
    public static readonly Vector3 TowardsMoon = Vector3.Normalize(new Vector3(-0.3f, 0.45f, -1f));

    private readonly FlatShader shader = new();
    private readonly SkyPass sky = new();

    /// <summary>Whether this frame is dressed.</summary>
    public bool Active { get; private set; }

    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>Decides for this frame; the scene's own lighting marks the game's scene.</summary>
    public void BeginFrame(World world, bool gameLighting)
    {
        DrawCalls = 0;
        Vertices = 0;
        Active = gameLighting && (world.Services.Get<Cosmetics>()?.Rich ?? true);
    }

    /// <summary>The fog takes the mist's colour; characters get their rim.</summary>
    public void Adjust(ref LightSetup light)
    {
        if (!Active) return;
        light.FogColor = SkyPass.MistColor;
        light.RimColor = RimColor;
        light.RimDirection = TowardsMoon;
    }

    /// <summary>After the opaque parts: the backdrop fills what they left of the far view.</summary>
    public void DrawBackdrop(in Matrix4x4 viewProj, Vector3 eye, float time)
    {
        if (!Active) return;
        Rlgl.DisableBackfaceCulling();
        shader.Begin(viewProj);
        DrawCalls += sky.Draw(eye, time);
        Vertices += sky.Vertices;
        shader.End();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        sky.Dispose();
        shader.Dispose();
    }
}
