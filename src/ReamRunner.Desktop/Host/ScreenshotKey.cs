namespace ReamRunner.Desktop.Host;

/// <summary>
/// raylib's own F12 key writes screenshotNNN.png into the process's working folder as a frame
/// ends. For that frame only, the working folder is the data folder's screenshots/, so the
/// picture lands there and never in the folder the game was started from.
/// </summary>
internal static class ScreenshotKey
{
    public const string FolderName = "screenshots";

    /// <summary>Runs <paramref name="endFrame"/>; when the key was pressed, inside the screenshots folder. Returns that folder then, else null.</summary>
    public static string? EndFrame(bool pressed, string dataDir, Action endFrame)
    {
        if (!pressed)
        {
            endFrame();
            return null;
        }
        string folder = Path.Combine(dataDir, FolderName);
        string previous;
        try
        {
            Directory.CreateDirectory(folder);
            previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[DesktopHost] No screenshots folder {folder}: {e.Message}");
            endFrame();
            return null;
        }
        try
        {
            endFrame();
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
        return folder;
    }
}
