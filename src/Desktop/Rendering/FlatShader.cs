using System.Numerics;
using Raylib_cs;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The shader of the scene's dressing (sky, particles, marks, glow): colours as they come, no light and
/// no fog, since each layer is coloured for where it stands. Two values per vertex, one per fragment.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    public const uint PositionLocation = 0;
    public const uint ColorLocation = 3;

    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader shader;
    private readonly int viewProjection;

    public FlatShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The flat shader did not compile (see the log above).");
        viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
    }

    public void Begin(in Matrix4x4 viewProj)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProj));
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib.UnloadShader(shader);
}
