using ReamRunner.Desktop.Host;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// raylib's F12 picture, written the way raylib writes it: into the folder that was the working
/// folder when the window opened, whatever the working folder is by then, as the frame before the
/// one in which the game sees the key ends (raylib reads the input at the end of a frame).
/// </summary>
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ream-runner-f12-" + Guid.NewGuid().ToString("N"));
    private readonly string _started;
    private readonly string _dataDir;
    private readonly string _shots;
    private readonly string _workingFolder = Directory.GetCurrentDirectory();
    private readonly List<string> _workingFoldersSeen = new();

    public ScreenshotKeyTests()
    {
        _started = Path.Combine(_root, "started-here");
        _dataDir = Path.Combine(_root, "data");
        _shots = Path.Combine(_dataDir, ScreenshotKey.FolderName);
        Directory.CreateDirectory(_started);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>raylib writing <paramref name="names"/> where it writes, noting the working folder meanwhile.</summary>
    private void RaylibWrites(params string[] names)
    {
        _workingFoldersSeen.Add(Directory.GetCurrentDirectory());
        foreach (string name in names) File.WriteAllText(Path.Combine(_started, name), "new " + name);
    }

    private ScreenshotKey NewKey() => new(_started, _dataDir);

    private static string[] Names(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    // raylib writes as the frame before ends; a raylib that wrote in the frame's own end is served alike.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_key_s_picture_moves_to_the_data_folder_and_the_working_folder_never_changes(bool writtenTheFrameBefore)
    {
        var key = NewKey();
        if (writtenTheFrameBefore) Assert.Null(key.EndFrame(pressed: false, () => RaylibWrites("screenshot000.png")));

        string? folder = key.EndFrame(pressed: true, () => { if (!writtenTheFrameBefore) RaylibWrites("screenshot000.png"); });

        Assert.Equal(_shots, folder);
        Assert.Equal(["screenshot000.png"], Names(_shots));
        Assert.Equal("new screenshot000.png", File.ReadAllText(Path.Combine(_shots, "screenshot000.png")));
        Assert.Empty(Names(_started));
        Assert.Equal([_workingFolder], _workingFoldersSeen);
        Assert.Equal(_workingFolder, Directory.GetCurrentDirectory());
    }

    // raylib counts from 000 in every session, and overwrites what it finds under that name.
    [Fact]
    public void An_earlier_session_s_pictures_are_kept_and_only_what_raylib_wrote_since_moves()
    {
        Directory.CreateDirectory(_shots);
        File.WriteAllText(Path.Combine(_shots, "screenshot000.png"), "yesterday");
        File.WriteAllText(Path.Combine(_started, "screenshot007.png"), "the player's own");
        File.WriteAllText(Path.Combine(_started, "screenshot000.png"), "left by an older game");
        var key = NewKey();

        RaylibWrites("screenshot000.png", "screenrec000.gif");
        Assert.Equal(_shots, key.EndFrame(pressed: true, () => { }));

        Assert.Equal(["screenrec000.gif", "screenshot000.png", "screenshot001.png"], Names(_shots));
        Assert.Equal("yesterday", File.ReadAllText(Path.Combine(_shots, "screenshot000.png")));
        Assert.Equal("new screenshot000.png", File.ReadAllText(Path.Combine(_shots, "screenshot001.png")));
        Assert.Equal(["screenshot007.png"], Names(_started));

        // The next press moves only the next picture.
        RaylibWrites("screenshot001.png");
        Assert.Equal(_shots, key.EndFrame(pressed: true, () => { }));
        Assert.Equal(["screenrec000.gif", "screenshot000.png", "screenshot001.png", "screenshot002.png"], Names(_shots));
        Assert.Equal(["screenshot007.png"], Names(_started));
    }

    [Theory]
    [InlineData(false)] // no key: nothing is looked for
    [InlineData(true)]  // Ctrl+F12 starting a recording writes nothing yet
    public void A_frame_in_which_raylib_wrote_nothing_ends_as_usual_and_says_nothing(bool pressed)
    {
        bool ended = false;
        Assert.Null(NewKey().EndFrame(pressed, () => ended = true));

        Assert.True(ended);
        Assert.False(Directory.Exists(_shots));
    }

    [Fact]
    public void A_frame_that_throws_leaves_the_working_folder_alone()
    {
        Assert.Throws<InvalidOperationException>(() => NewKey().EndFrame(pressed: true, () => throw new InvalidOperationException()));
        Assert.Equal(_workingFolder, Directory.GetCurrentDirectory());
    }
}
