namespace ReamRunner.Desktop.Host;

public enum DesktopOs
{
    Linux,
    Windows,
    MacOs,
}

/// <summary>Where saves, the analytics log and the engine log live on each platform.</summary>
public static class UserDataFolder
{
    public const string LinuxName = "ream-runner";
    public const string AppName = "ReamRunner";

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="env">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static string Resolve(string? overrideDir, DesktopOs os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        switch (os)
        {
            case DesktopOs.Windows:
                string? appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, AppName);
            case DesktopOs.MacOs:
                return Path.Combine(home, "Library", "Application Support", AppName);
            default:
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = env("XDG_DATA_HOME");
                string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, LinuxName);
        }
    }
}
