using System.Numerics;

namespace ReamRunner.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky of the render settings.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colour of what was drawn before; clears depth only.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view into the world. The renderer draws the enabled cameras by increasing
/// <see cref="Depth"/>, each into its <see cref="TargetTexture"/> or onto the display.
/// Screen points are in pixels from the top-left corner, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The narrowest horizontal field of view, degrees (0: none): on a window narrower than it
    /// allows, the vertical field widens instead, so what stands beside the view's centre stays in view.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>The vertical field of view, degrees, that the camera draws with on a view of this width ÷ height.</summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (MinHorizontalFieldOfView <= 0f || aspect <= 0f) return FieldOfView;
        float needed = 2f * MathF.Atan(MathF.Tan(MinHorizontalFieldOfView * (MathF.PI / 360f)) / aspect) * (180f / MathF.PI);
        return MathF.Max(FieldOfView, needed);
    }
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? Main => World.Current.Rendering.MainCamera;

    public static IReadOnlyList<Camera> AllCameras => World.Current.Rendering.Cameras;

    /// <summary>Raised by the renderer just before it draws this camera.</summary>
    public event Action<Camera>? PreRender;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>Farthest distance at which anything can be seen: the far plane, or sooner where fog hides everything.</summary>
    public float ViewDistance => MathF.Min(FarClipPlane, GameObject.World.Rendering.Environment.FogOpaqueDistance);

    public ViewFrustum GetFrustum(float aspect) => new(this, aspect);

    /// <summary>Viewport point: x from 0 (left) to 1 (right), y from 0 (bottom) to 1 (top), z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var basis = Transform.Rotation;
        var d = world - Transform.Position;
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, basis));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, basis));
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, basis));
        GetHalfExtents(Aspect, out float halfW, out float halfH);
        float depth = Orthographic ? 1f : z;
        if (!Orthographic && MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        return new Vector3(0.5f + 0.5f * x / (halfW * depth), 0.5f + 0.5f * y / (halfH * depth), z);
    }

    /// <summary>Screen point in pixels from the top-left, y down; z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float vx = PixelWidth > 0 ? screen.X / PixelWidth * 2f - 1f : 0f;
        float vy = PixelHeight > 0 ? 1f - screen.Y / PixelHeight * 2f : 0f;
        GetHalfExtents(Aspect, out float halfW, out float halfH);
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (Orthographic)
            return (Transform.Position + right * (vx * halfW) + up * (vy * halfH), forward);
        var dir = Vector3.Normalize(forward + right * (vx * halfW) + up * (vy * halfH));
        return (Transform.Position, dir);
    }

    /// <summary>Half width and height of the view at distance 1 (perspective) or in world units (orthographic).</summary>
    internal void GetHalfExtents(float aspect, out float halfWidth, out float halfHeight)
    {
        halfHeight = Orthographic ? OrthographicSize : MathF.Tan(VerticalFieldOfView(aspect) * (MathF.PI / 360f));
        halfWidth = halfHeight * aspect;
    }

    internal void RaisePreRender()
    {
        var handler = PreRender;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected internal override void OnEnable() => GameObject.World.Rendering.Add(this);
    protected internal override void OnDisable() => GameObject.World.Rendering.Remove(this);
}

/// <summary>The volume a camera sees, for cheap sphere tests; built once per camera per frame.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _position, _right, _up, _forward;
    private readonly float _near, _far;
    private readonly bool _orthographic;
    private readonly float _halfW, _halfH;
    // Side planes of a perspective view, as (cos, sin) of their half angles.
    private readonly float _cosH, _sinH, _cosV, _sinV;

    public ViewFrustum(Camera camera, float aspect)
    {
        var rot = camera.Transform.Rotation;
        _position = camera.Transform.Position;
        _right = Vector3.Transform(Vector3.UnitX, rot);
        _up = Vector3.Transform(Vector3.UnitY, rot);
        _forward = Vector3.Transform(Vector3.UnitZ, rot);
        _near = camera.NearClipPlane;
        _far = camera.ViewDistance;
        _orthographic = camera.Orthographic;
        camera.GetHalfExtents(aspect, out _halfW, out _halfH);
        float h = MathF.Atan(_halfW), v = MathF.Atan(_halfH);
        _cosH = MathF.Cos(h); _sinH = MathF.Sin(h);
        _cosV = MathF.Cos(v); _sinV = MathF.Sin(v);
    }

    public Vector3 Position => _position;
    public Vector3 Forward => _forward;
    public float Far => _far;

    /// <summary>Distance of a point along the view direction.</summary>
    public float DepthOf(Vector3 point) => Vector3.Dot(point - _position, _forward);

    /// <summary>True when a sphere may be seen; false only when it is wholly outside the view.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var d = center - _position;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = Vector3.Dot(d, _right);
        float y = Vector3.Dot(d, _up);
        if (_orthographic)
            return MathF.Abs(x) <= _halfW + radius && MathF.Abs(y) <= _halfH + radius;
        return MathF.Abs(x) * _cosH - z * _sinH <= radius && MathF.Abs(y) * _cosV - z * _sinV <= radius;
    }
}
