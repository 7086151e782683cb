/*
 * Follows a floating text from the contract's command to its return to the pool. The constructor
 * registers the template in the config, then adds a tagged main camera, a dynamic canvas and the
 * popup manager. Show executes the command and finds the popup under the canvas, and the tests
 * compare its place, colour, size and fade with the time advanced. The shared pool is the state
 * that ties one text to the next.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Gameplay.CameraFx;

public class FloatingTextTests : IDisposable
{
    // Headless screen 540×960 scales the 1080×1920 reference by one half: the canvas is 1080×1920 units.
    private const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    private const float Distance = 10f;

    private readonly GameTestWorld _t = new();
    private readonly Camera _camera;
    private readonly Prefab _template;
    private readonly SpawnPool _pool;

    public FloatingTextTests()
    {
        _template = new Prefab("Damage Text", parent =>
        {
            var root = UIFactory.CreateObject("Damage Text", parent);
            // Faint black, so that the requested colour and the full opacity can only come from
            // showing the text.
            var label = root.AddComponent<Text>(t => t.color = new Color(0f, 0f, 0f, 0.2f));
            root.AddComponent<DamagePopup>(p => p.textMesh = label);
            return root;
        });
        new CoreConfig { DamageText = _template }.AddManager();
        _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        UIFactory.CreateCanvas("Overlay").GameObject.AddComponent<DynamicCanvas>();
        new GameObject("MDamagePopupInfo").AddComponent<MDamagePopupInfo>();
        _pool = PoolManager.Pools[MDamagePopupInfo.SharedPoolName];
    }

    public void Dispose() => _t.Dispose();

    private static CDamagePopupInfo Contract => App.Common.Resolve<CDamagePopupInfo>()!;

    /// <summary>
    /// Needs the canvas to hold no other popup: Single throws if an earlier text has not gone back
    /// to the pool.
    /// </summary>
    private RectTransform Show(string text, Vector3 position, Color color)
    {
        Contract.CreateFloatingText.Execute((text, position, color));
        var popup = DynamicCanvas.Instance!.GetComponentsInChildren<DamagePopup>().Single();
        return (RectTransform)popup.Transform;
    }

    public static TheoryData<string, Vector3, Vector2> Placements()
    {
        // Half the view height at this distance, for a 60 degree vertical view: tan 30° × 10 ≈
        // 5.77. The 540:960 aspect then gives a half width of about 3.25.
        float halfH = MathF.Tan(30f * MathF.PI / 180f) * Distance;
        float halfW = halfH * (540f / 960f);
        // Expected points are measured from the canvas centre with y growing downward, so the
        // top-right corner is (540, -960).
        return new()
        {
            { "straight ahead", new Vector3(0f, 0f, Distance), Vector2.Zero },
            { "top-right corner of the view", new Vector3(halfW, halfH, Distance), new Vector2(CanvasWidth / 2, -CanvasHeight / 2) },
            { "bottom-left quarter", new Vector3(-halfW / 2, -halfH / 2, Distance), new Vector2(-CanvasWidth / 4, CanvasHeight / 4) },
            // Behind the camera the viewport point comes out mirrored and is used as it is.
            { "behind, to the right", new Vector3(halfW, 0f, -Distance), new Vector2(-CanvasWidth / 2, 0f) },
        };
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_text_sits_at_the_screen_point_of_the_world_position(string where, Vector3 position, Vector2 expected)
    {
        var rect = Show(where, position, Color.Red);

        Assert.Equal(expected.X, rect.anchoredPosition.X, 0.5f);
        Assert.Equal(expected.Y, rect.anchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void The_text_shows_the_words_in_the_colour_made_opaque_then_returns_to_the_pool()
    {
        // Moved back so that the world origin lies 5 units in front of the camera.
        _camera.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        var rect = Show("+25", Vector3.Zero, new Color(0.2f, 0.8f, 0.1f, 0.3f));
        var label = rect.GetComponent<Text>()!;

        Assert.Equal("+25", label.text);
        Assert.Equal(new Color(0.2f, 0.8f, 0.1f, 1f), label.color);
        Assert.Same(DynamicCanvas.Instance!.Transform, rect.Parent);
        Assert.True(_pool.IsSpawned(rect));

        // The text is still out at 0.9 s and must be back by 1.05 s, which brackets a life of
        // about one second.
        _t.AdvanceSeconds(0.9);
        Assert.True(_pool.IsSpawned(rect));
        _t.AdvanceSeconds(0.15);

        Assert.False(_pool.IsSpawned(rect));
        // Leaving the canvas for the pool's group is also what lets Show find a single popup next
        // time.
        Assert.Same(_pool.Group, rect.Parent);
        Assert.False(rect.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_later_text_reuses_the_returned_one_and_starts_from_normal_size()
    {
        var first = Show("1", new Vector3(0f, 0f, Distance), Color.White);
        // Long enough for the first text to return; otherwise the second could not reuse it.
        _t.AdvanceSeconds(1.1);

        var second = Show("2", new Vector3(0f, 0f, Distance), Color.White);

        Assert.Same(first, second);
        // The first run changed the scale, so a reused text must be reset before it is shown.
        Assert.Equal(Vector3.One, second.LocalScale);
        Assert.Equal("2", second.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_text_grows_for_half_its_time_then_shrinks_back()
    {
        var rect = Show("pop", new Vector3(0f, 0f, Distance), Color.White);

        _t.AdvanceSeconds(0.5);
        // Growth is about 1 per second: from 1 to 1.5 in half a second. Shrinking at the same rate
        // for 0.45 s leaves 1.05.
        Assert.Equal(1.5f, rect.LocalScale.X, 0.03f);
        _t.AdvanceSeconds(0.45);
        // Within two frames of growth either way: the turn falls on the frame where the timer meets the half.
        Assert.Equal(1.05f, rect.LocalScale.X, 0.04f);
    }

    [Fact]
    public void Past_its_time_the_text_fades_out()
    {
        // Unpooled, so nothing takes it away: only the fade is watched.
        var label = UIFactory.Create<Text>("standalone", DynamicCanvas.Instance!.Transform, t => t.color = Color.Yellow);
        var popup = label.GameObject.AddComponent<DamagePopup>(p => p.textMesh = label);

        _t.AdvanceSeconds(1.0);
        // Fading starts at about one second and takes about 3 alpha per second, hence 0.4 after
        // another 0.2 s.
        Assert.Equal(1f, label.color.A, 0.06f);
        _t.AdvanceSeconds(0.2);
        Assert.Equal(0.4f, label.color.A, 0.08f);
        _t.AdvanceSeconds(0.2);
        // Another 0.2 s at that rate would reach -0.2, so the exact zero shows that alpha stops
        // there.
        Assert.Equal(0f, label.color.A);
        // Only alpha has changed; the yellow itself is kept.
        Assert.Equal(Color.Yellow.WithAlpha(0f), popup.textColor);
    }
}
