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
        Assert.False(platform.GraphicsDeviceNameKnown, "the name was given before the window opened");
        // A boot thread asking now is held until the window's thread says how the opening went.
        var asked = Task.Run(() => platform.GraphicsDeviceName);
        Assert.False(asked.IsCompleted, "the name was given before the window opened");

        platform.WindowOpened(opened: false);

        Assert.True(platform.GraphicsDeviceNameKnown);
        Assert.Equal("", platform.GraphicsDeviceName);
        // Answered at once now; the bound only keeps a broken wait from hanging the suite.
        Assert.Equal("", await asked.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
