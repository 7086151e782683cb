/*
 * Runs the same checks against the in-memory and the SQLite store, so that code written for
 * IKeyValueStore can rely on either. Each test gets a store kind by name and builds it through
 * Create, which also keeps the store for Dispose to close.
 */
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

/// <summary>The typed semantics every store shares, run against each of them.</summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly StoreTestFolder _folder = new();
    private IKeyValueStore? _store;

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    public void Dispose()
    {
        // The store is closed before the folder that holds its file is disposed of. It is null if
        // a test failed before creating one.
        _store?.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_get_of_another_type_than_stored_returns_the_caller_default(string kind)
    {
        var store = Create(kind);

        store.SetInt("key", 5);
        Assert.True(store.HasKey("key"));
        Assert.Equal(5, store.GetInt("key", -1));
        // The stored 5 is not converted to 5.0; a key answers only to the type it was last set
        // with.
        Assert.Equal(1.5f, store.GetFloat("key", 1.5f));
        Assert.Equal("fallback", store.GetString("key", "fallback"));

        // A set of another type replaces the value and its type.
        store.SetString("key", "text");
        Assert.Equal("text", store.GetString("key"));
        Assert.Equal(7, store.GetInt("key", 7));

        store.SetFloat("key", 2.25f);
        Assert.Equal(2.25f, store.GetFloat("key"));
        Assert.Equal("", store.GetString("key"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_and_deleted_keys_give_the_caller_default(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);

        store.DeleteKey("a");
        // Deleting a key that was never set does nothing and does not throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(9, store.GetInt("a", 9));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal(0, store.GetInt("c"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_values_are_refused(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("key", null!));
        // A refused null value must not leave the key behind.
        Assert.False(store.HasKey("key"));
    }

    private IKeyValueStore Create(string kind)
    {
        // Any name other than "memory" opens the SQLite store, so a new kind needs its own branch
        // here as well as an entry in Stores.
        _store = kind == "memory" ? new InMemoryKeyValueStore() : _folder.Open();
        return _store;
    }
}
