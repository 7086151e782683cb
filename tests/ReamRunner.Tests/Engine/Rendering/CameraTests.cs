/*
 * Checks the Camera: which one counts as main, how world points map to the 540 by 960 screen and
 * back, what its frustum keeps, how fog limits the view, and how pre-render handlers are run. Each
 * test makes its cameras through MakeCamera in a fresh TestWorld. The expected numbers assume a
 * camera at the origin that looks along +z, except in the ray test, which moves and tilts it.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class CameraTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Without further arguments this gives a camera at the origin that carries the main camera
    /// tag.
    /// </summary>
    private static Camera MakeCamera(string name, string tag = Camera.MainCameraTag, Vector3 position = default)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_camera()
    {
        Assert.Null(Camera.Main);

        var untagged = MakeCamera("ui", tag: "Untagged");
        Assert.Null(Camera.Main);

        var first = MakeCamera("first");
        var second = MakeCamera("second");
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        // Main is looked up by the present state: the second takes over as soon as the first is
        // disabled, and the first returns once it is enabled again.
        Assert.Same(second, Camera.Main);

        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        first.Enabled = true;
        Assert.Same(first, Camera.Main);

        EngineObject.Destroy(first.GameObject);
        _t.AdvanceFrames(1);
        Assert.Null(Camera.Main);
        // The second camera still exists but its object is inactive, so it is missing from the
        // list as well.
        Assert.Equal([untagged], Camera.AllCameras);
    }

    /// <summary>
    /// At distance 10 half the view is 5.7735 high (10 times the tangent of 30 degrees) and, at an
    /// aspect of 0.5625, 3.2476 wide. A point 1 up therefore lands 480 / 5.7735 = 83.1 pixels above
    /// the centre, at y = 396.9, and a point 2 to the right lands at x = 436.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f)]   // straight ahead: the centre of the 540 × 960 screen
    [InlineData(0f, 1f, 10f, 270f, 480f - 480f / 5.7735f)] // up is towards the top (smaller y)
    [InlineData(2f, 0f, 10f, 270f + 270f * 2f / 3.2476f, 480f)] // right is towards the right
    public void World_points_map_to_screen_pixels_from_the_top_left(float x, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera("main");

        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        // The third value is the distance in front of the camera, not a depth squeezed into 0 to
        // 1.
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_seen_there()
    {
        var cam = MakeCamera("main", position: new Vector3(1, 6, -8));
        // A tilted view makes all three axes take part, so a swapped or flipped axis would not
        // cancel out.
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        var target = new Vector3(-1.5f, 0.5f, 14f);

        var screen = cam.WorldToScreenPoint(target);
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Projects the target onto the ray to find the ray's nearest point. The formula holds only
        // for a direction of length 1, which is checked last.
        var closest = origin + direction * Vector3.Dot(target - origin, direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.Equal(1f, direction.Length(), 4);
    }

    /// <summary>
    /// A sphere is kept if any part of it may be in view. At distance 20 the right edge is at 6.5:
    /// the sphere at x = 7 with radius 1 reaches inside it, while the one at x = 9 ends at 8. In
    /// depth, 60.5 - 1 is still short of the fog's end at 60, and 70 - 1 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 0.5f, true)]    // ahead
    [InlineData(0f, 0f, -5f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]    // behind, but reaching past the near plane
    [InlineData(30f, 0f, 20f, 1f, false)]    // far off to the right
    [InlineData(7f, 0f, 20f, 1f, true)]      // straddling the right edge (aspect 0.5625: half width 6.5 at distance 20)
    [InlineData(9f, 0f, 20f, 1f, false)]     // just past it
    [InlineData(0f, 0f, 70f, 1f, false)]     // past the end of the fog
    [InlineData(0f, 0f, 60.5f, 1f, true)]    // straddling the end of the fog
    public void The_frustum_keeps_what_may_be_seen_and_drops_what_cannot(float x, float y, float z, float radius, bool expected)
    {
        var cam = MakeCamera("main");
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 60f;

        var frustum = cam.GetFrustum(540f / 960f);

        // Linear fog pulls the far end of the frustum in to its own end distance, which the last
        // two cases rely on.
        Assert.Equal(60f, cam.ViewDistance);
        Assert.Equal(expected, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Exponential fog has no end distance, so the view stops where almost nothing shows through: e
    /// to the power of -5.545 is about 1/256. With density 0.05 that is at 110.9. The squared mode
    /// needs the root of 5.545, 2.3548, and ends at 47.1. With fog off, the end distance of 60 is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 1000f)]
    [InlineData(true, FogMode.Linear, 60f)]
    [InlineData(true, FogMode.Exponential, 5.545f / 0.05f)]
    [InlineData(true, FogMode.ExponentialSquared, 2.3548f / 0.05f)]
    public void The_view_distance_ends_where_fog_hides_everything(bool fog, FogMode mode, float expected)
    {
        var cam = MakeCamera("main");
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = mode;
        RenderSettings.FogEndDistance = 60f;
        RenderSettings.FogDensity = 0.05f;

        Assert.Equal(expected, cam.ViewDistance, 1);
    }

    [Fact]
    public void Pre_render_handlers_run_and_a_failing_one_is_logged_not_thrown()
    {
        var cam = MakeCamera("main");
        var seen = new List<string>();
        var logged = new List<LogType>();
        void OnLog(string message, string stack, LogType type) => logged.Add(type);
        Debug.MessageReceived += OnLog;
        try
        {
            cam.PreRender += c => seen.Add(c.GameObject.Name);
            cam.PreRender += _ => throw new InvalidOperationException("boom");
            // The exception must be caught inside this call; if it came through, the test would
            // fail here before reaching its checks.
            cam.RaisePreRender();
        }
        finally
        {
            Debug.MessageReceived -= OnLog;
        }

        Assert.Equal(["main"], seen);
        Assert.Contains(LogType.Exception, logged);
    }
}
