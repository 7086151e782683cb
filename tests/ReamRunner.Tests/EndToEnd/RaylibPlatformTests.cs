using ReamRunner.Desktop;
using ReamRunner.Desktop.Platform;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>The window's platform while the game boots on another thread and the window is still opening.</summary>
public class RaylibPlatformTests
{
    [Fact]
    public void Before_the_window_is_used_it_answers_from_what_was_asked_and_remembers_fullscreen()
    {
        var platform = new RaylibPlatform(Path.GetTempPath(), new WindowSize(400, 700));

        Assert.Equal((400, 700), (platform.ScreenWidth, platform.ScreenHeight));
        Assert.False(platform.IsFullscreen);
        // The desktop settings apply the saved choice during the boot and read it back each frame:
        // a setter that dropped it would have them save "windowed" over the player's choice.
        platform.IsFullscreen = true;
        Assert.True(platform.IsFullscreen);
    }

    [Fact]
    public async Task The_renderer_name_waits_for_the_window_and_is_empty_when_it_failed_to_open()
    {
        var platform = new RaylibPlatform(Path.GetTempPath(), new WindowSize(400, 700));

        var name = Task.Run(() => platform.GraphicsDeviceName);
        var first = await Task.WhenAny(name, Task.Delay(200));
        Assert.True(first != name, "the name was given before the window opened");
        platform.WindowOpened(opened: false);

        Assert.Equal("", await name.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
