using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// A compiled GLSL program and the locations of its uniforms, looked up once by name so drawing never touches
/// strings. Vertex attributes are bound by raylib to its fixed slots by their names (vertexPosition, ...).
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    readonly Shader shader;
    readonly Dictionary<string, int> locations = new();

    public GpuProgram(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error($"Shader '{name}' did not compile; its objects are drawn with the fallback.");
    }

    public string Name { get; }
    public bool IsValid { get; }
    public uint Id => shader.Id;

    /// <summary>The location of a uniform (-1 when the compiler dropped it); call at set-up, not per frame.</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public static void Set(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    public static void SetColor(int loc, Color c) => Set(loc, new Vector4(c.R, c.G, c.B, c.A));
    public static void SetRgb(int loc, Color c) => Set(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>Binds a texture to a unit and points the sampler uniform at it.</summary>
    public static void SetTexture(int loc, int unit, uint textureId)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Set(loc, unit);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
