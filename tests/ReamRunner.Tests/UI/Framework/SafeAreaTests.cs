/*
 * Checks how a SafeArea component turns the platform's safe rectangle into the anchors of its
 * panel, and what it does on an object that has no RectTransform. The first test feeds the
 * rectangle in through a platform given to the test world; the second listens to the engine log
 * and collects the errors.
 */
namespace ReamRunner.Tests.UI.Framework;

public class SafeAreaTests
{
    /// <summary>A phone-shaped screen with a notch at the top and a bar at the bottom.</summary>
    private sealed class NotchedPlatform(RectF safeArea) : IPlatform
    {
        public int ScreenWidth => 1080;
        public int ScreenHeight => 1920;
        public float Dpi => 400f;
        public RectF SafeArea => safeArea;
        public bool IsFullscreen { get; set; }
        public string PersistentDataPath => Path.GetTempPath();
        public bool IsHeadless => true;
        public void OpenUrl(string url) { }
        public void Quit() { }
    }

    /// <summary>
    /// Anchors are edges divided by the screen size: y 96 of 1920 gives 0.05, and 96 + 1728 = 1824
    /// gives 0.95.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 96f, 1080f, 1728f, 0f, 0.05f, 1f, 0.95f)]
    [InlineData(54f, 0f, 972f, 1920f, 0.05f, 0f, 0.95f, 1f)]
    public void The_panel_anchors_to_the_safe_area(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var t = new GameTestWorld(new WorldOptions { Platform = new NotchedPlatform(new RectF(x, y, w, h)) });
        var panel = UIFactory.CreateRect("Panel");

        // No frame is run after this, so the anchors must be set while the component is being
        // added.
        var safe = panel.GameObject.AddComponent<SafeArea>();

        Assert.Equal(new RectF(x, y, w, h), safe.safeAreaRect);
        Assert.Equal(minX, panel.anchorMin.X, 4);
        Assert.Equal(minY, panel.anchorMin.Y, 4);
        Assert.Equal(maxX, panel.anchorMax.X, 4);
        Assert.Equal(maxY, panel.anchorMax.Y, 4);
    }

    [Fact]
    public void Without_a_rectangle_it_logs_and_removes_its_object()
    {
        using var t = new GameTestWorld();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type == LogType.Error) errors.Add(text);
        }
        Debug.MessageReceived += OnLog;
        try
        {
            var go = new GameObject("Plain");
            go.AddComponent<SafeArea>();
            t.AdvanceFrames(1);

            Assert.Equal([SafeArea.NoRectTransformMessage + "Plain"], errors);
            Assert.True(go.IsDestroyed);
        }
        finally
        {
            // The event is static and outlives the test, so the handler comes off even when an
            // assertion fails.
            Debug.MessageReceived -= OnLog;
        }
    }
}
