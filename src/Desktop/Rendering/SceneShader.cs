using System.Numerics;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The lit shader of the 3D scene. Light is worked out per vertex and little is handed to the fragments
/// (software GL pays for every interpolated value of every triangle). Fog comes in two kinds, one program
/// each: per vertex for the many small parts (their fragments only copy a colour), and per fragment for
/// the few big ones, all opaque (the ground tiles are single quads whose corners lie in and out of the fog).
/// A third program draws the big ones where no fog reaches (<see cref="FogFreeBand"/>): the per-fragment
/// program without its fog, which there is exactly zero, so its pixels are the same.
/// Vertices come in world space with their part's colour and emission.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexSource =
        """
        layout(location = 0) in vec3 vertexPosition;   // world space: the parts are batched on the CPU
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec4 vertexEmission;   // a = 1: unlit; a = 0.5: lit with a rim of back light

        uniform mat4 viewProjection;
        uniform vec3 lightDirection;   // towards the light
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 rimColor;       // black: no rim
        uniform vec3 rimDirection;   // towards the back light
        uniform vec2 fogRange;       // start, end
        uniform vec3 fogColor;
        uniform float additive;      // 1: glow added to what is behind, fading out instead of into the fog

        #ifdef VERTEX_FOG
        out vec4 fragColor;
        #elif defined(NO_FOG)
        out vec3 fragColor;
        #else
        out vec3 fragColor;
        out vec3 fragWorld;
        // The fog's values, the same for the whole frame, ride along unchanged: software GL reads a uniform
        // for each pixel lane by lane, a flat value once for a block of pixels.
        flat out vec4 fogFrom;   // xyz: the camera, w: where the fog starts
        flat out vec4 fogTint;   // rgb: its colour, a: where it is full
        #endif

        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            bool unlit = vertexEmission.a > 0.75;
            vec3 light = unlit ? vec3(1.0) : ambient + lightColor * diffuse;
            vec3 rim = vec3(0.0);
            if (!unlit && vertexEmission.a > 0.25)
            {
                // Brightest where the surface turns away from the viewer and towards the light behind.
                float edge = 1.0 - max(dot(n, normalize(cameraPosition - vertexPosition)), 0.0);
                float back = 0.4 + 0.6 * max(dot(n, rimDirection), 0.0);
                rim = rimColor * (edge * edge * back) * (0.45 + 0.55 * vertexColor.rgb);
            }
            vec3 color = vertexColor.rgb * light + rim + vertexEmission.rgb;
        #ifdef VERTEX_FOG
            float fog = clamp((distance(vertexPosition, cameraPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            color = additive > 0.5 ? color * (1.0 - fog) : mix(color, fogColor, fog);
            fragColor = vec4(color, vertexColor.a);
        #elif defined(NO_FOG)
            fragColor = color;
        #else
            fragWorld = vertexPosition;
            fogFrom = vec4(cameraPosition, fogRange.x);
            fogTint = vec4(fogColor, fogRange.y);
            fragColor = color;
        #endif
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #ifdef VERTEX_FOG
        in vec4 fragColor;
        #elif defined(NO_FOG)
        in vec3 fragColor;
        #else
        in vec3 fragColor;
        in vec3 fragWorld;
        flat in vec4 fogFrom;
        flat in vec4 fogTint;
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef VERTEX_FOG
            finalColor = fragColor;
        #elif defined(NO_FOG)
            finalColor = vec4(fragColor, 1.0);
        #else
            float fog = clamp((distance(fragWorld, fogFrom.xyz) - fogFrom.w) / (fogTint.a - fogFrom.w), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(fragColor, fogTint.rgb, fog), 1.0);
        #endif
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjection, lightDirection, lightColor, ambientSky, ambientGround;
    private readonly int cameraPosition, fogColor, fogRange, additive, rimColor, rimDirection;

    public SceneShader(SceneFog fog)
    {
        string head = fog switch
        {
            SceneFog.PerVertex => "#version 330\n#define VERTEX_FOG\n",
            SceneFog.None => "#version 330\n#define NO_FOG\n",
            _ => "#version 330\n",
        };
        shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (see the log above).");
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        additive = Raylib.GetShaderLocation(shader, "additive");
        rimColor = Raylib.GetShaderLocation(shader, "rimColor");
        rimDirection = Raylib.GetShaderLocation(shader, "rimDirection");
    }

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void End() => Rlgl.DisableShader();

    /// <summary>Per-frame values; the shader must be enabled.</summary>
    public void SetFrame(in Matrix4x4 viewProj, Vector3 eye, in LightSetup light)
    {
        // Rlgl hands matrices over in raylib's layout, the transpose of System.Numerics'.
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProj));
        Vec3(lightDirection, Vector3.Normalize(light.TowardsLight));
        Vec3(lightColor, light.LightColor);
        Vec3(ambientSky, light.AmbientSky);
        Vec3(ambientGround, light.AmbientGround);
        Vec3(cameraPosition, eye);
        Vec3(fogColor, light.FogColor);
        Vec3(rimColor, light.RimColor);
        Vec3(rimDirection, light.RimDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(light.RimDirection) : Vector3.UnitY);
        var range = new Vector2(light.FogStart, MathF.Max(light.FogEnd, light.FogStart + 0.01f));
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Glow fading out in the fog instead of into it (the per-vertex kind only; the other draws opaque parts).</summary>
    public void SetAdditive(bool on)
    {
        float v = on ? 1f : 0f;
        Rlgl.SetUniform(additive, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void Vec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>Where the scene's programs work out the fog.</summary>
internal enum SceneFog
{
    /// <summary>At the vertices: the many small parts, whose fragments only copy a colour.</summary>
    PerVertex,
    /// <summary>At every fragment: the few big parts, whose far-apart corners would make a wrong gradient.</summary>
    PerFragment,
    /// <summary>Nowhere: the big parts where all of them that shows lies nearer than the fog's start.</summary>
    None,
}

/// <summary>The light of the scene: one sun, a sky/ground ambient fill and distance fog to the sky colour.</summary>
internal struct LightSetup
{
    public Vector3 TowardsLight;
    public Vector3 LightColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public float ShadowStrength;
    /// <summary>The back light's colour on characters (black for none) and its direction, towards the light.</summary>
    public Vector3 RimColor;
    public Vector3 RimDirection;

    /// <summary>The light the scene asks for; its one ambient colour becomes a sky/ground pair around it.</summary>
    public static LightSetup From(Twinblade.Content.SceneLighting s)
    {
        var ambient = new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B);
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        return new LightSetup
        {
            TowardsLight = -sun,
            LightColor = new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B) * s.SunIntensity,
            AmbientSky = ambient * 1.15f,
            AmbientGround = ambient * 0.75f,
            FogColor = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B),
            FogStart = s.FogStart,
            FogEnd = s.FogEnd,
            ShadowStrength = Math.Clamp(s.BlobShadowStrength, 0f, 1f),
        };
    }

    public static LightSetup Default => new()
    {
        // Sun high behind the camera's left shoulder, so faces towards the viewer are lit.
        TowardsLight = new Vector3(-0.45f, 0.8f, -0.4f),
        LightColor = new Vector3(0.72f, 0.68f, 0.6f),
        AmbientSky = new Vector3(0.5f, 0.55f, 0.62f),
        AmbientGround = new Vector3(0.3f, 0.28f, 0.25f),
        FogColor = new Vector3(0.55f, 0.7f, 0.85f),
        FogStart = 30f,
        FogEnd = 80f,
        ShadowStrength = 0.5f,
    };
}
