/*
 * Tests the debug overlay, which hides a crash image at start and shows it when an exception is
 * logged, and which can also show console and fps roots. AddTools builds the component with chosen
 * settings around three plain objects, and the tests then log messages and read which objects are
 * active. Without the force flag the overlay turns its own object off and leaves the others alone.
 */
namespace ReamRunner.Tests.Framework.Logging;

public class DebugToolsTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly GameObject _image = new("crash");
    private readonly GameObject _console = new("console");
    private readonly GameObject _fps = new("fps");

    public DebugToolsTests()
    {
        // Both roots start hidden, so finding one active later means the overlay showed it. The
        // image stays active, so finding it hidden is equally telling.
        _console.SetActive(false);
        _fps.SetActive(false);
    }

    public void Dispose() => _t.Dispose();

    private DebugTools AddTools(bool force, bool console = true, bool fps = false, bool withImage = true) =>
        new GameObject("tools").AddComponent<DebugTools>(d =>
        {
            d._forceExecutionInNonDevEnvironment = force;
            d._console = console;
            d._fps = fps;
            d._crashSignalImage = withImage ? _image : null;
            d._consoleRootObj = _console;
            d._fpsRootObj = _fps;
        });

    [Fact]
    public void Without_the_force_flag_the_overlay_switches_itself_off_and_ignores_exceptions()
    {
        var tools = AddTools(force: false);

        Assert.False(tools.GameObject.ActiveSelf);
        Debug.LogException(new Exception("boom"));
        // Still active because the overlay never got to hide it, not because the exception showed
        // it.
        Assert.True(_image.ActiveSelf);
        Assert.False(_console.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Forced_on_it_hides_the_crash_signal_and_shows_the_chosen_roots(bool console, bool fps)
    {
        AddTools(force: true, console, fps);

        Assert.False(_image.ActiveSelf);
        Assert.Equal(console, _console.ActiveSelf);
        Assert.Equal(fps, _fps.ActiveSelf);
    }

    [Fact]
    public void Only_an_exception_shows_the_crash_signal()
    {
        AddTools(force: true, console: false);

        Debug.LogError("error");
        Debug.LogWarning("warning");
        Assert.False(_image.ActiveSelf);

        Debug.LogException(new Exception("boom"));
        Assert.True(_image.ActiveSelf);
        // The console is only the fallback for a missing image, so with an image present it stays
        // closed.
        Assert.False(_console.ActiveSelf);
    }

    [Fact]
    public void Without_an_image_an_exception_opens_the_console()
    {
        AddTools(force: true, console: false, withImage: false);

        Debug.LogException(new Exception("boom"));

        Assert.True(_console.ActiveSelf);
    }

    [Fact]
    public void A_disabled_overlay_stops_listening()
    {
        var tools = AddTools(force: true, console: false);
        // Disabled after start-up has hidden the image, so an image that is still hidden after the
        // exception shows that the overlay no longer listens.
        tools.Enabled = false;

        Debug.LogException(new Exception("boom"));

        Assert.False(_image.ActiveSelf);
    }
}
