/*
 * Checks how UserDataFolder.Resolve picks the save folder from the option, the system, the
 * environment and the home folder, all passed in, so every system's rule can be tested on one
 * machine.
 */
using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

public sealed class UserDataFolderTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// An XDG_DATA_HOME that is unset, empty or relative falls back to the home folder, and macOS
    /// ignores it.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "/xdg", null, "/xdg/ream-runner")]
    [InlineData(DesktopOs.Linux, null, null, "/home/ann/.local/share/ream-runner")]
    [InlineData(DesktopOs.Linux, "", null, "/home/ann/.local/share/ream-runner")]
    [InlineData(DesktopOs.Linux, "relative/dir", null, "/home/ann/.local/share/ream-runner")]
    [InlineData(DesktopOs.MacOs, "/xdg", null, "/home/ann/Library/Application Support/ReamRunner")]
    [InlineData(DesktopOs.Windows, null, "/roaming", "/roaming/ReamRunner")]
    [InlineData(DesktopOs.Windows, null, null, "/home/ann/AppData/Roaming/ReamRunner")]
    public void Each_platform_has_its_own_folder(DesktopOs os, string? xdg, string? appData, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };

        string dir = UserDataFolder.Resolve(null, os, Env, Home);

        // Both sides get the same separator, since Path.Combine joins with a different one on
        // Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), dir.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(DesktopOs.Linux)]
    [InlineData(DesktopOs.Windows)]
    public void The_data_dir_option_wins_and_is_made_absolute(DesktopOs os)
    {
        // The lookup answers every variable, so a result taken from the environment would show.
        string dir = UserDataFolder.Resolve("my-saves", os, _ => "/elsewhere", Home);

        Assert.Equal(Path.GetFullPath("my-saves"), dir);
    }
}
