using System.Numerics;
using Raylib_cs;

namespace ReamRunner.Desktop.Rendering;

/// <summary>The uniforms the renderer sets on every camera pass, whatever the shader.</summary>
internal struct PassUniforms
{
    public Vector3 ViewPos;
    public Vector4 FogColor;
    /// <summary>
    /// In linear mode with start 10 and end 50, a point 30 away keeps (50 - 30) / 40 = half of its
    /// own colour.
    /// </summary>
    public Vector4 FogParams;
    /// <summary>
    /// Points from the light towards the scene, in raylib's mirrored space like ViewPos; the shader
    /// negates it for the facing test.
    /// </summary>
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Ambient;
    /// <summary>
    /// A switch held in a float: the shader compares it, like ShadowOn, with 0.5.
    /// </summary>
    public float PerPixel;
    public float ShadowOn;
    public float ShadowStrength;
    public float ShadowTexel;
    public Matrix4x4 LightViewProjection;
}

/// <summary>
/// One compiled mesh shader variant with its uniform locations. The renderer binds it once per run
/// of draws that use it; each per-object value goes to the GPU only when it differs from the last
/// one this variant was given, and the mesh is drawn straight from its vertex array.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    /// <summary>Texture units the samplers read: the surface's texture and the shadow map.</summary>
    public const int SurfaceUnit = 0, ShadowUnit = 1;

    private readonly int _viewPos, _fogColor, _fogParams, _lightDir, _lightColor, _ambient, _perPixel;
    private readonly int _shadowOn, _shadowStrength, _shadowTexel, _lightVP, _receiveShadows, _uvTransform, _color2, _dissolve;
    private readonly int _mvp, _model, _normal, _diffuse;
    private Vector4 _lastUv, _lastDiffuse, _lastColor2;
    private float _lastReceive, _lastDissolve;

    public MeshShader(string defines)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.MeshFragment(defines));
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The mesh shader ({defines.Trim()}) did not compile; see the raylib log.");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _perPixel = Loc("perPixel");
        _shadowOn = Loc("shadowOn");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _lightVP = Loc("lightVP");
        _receiveShadows = Loc("receiveShadows");
        _uvTransform = Loc("uvTransform");
        _color2 = Loc("color2");
        _dissolve = Loc("dissolve");
        _mvp = Loc("mvp");
        _model = Loc("matModel");
        _normal = Loc("matNormal");
        _diffuse = Loc("colDiffuse");
        Rlgl.EnableShader(Shader.Id);
        SetInt(Loc("texture0"), SurfaceUnit);
        SetInt(Loc("shadowMap"), ShadowUnit);
        Rlgl.DisableShader();
        Forget();
    }

    public Shader Shader { get; }

    /// <summary>Binds the program and gives it the pass's values; what each object had last is forgotten.</summary>
    public void SetPass(in PassUniforms u)
    {
        Rlgl.EnableShader(Shader.Id);
        Set(_viewPos, u.ViewPos, ShaderUniformDataType.Vec3);
        Set(_fogColor, u.FogColor, ShaderUniformDataType.Vec4);
        Set(_fogParams, u.FogParams, ShaderUniformDataType.Vec4);
        Set(_lightDir, u.LightDir, ShaderUniformDataType.Vec3);
        Set(_lightColor, u.LightColor, ShaderUniformDataType.Vec3);
        Set(_ambient, u.Ambient, ShaderUniformDataType.Vec3);
        Set(_perPixel, u.PerPixel, ShaderUniformDataType.Float);
        Set(_shadowOn, u.ShadowOn, ShaderUniformDataType.Float);
        Set(_shadowStrength, u.ShadowStrength, ShaderUniformDataType.Float);
        Set(_shadowTexel, u.ShadowTexel, ShaderUniformDataType.Float);
        if (_lightVP >= 0) Rlgl.SetUniformMatrix(_lightVP, u.LightViewProjection);
        Forget();
    }

    /// <summary>Binds the program for the draws that follow (the uniform calls below go to the bound one).</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>The object's matrices in raylib's layout: model-view-projection, model and the normals'.</summary>
    public void SetMatrices(in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normal)
    {
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.SetUniformMatrix(_normal, normal);
    }

    public void SetObject(Vector4 uvTransform, bool receiveShadows, Vector4 diffuse)
    {
        if (uvTransform != _lastUv) Set(_uvTransform, _lastUv = uvTransform, ShaderUniformDataType.Vec4);
        float receive = receiveShadows ? 1f : 0f;
        if (receive != _lastReceive) Set(_receiveShadows, _lastReceive = receive, ShaderUniformDataType.Float);
        if (diffuse != _lastDiffuse) Set(_diffuse, _lastDiffuse = diffuse, ShaderUniformDataType.Vec4);
    }

    public void SetDissolve(Vector4 color2, float amount)
    {
        if (color2 != _lastColor2) Set(_color2, _lastColor2 = color2, ShaderUniformDataType.Vec4);
        if (amount != _lastDissolve) Set(_dissolve, _lastDissolve = amount, ShaderUniformDataType.Float);
    }

    /// <summary>Draws one uploaded part with the bound program and textures.</summary>
    public static void DrawPart(in Mesh part)
    {
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
    }

    private void Forget()
    {
        // NaN never equals itself, so the next value of each is sent.
        _lastUv = _lastDiffuse = _lastColor2 = new Vector4(float.NaN);
        _lastReceive = _lastDissolve = float.NaN;
    }

    private void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)type, 1);
    }

    private static void SetInt(int loc, int value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
