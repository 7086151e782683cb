using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

[CollectionDefinition(WorkingFolder, DisableParallelization = true)]
public sealed class WorkingFolderCollection
{
    /// <summary>Tests that move the process's working folder run alone.</summary>
    public const string WorkingFolder = "working folder";
}

/// <summary>raylib's F12 picture, written the way raylib writes it: a bare file name in the working folder.</summary>
[Collection(WorkingFolderCollection.WorkingFolder)]
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ream-runner-f12-" + Guid.NewGuid().ToString("N"));
    private readonly string _started;
    private readonly string _dataDir;

    public ScreenshotKeyTests()
    {
        _started = Path.Combine(_root, "started-here");
        _dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(_started);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static void RaylibWritesItsScreenshot() => File.WriteAllText("screenshot000.png", "png");

    [Fact]
    public void The_key_s_picture_goes_to_the_data_folder_and_none_appears_where_the_game_was_started()
    {
        string before = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_started);
        try
        {
            string? folder = ScreenshotKey.EndFrame(pressed: true, _dataDir, RaylibWritesItsScreenshot);

            Assert.Equal(Path.Combine(_dataDir, ScreenshotKey.FolderName), folder);
            Assert.True(File.Exists(Path.Combine(folder!, "screenshot000.png")));
            Assert.Empty(Directory.GetFileSystemEntries(_started));
            Assert.Equal(Path.GetFullPath(_started), Path.GetFullPath(Directory.GetCurrentDirectory()));
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
        }
    }

    [Fact]
    public void Without_the_key_the_frame_ends_where_it_is_and_the_working_folder_stays()
    {
        string before = Directory.GetCurrentDirectory();
        bool ended = false;
        Assert.Null(ScreenshotKey.EndFrame(pressed: false, _dataDir, () => ended = true));
        Assert.True(ended);
        Assert.Equal(before, Directory.GetCurrentDirectory());
        Assert.False(Directory.Exists(Path.Combine(_dataDir, ScreenshotKey.FolderName)));
    }

    [Fact]
    public void A_frame_that_throws_still_puts_the_working_folder_back()
    {
        string before = Directory.GetCurrentDirectory();
        Assert.Throws<InvalidOperationException>(() => ScreenshotKey.EndFrame(pressed: true, _dataDir, () => throw new InvalidOperationException()));
        Assert.Equal(before, Directory.GetCurrentDirectory());
    }
}
