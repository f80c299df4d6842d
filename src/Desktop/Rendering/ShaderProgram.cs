using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once; setters skip missing uniforms.</summary>
sealed unsafe class ShaderProgram : IDisposable
{
    readonly Shader shader;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    ShaderProgram(Shader shader) => this.shader = shader;

    public uint Id => shader.Id;

    /// <summary>Compiles and links; throws <see cref="RendererException"/> with the program's name when the driver refuses it.</summary>
    public static ShaderProgram Load(string name, string vertex, string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default program when compiling fails; that is no use to us.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new RendererException($"the {name} shader did not compile (see the driver messages above)");
        return new ShaderProgram(s);
    }

    /// <summary>Looked up at set-up time; -1 when the driver optimised the uniform away.</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Takes an engine (row-vector) matrix; the shader receives it ready for M * v.</summary>
    public static void Set(int loc, in Matrix4x4 rowVector)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>The renderer could not be set up (no usable OpenGL 3.3, a shader refused).</summary>
public sealed class RendererException(string message) : Exception(message);
