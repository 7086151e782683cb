/*
 * Checks that content can be reloaded from disk while the game runs, and that a bad edit changes
 * nothing. The constructor loads a tuning set from a content folder and hands that same set to the
 * reloader, so a test edits the folder, reloads by key press or direct call, and looks for the
 * outcome in the set it already holds. Prefabs are registered in the static Resources, so Dispose
 * has to clear them before another test loads its own.
 */
using System.Text.Json.Nodes;
using ReamRunner.Content.Config;
using ReamRunner.Content.Levels;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Tests.Content.Levels;

public sealed class ContentReloaderTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly ContentFolder _folder = new();
    private readonly TuningSet _tuning;
    private readonly ContentReloader _reloader;
    /// <summary>
    /// xUnit builds a new instance per test, so this starts at zero and counts one test's restarts.
    /// </summary>
    private int _restarts;

    public ContentReloaderTests()
    {
        GameContent.RegisterTemplates();
        _tuning = ContentLoader.Load(_folder.Directory);
        _reloader = new ContentReloader(_folder.Directory, _tuning);
        var game = new CGame();
        game.RestartLevel.Subscribe(_ => _restarts++);
        App.Common.Register(game);
        new GameObject("Dev").AddComponent<ContentReloadKey>(k => k.reloader = _reloader);
        _world.AdvanceFrames(1);
    }

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
        Resources.Clear();
    }

    private void PressF5() => _world.PressKey(ContentReloadKey.Key);

    /// <summary>
    /// Instantiates the prefab instead of reading the design, so it gives the count a level started
    /// now would have.
    /// </summary>
    private int FirstLevelTiles() => _tuning.Core.levels[0].Instantiate<Level>().tilesAmount;

    [Fact]
    public void F5_takes_a_changed_level_and_restarts_with_it()
    {
        int before = FirstLevelTiles();
        _folder.Edit("levels/level01.json", r => r["tilesAmount"] = before + 3);

        PressF5();

        Assert.Null(_reloader.Error);
        Assert.Equal(1, _restarts);
        Assert.Equal(before + 3, FirstLevelTiles());
        Assert.Equal(before + 3, _reloader.Tuning.Levels.Levels["Levels/level01"].tilesAmount);
    }

    /// <summary>
    /// The second text is well-formed JSON that names an unknown tile, so it fails only after
    /// parsing.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "tiles/start.json", "{ \"length\": ", "content/tiles/start.json: malformed JSON" },
        { "levels/level01.json", "{ \"tilesAmount\": 2, \"startTile\": \"Tiles/nowhere\" }", "content/levels/level01.json: " },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_broken_file_keeps_the_previous_content_and_says_why(string file, string text, string message)
    {
        // Held from before the edit, so Assert.Same can tell an untouched prefab from an equal one
        // built again.
        var firstLevel = _tuning.Core.levels[0];
        var startTile = Resources.GetPrefab("Tiles/start");
        int tiles = FirstLevelTiles();
        _folder.Write(file, text);

        PressF5();

        Assert.StartsWith(message, _reloader.Error);
        Assert.Equal(0, _restarts);
        Assert.Same(firstLevel, _tuning.Core.levels[0]);
        Assert.Same(startTile, Resources.GetPrefab("Tiles/start"));
        Assert.Equal(tiles, FirstLevelTiles());
    }

    [Fact]
    public void A_level_file_that_core_still_names_cannot_be_removed()
    {
        _folder.Delete("levels/level02.json");

        Assert.False(_reloader.Reload());

        Assert.Contains("'Levels/level02'", _reloader.Error);
        Assert.Same(_tuning.Core.levels[1], Resources.GetPrefab("Levels/level02"));
    }

    [Fact]
    public void A_fixed_file_clears_the_message()
    {
        string good = _folder.Read("tiles/start.json");
        _folder.Write("tiles/start.json", "{");
        // This reload must fail first, or the null Error at the end would prove nothing.
        Assert.False(_reloader.Reload());

        _folder.Write("tiles/start.json", good);

        Assert.True(_reloader.Reload());
        Assert.Null(_reloader.Error);
    }
}
