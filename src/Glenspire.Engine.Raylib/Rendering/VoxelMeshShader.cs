using System.Numerics;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// The shader of voxel meshes: it shades each face by its normal in world space under <see cref="VoxelLighting"/>'s
/// light and colours it through the drawn material's <see cref="LookTransform"/>, so a mesh drawn with it looks as
/// its boxes drawn one by one did. Vertices carry the box colour, the face's local normal and, in the first texture
/// coordinate, 1 for a two-sided face. Loaded once the window exists; <see cref="Load"/> gives null (logged) when the
/// graphics driver refuses it.
/// </summary>
internal sealed class VoxelMeshShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 models[32];
        uniform vec4 lookMultiply;
        uniform vec4 lookOffset;
        uniform float lookGrey;
        uniform vec3 lightDirection;
        uniform vec3 shadeFactors;
        flat out vec4 fragColor;
        void main()
        {
            vec3 rgb = vertexColor.rgb * lookMultiply.rgb * lookOffset.w + lookOffset.xyz;
            if (lookGrey > 0.5)
            {
                rgb = vec3(dot(rgb, vec3(0.299, 0.587, 0.114)) * 0.85);
            }
            rgb = clamp(rgb, 0.0, 1.0);
            float alpha = clamp(vertexColor.a * lookMultiply.a, 0.0, 1.0);
            mat4 model = models[gl_InstanceID];
            vec3 normal = mat3(model) * vertexNormal;
            float len = length(normal);
            float lit = len > 1e-6 ? dot(normal / len, lightDirection) : 0.0;
            if (vertexTexCoord.x > 0.5)
            {
                lit = abs(lit);
            }
            float shade = shadeFactors.x + shadeFactors.y * max(lit, 0.0) + shadeFactors.z * min(lit, 0.0);
            fragColor = vec4(rgb * shade, alpha);
            gl_Position = viewProjection * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage both mesh shaders share: each face its one flat colour.</summary>
    internal const string FlatColorFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>The most meshes one call draws: the size of the shader's matrix array (32 matrices stay inside what every OpenGL 3.3 driver must offer).</summary>
    public const int MaxInstances = 32;

    private readonly int _viewProjection;
    private readonly int _models;
    private readonly int _multiply;
    private readonly int _offset;
    private readonly int _grey;
    private readonly Shader _shader;
    private LookTransform? _last;

    private VoxelMeshShader(Shader shader)
    {
        _shader = shader;
        _viewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        _models = Rl.GetShaderLocation(shader, "models");
        _multiply = Rl.GetShaderLocation(shader, "lookMultiply");
        _offset = Rl.GetShaderLocation(shader, "lookOffset");
        _grey = Rl.GetShaderLocation(shader, "lookGrey");
        // The mesh's matrix mirrors Z into raylib's axes; the light is mirrored the same way so the dot product
        // stays that of engine space.
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "lightDirection"), RaylibSpace.ToRaylib(VoxelLighting.Light), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "shadeFactors"),
            new Vector3(VoxelLighting.Ambient, VoxelLighting.Lit, VoxelLighting.Back), ShaderUniformDataType.Vec3);
    }

    /// <summary>Compiles the shader; null (with a warning) when the driver refuses it.</summary>
    public static VoxelMeshShader? Load() =>
        Compile(VertexSource, FlatColorFragment, "The voxel mesh shader did not compile: figures are drawn box by box") is { } shader
            ? new VoxelMeshShader(shader)
            : null;

    /// <summary>A shader program of the two sources; null, with the warning logged, when the driver refuses it.</summary>
    internal static Shader? Compile(string vertex, string fragment, string warning)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Warn(warning);
            return null;
        }
        return shader;
    }

    /// <summary>
    /// Makes this shader the current one under the current view and projection; <see cref="Rlgl.DisableShader"/> ends it.
    /// </summary>
    public void Begin()
    {
        Rlgl.EnableShader(_shader.Id);
        // raylib's matrices multiply as its column vectors do: projection, then view, read right to left.
        Rlgl.SetUniformMatrix(_viewProjection, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
    }

    /// <summary>
    /// Sets the placements (raylib's layout, see <see cref="RaylibSpace.ModelMatrix"/>) of the meshes the next call draws,
    /// one per instance, at most <see cref="MaxInstances"/>.
    /// </summary>
    public unsafe void SetModels(ReadOnlySpan<Matrix4x4> models)
    {
        fixed (Matrix4x4* first = models)
        {
            Rlgl.SetUniformMatrices(_models, first, models.Length);
        }
    }

    /// <summary>Sets the look of the meshes drawn next, after <see cref="Begin"/> (unchanged looks are not sent again).</summary>
    public unsafe void SetLook(LookTransform look)
    {
        if (_last == look)
        {
            return;
        }
        _last = look;
        var multiply = look.Multiply;
        var offset = new Vector4(look.Offset, look.Scale);
        var grey = look.Grey ? 1f : 0f;
        Rlgl.SetUniform(_multiply, &multiply, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_offset, &offset, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_grey, &grey, (int)ShaderUniformDataType.Float, 1);
    }

    public void Dispose()
    {
        Rl.UnloadShader(_shader);
    }
}
