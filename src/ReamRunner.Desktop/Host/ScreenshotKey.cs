namespace ReamRunner.Desktop.Host;

/// <summary>
/// raylib's own F12 key writes screenshotNNN.png (and Ctrl+F12, when a recording stops,
/// screenrecNNN.gif) into the folder that was the working folder when the window opened: it
/// keeps that path, so changing the working folder later moves nothing. It does so at the end of
/// the frame before the one in which the game sees the key, when it reads the input. What it
/// wrote is moved from there into the data folder's screenshots/, under the next free number, so
/// nothing is left where the game was started and the working folder never changes (another
/// thread may be resolving a relative path at any moment).
/// </summary>
internal sealed class ScreenshotKey
{
    public const string FolderName = "screenshots";

    private static readonly string[] s_patterns = ["screenshot*.png", "screenrec*.gif"];

    private readonly string _raylibFolder;
    private readonly string _folder;
    // What was there before: a picture is raylib's new one when it is not here, or was written since.
    private Dictionary<string, DateTime> _known;

    /// <param name="raylibFolder">The working folder when the window opened.</param>
    public ScreenshotKey(string raylibFolder, string dataDir)
    {
        _raylibFolder = raylibFolder;
        _folder = Path.Combine(dataDir, FolderName);
        _known = Pictures(raylibFolder);
    }

    /// <summary>
    /// Runs <paramref name="endFrame"/>; in a frame in which the key was pressed, then moves what
    /// raylib wrote since the last time. Returns the screenshots folder when a picture reached it, else null.
    /// </summary>
    public string? EndFrame(bool pressed, Action endFrame)
    {
        endFrame();
        if (!pressed) return null;
        bool moved = false;
        foreach (var (file, written) in Pictures(_raylibFolder))
        {
            if (_known.TryGetValue(file, out var earlier) && earlier == written) continue;
            try
            {
                Directory.CreateDirectory(_folder);
                File.Move(file, FreeName(Path.GetFileName(file)));
                moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[DesktopHost] The screenshot {file} could not be moved to {_folder}: {e.Message}");
            }
        }
        _known = Pictures(_raylibFolder);
        return moved ? _folder : null;
    }

    /// <summary>raylib's pictures in <paramref name="folder"/> with the time each was last written.</summary>
    private static Dictionary<string, DateTime> Pictures(string folder)
    {
        var found = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        try
        {
            foreach (string pattern in s_patterns)
                foreach (string file in Directory.EnumerateFiles(folder, pattern))
                    found[file] = File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed holds nothing this key can move.
        }
        return found;
    }

    /// <summary>raylib numbers from 000 in every session: an earlier session's picture is never written over.</summary>
    private string FreeName(string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name).TrimEnd("0123456789".ToCharArray());
        string extension = Path.GetExtension(name);
        for (int i = 0; ; i++)
        {
            string path = Path.Combine(_folder, $"{stem}{i:000}{extension}");
            if (!File.Exists(path)) return path;
        }
    }
}
