using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// Depth of the shadow casters as the sun sees them, in an orthographic box that follows the
/// camera. The box is snapped to whole texels so shadow edges stand still while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float DepthRange = 120f;
    private const int MinSide = 256, MaxSide = 4096;

    private uint _fbo;
    private uint _depthTexture;

    public int Resolution { get; private set; }

    public RlTexture DepthTexture => new() { Id = _depthTexture, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>The light's view and projection in raylib's space, and the box in engine space for culling casters.</summary>
    public Matrix4x4 View, Projection, ViewProjection;
    public Vector3 Center, Right, Up, Forward;
    public float HalfSize;

    /// <summary>The texture's side for a quality's shadow resolution, within what a depth texture may be.</summary>
    public static int Side(int qualityResolution) => Math.Clamp(qualityResolution, MinSide, MaxSide);

    public void EnsureResolution(int resolution)
    {
        if (resolution == Resolution && _fbo != 0) return;
        Release();
        Resolution = resolution;
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        _depthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(_fbo, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            throw new InvalidOperationException("The shadow map framebuffer is incomplete.");
        }
    }

    public RenderTexture2D Target => new()
    {
        Id = _fbo,
        Texture = DepthTexture,
        Depth = DepthTexture,
    };

    /// <summary>Places the light's box around the part of the view within <paramref name="distance"/> of the camera.</summary>
    public void Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 lightDirection, float distance)
    {
        Forward = Vector3.Normalize(lightDirection);
        var reference = MathF.Abs(Forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Right = Vector3.Normalize(Vector3.Cross(reference, Forward));
        Up = Vector3.Cross(Forward, Right);
        HalfSize = distance * 0.5f;

        var focus = cameraPosition + cameraForward * HalfSize;
        float texel = 2f * HalfSize / Resolution;
        float r = MathF.Round(Vector3.Dot(focus, Right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(focus, Up) / texel) * texel;
        float f = Vector3.Dot(focus, Forward);
        Center = Right * r + Up * u + Forward * f;

        var eye = Center - Forward * (DepthRange * 0.5f);
        View = Raylib_cs.Raymath.MatrixLookAt(Space.ToRaylib(eye), Space.ToRaylib(Center), Space.ToRaylib(Up));
        Projection = Raylib_cs.Raymath.MatrixOrtho(-HalfSize, HalfSize, -HalfSize, HalfSize, 0.1, DepthRange);
        ViewProjection = Raylib_cs.Raymath.MatrixMultiply(View, Projection);
    }

    /// <summary>False when a sphere lies wholly outside the light's box, so it cannot cast into the view.</summary>
    public bool Contains(Vector3 center, float radius)
    {
        var d = center - Center;
        return MathF.Abs(Vector3.Dot(d, Right)) <= HalfSize + radius
            && MathF.Abs(Vector3.Dot(d, Up)) <= HalfSize + radius
            && MathF.Abs(Vector3.Dot(d, Forward)) <= DepthRange * 0.5f + radius;
    }

    private void Release()
    {
        // Unloading the framebuffer deletes its depth attachment as well.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        else if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        _fbo = 0;
        _depthTexture = 0;
        Resolution = 0;
    }

    public void Dispose() => Release();
}
