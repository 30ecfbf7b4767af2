using System.Numerics;
using Raylib_cs;
using Twinblade.Engine;
using EngineColor = Twinblade.Engine.Color;

namespace Twinblade.Desktop.Rendering;

/// <summary>What the last drawn frame cost the GPU side.</summary>
internal struct RenderStats
{
    public int Parts;
    public int Culled;
    public int Shadows;
    public int DrawCalls;
    public int Vertices;
}

/// <summary>
/// Draws every active mesh renderer of a world from its main camera. Parts are grouped by shape and by
/// pass and each group is one draw call of a CPU-built batch, so the cost barely grows with the number of zombies.
/// Passes: opaque parts; blob shadows; transparent parts, back to front within each shape (parts of
/// different shapes are not interleaved, which effects made of one shape never notice); additive parts,
/// in any order since adding commutes. Transparent and additive parts test depth but do not write it.
/// At high quality <see cref="SceneDressing"/> lays its own layers between these passes (the backdrop after
/// the opaque parts, marks after the shadows, blood and dust after the transparent parts, sparks and glow last).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;
    private const int Levels = PrimitiveMeshes.LevelCount;

    // Parts at least this many pixels across get the finest mesh, then the next; smaller ones the coarsest.
    // Chosen by comparing pictures against one drawn with the finest mesh everywhere (1920x1080, a crowd
    // fighting): at 200/60 some 3 % of the pixels change, nearly all by a step or two along round
    // silhouettes, and the scene has a quarter fewer vertices than at 90/24; coarser steps add little.
    private const float FinePixels = 200f, MediumPixels = 60f;

    private readonly GpuMesh[] meshes;
    private readonly GpuMesh shadowDisc;
    // Small parts take their fog per vertex; parts this big (the ground tiles) per fragment, where their
    // few far-apart corners would show a per-vertex fog as a wrong gradient.
    private const float BigPartRadius = 5f;

    private readonly SceneShader shader = new(SceneFog.PerVertex);
    private readonly SceneShader bigShader = new(SceneFog.PerFragment);
    private readonly SceneShader fogFreeShader = new(SceneFog.None);
    // The lowest point each list of big parts reaches this frame; lists that stay at ground level (the
    // ground's planes and patches, not the hills sunk into it) may take the fog-free band.
    private readonly float[] bigLowest;
    private const float GroundLevelFloor = -0.5f;
    // How far short of the fog's start the fog-free band stops: well beyond rounding in the fragments' positions
    // and in the batched vertices' heights.
    private const float FogFreeMargin = 0.25f;

    /// <summary>
    /// Set to "off", the big parts are drawn in one pass with the per-fragment fog, as before the fog-free band
    /// (for comparing the pictures, which must be the same pixel for pixel).
    /// </summary>
    public const string FogBandVariable = "TWINBLADE_FOG_BAND";
    private readonly bool fogFreeBand = Environment.GetEnvironmentVariable(FogBandVariable) != "off";
    private readonly SceneDressing dressing = new();
    private readonly InstanceList[] opaque, opaqueBig, transparent, additive, featured;

    // How much of the featured character shows through what is drawn over it after the opaque pass:
    // enough to read the fighter inside a pile of glowing effects, while the effects still show on him.
    private const float FeaturedShowThrough = 0.6f;
    private readonly InstanceList shadows = new(256);
    private readonly float[] shapeWidth;
    private readonly Vector4[] frustum = new Vector4[6];
    private float shadowStrength = 0.5f;

    /// <summary>The light used when the scene brings none of its own.</summary>
    public LightSetup DefaultLighting = LightSetup.Default;
    private readonly SceneLightingLookup lighting = new();
    public RenderStats Stats;

    /// <summary>
    /// A character kept readable over any number of effects (the fighter): its opaque parts are drawn once
    /// more after the transparent and additive passes, where they are the nearest surface, part-way over
    /// what was added on top of them. Where nothing covers it the second drawing changes nothing.
    /// </summary>
    public Engine.Transform? Featured { get; set; }

    /// <summary>Parts of the featured character left as they are drawn (the blades: their glow and trails are their look).</summary>
    public Engine.Transform? FeaturedExceptA { get; set; }
    public Engine.Transform? FeaturedExceptB { get; set; }

    public SceneRenderer()
    {
        // One batch per shape and level of detail; shapes without levels use their level 0 only.
        meshes = new GpuMesh[ShapeCount * Levels];
        opaque = new InstanceList[ShapeCount * Levels];
        opaqueBig = new InstanceList[ShapeCount * Levels];
        bigLowest = new float[ShapeCount * Levels];
        featured = new InstanceList[ShapeCount * Levels];
        transparent = new InstanceList[ShapeCount * Levels];
        additive = new InstanceList[ShapeCount * Levels];
        shapeWidth = new float[ShapeCount];
        for (int s = 0; s < ShapeCount; s++)
        {
            var shape = (PrimitiveShape)s;
            for (int l = 0; l < Levels; l++)
            {
                int b = s * Levels + l;
                meshes[b] = l == 0 || PrimitiveMeshes.HasLevels(shape) ? new GpuMesh(PrimitiveMeshes.Build(shape, l)) : meshes[s * Levels];
                // Sized for a full crowd from the start, so that play does not grow them frame after frame.
                opaque[b] = new InstanceList(512);
                opaqueBig[b] = new InstanceList(16);
                featured[b] = new InstanceList(32);
                transparent[b] = new InstanceList(64);
                additive[b] = new InstanceList(64);
            }
            shapeWidth[s] = 1f;
        }
        shadowDisc = new GpuMesh(PrimitiveMeshes.ShadowDisc());
    }

    /// <summary>Vertices of one shape's mesh (for the performance overlay and the tests).</summary>
    public int VertexCount(PrimitiveShape shape, int level = 0) => meshes[(int)shape * Levels + level].VertexCount;

    /// <summary>
    /// Clears to the camera's background and draws the world into the current target of
    /// <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        Stats = default;
        var camera = world.MainCamera();
        var sky = camera != null ? camera.Background : new EngineColor(0.55f, 0.7f, 0.85f);
        FrameClear.Clear(ToRaylib(sky));
        if (camera == null || width <= 0 || height <= 0) return;

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var view = CameraMath.View(eye, t.Right, t.Up, forward);
        var projection = CameraMath.Projection(camera.FieldOfView, (float)width / height, camera.Near, camera.Far);
        var viewProj = view * projection;
        ExtractFrustum(viewProj);
        // Pixels across per unit of size per unit of distance: how big a part looks.
        float pixelsPerUnit = height * 0.5f / CameraMath.HalfHeight(camera.FieldOfView);

        var light = FindLighting(world, out bool fromScene);
        if (!fromScene) light.FogColor = new Vector3(sky.R, sky.G, sky.B);
        shadowStrength = light.ShadowStrength;
        dressing.BeginFrame(world, fromScene, viewProj, eye, t.Right, t.Up);
        dressing.Adjust(ref light);

        Collect(world.Rendering.Renderers, eye, forward, pixelsPerUnit);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Opaque parts replace what lies behind them: without blending, software GL neither reads the frame
        // back nor blends for each of their pixels (the ground alone covers most of the window).
        Rlgl.DisableColorBlend();

        DrawBig(viewProj, eye, t, camera.FieldOfView, width, height, light);
        shader.Begin();
        shader.SetFrame(viewProj, eye, light);
        shader.SetAdditive(false);
        for (int b = 0; b < meshes.Length; b++) DrawList(meshes[b], opaque[b]);

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        dressing.DrawBackdrop((float)world.Clock.Time);
        shader.Begin();
        DrawList(shadowDisc, shadows);
        dressing.DrawGroundMarks(Featured?.Position);
        shader.Begin();

        for (int b = 0; b < meshes.Length; b++)
        {
            bool flat = b / Levels == (int)PrimitiveShape.Plane;
            if (flat) Rlgl.DisableBackfaceCulling();
            transparent[b].Sort();
            DrawList(meshes[b], transparent[b]);
            if (flat) Rlgl.EnableBackfaceCulling();
        }

        dressing.DrawSoft();

        // Changing the blend mode flushes raylib's batch, which leaves no program bound: bind ours again.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        shader.Begin();
        shader.SetAdditive(true);
        for (int b = 0; b < meshes.Length; b++)
        {
            bool flat = b / Levels == (int)PrimitiveShape.Plane;
            if (flat) Rlgl.DisableBackfaceCulling();
            DrawList(meshes[b], additive[b]);
            if (flat) Rlgl.EnableBackfaceCulling();
        }
        shader.SetAdditive(false);
        DrawFeatured();
        shader.End();
        dressing.DrawGlow(world);
        Stats.DrawCalls += dressing.DrawCalls;
        Stats.Vertices += dressing.Vertices;

        // Back to what raylib's own 2D drawing expects.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    // The big parts: below the fog-free band's top with the program that has no fog (the lists that stay at
    // ground level), everywhere else with the per-fragment fog. Each pixel sees the lists in the same order
    // as in one pass, so where two parts meet at the same depth the same one wins.
    private void DrawBig(in Matrix4x4 viewProj, Vector3 eye, Engine.Transform view, float fieldOfView, int width, int height, in LightSetup light)
    {
        float groundY = float.MaxValue;
        for (int b = 0; b < meshes.Length; b++)
            if (opaqueBig[b].Count > 0 && bigLowest[b] >= GroundLevelFloor) groundY = MathF.Min(groundY, bigLowest[b]);
        int band = 0;
        if (fogFreeBand && groundY < float.MaxValue)
        {
            float halfHeight = CameraMath.HalfHeight(fieldOfView);
            band = FogFreeBand.Rows(eye, view.Right, view.Up, view.Forward, halfHeight * width / height, halfHeight,
                height, groundY, light.FogStart - FogFreeMargin);
        }

        bigShader.Begin();
        bigShader.SetFrame(viewProj, eye, light);
        if (band == 0)
        {
            for (int b = 0; b < meshes.Length; b++) DrawList(meshes[b], opaqueBig[b]);
            return;
        }
        fogFreeShader.Begin();
        fogFreeShader.SetFrame(viewProj, eye, light);
        Rlgl.EnableScissorTest();
        // GL counts the rows from the bottom of the target.
        Rlgl.Scissor(0, 0, width, band);
        var bound = fogFreeShader;
        for (int b = 0; b < meshes.Length; b++)
        {
            if (opaqueBig[b].Count == 0) continue;
            var wanted = bigLowest[b] >= groundY ? fogFreeShader : bigShader;
            if (wanted != bound) (bound = wanted).Begin();
            DrawList(meshes[b], opaqueBig[b]);
        }
        if (band < height)
        {
            Rlgl.Scissor(0, band, width, height - band);
            bigShader.Begin();
            for (int b = 0; b < meshes.Length; b++) DrawList(meshes[b], opaqueBig[b]);
        }
        Rlgl.DisableScissorTest();
    }

    // Same meshes, same vertices, the same program: the depth test (less or equal) passes exactly where the
    // featured parts are the nearest opaque surface.
    private void DrawFeatured()
    {
        if (Featured == null) return;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        shader.Begin();
        for (int b = 0; b < meshes.Length; b++) DrawList(meshes[b], featured[b]);
        // The blades' glow comes next and adds, as the effects did.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        shader.Begin();
    }

    private bool IsFeatured(Engine.Transform t)
    {
        var f = Featured;
        if (f == null) return false;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == FeaturedExceptA || p == FeaturedExceptB) return false;
            if (p == f) return true;
        }
        return false;
    }

    private LightSetup FindLighting(World world, out bool fromScene)
    {
        var scene = lighting.Find(world);
        fromScene = scene != null;
        return scene != null ? LightSetup.From(scene) : DefaultLighting;
    }

    private void DrawList(GpuMesh mesh, InstanceList list)
    {
        if (list.Count == 0) return;
        Stats.DrawCalls += mesh.Draw(list.Items, list.Count);
        Stats.Vertices += mesh.VertexCount * list.Count;
    }

    private void Collect(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        for (int b = 0; b < meshes.Length; b++)
        {
            opaque[b].Clear();
            opaqueBig[b].Clear();
            bigLowest[b] = float.MaxValue;
            featured[b].Clear();
            transparent[b].Clear();
            additive[b].Clear();
        }
        shadows.Clear();

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.DrawMaterial;
            var color = material?.Color ?? EngineColor.White;
            var blend = material?.Blend ?? Engine.BlendMode.Opaque;
            if (blend != Engine.BlendMode.Opaque && color.A <= 0.002f) continue;
            var m = r.Transform.LocalToWorldMatrix;
            int shape = (int)r.Shape;
            if ((uint)shape >= (uint)ShapeCount) continue;

            var centre = m.Translation;
            float ax = new Vector3(m.M11, m.M12, m.M13).Length();
            float ay = new Vector3(m.M21, m.M22, m.M23).Length();
            float az = new Vector3(m.M31, m.M32, m.M33).Length();
            float radius = 0.87f * MathF.Max(ax, MathF.Max(ay, az));

            if (r.CastsBlobShadow) AddShadow(centre, MathF.Max(ax, az) * shapeWidth[shape]);

            if (!InFrustum(centre, radius))
            {
                Stats.Culled++;
                continue;
            }

            var emission = material?.Emission ?? EngineColor.Clear;
            float depth = Vector3.Dot(centre - eye, forward);
            float pixels = 2f * radius * pixelsPerUnit / MathF.Max(depth, 0.1f);
            int batch = shape * Levels + (pixels >= FinePixels ? 0 : pixels >= MediumPixels ? 1 : 2);
            InstanceList list;
            float key = 0f;
            switch (blend)
            {
                case Engine.BlendMode.Transparent:
                    list = transparent[batch];
                    key = -depth; // far first
                    break;
                case Engine.BlendMode.Additive:
                    list = additive[batch];
                    break;
                default:
                    if (radius > BigPartRadius)
                    {
                        list = opaqueBig[batch];
                        bigLowest[batch] = MathF.Min(bigLowest[batch], meshes[batch].LowestY(m));
                    }
                    else list = opaque[batch];
                    color = color.WithAlpha(1f);
                    break;
            }
            ref var inst = ref list.Add(key);
            inst.Model = m;
            inst.Color = new Vector4(color.R, color.G, color.B, color.A);
            // Emission is taken as rgb; its alpha carries no meaning for light (a fading flash scales all four).
            inst.Emission = new Vector4(emission.R, emission.G, emission.B,
                material is { Unlit: true } ? 1f : material is { RimLit: true } ? 0.5f : 0f);
            Stats.Parts++;
            if (blend == Engine.BlendMode.Opaque && IsFeatured(r.Transform))
            {
                ref var again = ref featured[batch].Add();
                again = inst;
                again.Color.W = FeaturedShowThrough;
            }
        }
    }

    // A soft dark disc on the ground under the part, fainter and wider the higher the part is.
    private void AddShadow(Vector3 centre, float footprint)
    {
        float height = MathF.Max(centre.Y, 0f);
        float fade = 1f - height / 8f;
        if (fade <= 0.05f || footprint <= 0f) return;
        float size = footprint * (1.5f + height * 0.08f);
        var pos = new Vector3(centre.X, 0.02f, centre.Z);
        if (!InFrustum(pos, size * 0.5f)) return;
        ref var inst = ref shadows.Add();
        inst.Model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(pos);
        inst.Color = new Vector4(0.02f, 0.03f, 0.05f, shadowStrength * fade);
        inst.Emission = new Vector4(0, 0, 0, 1f);
        Stats.Shadows++;
    }

    // Planes of the view volume from the combined matrix (row-vector form: clip = p · M, so plane = col4 ± col_i).
    private void ExtractFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1;
        frustum[1] = c4 - c1;
        frustum[2] = c4 + c2;
        frustum[3] = c4 - c2;
        frustum[4] = c4 + c3;
        frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            frustum[i] = len > 0 ? p / len : p;
        }
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        for (int b = 0; b < meshes.Length; b++)
            if (b % Levels == 0 || meshes[b] != meshes[b - b % Levels]) meshes[b].Dispose();
        shadowDisc.Dispose();
        shader.Dispose();
        bigShader.Dispose();
        fogFreeShader.Dispose();
        dressing.Dispose();
    }
}
