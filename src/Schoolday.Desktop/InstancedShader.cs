using Raylib_cs;

namespace Schoolday.Desktop;

/// <summary>
/// Loads a shader whose per-instance model matrix arrives in the "instanceTransform" attribute.
/// Every such shader declares it at location 10 (past the mesh attributes): a mesh's vertex
/// array keeps the per-instance setting of those slots, so shaders sharing a mesh must agree.
/// </summary>
internal static unsafe class InstancedShader
{
    // raylib 5.5's slot for the instance matrix attribute (past the bone slots; Raylib-cs names no member for it).
    private const int InstanceTransformSlot = (int)ShaderLocationIndex.MatrixModel;

    public static Shader Load(string vertexSource, string fragmentSource, string name)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader did not compile (GLSL 330 is needed)");
        shader.Locs[InstanceTransformSlot] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }
}
