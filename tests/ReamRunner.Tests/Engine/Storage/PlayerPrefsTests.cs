/*
 * Checks that the static PlayerPrefs calls pass through to whichever store is set as Current.
 * Because Current is shared by the whole process, each test swaps in its own SQLite store and
 * Dispose puts the earlier one back.
 */
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was current
    /// before the swap.
    /// </summary>
    private readonly IKeyValueStore _previous = PlayerPrefs.Current;
    private readonly StoreTestFolder _folder = new();
    private readonly SqliteKeyValueStore _store;

    public PlayerPrefsTests()
    {
        _store = _folder.Open();
        PlayerPrefs.Current = _store;
    }

    public void Dispose()
    {
        // Restored before the store is closed, so Current never points at a disposed store.
        PlayerPrefs.Current = _previous;
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Each_call_reaches_the_current_store_under_its_own_type()
    {
        PlayerPrefs.SetInt("i", 3);
        PlayerPrefs.SetFloat("f", 0.5f);
        PlayerPrefs.SetString("s", "paper");
        PlayerPrefs.Save();

        // SQLite hands integers back as long and reals as double, hence 3L and 0.5.
        Assert.Equal(new Dictionary<string, object?> { ["i"] = 3L, ["f"] = 0.5, ["s"] = "paper" }, _folder.ReadFile());
        Assert.Equal(3, PlayerPrefs.GetInt("i"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("f"));
        Assert.Equal("paper", PlayerPrefs.GetString("s"));
        Assert.Equal(4, PlayerPrefs.GetInt("missing", 4));

        PlayerPrefs.DeleteKey("i");
        Assert.False(_store.HasKey("i"));
        Assert.True(PlayerPrefs.HasKey("f"));
        PlayerPrefs.DeleteAll();
        Assert.False(_store.HasKey("f"));
    }

    [Fact]
    public void Current_cannot_be_cleared()
    {
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.Current = null!);
        Assert.Same(_store, PlayerPrefs.Current);
    }
}
