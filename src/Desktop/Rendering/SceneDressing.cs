using System.Numerics;
using Raylib_cs;
using Twinblade.Content;
using Twinblade.Content.Events;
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
    public static readonly Vector3 RimColor = new(0.36f, 0.44f, 0.62f);
    public static readonly Vector3 TowardsMoon = Vector3.Normalize(new Vector3(-0.3f, 0.45f, -1f));

    private readonly FlatShader shader = new();
    private readonly SkyPass sky = new();
    private readonly FlatBatch marksBatch = new(2048), softBatch = new(8192), glowBatch = new(6144);
    private World? world;
    private PresentationEvents? hub;
    private readonly Action<PresentationEvent> onEvent;
    private int slams;
    private Matrix4x4 viewProj;
    private Vector3 eye, right, up;

    /// <summary>Sparks, blood and dust of the fight.</summary>
    public HitParticles Particles { get; } = new();

    /// <summary>Scorches and cracks under the slams.</summary>
    public GroundMarks Marks { get; } = new();

    public BladeGlow Blades { get; } = new();

    /// <summary>The ring under the fighter and its level-up wave: drawn at every quality, the fighter must be found.</summary>
    public FighterRing Ring { get; } = new();

    private readonly FlatBatch ringBatch = new(1024);

    public SceneDressing() => onEvent = OnEvent;

    /// <summary>Whether this frame is dressed.</summary>
    public bool Active { get; private set; }

    private double drawnAt;

    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>Decides for this frame (the scene's own lighting marks the game's scene) and moves the particles on.</summary>
    public void BeginFrame(World w, bool gameLighting, in Matrix4x4 viewProjection, Vector3 eyePosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        DrawCalls = 0;
        Vertices = 0;
        Active = gameLighting && (w.Services.Get<Cosmetics>()?.Rich ?? true);
        // The game time since the last drawn frame: one frame's in play, none while paused, several when a
        // replay plays faster than it draws.
        float dt = w == world ? (float)(w.Clock.Time - drawnAt) : 0f;
        drawnAt = w.Clock.Time;
        if (w != world)
        {
            world = w;
            Particles.Reset(w.Random.Seed);
            Marks.Reset();
            if (hub != null) hub.Raised -= onEvent;
            hub = w.Services.Get<PresentationEvents>();
            if (hub != null) hub.Raised += onEvent;
        }
        viewProj = viewProjection;
        eye = eyePosition;
        right = cameraRight;
        up = cameraUp;
        Particles.Advance(dt);
        Marks.Advance(dt);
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
    public void DrawBackdrop(float time)
    {
        if (!Active) return;
        Rlgl.DisableBackfaceCulling();
        shader.Begin(viewProj);
        DrawCalls += sky.Draw(eye, time);
        Vertices += sky.Vertices;
        shader.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>After the blob shadows: the ring under the fighter (when there is one), then the marks lying on the ground.</summary>
    public void DrawGroundMarks(Vector3? fighter = null)
    {
        if (fighter is { } feet && world != null)
        {
            ringBatch.Clear();
            Ring.Add(ringBatch, feet, world.Clock.Time);
            Flush(ringBatch);
        }
        if (!Active || Marks.Live == 0) return;
        marksBatch.Clear();
        Marks.Add(marksBatch);
        Flush(marksBatch);
    }

    /// <summary>In the see-through pass: blood and dust.</summary>
    public void DrawSoft()
    {
        if (!Active || Particles.Live == 0) return;
        softBatch.Clear();
        Particles.AddSoft(softBatch, right, up);
        Flush(softBatch);
    }

    /// <summary>In the added-light pass (additive blending set): sparks and the blades' glow.</summary>
    public void DrawGlow(World w)
    {
        if (!Active) return;
        glowBatch.Clear();
        Particles.AddGlow(glowBatch, eye);
        Blades.Add(glowBatch, w, eye, Game.isWeaponEnable);
        Flush(glowBatch);
    }

    // Raised inside the world's step: only note what to show, on the dressing's own chance.
    private void OnEvent(PresentationEvent e)
    {
        if (world != null) Ring.OnEvent(e, world.Clock.Time);
        if (!Active) return;
        switch (e.Kind)
        {
            case PresentationKind.Blow:
                var centre = e.Source?.Transform.Position ?? e.Position;
                Particles.Blow(e.Position, e.Position - centre);
                break;
            case PresentationKind.DashEnd:
                Particles.Landing(e.Position, 0.8f);
                break;
            case PresentationKind.SkillImpact when e.Phase == 4:
                Particles.Landing(e.Position, 1.5f);
                Marks.Slam(e.Position, 1.7f, ++slams);
                break;
            case PresentationKind.SkillImpact:
                Particles.Landing(e.Position, 1.15f);
                break;
        }
    }

    private void Flush(FlatBatch batch)
    {
        if (batch.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        shader.Begin(viewProj);
        DrawCalls += batch.Draw();
        Vertices += batch.Count;
        shader.End();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (hub != null) hub.Raised -= onEvent;
        sky.Dispose();
        marksBatch.Dispose();
        ringBatch.Dispose();
        softBatch.Dispose();
        glowBatch.Dispose();
        shader.Dispose();
    }
}
