using System.Numerics;
using Raylib_cs;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// A compiled shader with the uniform and attribute slots the renderer sets, and draw calls that go
/// straight to rlgl: the shader stays bound across draws and only the per-draw matrices and colour
/// change, which on a software GL costs a fraction of a full raylib mesh draw.
/// </summary>
sealed unsafe class MeshShader : IDisposable
{
    const int GlFloat = 0x1406;
    const int ColorAttribute = 3;

    public MeshShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Mvp = Loc("mvp");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        Colour = Loc("colDiffuse");
        ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        Ambient = Loc("ambient");
        Emissive = Loc("emissive");
        FogColor = Loc("fogColor");
        FogRange = Loc("fogRange");
        Flash = Loc("flash");
        InstanceAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    public Shader Shader { get; }

    public bool Valid => Raylib.IsShaderValid(Shader);

    public int Mvp { get; }
    public int Model { get; }
    public int Normal { get; }
    public int Colour { get; }
    public int ViewPos { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int Emissive { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int Flash { get; }
    public int InstanceAttribute { get; }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Bind()
    {
        Rlgl.EnableShader(Shader.Id);
        // Meshes without vertex colours read this constant instead.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public static void Unbind() => Rlgl.DisableShader();

    public void Set(int loc, float v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Sets a matrix given in System.Numerics form.</summary>
    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0)
            Rlgl.SetUniformMatrix(loc, CameraMath.ToRaylib(m));
    }

    /// <summary>One mesh at <paramref name="model"/> (shader bound, frame uniforms set).</summary>
    public void Draw(in Mesh gpu, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        Set(Mvp, model * viewProjection);
        Set(Model, model);
        if (Normal >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            Set(Normal, Matrix4x4.Transpose(inverse));
        }
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (gpu.Indices != null)
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else
            Rlgl.DrawVertexArray(0, gpu.VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// <paramref name="count"/> copies of a mesh whose model matrices (System.Numerics memory) sit in vertex buffer
    /// <paramref name="instanceBuffer"/> from matrix <paramref name="first"/> on.
    /// </summary>
    public void DrawInstanced(in Mesh gpu, uint instanceBuffer, int first, int count, in Matrix4x4 viewProjection)
    {
        Set(Mvp, viewProjection);
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        uint loc = (uint)InstanceAttribute;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(loc + c);
            Rlgl.SetVertexAttribute(loc + c, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(loc + c, 1);
        }
        if (gpu.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, count);
        // The mesh's vertex array keeps this state: leave it as plain draws expect.
        for (uint c = 0; c < 4; c++)
            Rlgl.DisableVertexAttribute(loc + c);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
