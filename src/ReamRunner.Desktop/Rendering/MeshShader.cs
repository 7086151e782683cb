/*
 * Wraps one variant of the mesh shader, chosen by the defines put in front of its fragment source.
 * The constructor compiles it and looks up the uniform locations once. Uniform values stay in the
 * GL program between draws, so the renderer calls SetPass once per camera pass, then SetObject,
 * and SetDissolve for the dissolve variant, before each mesh is drawn with Material.
 */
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

/// <summary>One compiled mesh shader variant with its uniform locations and a raylib material to draw with.</summary>
internal sealed unsafe class MeshShader : IDisposable
{
    private readonly int _viewPos, _fogColor, _fogParams, _lightDir, _lightColor, _ambient, _perPixel;
    private readonly int _shadowOn, _shadowStrength, _shadowTexel, _lightVP, _receiveShadows, _uvTransform, _color2, _dissolve;

    public MeshShader(string defines)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.MeshFragment(defines));
        // raylib falls back to its default shader when compiling fails, so a nonzero id alone does
        // not prove success.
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
        // raylib binds material map n to texture unit n through these slots.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field rather than a property, so that callers and the constructor can change the struct in
    /// place.
    /// </summary>
    public Material Material;

    public void SetPass(in PassUniforms u)
    {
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
        // Matrices need their own raylib call, so the location check in Set is repeated here.
        if (_lightVP >= 0) Raylib.SetShaderValueMatrix(Shader, _lightVP, u.LightViewProjection);
    }

    /// <summary>
    /// The transform holds scale in xy and offset in zw: with (2, 2, 0.5, 0), u = 0.25 becomes 0.25
    /// * 2 + 0.5 = 1.
    /// </summary>
    public void SetObject(Vector4 uvTransform, bool receiveShadows)
    {
        Set(_uvTransform, uvTransform, ShaderUniformDataType.Vec4);
        Set(_receiveShadows, receiveShadows ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Fragments whose noise is below the amount are discarded. At 0.4, noise 0.3 is a hole, while
    /// 0.43 lies midway in the 0.06 wide edge band and is half edge colour.
    /// </summary>
    public void SetDissolve(Vector4 color2, float amount)
    {
        Set(_color2, color2, ShaderUniformDataType.Vec4);
        Set(_dissolve, amount, ShaderUniformDataType.Float);
    }

    private void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        // The location is -1 for a uniform the compiled variant does not use, such as color2
        // without DISSOLVE, so one set of calls serves all variants.
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose()
    {
        // Not UnloadMaterial: its maps point at textures this renderer's caches own.
        Raylib.UnloadShader(Shader);
        // LoadMaterialDefault allocated this array with raylib's allocator, and unloading the
        // shader does not free it.
        Raylib.MemFree(Material.Maps);
    }
}
